namespace Brigade.Engine;

/// <summary>A renderer that keeps the calls of the last frame drawn, so tests can check what was drawn and in which order.</summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly List<DrawRecord> _records = new();

    public IReadOnlyList<DrawRecord> Records => _records;

    public FrameView View { get; private set; }

    public int FramesDrawn { get; private set; }

    /// <summary>When false the renderer counts frames but keeps no records (for steady-state measurements).</summary>
    public bool Record { get; set; } = true;

    public void BeginFrame(in FrameView view)
    {
        View = view;
        _records.Clear();
    }

    public void DrawSprite(in SpriteDrawCommand command)
    {
        if (Record) _records.Add(new DrawRecord(DrawRecordKind.Sprite, command.Source.SceneObject, command.World, command.Rect, command.Color, command.Sprite));
    }

    public void DrawText(in TextDrawCommand command)
    {
        if (Record) _records.Add(new DrawRecord(DrawRecordKind.Text, command.Source.SceneObject, command.World, command.Rect, command.Color, null));
    }

    public void PushScissor(in ScissorRect rect)
    {
        if (Record) _records.Add(new DrawRecord(DrawRecordKind.PushScissor, null, rect.World, rect.Rect, default, null));
    }

    public void PopScissor()
    {
        if (Record) _records.Add(new DrawRecord(DrawRecordKind.PopScissor, null, default, default, default, null));
    }

    public void EndFrame() => FramesDrawn++;

    /// <summary>Names of the drawn objects in draw order.</summary>
    public string[] DrawnNames()
    {
        var names = new List<string>();
        foreach (var r in _records)
        {
            if (r.Object is not null) names.Add(r.Object.Name);
        }
        return names.ToArray();
    }
}
