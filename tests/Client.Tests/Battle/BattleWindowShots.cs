using Brigade.Client.Tests.Net;
using Brigade.Engine;
using Brigade.Engine.Raylib.Hosting;
using GameModel;

namespace Brigade.Client.Tests.BattleBoard;

/// <summary>Runs only when <see cref="Variable"/> names a folder for the pictures (and a display is there).</summary>
public sealed class WindowShotsFactAttribute : FactAttribute
{
    public const string Variable = "BRIGADE_BATTLE_SHOTS";

    public WindowShotsFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)))
            Skip = $"set {Variable} to a folder to render the battle in a window";
        else if (WindowHost.MissingDisplay() is { } missing)
            Skip = missing;
    }
}

/// <summary>
/// The battle in the real window: the game starts against the in-process server, fetches its battle,
/// then the window opens and a scripted session saves the face-off, the battle under way and the result.
/// </summary>
[Collection(NetCollection.Name)]
public sealed class BattleWindowShots
{
    [WindowShotsFact]
    public void The_battle_renders_its_face_off_the_fight_and_the_result()
    {
        var folder = Path.GetFullPath(Environment.GetEnvironmentVariable(WindowShotsFactAttribute.Variable)!);
        Directory.CreateDirectory(folder);
        var size = (Environment.GetEnvironmentVariable("BRIGADE_BATTLE_SHOTS_SIZE") ?? "1920x1080").Split('x');
        using var h = new BattleHarness(width: int.Parse(size[0]), height: int.Parse(size[1]));
        var campaign = Environment.GetEnvironmentVariable("BRIGADE_BATTLE_SHOTS_CAMPAIGN") == "1";
        h.StartUp();
        h.EnterBattle(arena: !campaign);
        // Stop on the frame the document arrives: the face-off starts on the first frame in the window.
        h.StepUntil(() => h.Model.battleScript is not null, "the battle document");
        var shots = new[] { "battle-faceoff.png", "battle-fight.png", "battle-fight-later.png", "battle-result.png" }
            .Select(n => Path.Combine(folder, (campaign ? "campaign-" : "") + n)).ToArray();
        foreach (var s in shots)
            File.Delete(s);
        var script = string.Join('\n',
            "wait 70",
            $"shot {shots[0]}",
            "wait 150",
            $"shot {shots[1]}",
            "wait 75",
            $"shot {shots[2]}",
            "click Battle/Hud/SpeedButton",
            "wait 40s",
            $"shot {shots[3]}",
            "quit");
        var window = new WindowHost(new WindowOptions
        {
            Width = int.Parse(size[0]),
            Height = int.Parse(size[1]),
            Script = script,
            Background = Theme.Night,
            ArtFolder = Path.Combine(AppContext.BaseDirectory, "assets", "art"),
        });
        var exit = window.Run(h.Host.Loop, _ => { });
        Assert.Equal(WindowHost.ExitOk, exit);
        foreach (var s in shots)
            Assert.True(new FileInfo(s).Length > 20_000, $"{s} looks empty");
    }
}
