using Brigade.Engine;
using GameModel;

/// <summary>
/// Watching a kept battle again: the scene plays the stored document as it played the first time, sends no
/// battle request, applies nothing to the player's record and pays nothing; its result says it is a replay.
/// </summary>
public sealed partial class BattleScene
{
    /// <summary>The kept battle the next battle scene plays instead of fighting; taken by that scene's start.</summary>
    public static Battle? replay;
    /// <summary>Whether <see cref="replay"/> was an arena battle (a campaign battle opens with the generals' lines).</summary>
    public static bool replayArena = true;

    Battle? _replayScript;
    bool _replayArena;

    /// <summary>The replay's own result panel, shown in place of the reward.</summary>
    public SceneObject? ReplayWindow;

    /// <summary>This scene plays a kept battle again.</summary>
    public bool replaying => _replayScript is not null;

    /// <summary>Opens the battle scene on a kept battle.</summary>
    public static void Watch(Battle document, bool arena)
    {
        replay = document;
        replayArena = arena;
        GameManager.Instance.LoadSceneAsync(SceneTable.Battle);
    }

    void TakeReplay()
    {
        _replayScript = replay;
        _replayArena = replayArena;
        replay = null;
    }

    /// <summary>The kept document stands where the battle request's reply would: nothing goes to the server.</summary>
    void PlayReplay()
    {
        Show(surrenderButton, false);
        Show(tutorialExit, true);
        GameManager.Instance.model.battleScript = _replayScript;
    }

    void ShowReplayResult()
    {
        Show(rewardWindow?.SceneObject, false);
        if (ReplayWindow)
        {
            ReplayWindow!.SetActive(true);
            ReplayWindow.Transform.SetAsLastSibling();
        }
    }

    public void OpenHistory() => BattleHistoryWindow.Open();
}
