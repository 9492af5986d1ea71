using System.Collections;
using Brigade.Engine;
using GameModel;

/// <summary>
/// What a screen's opener works with: the loop, the fixture players (switching player starts the client's
/// state afresh in that player's data folder), and waits that give up after a time limit with what was awaited.
/// </summary>
sealed class ScreenStage
{
    /// <summary>
    /// The longest wait for one condition, in the game's own time; a screen that is not up by then is reported and
    /// skipped.
    /// </summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    readonly ScreenFixtures _fixtures;

    public ScreenStage(EngineLoop loop, ScreenFixtures fixtures)
    {
        Loop = loop;
        _fixtures = fixtures;
    }

    public EngineLoop Loop { get; }

    /// <summary>The fixture whose player the client is now.</summary>
    public string? Player { get; private set; }

    public static GameModel.Model Game => GameManager.Instance.model;

    /// <summary>The empty screen shown between two screens, past the game's scenes and the gallery.</summary>
    public const string Blank = "ScreenBlank";
    const int BlankBuildIndex = 101;

    /// <summary>
    /// Starts a screen: the screen an earlier one left is put away, then the fixture's player is as it was made,
    /// on the server and in its data folder, and the client's state starts afresh. Nothing an earlier screen did
    /// (its battles, purchases, sign-ins, loaded texts, open windows) is left for this one to find.
    /// </summary>
    public IEnumerator Begin(string fixture)
    {
        if (!Loop.Scenes.IsRegistered(Blank))
            Loop.Scenes.Register(Blank, BlankBuildIndex, static () => new SceneObject("Blank"));
        Player = null;
        Loop.Scenes.Load(Blank);
        yield return null;
        yield return Until(() => Loop.Scenes.ActiveScene.Name == Blank, "the empty screen between two screens");
        // The old state first, so nothing of it is written into the folder emptied below.
        ClientState.Reset();
        _fixtures.Restore(fixture);
        Use(fixture);
    }

    /// <summary>Becomes the fixture's player: the client's state starts afresh, in that player's data folder.</summary>
    public void Use(string fixture)
    {
        if (Player == fixture)
            return;
        var player = _fixtures[fixture];
        ClientState.Reset();
        Persistence.DataFolder = player.Folder;
        // The browser opens each window itself; one opening on its own would cover the screen being shot.
        HomeScene.needTasksShow = false;
        // Fixture players chose their language (--lang) long ago; the first-start chooser has a shot of its own.
        Preferences.SetInt(HomeScene.LangKey, _fixtures.Language);
        // Nor would a tutorial started on its own; the tutorial's shots start it themselves.
        TutorialScript.leftOut = true;
        Player = fixture;
    }

    /// <summary>
    /// Loads the home screen as the fixture's player and waits until it shows the player's data. A player with an
    /// account signs in first, through the game's own login, so the administrator's screens run with the role.
    /// </summary>
    public IEnumerator Home(string fixture)
    {
        Use(fixture);
        Loop.Scenes.Load(SceneTable.Home);
        yield return null;
        yield return Until(HomeReady, "the home screen with the player's data");
        if (_fixtures[fixture].Account is { } account && !Game.admin)
        {
            yield return Game.login(account.Email, account.Password);
            if (!Game.admin)
                throw new InvalidOperationException($"the administrator could not sign in: {Game.errorMessage?.error ?? "no role in the reply"}");
            // The home screen again, now as the signed-in account.
            Loop.Scenes.Load(SceneTable.Home);
            yield return null;
            yield return Until(HomeReady, "the home screen of the signed-in account");
        }
    }

    bool HomeReady() =>
        Loop.Scenes.ActiveScene.Name == SceneTable.Home
        && Find<HomeScene>() is { } home
        && Game.syncronized && !GameServer.isInUse
        && home.preloader is { } dots && !dots.SceneObject.ActiveSelf;

    /// <summary>Writes lines in the common chat as a fixture's player (<see cref="ScreenFixtures.Writer"/> is made for it).</summary>
    public void Say(string fixture, params string[] lines) => _fixtures.Say(fixture, lines);

    /// <summary>Changes a fixture player's record on the server while the client shows it (another device's doing).</summary>
    public void Change(string fixture, Func<GameModel.User, GameModel.User> change) => _fixtures.Change(fixture, change);

    /// <summary>
    /// Waits frame by frame until <paramref name="done"/> holds; past the limit it fails, naming what it awaited. The
    /// limit counts the game's clock, not the wall's: a battle plays out in game time, and a large window drawn by
    /// a software renderer gives the game only a few frames a second, each counted as a tenth of a second at most,
    /// so a wall-clock limit would cut short a screen that only needs more frames to get ready.
    /// </summary>
    public static IEnumerator Until(Func<bool> done, string what, TimeSpan? limit = null)
    {
        var most = (float)(limit ?? Limit).TotalSeconds;
        float waited = 0;
        while (!done())
        {
            if (waited > most)
                throw new TimeoutException($"{what} did not come within {most:0} s of the game's time");
            yield return null;
            waited += Time.UnscaledDeltaTime;
        }
    }

    public static IEnumerator Frames(int count)
    {
        for (int i = 0; i < count; i++)
            yield return null;
    }

    public static T? Find<T>() where T : SceneComponent => EngineObject.FindObjectOfType<T>();

    /// <summary>The component, which the screen must have.</summary>
    public static T Require<T>() where T : SceneComponent =>
        Find<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on the screen");

    /// <summary>A part the screen's layout must have bound.</summary>
    public static T Part<T>(T? part, string what) where T : class =>
        part ?? throw new InvalidOperationException($"the screen has no {what}");

    /// <summary>
    /// The base texts that shown translated labels show although the player's language has a text for them: a
    /// label that missed its translation, or one left from the state of an earlier screen. Labels that are not
    /// translated (names, numbers, each language's own name, the editors' fields) are not asked.
    /// </summary>
    public static IReadOnlyList<string> LeftUntranslated()
    {
        var game = GameManager.Current?.model;
        if (game?.user is null || game.langData.Count == 0)
            return [];
        var left = new List<string>();
        foreach (var label in EngineObject.FindObjectsOfType<Label>())
        {
            if (!label.SceneObject.ActiveInHierarchy || label.Text.Length == 0 || label.SceneObject.GetComponent<TranslatorScript>() is not { Enabled: true })
                continue;
            var id = game.getTextId(label.Text);
            if (id >= 0 && game.haveText(id) && game.getText(id) != label.Text && !left.Contains(label.Text))
                left.Add(label.Text);
        }
        return left;
    }

    public static bool Shown(SceneObject? window) => window is not null && window && window.ActiveInHierarchy;
}
