namespace Brigade.Engine;

public sealed class HeadlessHostOptions
{
    public int ScreenWidth { get; init; } = 1920;

    public int ScreenHeight { get; init; } = 1080;

    /// <summary>Seconds per frame for <see cref="HeadlessHost.Step(int)"/>.</summary>
    public float FrameTime { get; init; } = 1f / 60f;

    /// <summary>Null gives the host a fresh temporary folder, removed when the host is disposed.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Draw every stepped frame into <see cref="HeadlessHost.Renderer"/>.</summary>
    public bool Draw { get; init; } = true;
}
