using RL = Raylib_cs.Raylib;

namespace Brigade.Engine.Raylib.Hosting;

/// <summary>The system clipboard through Raylib (the window must be open).</summary>
sealed class RaylibClipboard : IClipboard
{
    public string GetText() => RL.GetClipboardText_() ?? "";

    public void SetText(string text) => RL.SetClipboardText(text ?? "");
}
