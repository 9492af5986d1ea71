namespace Brigade.Engine;

/// <summary>The system clipboard, as the platform provides it.</summary>
public interface IClipboard
{
    string GetText();

    void SetText(string text);
}
