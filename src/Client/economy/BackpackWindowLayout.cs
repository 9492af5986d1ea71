/*
 * Builds the object tree of the backpack window and wires it to a single BackPuckController. Build
 * creates the window and the controller first, since the sounds, pictures, clouds, labels and
 * buttons made afterwards are stored in the controller's fields and lists. Input returns to it
 * through Click, OpenAll and CloseWindow. Private helpers make the repeated pieces: clouds with
 * their counters, count rows and the summary's card slots. Clouds and summary are left inactive,
 * so they must be activated before they can be seen.
 */
using System.Numerics;
using Brigade.Engine;

/// <summary>
/// The backpack window: the stage with the backpack, its three prize clouds and the card on show, the
/// player's counts beside it, "open all", the summary of the haul, and the loading dots while the server opens it.
/// </summary>
public static class BackpackWindowLayout
{
    public const string WindowName = "BackpackWindow";

    /// <summary>Maximum cards the summary lays out; a backpack gives fewer.</summary>
    public const int SummaryCards = 6;

    /// <summary>
    /// File name parts indexed by size, in the order of Backpack.BackpuckType: Closed(1) loads
    /// economy/backpack_middle.svg, and an index outside 0 to 2 throws.
    /// </summary>
    static readonly string[] Sizes = ["small", "middle", "big"];

    public static Sprite Closed(int size) => Sprite.FromArt($"economy/backpack_{Sizes[size]}.svg", 256, 256);

    public static Sprite Opened(int size) => Sprite.FromArt($"economy/backpack_{Sizes[size]}_open.svg", 256, 256);

    static Sprite Art(string name, int w, int h) => Sprite.FromArt($"economy/{name}.svg", w, h);

    /// <summary>
    /// The prize sprites are created once with the class and shared; PrizeExp, for example, serves
    /// all three clouds and the Exp count row.
    /// </summary>
    public static readonly Sprite PrizeGold = Art("prize_gold", 96, 96);
    public static readonly Sprite PrizeExp = Art("prize_exp", 96, 96);
    public static readonly Sprite PrizeVip = Art("prize_vip", 96, 96);

    public static BackPuckController Build(Ui ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var window = ui.Window(WindowName, (1560, 940), "Рюкзак");
        var bp = window.AddComponent<BackPuckController>();
        window.GetComponent<UiModalWindow>()!.CloseAction = bp.CloseWindow;
        // Stays null when the window has no direct match for that name, so the controller's field
        // may be empty.
        bp.CloseButton = window.Transform.Find("CloseButton")?.SceneObject;
        bp.sound = window.AddComponent<AudioSource>();
        bp.openClip = Clip(SoundRecipes.Backpack);
        bp.cardClip = Clip(SoundRecipes.BackpackCard);
        bp.prizeClip = Clip(SoundRecipes.BackpackPrize);

        // The stage: one tap anywhere on it advances the opening.
        var stageAt = (-200f, -30f);
        // The stage takes the raycasts itself, because the Button added to it below uses this
        // image as its target.
        var stage = ui.Image(window, Theme.PanelInner, (1040, 740), stageAt, name: "Stage", raycast: true);
        bp.bg = stage;
        bp.sprites = [Theme.PanelInner, Theme.PanelInner];
        var tap = stage.SceneObject.AddComponent<Button>();
        tap.TargetGraphic = stage;
        tap.OnClick.AddListener(bp.Click);
        var s = stage.SceneObject;

        // The small closed picture is only the starting one; Backpack.Show replaces it through the
        // image field set below.
        var pack = ui.Image(s, Closed(0), (340, 340), (0, -40), name: "Backpack");
        bp._backpack = pack.SceneObject.AddComponent<Backpack>();
        bp._backpack.image = pack;
        // Both arrays are filled at the index that Backpack.Show computes from the size, so the
        // loop order must follow BackpuckType.
        for (int i = 0; i < 3; i++)
        {
            bp._backpack._backpucks[i] = Closed(i);
            bp._backpack._backpucksOpened[i] = Opened(i);
        }

        bp.leftCloud = Cloud(ui, s, "LeftCloud", (-330, 150), CloudBG.CloudBGState.Left);
        bp.upCloud = Cloud(ui, s, "UpCloud", (0, 240), CloudBG.CloudBGState.Up);
        bp.rightCloud = Cloud(ui, s, "RightCloud", (330, 150), CloudBG.CloudBGState.Right);

        bp.cardGlow = ui.Image(s, Art("card_glow", 256, 320), (420, 520), (0, 0), name: "CardGlow");
        bp.cardView = CardTemplateLayout.Build(ui, s, "CardView");
        bp.cardView.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1);

        // BuildSummary returns only the root; it also sets summaryPrizes and fills summaryCards on
        // the controller.
        bp.summary = BuildSummary(ui, s, bp);

        bp.hint = ui.Label(s, "Нажмите на рюкзак, чтобы открыть", Theme.BodyMuted, (0, -330), (980, 50), name: "Hint");
        bp.preloader = ui.Dots(s, (0, -260), "Preloader");

        // The player's counts beside the stage.
        var side = ui.Column(window, "Counts", spacing: 22, at: (540, 60), size: (380, 420), align: Alignment.Top);
        // These targets are lists, so the labels are added to them; a second Add would give the
        // controller another label for the same count.
        bp.Count.Add(CountRow(ui, side, "Backpacks", Theme.Backpack));
        bp.Gold.Add(CountRow(ui, side, "Gold", Theme.Gold64));
        bp.Exp.Add(CountRow(ui, side, "Exp", PrizeExp));
        var all = ui.Button(window, "Открыть все", (540, -300), bp.OpenAll, ButtonKind.Secondary, (380, Theme.ButtonHeight), name: "OpenAllButton");
        bp.openAllButton = all.SceneObject;
        // The stage's tap button is also the window's default button, so both lead to the same
        // Click handler.
        window.GetComponent<StackedWindow>()!.DefaultButton = tap;
        return bp;
    }

    static PrizeCloud Cloud(Ui ui, SceneObject parent, string name, (float X, float Y) at, CloudBG.CloudBGState state)
    {
        // The state's name in lower case picks the starting picture: Left gives cloud_left.
        // Renaming a CloudBGState member therefore changes the path that is loaded.
        var face = ui.Image(parent, Art("cloud_" + state.ToString().ToLowerInvariant(), 256, 192), (300, 225), at, name: name);
        var cloud = face.SceneObject.AddComponent<PrizeCloud>();
        var bg = face.SceneObject.AddComponent<CloudBG>();
        bg._state = state;
        bg.image = face;
        bg.stateSprites = [Art("cloud_left", 256, 192), Art("cloud_up", 256, 192), Art("cloud_right", 256, 192)];
        cloud.cloudBG = bg;
        cloud.goldPrizeCounter = Counter(ui, face.SceneObject, "Gold", PrizeGold);
        cloud.expPrizeCounter = Counter(ui, face.SceneObject, "Exp", PrizeExp);
        cloud.vipPrizeCounter = Counter(ui, face.SceneObject, "VIP", PrizeVip);
        // Deactivated last, once its background and three counters are in place; the cloud stays
        // hidden until it is activated.
        face.SceneObject.SetActive(false);
        return cloud;
    }

    static PrizeCounter Counter(Ui ui, SceneObject cloud, string name, Sprite icon)
    {
        var row = ui.Row(cloud, name, spacing: 10, at: (0, 8), size: (260, 90));
        ui.Icon(row, icon, 72, name: "Icon");
        var counter = row.AddComponent<PrizeCounter>();
        counter.text = ui.Label(row, "0", Theme.Number.With(Theme.TextDark), size: (150, 70), name: "Count");
        return counter;
    }

    static Label CountRow(Ui ui, SceneObject parent, string name, Sprite icon)
    {
        var row = ui.Row(parent, name, spacing: 16, size: (360, 96), align: Alignment.Left, padding: new Padding(16, 0, 0, 0));
        var face = row.AddComponent<Image>();
        face.Sprite = Theme.PanelInner;
        face.Type = ImageType.Sliced;
        ui.Icon(row, icon, 72, name: "Icon");
        return ui.Label(row, "0", Theme.Number, size: (220, 70), name: "Count");
    }

    static SceneObject BuildSummary(Ui ui, SceneObject stage, BackPuckController bp)
    {
        var summary = ui.Object(stage, "Summary", (1000, 700));
        ui.Label(summary, "Ваша добыча", Theme.Heading, (0, 280), (900, 64), name: "Title");
        bp.summaryPrizes = ui.Label(summary, "", Theme.Body, (0, 210), (960, 56), name: "Prizes", translate: false);
        // Each cell is the card's size times 0.62, the same factor as the view's scale below, so
        // the two must change together. With three columns, the six slots fill two rows.
        var cards = ui.Grid(summary, "Cards", 3, (CardArt.Width * 0.62f, CardArt.Height * 0.62f), (24, 20), at: (0, -70));
        for (int i = 0; i < SummaryCards; i++)
        {
            // The grid places this unscaled holder at the reduced size, while the full-size card
            // inside is shrunk by its own scale. Putting the scaled card straight into the grid
            // would mix the two sizes.
            var holder = ui.Object(cards, $"Slot{i}", (CardArt.Width * 0.62f, CardArt.Height * 0.62f));
            var view = CardTemplateLayout.Build(ui, holder, $"Card{i}");
            view.Transform.LocalScale = new Vector3(0.62f, 0.62f, 1);
            holder.SetActive(true);
            // Added in slot order, so index 0 is the first cell of the grid.
            bp.summaryCards.Add(view);
        }
        summary.SetActive(false);
        return summary;
    }

    /// <summary>
    /// Looks the sound up by name once, while the window is being built, also on inactive objects.
    /// Returns null when there is no GameSounds or it lacks that name, so the controller's clips
    /// may be null and a clip registered later is not picked up.
    /// </summary>
    static AudioClip? Clip(string name)
    {
        var sounds = EngineObject.FindObjectOfType<GameSounds>(includeInactive: true);
        return sounds is not null && sounds.Clips.TryGetValue(name, out var clip) ? clip : null;
    }
}
