using Brigade.Engine;

namespace Brigade.Benchmarks.Engine;

/// <summary>Takes the draw calls and only counts them, so the walk is measured without a backend.</summary>
public sealed class CountingRenderer : IRenderer
{
    public long Calls { get; private set; }

    public void BeginFrame(in FrameView view)
    {
    }

    public void DrawSprite(in SpriteDrawCommand command) => Calls++;

    public void DrawText(in TextDrawCommand command) => Calls++;

    public void PushScissor(in ScissorRect rect) => Calls++;

    public void PopScissor() => Calls++;

    public void EndFrame()
    {
    }
}
