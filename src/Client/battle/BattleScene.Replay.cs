using Brigade.Engine;
using GameModel;

/// <summary>
/// Watching a kept battle again: the scene plays the stored document as it played the first time, sends no
/// battle request, applies nothing to the player's record and pays nothing; its result says it is a replay.
/// A replay can be paused, stepped an action forward or back, played at half to four times the speed, and
/// moved to any action by its progress bar: the board is then laid out as the actions before that one left
/// it, and the action itself plays from its start as it would have.
/// </summary>
public sealed partial class BattleScene
{
    /// <summary>The kept battle the next battle scene plays instead of fighting; taken by that scene's start.</summary>
    public static Battle? replay;
    /// <summary>Whether <see cref="replay"/> was an arena battle (a campaign battle opens with the generals' lines).</summary>
    public static bool replayArena = true;
    /// <summary>Whether <see cref="replay"/> is another player's battle, watched by the number they shared.</summary>
    public static bool replayShared;

    /// <summary>The speeds of a replay, as multiples of normal playback; a replay starts at 1x.</summary>
    public static readonly float[] ReplaySpeeds = [0.5f, 1, 2, 4];

    Battle? _replayScript;
    bool _replayArena;
    bool _replayShared;
    ReplayTimeline? _timeline;
    readonly ReplayBoard _seekBoard = new();
    readonly bool[] _placed = new bool[2 * ReplayTimeline.Slots];
    // Each card of the board by its number (side × 6 + starting slot), wherever it stands now.
    readonly CreatureCardViewUI?[] _cardOf = new CreatureCardViewUI?[2 * ReplayTimeline.Slots];
    bool _seeking;

    /// <summary>The replay's own result panel, shown in place of the reward.</summary>
    public SceneObject? ReplayWindow;
    /// <summary>The replay's controls: steps, pause, speed, the progress bar and the way out.</summary>
    public SceneObject? replayBar;
    public int replaySpeedIndex = 1;

    /// <summary>This scene plays a kept battle again.</summary>
    public bool replaying => _replayScript is not null;

    /// <summary>This scene plays another player's battle: its first side is theirs, not the player's.</summary>
    public bool watchingShared => replaying && _replayShared;

    /// <summary>The playback speed, as a multiple of normal: the battle's own speeds, or a replay's.</summary>
    public float rate => replaying ? ReplaySpeeds[Math.Clamp(replaySpeedIndex, 0, ReplaySpeeds.Length - 1)] : speed;

    /// <summary>The number of actions of the replayed battle (0 before its document is in).</summary>
    public int replayLength => replaying && Script?.actions is { } a ? a.Count : 0;

    /// <summary>The action the replay stands on: the one playing, or 0 before the first.</summary>
    public int replayPosition => Math.Max(actionID, 0);

    /// <summary>The replay's board can be moved: it is laid out and the face-off is over.</summary>
    public bool seekable => replaying && my is not null && enemy is not null && replayLength > 0;

    /// <summary>Opens the battle scene on a kept battle, the player's own or, <paramref name="shared"/>, another player's.</summary>
    public static void Watch(Battle document, bool arena, bool shared = false)
    {
        replay = document;
        replayArena = arena;
        replayShared = shared;
        GameManager.Instance.LoadSceneAsync(SceneTable.Battle);
    }

    void TakeReplay()
    {
        _replayScript = replay;
        _replayArena = replayArena;
        _replayShared = replayShared;
        replay = null;
        replayShared = false;
        Show(replayBar, false);
    }

    /// <summary>The kept document stands where the battle request's reply would: nothing goes to the server.</summary>
    void PlayReplay()
    {
        Show(surrenderButton, false);
        Show(tutorialExit, true);
        Show(replayBar, true);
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

    /// <summary>
    /// Moves the replay to action <paramref name="n"/>: the board as the actions before it left it, then the
    /// action itself as the clock reaches it (its numbers, deaths and close-up), <paramref name="fraction"/> of
    /// the way through. A paused replay stays paused on it; a playing one plays on from there.
    /// </summary>
    public void SeekTo(int n, float fraction = 0)
    {
        if (!seekable || Script?.actions is not { } actions)
            return;
        n = Math.Clamp(n, 0, actions.Count - 1);
        _timeline ??= new ReplayTimeline(Script);
        // What was pending belongs to the moment left behind: a general's late fall, the result, the lines.
        CancelInvoke();
        audioSource1?.Stop();
        audioSource2?.Stop();
        HideLines();
        Show(textDelose, false);
        Show(textPlLose, false);
        EndDeal();
        if (_resultShown)
            ReopenBoard();
        moving?.Clear();
        _timeline.Fill(n, _seekBoard);
        LayOut(_seekBoard);
        dribble_start = false;
        dribble_enemy_start = false;
        scriptActivate = true;
        actionID = n - 1;
        scriptAction = null;
        time = n * actionLength;
        _seeking = true;
        try
        {
            ChangeAction(n);
        }
        finally
        {
            _seeking = false;
        }
        time = (n + Math.Clamp(fraction, 0, 0.999f)) * actionLength;
        if (scriptActivate && scriptAction is not null)
            Animate();
        if (onPause)
            QuietFlashes();
    }

    /// <summary>A replay that stands still on an action shows its numbers and icons, not a white flash held over the cards.</summary>
    void QuietFlashes()
    {
        foreach (var list in new[] { my, enemy })
        {
            if (list is null)
                continue;
            foreach (var view in list)
            {
                if (view && view!.boom is { } boom && boom)
                {
                    boom.KillTweens();
                    boom.Color = boom.Color.WithAlpha(0);
                }
            }
        }
    }

    /// <summary>One action forward or back; playback pauses on it.</summary>
    public void StepAction(int by)
    {
        if (!seekable)
            return;
        // Before the first action (a campaign battle's opening lines) either step lands on the first.
        SeekTo(actionID < 0 ? 0 : actionID + by);
        if (!onPause)
        {
            TogglePause();
            QuietFlashes();
        }
    }

    public void StepBack() => StepAction(-1);

    public void StepForward() => StepAction(1);

    /// <summary>The result of a replay gives way to its board again when the replay is moved back.</summary>
    void ReopenBoard()
    {
        _resultShown = false;
        Show(WinWindow, false);
        Show(FailWindow, false);
        Show(ReplayWindow, false);
        Show(hud, true);
        if (panelCanvasGroup)
        {
            panelCanvasGroup!.BlocksRaycasts = false;
            if (panelCanvasGroup.GetComponent<Image>() is { } dim)
            {
                dim.KillTweens();
                dim.Color = dim.Color.WithAlpha(0);
            }
        }
    }

    /// <summary>Puts every card of the board on its place at rest, making the ones that had died and dropping the ones that have not lived yet.</summary>
    void LayOut(ReplayBoard board)
    {
        Array.Clear(_placed);
        for (int side = 0; side < 2; side++)
        {
            var list = side == 0 ? my! : enemy!;
            var row = side == 0 ? cardPositions : enemyPositions;
            for (int slot = 0; slot < list.Count; slot++)
                list[slot] = null;
            for (int slot = 0; slot < ReplayTimeline.Slots && slot < row.Count && slot < list.Count; slot++)
            {
                int key = board.CardAt(side, slot);
                if (key < 0 || _timeline!.Cards[key] is not { } start)
                    continue;
                var view = _cardOf[key];
                if (!Alive(view))
                {
                    if (view)
                        Destroy(view!.SceneObject);
                    view = genCard(start, row[slot]);
                    _cardOf[key] = view;
                }
                Rest(view!, row[slot], board.attack[key], board.hp[key]);
                list[slot] = view;
                _placed[key] = true;
            }
        }
        for (int key = 0; key < _cardOf.Length; key++)
        {
            if (_placed[key] || _cardOf[key] is not { } gone)
                continue;
            if (gone)
                Destroy(gone.SceneObject);
            _cardOf[key] = null;
        }
    }

    static bool Alive(CreatureCardViewUI? view) => view && !view!.SceneObject.IsDestroyed && view.deadCounter <= 0;

    void Rest(CreatureCardViewUI view, Transform anchor, int attack, int hp)
    {
        var t = view.Transform;
        t.KillTweens();
        t.LocalRotation = 0;
        t.LocalScale = cardScale;
        t.Position = anchor.Position;
        view.SceneObject.SetActive(true);
        if (view.shadow)
        {
            view.shadow!.Transform.Position = t.Position;
            view.shadow.SceneObject.SetActive(true);
        }
        view.attackText?.set(attack);
        view.defenseText?.set(hp);
        view.attackModifier?.hideFide();
        view.hpModifier?.hideFide();
        view.showAction(0);
        if (view.boom is { } boom && boom)
        {
            boom.KillTweens();
            boom.Color = boom.Color.WithAlpha(0);
        }
    }
}
