namespace Brigade.Engine.Raylib.Hosting;

/// <summary>
/// Drives a window run in place of a player's hands: it acts before each frame, may ask for the
/// frame to be saved, and says when the run is over. A scripted session is one; a tour of screens another.
/// A directed run steps a steady 60 frames a second.
/// </summary>
public interface IFrameDirector
{
    /// <summary>Called before each frame with the time the last one took.</summary>
    void BeforeFrame(EngineLoop loop, float lastFrameTime);

    /// <summary>A PNG file the host should save once this frame is drawn, or null.</summary>
    string? ShotRequested { get; }

    bool QuitRequested { get; }

    /// <summary>True when the director has nothing more to do; the window's own input drives the run from then on.</summary>
    bool Finished { get; }

    /// <summary>Steps that could not be carried out; the run then ends with a failure.</summary>
    int Failures { get; }
}
