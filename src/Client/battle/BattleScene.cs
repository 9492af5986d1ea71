using System.Numerics;
using Brigade.Engine;
using GameModel;

/// <summary>
/// The battle board: plays back the battle the server computed — the generals' face-off, both rows
/// of cards, the clock stepping through the actions with their lunges, shakes, deaths and close-ups,
/// the generals' lines in campaign battles — and shows the result.
/// </summary>
public sealed partial class BattleScene : BaseScene, ICardMover
{
    public static readonly float actionLength = 1.0f;

    public readonly int ATTACK = 1;
    public readonly int DEAD = 2;
    public readonly int WIN = 3;
    public readonly int FAIL = 4;
    public readonly int BUFF = 5;

    public List<Transform> cardPositions = [];
    public List<Transform> enemyPositions = [];
    public List<CreatureCardViewUI?>? my;
    public List<CreatureCardViewUI?>? enemy;
    public CreatureCardViewUI? card;
    public float cardScaleFactor = 1;
    public Vector3 cardScale = Vector3.One;
    public SceneObject? leader;
    public SceneObject? enemy_leader;
    public Transform? leader_start;
    public Transform? enemy_leader_start;
    public Image? clip;
    public Image? clip_back;
    public bool leaders_created;
    public Vector3 dV;
    public List<Moving>? moving;
    /// <summary>The layer of the floating changes, drawn above both rows.</summary>
    public Transform? numbers;
    public bool dribble_start;
    public bool dribble_enemy_start;

    // Made once: a punch starts every attack, so its completion need not allocate each time.
    Action? _endEnemyDribble;
    // The actor's punch: its push, its length and how far it has run, in seconds.
    Vector3 _punch;
    float _punchLength;
    float _punchTime;
    bool _resultShown;

    public float time;
    public int actionID = -1;
    public ActionDef? scriptAction;
    public bool scriptActivate;
    public bool buttleStart;
    public bool paused;
    public bool accelerate;
    public bool soundOn = true;
    public bool surrender;

    public AudioSource? audioSource;
    public AudioSource? audioSource1;
    public AudioSource? audioSource2;
    public AudioSource? butlleMusic;
    public AudioClip? winSound;
    public AudioClip? failSound;

    public SceneObject? DEMessage;
    public SceneObject? textCloudDe;
    public SceneObject? textDestart;
    public SceneObject? textDelose;
    public SceneObject? PLMessage;
    public SceneObject? textCloudPl;
    public SceneObject? textPlstart;
    public SceneObject? textPlLose;

    public SceneObject? WinWindow;
    public SceneObject? FailWindow;
    public SceneObject? SoundDisabled;
    /// <summary>The battle's controls (speed, sound, surrender), hidden under the result.</summary>
    public SceneObject? hud;
    public ITutorial? tutorial;

    /// <summary>A slide of the close-up: from where the object was to its new place.</summary>
    public sealed class Moving
    {
        public Vector3 from;
        public Vector3 to;
        public Transform transform;

        public Moving(Transform t, Vector3 goal)
        {
            transform = t;
            from = t.Position;
            to = goal;
            t.SetAsLastSibling();
        }

        public void update(float p)
        {
            p = Math.Clamp(p, 0, 1);
            transform.Position = from + (to - from) * p;
        }

        public void finish() => transform.Position = to;
    }

    public bool isArena() => replaying ? _replayArena : GameManager.Instance.model.battle_test;

    public bool isCampaign() => !isArena();

    Battle? Script => GameManager.Instance.model.battleScript;

    bool TutorialShowing() => tutorial is SceneComponent c && c && c.SceneObject.ActiveInHierarchy;

    protected override void Update()
    {
        if (!buttleStart)
            return;
        DropFocus();
        if (SoundDisabled)
            SoundDisabled!.SetActive(!soundOn);
        if (paused)
            return;
        if (!scriptActivate)
        {
            EntryStep();
            var m = GameManager.Instance.model;
            if (my is null && enemy is null && m.syncronized && m.battleScript is not null)
                start_scene();
            return;
        }
        RunClock();
    }

    void RunClock()
    {
        // The first action waits until every card has landed on its place (the next frame).
        var dealt = _dealLeft > 0;
        // The deal runs even while a tutorial holds the clock.
        var step = ClockStep(Time.DeltaTime);
        if (!TutorialShowing())
            time += step;
        if (dealt)
            return;
        int n = (int)MathF.Floor(time / actionLength);
        if (n != actionID)
        {
            // A long frame may cross several actions; each one is played, so no death or change is lost.
            if (n > 0 && n > actionID + 1)
            {
                for (int k = Math.Max(actionID + 1, 0); k <= n && scriptActivate; k++)
                    ChangeAction(k);
            }
            else
            {
                ChangeAction(n);
            }
        }
        if (scriptAction is not null)
            Animate();
    }

    // ---- face-off ----

    public void start_scene()
    {
        if (leaders_created)
            return;
        var script = Script!;
        leader = genLeaderCard(Side(script, 0, 0), leader_start!, "leader").SceneObject;
        enemy_leader = genLeaderCard(Side(script, 1, 0), enemy_leader_start!, "enemy_leader").SceneObject;
        var seq = _faceOff = Tweens.Sequence();
        seq.Append(leader.Transform.MoveTo(new Vector3(-2.1f, 2.5f, 0), 0.2f));
        seq.Join(enemy_leader.Transform.MoveTo(new Vector3(1.5f, -0.78f, 0), 0.2f));
        seq.Append(leader.Transform.MoveTo(new Vector3(-3.81f, 3.62f, 0), 0.05f));
        seq.Join(enemy_leader.Transform.MoveTo(new Vector3(4.2f, -3.14f, 0), 0.05f));
        if (clip)
            seq.Append(clip!.Transform.ScaleTo(Vector3.One, 0.2f));
        seq.AppendInterval(1.5f);
        seq.AppendCallback(hide_leaders);
        if (clip_back)
            seq.Append(clip_back!.FadeTo(0, 0.2f));
        if (clip)
            seq.Join(clip!.FadeTo(0, 0.2f));
        seq.AppendCallback(clip_cmpl);
        leaders_created = true;
    }

    static BattleCard Side(Battle script, int side, int slot)
    {
        var list = script.disposition is { } d && side < d.Count ? d[side] : null;
        return list is not null && slot < list.Count ? list[slot] : new BattleCard();
    }

    public CreatureCardViewUI genLeaderCard(BattleCard battleCard, Transform anchor, string name)
    {
        var view = MakeCard(battleCard, anchor, name);
        view.Transform.SetParent(clip_back ? clip_back!.Transform : anchor.Parent, keepWorldPosition: true);
        view.Transform.LocalScale = Vector3.One;
        return view;
    }

    public void hide_leaders()
    {
        leader?.SetActive(false);
        enemy_leader?.SetActive(false);
    }

    public void clip_cmpl()
    {
        showCards();
        StartDeal();
        scriptActivate = true;
        time = isCampaign() ? -13.9f : 0f;
    }

    // ---- the board ----

    public void showCards()
    {
        var script = Script;
        my = [];
        enemy = [];
        Array.Clear(_cardOf);
        for (int i = 0; i < cardPositions.Count; i++)
        {
            var c = script is null ? new BattleCard() : Side(script, 0, i);
            my.Add(c.present() ? Numbered(genCard(c, cardPositions[i]), 0, i) : null);
        }
        for (int i = 0; i < enemyPositions.Count; i++)
        {
            var c = script is null ? new BattleCard() : Side(script, 1, i);
            enemy.Add(c.present() ? Numbered(genCard(c, enemyPositions[i]), 1, i) : null);
        }
    }

    CreatureCardViewUI Numbered(CreatureCardViewUI view, int side, int slot)
    {
        if (slot < ReplayTimeline.Slots)
            _cardOf[side * ReplayTimeline.Slots + slot] = view;
        return view;
    }

    public CreatureCardViewUI genCard(BattleCard battleCard, Transform anchor)
    {
        var view = MakeCard(battleCard, anchor, "card");
        view.Transform.LocalScale = cardScale;
        view.Transform.Position = anchor.Position;
        return view;
    }

    /// <summary>A card of the template under the anchor's layer, its health change and shadow lifted out onto that layer.</summary>
    CreatureCardViewUI MakeCard(BattleCard battleCard, Transform anchor, string name)
    {
        var layer = anchor.Parent;
        var view = Instantiate(card!, layer);
        view.SceneObject.Name = name;
        view.SceneObject.SetActive(true);
        view.Transform.SetAsFirstSibling();
        view.updateCard(battleCard);
        view.Transform.Position = anchor.Position;
        // The changes go onto the number layer, above every card, the attacker included; each stays held to its badge.
        var numberLayer = numbers is not null && numbers.SceneObject ? numbers : layer!;
        if (view.hpModifier && view.hpModifier!.background && view.hpModifier.background!.Transform.Parent != view.hpModifier.Transform)
            view.hpModifier.background.Transform.SetParent(view.hpModifier.Transform, keepWorldPosition: true);
        Lift(view, view.hpModifier, view.defenseText, view.defStartPos, numberLayer);
        Lift(view, view.attackModifier, view.attackText, view.attackText ? view.attackText!.Transform.LocalPosition : Vector3.Zero, numberLayer);
        if (view.shadow)
        {
            view.shadow!.Transform.SetParent(layer, keepWorldPosition: true);
            view.shadow.Transform.SetAsFirstSibling();
        }
        if (view.boom)
            dV = view.boom!.Transform.Position - view.Transform.Position;
        return view;
    }

    static void Lift(CreatureCardViewUI view, DigiFontUI? change, DigiFontUI? badge, Vector3 badgeAtRest, Transform layer)
    {
        if (!change)
            return;
        var follower = change!.SceneObject.GetComponent<BadgeFollower>() ?? change.SceneObject.AddComponent<BadgeFollower>();
        follower.card = view;
        follower.badge = badge ? badge!.Transform : null;
        // Measured from where the badge rests on a normal card: a general's health moves, its change with it.
        follower.offset = change.Transform.LocalPosition - badgeAtRest;
        change.Transform.SetParent(layer, keepWorldPosition: true);
        change.Transform.SetAsLastSibling();
        follower.Follow();
    }

    public void finishMoving()
    {
        moving ??= [];
        foreach (var m in moving)
        {
            if (m.transform.SceneObject)
                m.finish();
        }
        moving.Clear();
    }

    // ---- actions ----

    void ChangeAction(int n)
    {
        actionID = n;
        // A punch belongs to its own attack; a long frame may have left it unfinished.
        dribble_start = false;
        Hub.log("Action: ", n);
        var actions = Script?.actions;
        if (actions is null || n >= actions.Count)
        {
            // A script without a closing win or fail stops at its last action.
            scriptActivate = false;
            scriptAction = null;
            return;
        }
        if (n >= 1 && actions[n - 1].action == DEAD)
            finishMoving();
        Hub.log("====current action======");
        Hub.log(n);
        scriptAction = n >= 0 ? actions[n] : null;
        OpeningLines(n);
        if (scriptAction is null)
            return;
        var code = scriptAction.action;
        if (code == WIN || code == FAIL)
        {
            scriptActivate = false;
            float delay = isCampaign() ? (code == WIN ? 4f : 5.5f) : 0.2f;
            Invoke(nameof(Message), delay);
            return;
        }
        if (code == DEAD)
        {
            finishMoving();
            Die(scriptAction.actorDeck, scriptAction.actorId);
        }
        if (code == ATTACK || code == BUFF || code == DEAD)
        {
            var allSurvive = ApplyEffects(scriptAction, code);
            if (code == ATTACK)
            {
                var actor = Slot(scriptAction.actorDeck == 2 ? enemy : my, scriptAction.actorId);
                // A replay moved by its bar or its steps lands on the action silently.
                if (!_seeking)
                    GameManager.Instance.PlaySound(audioSource, actor is null ? null : allSurvive ? actor.sound1 : actor.sound2);
            }
        }
    }

    void OpeningLines(int n)
    {
        switch (n)
        {
            case -13:
                if (!TutorialShowing() && audioSource1)
                {
                    audioSource1!.Clip = Slot(my, 0)?.sound1;
                    audioSource1.Play();
                }
                Show(DEMessage, false);
                Show(textCloudDe, false);
                Show(PLMessage, true);
                Show(textCloudPl, true);
                Show(textPlstart, true);
                break;
            case -6:
                if (!TutorialShowing() && audioSource2)
                {
                    audioSource2!.Clip = Slot(enemy, 0)?.sound1;
                    if (!accelerate)
                        audioSource2.Play();
                }
                Show(DEMessage, true);
                Show(textCloudDe, true);
                Show(textDestart, true);
                Show(PLMessage, false);
                break;
            case 0:
                HideLines();
                break;
        }
    }

    void HideLines()
    {
        Show(DEMessage, false);
        Show(PLMessage, false);
        Show(textCloudDe, false);
        Show(textDestart, false);
        Show(textCloudPl, false);
        Show(textPlstart, false);
    }

    /// <summary>Applies the effects from the last to the first; true when every card reached survives.</summary>
    bool ApplyEffects(ActionDef action, int code)
    {
        var effects = action.effects;
        if (effects is null)
            return true;
        var allSurvive = true;
        for (int i = effects.Count - 1; i >= 0; i--)
        {
            var e = effects[i];
            var view = Slot(e.deck == 2 ? enemy : my, e.id);
            if (view is null)
                continue;
            view.setAttack(e.attack);
            view.setHP(e.hp);
            if (view.boom)
            {
                view.boom!.KillTweens();
                view.boom!.Color = Color.White;
                view.boom!.FadeTo(0, 0.5f);
            }
            if (code == BUFF)
                view.showAction(e.icon);
            else if (code == ATTACK && i != effects.Count - 1 && e.icon != -1)
                view.showAction(e.icon);
            if (e.hp <= 0)
                allSurvive = false;
        }
        return allSurvive;
    }

    void Die(int side, int k)
    {
        var list = side == 2 ? enemy : side == 1 ? my : null;
        var view = Slot(list, k);
        if (list is null || view is null)
            return;
        if (k == 0 && isCampaign())
        {
            if (audioSource2)
            {
                audioSource2!.Clip = view.sound2;
                audioSource2.Play();
            }
            if (side == 2)
            {
                Show(DEMessage, true);
                Show(textCloudDe, true);
                Show(textDelose, true);
                Invoke(nameof(EnemyDieHard), 4f);
            }
            else
            {
                Show(PLMessage, true);
                Show(textCloudPl, true);
                Show(textPlLose, true);
                Invoke(nameof(MeDieHard), 5.5f);
            }
        }
        else
        {
            view.dead();
            list[k] = null;
        }
        CloseUp(list);
    }

    void CloseUp(List<CreatureCardViewUI?> list)
    {
        moving ??= [];
        int j = 1;
        for (int i = 1; i < list.Count; i++)
        {
            var view = list[i];
            if (view is null)
                continue;
            if (i != j)
            {
                list[j] = view;
                list[i] = null;
            }
            var at = view.Transform.Position;
            var goalX = j < cardPositions.Count ? cardPositions[j].Position.X : at.X;
            var goal = new Vector3(goalX, at.Y, at.Z);
            if (view.shadow)
                moving.Add(new Moving(view.shadow!.Transform, goal));
            moving.Add(new Moving(view.Transform, goal));
            if (view.boom)
                moving.Add(new Moving(view.boom!.Transform, goal + dV));
            j++;
        }
    }

    public void EnemyDieHard()
    {
        Slot(enemy, 0)?.dead();
        if (enemy is { Count: > 0 })
            enemy[0] = null;
        Show(DEMessage, false);
        Show(textCloudDe, false);
    }

    public void MeDieHard()
    {
        Hub.log("MeDieHard");
        Slot(my, 0)?.dead();
        if (my is { Count: > 0 })
            my[0] = null;
        Show(PLMessage, false);
        Show(textCloudPl, false);
    }

    // ---- frame animations ----

    void Animate()
    {
        var action = scriptAction!;
        float f = (time - actionID * actionLength) / actionLength;
        if (action.action == BUFF)
            Shake(action, f);
        else if (action.action == ATTACK)
            Lunge(action, f);
        else if (action.action == DEAD && moving is not null)
        {
            float p = 2 * f - 1;
            foreach (var m in moving)
            {
                if (m.transform.SceneObject)
                    m.update(p);
            }
        }
    }

    void Shake(ActionDef action, float f)
    {
        var own = action.actorDeck == 1 ? cardPositions : enemyPositions;
        var other = action.actorDeck == 1 ? enemyPositions : cardPositions;
        var actor = Slot(action.actorDeck == 1 ? my : enemy, action.actorId);
        if (actor is null || action.actorId < 0 || action.actorId >= own.Count || other.Count == 0)
            return;
        var a = own[action.actorId].Position;
        var o = other[0].Position;
        actor.Transform.Position = new Vector3(a.X, a.Y + (o.Y - a.Y) * MathF.Max(0.6f - f, 0) * MathF.Sin(30 * f) * 0.3f, a.Z);
        if (actor.shadow)
        {
            actor.shadow!.Transform.Position = actor.Transform.Position;
            actor.shadow.Transform.SetAsFirstSibling();
        }
    }

    void Lunge(ActionDef action, float f)
    {
        bool mine = action.actorDeck == 1;
        var own = mine ? cardPositions : enemyPositions;
        var other = mine ? enemyPositions : cardPositions;
        var ownCards = mine ? my : enemy;
        var otherCards = mine ? enemy : my;
        var actor = Slot(ownCards, action.actorId);
        if (actor is null || action.actorId < 0 || action.actorId >= own.Count)
            return;
        var victim = Slot(otherCards, action.actorId) ?? Slot(otherCards, 0);
        int target = action.effects is { Count: > 0 } fx ? fx[0].id : action.actorId;
        var a = own[action.actorId].Position;
        var b = target >= 0 && target < other.Count ? other[target].Position : a;

        float c = (0.5f - MathF.Abs(MathF.Min(2 * (f - MathF.Floor(f)), 1) - 0.5f)) * 2;
        float d = target != 0 ? 0.7f : action.actorId <= 2 ? 0.9f : action.actorId <= 4 ? 0.95f : 0.97f;
        float t = accelerate ? 0.0375f : 0.15f;
        if (c > d)
        {
            if (!dribble_start)
            {
                dribble_start = true;
                _punch = new Vector3(0, mine ? -1.7f : 1.7f, 0);
                _punchLength = t;
                _punchTime = 0;
            }
            if (victim is not null && !dribble_enemy_start)
            {
                dribble_enemy_start = true;
                victim.Transform.PunchRotation(new Vector3(0, 0, 10), t, 2, 0.5f)
                    .OnComplete(_endEnemyDribble ??= () => dribble_enemy_start = false);
            }
        }
        // The punch springs out from the lunge, never instead of it: the card holds where it arrived
        // while it hits, and the punch's own spring is added on top, so nothing snaps when it ends.
        var lunge = a + (b - a) * Math.Clamp(MathF.Min(c, d), 0, 1);
        actor.Transform.Position = lunge + PunchOffset(f);
        if (actor.shadow)
        {
            actor.shadow!.Transform.Position = actor.Transform.Position;
            actor.shadow.Transform.SetAsFirstSibling();
        }
        actor.Transform.SetAsLastSibling();
        actor.Transform.Parent?.SetAsLastSibling();
        numbers?.SetAsLastSibling();
    }

    /// <summary>The punch's displacement this frame; it runs on the frame clock, so it stands still while the battle is paused.</summary>
    Vector3 PunchOffset(float f)
    {
        if (!dribble_start)
            return Vector3.Zero;
        _punchTime += Time.DeltaTime;
        var p = _punchTime / _punchLength;
        // The actor is home by the middle of the action whatever is left of the punch.
        if (p >= 1 || f >= 0.5f)
        {
            dribble_start = false;
            return Vector3.Zero;
        }
        // A spring of vibrato 2 and elasticity 0.5 over so short a punch is one push out and back.
        return _punch * (MathF.Sin(MathF.PI * p) * (1 - p));
    }

    // ---- result and taps ----

    public void Message()
    {
        // One result per battle: a late delayed call or a second tap opens no second one.
        if (_resultShown)
            return;
        _resultShown = true;
        if (panelCanvasGroup)
        {
            panelCanvasGroup!.BlocksRaycasts = true;
            if (panelCanvasGroup.GetComponent<Image>() is { } dim)
            {
                dim.KillTweens();
                dim.FadeTo(0.5f, 0.5f);
            }
        }
        var model = GameManager.Instance.model;
        // Under the result the battle's controls have nothing left to do.
        Show(hud, false);
        Show(SurrenderWindows, false);
        if (ResultCode() == WIN)
        {
            Show(WinWindow, true);
            GameManager.Instance.PlaySound(audioSource, winSound);
            if ((model.user?.level ?? 0) <= 1 && !replaying && tutorial?.getScene() == 27)
                tutorial.SwitchToNextTutorialScene();
        }
        else
        {
            Show(FailWindow, true);
            GameManager.Instance.PlaySound(audioSource, failSound);
        }
        if (replaying)
        {
            ShowReplayResult();
            return;
        }
        rewardWindow?.ShowCurrentReward();
        showNewLevels();
    }

    /// <summary>The battle's own end: the action being played, or, when the player surrendered before it, the document's last.</summary>
    int ResultCode()
    {
        if (scriptAction is { } a && (a.action == WIN || a.action == FAIL))
            return a.action;
        var last = Script?.actions is { Count: > 0 } list ? list[^1].action : FAIL;
        return last == WIN ? WIN : FAIL;
    }

    public void showNewLevels()
    {
        if (GameManager.Instance.model.upLevelReward is { Count: > 0 })
            NewLevelWindow.mastShow = true;
    }

    public void BigClick()
    {
        Hub.log("Click");
        // A tap on a paused battle resumes it and does nothing else.
        if (onPause)
        {
            TogglePause();
            return;
        }
        if (time < 0 && scriptActivate)
        {
            audioSource1?.Stop();
            audioSource2?.Stop();
            HideLines();
            time = 0.01f;
        }
        if (IsInvoking(nameof(EnemyDieHard)) || IsInvoking(nameof(MeDieHard)) || IsInvoking(nameof(Message)))
        {
            CancelInvoke();
            if (DEMessage && DEMessage!.ActiveSelf)
            {
                EnemyDieHard();
                Show(DEMessage, false);
                Show(textCloudDe, false);
            }
            if (PLMessage && PLMessage!.ActiveSelf)
            {
                MeDieHard();
                Show(PLMessage, false);
                Show(textCloudPl, false);
            }
            audioSource1?.Stop();
            audioSource2?.Stop();
            Message();
            // The tap that brought the result up does not also close it.
            return;
        }
        // A win and a defeat answer taps alike: the first closes the banner (the reward stays), the next leaves.
        if (!_resultShown)
            return;
        if (WinWindow && WinWindow!.ActiveSelf)
            CloseWinWindow();
        else if (FailWindow && FailWindow!.ActiveSelf)
            CloseFailWindow();
        else
            ToHome();
    }

    /// <summary>Steps to the next speed (1x, 2x, 5x, then 1x again; a replay 0.5x to 4x); any speed above normal is fast playback.</summary>
    public void AccelerateHandler()
    {
        if (replaying)
            replaySpeedIndex = (replaySpeedIndex + 1) % ReplaySpeeds.Length;
        else
            speedIndex = (speedIndex + 1) % Speeds.Length;
        accelerate = rate > 1;
        audioSource1?.Stop();
        audioSource2?.Stop();
    }

    public void movementFinish(SceneObject card)
    {
    }

    public void click(SceneObject card)
    {
    }

    static CreatureCardViewUI? Slot(List<CreatureCardViewUI?>? list, int i) =>
        list is not null && i >= 0 && i < list.Count && list[i] is { } v && v ? v : null;

    static void Show(SceneObject? obj, bool on)
    {
        if (obj)
            obj!.SetActive(on);
    }
}
