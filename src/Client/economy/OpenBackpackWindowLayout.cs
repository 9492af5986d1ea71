/*
 * Assembles the window that OpenBackpackWindow drives and fills in the component's fields. Build
 * lays out a tappable stage with the backpack pictures, prize counters, large card and row of
 * small cards, and a side column with the player's totals. The helpers each make one repeated
 * piece and return what the component has to keep. Pictures, counters and cards start hidden,
 * because the component's entry methods decide what appears.
 */
using System.Numerics;
using Brigade.Engine;

/// <summary>
/// The backpack window with fixed counters: the six backpack pictures on a stage, the experience, gold and
/// premium counters beside it, the card on show, the row of small cards, and the player's counts.
/// </summary>
public static class OpenBackpackWindowLayout
{
    public const string WindowName = "OpenBackpackWindow";

    /// <summary>Small cards laid out in the row; a pack gives fewer.</summary>
    public const int MiniCards = 8;

    /// <summary>
    /// Applied to card width and height alike, so small cards keep the proportions of CardArt. The
    /// row is 1000 wide; eight cards leave seven gaps of 12, or 84, so a card may be at most 114.5
    /// wide to fit.
    /// </summary>
    const float MiniScale = 0.42f;

    public static OpenBackpackWindow Build(Ui ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var window = ui.Window(WindowName, (1560, 940), "Рюкзак");
        var bp = window.AddComponent<OpenBackpackWindow>();
        window.GetComponent<UiModalWindow>()!.CloseAction = bp.CloseWindow;
        // Looked up by name in the finished frame. If it is not found the field stays null, and
        // the component skips hiding or showing it.
        bp.CloseButton = window.Transform.Find("CloseButton")?.SceneObject;
        bp.sound = window.AddComponent<AudioSource>();
        bp.openClip = Clip(SoundRecipes.Backpack);
        bp.cardClip = Clip(SoundRecipes.BackpackCard);

        // Raycast is on so that the stage can receive the taps for the button added below.
        var stage = ui.Image(window, Theme.PanelInner, (1040, 740), (-200, -30), name: "Stage", raycast: true);
        bp.bg = stage;
        // Two entries are needed because the component asks for index 0 or 1; as both are the same
        // sprite, switching changes nothing visible.
        bp.sprites = [Theme.PanelInner, Theme.PanelInner];
        var tap = stage.SceneObject.AddComponent<Button>();
        tap.TargetGraphic = stage;
        // One handler serves the whole reveal: Click works out from the window's state what the
        // tap means.
        tap.OnClick.AddListener(bp.Click);
        var s = stage.SceneObject;

        // All six pictures share one place and size, so swapping a closed one for its open one
        // does not shift the backpack.
        SceneObject Pack(string name, Sprite sprite)
        {
            var image = ui.Image(s, sprite, (280, 280), (0, 15), name: name);
            image.SceneObject.SetActive(false);
            return image.SceneObject;
        }
        // The index passed to Closed and Opened must match the field's size: 0 for the first, 1
        // for the second, 2 for the third.
        bp.ClosedBackpack = Pack("ClosedBackpack", BackpackWindowLayout.Closed(0));
        bp.ClosedBackpack2 = Pack("ClosedBackpack2", BackpackWindowLayout.Closed(1));
        bp.ClosedBackpack3 = Pack("ClosedBackpack3", BackpackWindowLayout.Closed(2));
        bp.OpenedBackpack = Pack("OpenedBackpack", BackpackWindowLayout.Opened(0));
        bp.OpenedBackpack2 = Pack("OpenedBackpack2", BackpackWindowLayout.Opened(1));
        bp.OpenedBackpack3 = Pack("OpenedBackpack3", BackpackWindowLayout.Opened(2));

        // The prizes in a fixed row above the backpack: each counter shown only when the pack gave it.
        var prizes = ui.Row(s, "Prizes", spacing: 30, at: (0, 290), size: (960, 110));
        (bp.ExpGO, bp.ExpDelta) = Counter(ui, prizes, "ExpGO", BackpackWindowLayout.PrizeExp);
        (bp.GoldGO, bp.GoldDelta) = Counter(ui, prizes, "GoldGO", BackpackWindowLayout.PrizeGold);
        (bp.VipGO, bp.VipDelta) = Counter(ui, prizes, "VipGO", BackpackWindowLayout.PrizeVip);

        bp.cardView = CardTemplateLayout.Build(ui, s, "CardView");
        bp.cardView.Transform.LocalPosition = new Vector3(0, 40, 0);
        bp.cardView.Transform.LocalScale = new Vector3(1.05f, 1.05f, 1);
        // Hidden until ShowCard has a card to put in it.
        bp.cardView.SceneObject.SetActive(false);

        var row = ui.Row(s, "MiniCards", spacing: 12, at: (0, -225), size: (1000, CardArt.Height * MiniScale));
        // Slots are created once and reused for each pack. The list order is the card order, since
        // ShowCard picks a slot by the card's index.
        for (int i = 0; i < MiniCards; i++)
            bp.miniCards.Add(Mini(ui, row, i));

        bp.hint = ui.Label(s, "Нажмите на рюкзак, чтобы открыть", Theme.BodyMuted, (0, -335), (980, 50), name: "Hint");
        bp.preloader = ui.Dots(s, (0, -120), "Preloader");

        var side = ui.Column(window, "Counts", spacing: 22, at: (540, 60), size: (380, 420), align: Alignment.Top);
        // The component keeps lists of labels for each total and writes the same value to all in a
        // list; this layout supplies one apiece.
        bp.Count.Add(CountRow(ui, side, "Backpacks", Theme.Backpack));
        bp.Gold.Add(CountRow(ui, side, "Gold", Theme.Gold64));
        bp.Exp.Add(CountRow(ui, side, "Exp", BackpackWindowLayout.PrizeExp));
        // The stage's button is the default, so the window's default action is the same step as a
        // tap.
        window.GetComponent<StackedWindow>()!.DefaultButton = tap;
        return bp;
    }

    static (SceneObject, Label) Counter(Ui ui, SceneObject parent, string name, Sprite icon)
    {
        var row = ui.Row(parent, name, spacing: 10, size: (280, 100), padding: new Padding(12, 0, 12, 0));
        var face = row.AddComponent<Image>();
        face.Sprite = Theme.PanelInner;
        face.Type = ImageType.Sliced;
        ui.Icon(row, icon, 80, name: "Icon");
        // Translation is off because the component writes a plain number with a plus sign here.
        var number = ui.Label(row, "0", Theme.Number, size: (170, 70), name: "Delta", translate: false);
        // Returned hidden; the component turns on the row, not the label, so icon and number
        // appear together.
        row.SetActive(false);
        return (row, number);
    }

    static CardMiniView Mini(Ui ui, SceneObject parent, int index)
    {
        // The parts below are sized from these two values, so they scale with the card. The
        // picture is a square of 0.8 of the width, raised by 8% of the height, and the level
        // mark's centre lies 12 units below the top edge.
        var w = CardArt.Width * MiniScale;
        var h = CardArt.Height * MiniScale;
        var holder = ui.Object(parent, $"Mini{index}", (w, h));
        var mini = holder.AddComponent<CardMiniView>();
        mini.frame = ui.Image(holder, CardArt.Shirt, (w, h), name: "Frame");
        mini.picture = ui.Image(holder, null, (w * 0.8f, w * 0.8f), (0, h * 0.08f), name: "Picture");
        mini.levelMark = ui.Image(holder, CardArt.LevelLabels[0], (w * 0.46f, w * 0.17f), (0, h / 2 - 12), name: "Level");
        mini.ShowBack();
        // The holder is what SetMinis switches on, one for each card in the pack.
        holder.SetActive(false);
        return mini;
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

    static AudioClip? Clip(string name)
    {
        // Inactive objects are searched too. With no GameSounds in the scene, or no clip of that
        // name, the result is null and the component's Play stays silent.
        var sounds = EngineObject.FindObjectOfType<GameSounds>(includeInactive: true);
        return sounds is not null && sounds.Clips.TryGetValue(name, out var clip) ? clip : null;
    }
}
