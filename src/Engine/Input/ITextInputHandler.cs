namespace Brigade.Engine;

/// <summary>Receives the characters typed while its object (or one below it) holds the focus.</summary>
public interface ITextInputHandler
{
    void OnTextInput(string text);
}
