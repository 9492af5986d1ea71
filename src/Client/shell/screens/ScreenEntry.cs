using System.Collections;

/// <summary>
/// One screen of the browser: the file name of its shot (the window's class, "-state" for another state of it),
/// what the shot shows, the fixture player it is shown with, and the frame routine that opens it.
/// </summary>
sealed class ScreenEntry
{
    public ScreenEntry(string name, string shows, string fixture, Func<ScreenStage, IEnumerator> open, int settleFrames = 30)
    {
        Name = name;
        Shows = shows;
        Fixture = fixture;
        Open = open;
        SettleFrames = settleFrames;
    }

    public string Name { get; }

    public string Shows { get; }

    public string Fixture { get; }

    /// <summary>Brings the screen up; the browser then lets it settle for <see cref="SettleFrames"/> frames.</summary>
    public Func<ScreenStage, IEnumerator> Open { get; }

    public int SettleFrames { get; }
}
