using System.Numerics;
using Brigade.Engine;

/// <summary>The battle's own controls beyond playback: speeds, pause, skipping to the result, keys, and the deal of the cards.</summary>
public sealed partial class BattleScene
{
    /// <summary>The speeds the speed control steps through, as multiples of normal playback.</summary>
    public static readonly int[] Speeds = [1, 2, 5];

    /// <summary>Seconds a card flies from the deck to its place, and between two cards leaving it.</summary>
    public const float DealFlight = 0.3f;
    public const float DealGap = 0.05f;

    public int speedIndex;
    /// <summary>The player paused the battle: everything on the frame clock stands still.</summary>
    public bool onPause;
    public SceneObject? pauseMark;
    /// <summary>Where the dealt cards come from.</summary>
    public Transform? deck;

    public int speed => Speeds[Math.Clamp(speedIndex, 0, Speeds.Length - 1)];

    /// <summary>The cards are still flying to their places; the clock waits for them.</summary>
    public bool dealing => _dealLeft > 0;

    // The deal: each card with where it flies from, and the seconds of the deal still to run.
    readonly List<(Transform Card, Transform? Shadow, Vector3 To)> _dealt = [];
    float _dealLeft;
    float _dealTime;
    Sequence _faceOff;

    protected override void OnEnable()
    {
        var events = EngineLoop.Require().Events;
        events.UnhandledKey += OnKey;
        // Space pauses even while the keyboard's focus is on a control (Enter presses that one).
        events.Focus.Shortcuts.Add(Key.Space);
    }

    protected override void OnDisable()
    {
        var events = EngineLoop.Require().Events;
        events.UnhandledKey -= OnKey;
        events.Focus.Shortcuts.Remove(Key.Space);
    }

    protected override void OnDestroy()
    {
        // The pause stops the whole frame clock; the next scene must not inherit it.
        if (onPause)
            Time.TimeScale = 1;
    }

    void OnKey(KeyEventData key)
    {
        if (key.IsRepeat)
            return;
        switch (key.Key)
        {
            case Key.Space:
                TogglePause();
                key.Use();
                break;
            case Key.F:
                if (!Over)
                    AccelerateHandler();
                key.Use();
                break;
            case Key.S:
                SkipToResult();
                key.Use();
                break;
            case Key.Left or Key.Right when replaying:
                StepAction(key.Key == Key.Right ? 1 : -1);
                key.Use();
                break;
        }
    }

    /// <summary>
    /// The board has no text to type into: a control clicked keeps no focus, so Space stays the pause key. One
    /// reached by Tab keeps it for Enter, and a text field of a window over the board (the history's battle
    /// number) keeps it while it is typed into.
    /// </summary>
    static void DropFocus()
    {
        var events = EngineLoop.Require().Events;
        if (events.Selected is { } selected && !events.Focus.RingShown && selected.GetComponent<InputField>() is null)
            events.SetSelected(null);
    }

    public void TogglePause()
    {
        if (!onPause && (Over || paused))
            return;
        onPause = !onPause;
        Time.TimeScale = onPause ? 0 : 1;
        Show(pauseMark, onPause);
    }

    /// <summary>Plays every remaining action at once, finishes the deaths and slides, and shows the result.</summary>
    public void SkipToResult()
    {
        if (Over || paused || Script?.actions is not { Count: > 0 } actions)
            return;
        if (onPause)
            TogglePause();
        if (!scriptActivate && my is null)
        {
            if (!leaders_created)
                return;
            // Still in the face-off: it ends now.
            _faceOff.Kill();
            hide_leaders();
            if (clip_back)
                clip_back!.Color = clip_back.Color.WithAlpha(0);
            if (clip)
                clip!.Color = clip.Color.WithAlpha(0);
            clip_cmpl();
        }
        EndDeal();
        HideLines();
        audioSource1?.Stop();
        audioSource2?.Stop();
        for (int k = Math.Max(actionID + 1, 0); k < actions.Count && scriptActivate; k++)
            ChangeAction(k);
        finishMoving();
        CancelInvoke();
        if (Slot(enemy, 0) is not null && DEMessage && DEMessage!.ActiveSelf)
            EnemyDieHard();
        if (Slot(my, 0) is not null && PLMessage && PLMessage!.ActiveSelf)
            MeDieHard();
        HideLines();
        Show(textDelose, false);
        Show(textPlLose, false);
        // Every card stands on its own place again.
        SettleRows();
        Message();
    }

    void SettleRows()
    {
        for (int side = 0; side < 2; side++)
        {
            var list = side == 0 ? my : enemy;
            var row = side == 0 ? cardPositions : enemyPositions;
            if (list is null)
                continue;
            for (int i = 0; i < list.Count && i < row.Count; i++)
            {
                if (Slot(list, i) is not { } view)
                    continue;
                view.Transform.KillTweens();
                view.Transform.LocalRotation = 0;
                view.Transform.Position = row[i].Position;
                if (view.shadow)
                    view.shadow!.Transform.Position = view.Transform.Position;
            }
        }
    }

    /// <summary>The clock's step this frame: twice the frame's seconds at normal speed, held while the cards are dealt.</summary>
    float ClockStep(float dt)
    {
        if (_dealLeft > 0)
        {
            var used = Math.Min(dt, _dealLeft);
            _dealLeft -= used;
            _dealTime += used;
            DealStep();
            dt -= used;
        }
        return dt * 2 * rate;
    }

    /// <summary>The cards fly from the deck to their places one after another, growing as they come.</summary>
    void StartDeal()
    {
        _dealt.Clear();
        _dealTime = 0;
        var from = deck is not null && deck.SceneObject ? deck.Position : Vector3.Zero;
        foreach (var list in new[] { my, enemy })
        {
            if (list is null)
                continue;
            foreach (var view in list)
            {
                if (view is null)
                    continue;
                _dealt.Add((view.Transform, view.shadow ? view.shadow!.Transform : null, view.Transform.Position));
            }
        }
        _dealLeft = _dealt.Count == 0 ? 0 : DealFlight + DealGap * (_dealt.Count - 1);
        _dealFrom = from;
        DealStep();
    }

    Vector3 _dealFrom;

    void DealStep()
    {
        for (int i = 0; i < _dealt.Count; i++)
        {
            var (card, shadow, to) = _dealt[i];
            if (!card.SceneObject || card.SceneObject.IsDestroyed)
                continue;
            var p = Math.Clamp((_dealTime - i * DealGap) / DealFlight, 0, 1);
            // Out fast, settling gently into place.
            var e = 1 - (1 - p) * (1 - p);
            card.Position = Vector3.Lerp(_dealFrom, to, e);
            card.LocalScale = cardScale * (0.35f + 0.65f * e);
            card.SceneObject.SetActive(p > 0);
            if (shadow is not null && shadow.SceneObject)
            {
                shadow.Position = card.Position;
                shadow.SceneObject.SetActive(p > 0);
            }
        }
    }

    void EndDeal()
    {
        if (_dealLeft <= 0)
            return;
        _dealTime += _dealLeft;
        _dealLeft = 0;
        DealStep();
    }
}
