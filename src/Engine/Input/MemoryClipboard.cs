namespace Brigade.Engine;

/// <summary>A clipboard that lives in memory, for the headless host and machines without one.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";

    public string GetText() => _text;

    public void SetText(string text) => _text = text ?? "";
}
