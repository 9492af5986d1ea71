namespace Brigade.Engine;

/// <summary>
/// What a backend draws with. Matrices map an object's local units to world units; the backend appends
/// <see cref="FrameView.WorldToScreen"/> to reach screen pixels. Calls arrive in draw order, later on top.
/// </summary>
public interface IRenderer
{
    void BeginFrame(in FrameView view);

    void DrawSprite(in SpriteDrawCommand command);

    void DrawText(in TextDrawCommand command);

    /// <summary>Clips what follows to a rectangle (intersected with the current clip) until the matching pop.</summary>
    void PushScissor(in ScissorRect rect);

    void PopScissor();

    void EndFrame();
}
