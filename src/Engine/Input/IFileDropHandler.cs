namespace Brigade.Engine;

/// <summary>Receives files dropped onto the window over it (the nearest handler above the object under the pointer).</summary>
public interface IFileDropHandler
{
    void OnFilesDropped(IReadOnlyList<string> paths);
}
