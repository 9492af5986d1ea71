/*
 * Builds the battle scene in code and wires it to one BattleScene component on the canvas root.
 * Build works from back to front: board and card places, tap layer, face-off, controls, result
 * windows, surrender question, fade and sound. As the pieces are made, references to them go into
 * BattleScene's fields, and its methods become the click handlers. The private helpers make
 * repeated pieces such as banners, clouds, pinned buttons and number labels. Many pieces start
 * inactive or fully transparent, so the scene opens without them until other code shows them.
 */
using System.Numerics;
using Brigade.Engine;
using Brigade.Engine.Text;
using GameModel;

/// <summary>
/// The scene "Battle": the board with both rows of slots, the face-off, the generals' clouds, the
/// controls (speed, sound, surrender), the result banners with the reward panel, the surrender
/// question, the loading dots and the fade to black on leaving.
/// </summary>
public static class BattleSceneLayout
{
    public const string SceneName = SceneTable.Battle;

    /// <summary>Places on a side: the general's and five of the army.</summary>
    const int Slots = 6;

    /// <summary>
    /// Shared by all battles in the process. It stays null until a Build runs with audio output
    /// ready; later builds reuse the same clip.
    /// </summary>
    static AudioClip? battleMusic;

    /// <summary>Levels that open the army slots 3, 4 and 5.</summary>
    static readonly int[] LockLevels = [3, 5, 8];

    /// <summary>
    /// The order of the steps matters. Siblings made later are drawn over earlier ones and get taps
    /// first, so moving a block changes both what covers what and what can be pressed. Some steps
    /// also read results of earlier ones, such as the lock covers, which need the slot marks
    /// already laid out.
    /// </summary>
    public static void Build()
    {
        var hub = Hub.Ensure();
        // Inactive objects count in the search, so a FireManager that exists but is switched off
        // is kept and no second one is made.
        if (!EngineObject.FindObjectOfType<FireManager>(includeInactive: true))
            new SceneObject("FireManager").AddComponent<FireManager>();

        var ui = Ui.Canvas("Battle");
        var root = ui.Root;
        // Added before anything else on the canvas, because the buttons below bind its methods as
        // handlers while they are being created.
        var scene = root.AddComponent<BattleScene>();
        scene.canvas = root.GetComponent<Canvas>();
        // The board fills the window as drawn; the interface scale is for menus and windows.
        scene.canvas!.FollowsInterfaceScale = false;

        var backdrop = ui.Backdrop(root, BattleArt.Board);
        // The picture is only decoration, so it must not take taps.
        backdrop.RaycastTarget = false;
        backdrop.SceneObject.AddComponent<BackgroundFix>();

        // ---- the board: its own layer, so a card drawn on top stays under the windows ----
        var field = ui.Object(root, "Field", (1920, 1080));
        // On screens narrower than the board was drawn for the whole field shrinks, cards with it.
        field.AddComponent<BattleUISizeFixer>();
        // The inverse of the field's shrink: a factor of 0.8 gives 1.25 here, and the two multiply
        // back to 1.
        scene.cardScaleFactor = 1 / BattleUISizeFixer.factor();
        var board = ui.Object(field, "Board", (1920, 1080));
        // The player's row over the enemy's, the general first; the marks show the places.
        var rows = ui.Column(board, "Slots", spacing: 110);
        var playerRow = ui.Row(rows, "PlayerSlots", spacing: 18);
        var enemyRow = ui.Row(rows, "EnemySlots", spacing: 18);
        var playerMarks = new SceneObject[Slots];
        var enemyMarks = new SceneObject[Slots];
        // Both mark arrays are filled by slot index, and the place lists and lock covers below
        // rely on that same order, with index 0 for the general.
        for (int i = 0; i < Slots; i++)
        {
            playerMarks[i] = ui.Image(playerRow, BattleArt.Slot, (CardArt.Width, CardArt.Height), name: $"PlayerSlotMark{i}").SceneObject;
            enemyMarks[i] = ui.Image(enemyRow, BattleArt.Slot, (CardArt.Width, CardArt.Height), name: $"EnemySlotMark{i}").SceneObject;
        }
        // Runs the layout at once, because On reads the marks' positions a few lines below.
        // Without this call the marks would not yet stand in their rows, and the places would be
        // put in the wrong spots.
        rows.GetComponent<LayoutGroup>()!.LayoutNow();
        ColourBlindMark.AddRows(ui, board, board, playerMarks, enemyMarks);
        // The places the cards stand on are the board's own children, since the cards are made on the places' layer;
        // each sits on its mark.
        for (int i = 0; i < Slots; i++)
            scene.cardPositions.Add(ui.Image(board, BattleArt.Slot, (CardArt.Width, CardArt.Height), On(board, playerMarks[i]), name: $"P{i}").Transform);
        // Kept in slot order, like the player's list, so index i means the same place in both
        // lists.
        for (int i = 0; i < Slots; i++)
            scene.enemyPositions.Add(ui.Image(board, BattleArt.Slot, (CardArt.Width, CardArt.Height), On(board, enemyMarks[i]), name: $"E{i}").Transform);

        // Two separate card templates are built, a plain one and one carrying MoveCard. Both are
        // switched off so that the templates themselves do not appear on the board.
        var template = CardTemplateLayout.Build(ui, board, "CardTemplate");
        template.SceneObject.SetActive(false);
        scene.card = template;
        var movable = CardTemplateLayout.Build(ui, board, "MovableCardTemplate");
        scene.movableCard = movable.SceneObject.AddComponent<MoveCard>();
        movable.SceneObject.SetActive(false);

        for (int i = 0; i < LockLevels.Length; i++)
        {
            // The covers go on the last slots: 6 - 3 + i gives marks 3, 4 and 5 for i = 0, 1 and
            // 2, which pair with levels 3, 5 and 8. Changing the length of LockLevels moves the
            // first covered slot.
            var cover = ui.Image(board, BattleArt.Lock, (CardArt.Width, CardArt.Height), On(board, playerMarks[Slots - LockLevels.Length + i]), name: $"Lock{i}");
            var blocker = cover.SceneObject.AddComponent<BlockerCard>();
            var label = ui.Label(cover.SceneObject, "Уровень %d", Theme.Caption, (0, -95), (210, 50), name: "Number");
            var translated = Ui.Translator(label);
            // The level goes to the translator as a value and stays out of the caption, so one
            // text with its %d serves all the covers.
            translated.value = LockLevels[i];
            blocker.number = label;
            scene.blockers.Add(blocker);
        }

        // ---- the floating changes: a layer of their own above both rows, so no card hides them ----
        scene.numbers = ui.Object(field, "Numbers", (1920, 1080)).Transform;

        // ---- taps anywhere ----
        var tap = ui.Image(root, null, (1920, 1080), color: Color.Clear, name: "TapArea", raycast: true);
        tap.Transform.Stretch();
        // The image is fully transparent but still takes raycasts, which makes the whole screen
        // one silent button. It lies over the board and under the controls made later, so those
        // get their own taps first.
        var tapButton = tap.SceneObject.AddComponent<Button>();
        tapButton.ClickSound = null;
        tapButton.OnClick.AddListener(scene.BigClick);

        // ---- face-off ----
        var faceOff = ui.Object(root, "FaceOff", (1920, 1080));
        // The size is divided by 1.1 because the image is then scaled by 1.1. The added 40 becomes
        // 44 after scaling, giving about 1964 by 1124, slightly more than the 1920 by 1080 frame
        // on every side.
        var clipBack = ui.Image(faceOff, BattleArt.FaceOffBack, (1920 / 1.1f + 40, 1080 / 1.1f + 40), name: "ClipBack");
        clipBack.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1);
        scene.clip_back = clipBack;
        var clip = ui.Image(clipBack.SceneObject, BattleArt.FaceOffBanner, (1000, 360), name: "Clip");
        // At zero scale the banner is active but invisible; it appears only once something scales
        // it up.
        clip.Transform.LocalScale = Vector3.Zero;
        scene.clip = clip;
        // Empty marker points without an image. An x of -1250 or 1250 lies beyond the frame's half
        // width of 960, so both points are off its sides.
        scene.leader_start = ui.Object(faceOff, "LeaderStart", (10, 10), (-1250, 362)).Transform;
        scene.enemy_leader_start = ui.Object(faceOff, "EnemyLeaderStart", (10, 10), (1250, -314)).Transform;

        // ---- the generals' lines ----
        (scene.PLMessage, scene.textCloudPl, scene.textPlstart, scene.textPlLose) = Cloud(ui, root, "PLMessage", (-440, 455), scene, mine: true);
        (scene.DEMessage, scene.textCloudDe, scene.textDestart, scene.textDelose) = Cloud(ui, root, "DEMessage", (-440, -455), scene, mine: false);

        // ---- controls, on the right edge whatever the screen's width ----
        var hud = ui.Object(root, "Hud", (1920, 1080));
        // Stretched to the real screen, so that controls pinned to its right edge follow the
        // screen's width and not the 1920 frame.
        hud.Transform.Stretch();
        scene.hud = hud;
        var surrender = ui.Button(hud, "Сдаться", (0, 0), scene.SurrenderHandler, ButtonKind.Danger, (230, 80), BattleArt.Flag, "SurrenderButton");
        // Sets the final position; the (0, 0) given to the button on creation does not matter
        // after this.
        Pin(surrender.Transform, new Vector2(-150, -62));
        Translate(surrender.Caption);
        scene.surrenderButton = surrender.SceneObject;
        var speed = ControlButton(ui, hud, BattleArt.Speed, -340, "SpeedButton", scene.AccelerateHandler);
        var glow = ui.Image(speed.SceneObject, Theme.ButtonGlow, (124, 124), color: Theme.GoldLight.WithAlpha(0.8f), name: "Fast");
        glow.SceneObject.AddComponent<Blinker>();
        // ControlButton has already added the icon, so the glow is moved ahead of it to be drawn
        // behind the icon.
        glow.Transform.SetAsFirstSibling();
        var indicator = speed.SceneObject.AddComponent<SpeedIndicator>();
        indicator.scene = scene;
        indicator.fast = glow.SceneObject;
        var sound = ControlButton(ui, hud, BattleArt.SoundOn, -460, "SoundButton", scene.DisableSoundHandler);
        var off = ui.Image(sound.SceneObject, BattleArt.SoundOff, (64, 64), name: "SoundDisabled");
        // Drawn over the sound icon when active; it starts hidden.
        off.SceneObject.SetActive(false);
        scene.SoundDisabled = off.SceneObject;
        var exit = ui.Button(hud, "Назад", (0, 0), scene.ToHome, ButtonKind.Secondary, (230, 80), name: "TutorialExit");
        // Measured down from the top edge, so -1010 in a 1080 high frame puts the button near the
        // bottom right corner.
        Pin(exit.Transform, new Vector2(-150, -1010));
        Translate(exit.Caption);
        scene.tutorialExit = exit.SceneObject;

        // ---- pre-battle window ----
        var window = ui.Panel(root, "PreBattle", (520, 150), (0, 0));
        Translate(ui.Label(window, "Бой", Theme.Title, (0, 0), (480, 90), name: "Title"));
        scene.window = window;

        // ---- results ----
        var dim = ui.Image(root, null, (1920, 1080), color: new Color(0, 0, 0, 0), name: "Dim", raycast: true);
        dim.Transform.Stretch();
        var group = dim.SceneObject.AddComponent<CanvasGroup>();
        // The layer covers the screen above the controls. Until the group is told to block
        // raycasts, taps pass through it; otherwise this invisible image would swallow presses
        // meant for the buttons below.
        group.BlocksRaycasts = false;
        var dimTap = dim.SceneObject.AddComponent<Button>();
        dimTap.ClickSound = null;
        // Once the layer blocks raycasts, the tap area beneath it gets nothing, so this button
        // passes taps on to the same handler.
        dimTap.OnClick.AddListener(scene.BigClick);
        scene.panelCanvasGroup = group;

        // The result windows shrink together on screens narrower than the board was drawn for.
        var results = ui.Object(root, "Results", (1920, 1080));
        results.AddComponent<BattleUISizeFixer>();
        scene.WinWindow = Banner(ui, results, "WinWindow", BattleArt.WinBanner, "Победа!", Theme.GoldLight, scene.ToHome);
        scene.FailWindow = Banner(ui, results, "FailWindow", BattleArt.FailBanner, "Поражение", Theme.TextLight, scene.ToHome);

        // Must exist before the reward panel, whose doubling button binds a method of this
        // component.
        var adManager = new SceneObject("AdManagerBattle", root.Transform).AddComponent<AdManagerBattle>();
        adManager._battleScene = root;
        scene.rewardWindow = RewardPanel(ui, results, scene, adManager);
        BattleReplayLayout.Build(ui, results, scene);

        // ---- surrender question ----
        var ask = ui.Window("SurrenderWindows", (860, 420), closeButton: false);
        var question = ui.Label(ask, "Вы действительно хотите сдаться?", Theme.Heading, (0, 70), (760, 140), name: "Question");
        question.Wrap = true;
        Translate(question);
        Translate(ui.Button(ask, "Да", (-170, -110), scene.SurrenderYes, ButtonKind.Danger, (280, 92), name: "Yes").Caption);
        Translate(ui.Button(ask, "Нет", (170, -110), scene.SurrenderNo, ButtonKind.Secondary, (280, 92), name: "No").Caption);
        // Closing the window through its own close action counts as answering no, so surrender
        // needs an explicit yes.
        ask.GetComponent<UiModalWindow>()!.CloseAction = scene.SurrenderNo;
        scene.SurrenderWindows = ask;

        var dots = ui.Label(root, ".", Theme.Dots, (0, -120), (260, 100), name: "Preloader");
        scene.preloader = dots.SceneObject.AddComponent<PreloaderAmination>();
        dots.SceneObject.SetActive(false);

        var dark = ui.Image(root, null, (1920, 1080), color: new Color(0, 0, 0, 0), name: "Dark", raycast: true);
        dark.Transform.Stretch();
        // Kept inactive, not merely transparent: a full-screen raycast image would take every tap
        // even with an alpha of zero.
        dark.SceneObject.SetActive(false);
        scene.Dark = dark;

        // ---- sound ----
        scene.audioSource = Source(root, "Sound");
        scene.audioSource1 = Source(root, "Voice1");
        scene.audioSource2 = Source(root, "Voice2");
        scene.butlleMusic = Source(root, "Music");
        // Without a ready audio output nothing is synthesised, and the win, fail and music clips
        // are not assigned here.
        if (AudioOutput.Of(EngineLoop.Current).IsReady)
        {
            var synth = new Synthesizer();
            scene.winSound = AudioClip.FromSamples(SoundRecipes.Win, SoundRecipes.WinStinger(synth), synth.SampleRate);
            scene.failSound = AudioClip.FromSamples(SoundRecipes.Fail, SoundRecipes.FailStinger(synth), synth.SampleRate);
            // Made once a process: the loop is long, and the same every battle.
            battleMusic ??= AudioClip.FromSamples(SoundRecipes.BattleMusic, SoundRecipes.BattleMusicLoop(synth), synth.SampleRate);
            scene.butlleMusic.Clip = battleMusic;
            // The track is only loaded and set to repeat here; Build does not start it.
            scene.butlleMusic.Loop = true;
        }
        BattleExtrasLayout.Build(ui, root, scene);
        _ = hub;
        // The result is dereferenced on the next line, so BuildFor has to return an object and not
        // null.
        var tutorial = TutorialScriptLayout.BuildFor(ui, 27, 28);
        (scene.tutorial, scene._tutorial) = (tutorial, tutorial.SceneObject);
        ReconnectIndicator.Add(ui);
    }

    /// <summary>Where a laid-out object stands, in the units of another object's parent.</summary>
    static (float X, float Y) On(SceneObject layer, SceneObject placed)
    {
        // Takes the placed object's origin to world space and back into the layer's local units.
        // This carries over the offsets of the row and column in between, and the field's shrink
        // cancels out because it applies to both. The new object must be a child of the layer for
        // the result to fit.
        var p = layer.Transform.InverseTransformPoint(placed.Transform.TransformPoint(Vector2.Zero));
        return (p.X, p.Y);
    }

    static AudioSource Source(SceneObject root, string name) => new SceneObject(name, root.Transform).AddComponent<AudioSource>();

    /// <summary>
    /// Accepts null because a button's caption may be missing; then nothing happens.
    /// </summary>
    static void Translate(Label? label)
    {
        if (label)
            Ui.Translator(label!);
    }

    /// <summary>Keeps a control at an offset from the right edge of the screen.</summary>
    static void Pin(Transform t, Vector2 fromTopRight)
    {
        // Both anchors go to the top right corner first, since the anchored position is measured
        // from them. Negative x then moves left and negative y moves down.
        t.SetAnchors(new Vector2(1, 1), new Vector2(1, 1));
        t.AnchoredPosition = fromTopRight;
    }

    /// <summary>A square control in the row along the top right, <paramref name="fromRight"/> pixels from the edge.</summary>
    static Button ControlButton(Ui ui, SceneObject hud, Sprite icon, float fromRight, string name, Action onClick)
    {
        var face = ui.Image(hud, Theme.ButtonFace(ButtonKind.Secondary), (96, 96), name: name, raycast: true);
        // The height of -62 matches the surrender button, which keeps the row level. Speed at -340
        // and sound at -460 are 120 apart, leaving 24 between faces 96 wide.
        Pin(face.Transform, new Vector2(fromRight, -62));
        ui.Image(face.SceneObject, icon, (62, 62), name: "Icon");
        var button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Look = Theme.ButtonLook();
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// Builds one general's speech cloud with two labels in the same spot, one for the opening line
    /// and one for the losing line. The result's order must match the tuple the caller assigns it
    /// to, as all four items have the same type and the compiler would not catch a swap.
    /// </summary>
    static (SceneObject Message, SceneObject Cloud, SceneObject Start, SceneObject Lose) Cloud(
        Ui ui, SceneObject root, string name, (float X, float Y) at, BattleScene scene, bool mine)
    {
        var message = ui.Object(root, name, (440, 170), at);
        var cloud = ui.Image(message, BattleArt.Cloud, (440, 150), name: "Cloud");
        // A negative y scale turns the enemy's cloud upside down. The labels are children of the
        // message and not of the cloud, so their text stays upright.
        if (!mine)
            cloud.Transform.LocalScale = new Vector3(1, -1, 1);
        var start = ui.Label(message, "", Theme.Speech, (10, 0), (380, 110), name: "Start");
        var lose = ui.Label(message, "", Theme.Speech.With(Theme.Ruby), (10, 0), (380, 110), name: "Lose");
        var names = message.AddComponent<GeneralLine>();
        names.scene = scene;
        names.mine = mine;
        names.start = start;
        names.lose = lose;
        // Each label gets its own GeneralVoice, told by the flag whether it belongs to the losing
        // line.
        foreach (var (label, falling) in new[] { (start, false), (lose, true) })
        {
            var voice = label.SceneObject.AddComponent<GeneralVoice>();
            (voice.scene, voice.mine, voice.lose) = (scene, mine, falling);
        }
        // The labels and their parent are switched off separately, so showing a line takes
        // activating both the message and one label.
        start.SceneObject.SetActive(false);
        lose.SceneObject.SetActive(false);
        message.SetActive(false);
        return (message, cloud.SceneObject, start.SceneObject, lose.SceneObject);
    }

    /// <summary>
    /// Both banners are made at the same position and start hidden, so only one should be shown at
    /// a time. The caller supplies what the close button does.
    /// </summary>
    static SceneObject Banner(Ui ui, SceneObject root, string name, Sprite art, string title, Color color, Action close)
    {
        var banner = ui.Object(root, name, (900, 220), (0, 330));
        ui.Image(banner, art, (900, 220), name: "Art");
        var label = ui.Label(banner, title, Theme.Display.With(color), (0, 6), (700, 110), name: "Title");
        Translate(label);
        ui.IconButton(banner, Theme.Close, (400, 70), 70, close, "CloseButton", tooltip: "Закрыть");
        banner.SetActive(false);
        return banner;
    }

    /// <summary>
    /// Builds the hidden reward window and returns its component, not the panel. The number labels
    /// are handed over as translators, so the amounts can be set later without touching the layout.
    /// </summary>
    static RewardWindow RewardPanel(Ui ui, SceneObject root, BattleScene scene, AdManagerBattle ads)
    {
        var panel = ui.Panel(root, "RewardWindow", (820, 520), (0, -110));
        var reward = panel.AddComponent<RewardWindow>();
        reward.battleScene = scene;
        Translate(ui.Label(panel, "Награда", Theme.Heading, (0, 200), (600, 70), name: "Title"));

        ui.Icon(panel, Theme.Star, 64, (-300, 110), "ExpIcon");
        Translate(ui.Label(panel, "Опыт", Theme.Body, (-150, 110), (220, 60), TextAlign.Left, "ExpCaption"));
        reward.Exp = Figure(ui, panel, (230, 110), "Exp");
        ui.Icon(panel, Theme.Gold64, 64, (-300, 30), "GoldIcon");
        Translate(ui.Label(panel, "Золото", Theme.Body, (-150, 30), (220, 60), TextAlign.Left, "GoldCaption"));
        reward.Gold = Figure(ui, panel, (230, 30), "Gold");
        // Once doubled, the figures say so.
        var doubled = ui.Label(panel, "x2", Theme.Multiplier, (345, 70), (110, 80), name: "Doubled", translate: false);
        reward.doubled = doubled.SceneObject;
        // Hidden at first, so the plain amounts are shown without a multiplier.
        doubled.SceneObject.SetActive(false);

        var offer = ui.Object(panel, "DoubleOffer", (760, 140), (0, -85));
        ui.Inset(offer, (760, 140));
        // The doubled figures stand right beside their icons, read as "star 40", "coin 50".
        reward.DoubleExp = Figure(ui, offer, (-225, 30), "DoubleExp", Theme.NumberSmall, TextAlign.Left);
        reward.DoubleGold = Figure(ui, offer, (-225, -30), "DoubleGold", Theme.NumberSmall, TextAlign.Left);
        ui.Icon(offer, Theme.Star, 40, (-360, 30), "DoubleExpIcon");
        ui.Icon(offer, Theme.Gold64, 40, (-360, -30), "DoubleGoldIcon");
        // The glow of a loaded advertisement sits behind the button: over it, it would bleach the face as if disabled.
        var ready = ui.Image(offer, Theme.ButtonGlow, (460, 112), (130, 0), Theme.GoldLight.WithAlpha(0.5f), "Ready");
        // Made after the glow so that it is drawn over it; pressing it calls the advertisement
        // manager directly.
        var doubleButton = ui.Button(offer, "Удвоить награду", (130, 0), ads.ShowRewardVideoAd, ButtonKind.Success, (440, 92), name: "DoubleButton");
        Translate(doubleButton.Caption);
        // Despite the field's name, it receives the glow behind the button, not something that
        // covers it.
        reward.hider = ready.SceneObject;
        reward.DoubleOffer = offer;

        var collect = ui.Button(panel, "Забрать", (0, -205), () =>
        {
            // The panel is hidden before leaving, so it does not stay on screen while ToHome runs.
            reward.SceneObject.SetActive(false);
            scene.ToHome();
        }, ButtonKind.Primary, (320, 92), name: "CollectButton");
        Translate(collect.Caption);
        panel.SetActive(false);
        return reward;
    }

    /// <summary>
    /// Makes a label that shows only a number and returns its translator, through which the value
    /// is set. Without a look it uses the large number style, and it aligns right unless told
    /// otherwise.
    /// </summary>
    static TranslatorScript Figure(Ui ui, SceneObject parent, (float X, float Y) at, string name, TextLook? look = null, TextAlign align = TextAlign.Right)
    {
        var label = ui.Label(parent, "%d", look ?? Theme.Number, at, (200, 60), align, name);
        var figure = Ui.Translator(label);
        // The text id is the bare placeholder, so a value of 40 reads as "40" with no words around
        // it.
        figure.idText = "%d";
        return figure;
    }
}
