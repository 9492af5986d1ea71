using Brigade.Client.Tests.Harness;
using Brigade.Engine;
using GameModel;

namespace Brigade.Client.Tests.Shell;

/// <summary>
/// A game with the tutorial on, started against the real server in-process in a data folder of its own,
/// for the tests that walk the tutorial's frames.
/// </summary>
public abstract class TutorialOnServer : IDisposable
{
    readonly string _data;

    private protected TutorialOnServer(string folderPrefix)
    {
        _data = Directory.CreateTempSubdirectory(folderPrefix).FullName;
        Harness.StartServer(_data);
        SceneTable.Register(Host.Loop.Scenes);
    }

    private protected GameHarness Harness { get; } = new(tutorial: true);

    private protected HeadlessHost Host => Harness.Host;

    private protected static GameModel.Model Game => GameManager.Instance.model;

    private protected TutorialScript Tutorial => (TutorialScript)Host.Find<HomeScene>()!.tutorialWindow!;

    public void Dispose()
    {
        Harness.Dispose();
        TutorialScript.leftOut = false;
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
            // The server may still hold a file a moment after it stops; the folder is a temporary one.
        }
        GC.SuppressFinalize(this);
    }

    private protected HomeScene StartToHome()
    {
        Host.Load(SceneTable.First);
        Harness.StepUntil(() => Host.ActiveScene.Name == SceneTable.Home && Host.Find<HomeScene>() is { updatePostTimer: > 0 } home
            && Game.syncronized && !GameServer.isInUse && home.preloader is { } dots && !dots.SceneObject.ActiveSelf,
            "the home screen with the player's data");
        Host.Step(2);
        return Host.Find<HomeScene>()!;
    }
}
