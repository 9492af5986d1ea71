using System.Numerics;
using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>
/// The home screen: the camp at dusk, the player's gold and backpacks at the top, the arena and the
/// campaign in the middle, the menu of the game's windows along the bottom, sound, site and quit in
/// the corner; the windows over it come from their own layouts.
/// </summary>
public static class HomeSceneLayout
{
    public static readonly Sprite Background = Sprite.FromArt("home/background.svg", 1920, 1080);
    static readonly Sprite Tile = Sprite.FromArt("home/tile.svg", 96, 96, new Vector4(28));
    static readonly Sprite TileGlow = Sprite.FromArt("home/tile_glow.svg", 96, 96, new Vector4(28));

    static Sprite Art(string name, int size = 64) => Sprite.FromArt($"home/{name}.svg", size, size);

    const float TileSize = 176;

    /// <summary>The top bar's height, held to the top edge.</summary>
    const float BarHeight = 150;

    /// <summary>The menu's height and its lower edge's distance from the screen's bottom.</summary>
    const float MenuHeight = 240, MenuBottom = 40;

    /// <summary>Room under the two big buttons for the arena's line of battles and results.</summary>
    const float ArenaLineRoom = 100;

    /// <summary>
    /// The width the two big buttons need with the tasks' trophy beside them at each side; narrower screens
    /// shrink them.
    /// </summary>
    const float CentreWidth = 1500;

    public static void Build()
    {
        var ui = Ui.Canvas("Home");
        var root = ui.Root;
        var home = root.AddComponent<HomeScene>();
        home.canvas = root.GetComponent<Canvas>();
        ui.Backdrop(root, Background);

        var click = FindClip(SoundRecipes.Click);

        var bar = BuildTopBar(ui, home);
        var arena = BuildCentre(ui, home);
        var tiles = BuildMenu(ui, home, click);
        BuildCorner(ui, bar, home);

        home.music = BuildMusic(root);
        var ads = new SceneObject("AdManager", root.Transform).AddComponent<AdManager>();
        ads._homeScene = root;
        ads.battleOnArena = () => home.ContinueBattleAds();
        home.adManager = ads;
        BuildWindows(ui, home);

        // Availability is read once every window above has been made and bound.
        arena.Arena.Interactable = EngineLoop.Require().Scenes.IsRegistered(SceneTable.Battle);
        arena.Campaign.Interactable = home.wayWindow is not null;
        foreach (var (button, exists) in tiles)
        {
            SetAvailable(button, exists());
        }
        ReconnectIndicator.Add(ui);
    }

    /// <summary>The windows over the home screen, drawn above it in this order. A new window of the game is made and bound here.</summary>
    static void BuildWindows(Ui ui, HomeScene home)
    {
        // The dimming panel between the screen and its windows: clear, and no obstacle to the pointer, until a screen dims it.
        var dim = ui.Image(ui.Root, null, (1920, 1080), color: Color.Clear, name: "Dim");
        dim.Transform.Stretch();
        home.panelCanvasGroup = dim.SceneObject.AddComponent<CanvasGroup>();
        home.panelCanvasGroup.BlocksRaycasts = false;

        // Level-ups a battle left open over the screen when it starts, the earliest on top.
        NewLevelWindowLayout.Build(ui, ui.Root);
        home.tasksWindow = TasksWindowLayout.Build(ui, home);
        home.tasksGeneralWindow = TasksGeneralWindowLayout.Build(ui, home);
        home.postWindow = PostWindowLayout.Build(ui);
        home.chatWindow = ChatWindowLayout.Build(ui);
        home.openBackpackWindow = BackpackWindowLayout.Build(ui);
        home.freeBackpackWindow = FreeBackpackWindowLayout.Build(ui, home.openBackpackWindow);
        home.noMoney = NoMoneyWindowLayout.Build(ui, home);
        home.buyStarterPackWindow = BuyStarterPackWindowLayout.Build(ui, OpenBackpackWindowLayout.Build(ui));
        home.shopWindow = ShopWindowLayout.Build(ui, home);
        home.errorMessage = ErrorMessageWindowLayout.Build(ui);
        home.quitWindow = QuitWindowLayout.Build(ui, home);
        home.wayWindow = WayWindowLayout.Build(ui, home);
        home.deckSelectorWindow = DeckSelectorWindowLayout.Build(ui, home);
        AccountWindowsLayout.Build(ui, home);
        RatingWindowLayout.Build(ui, home);
        TutorialScriptLayout.Build(ui, home);
    }

    static SceneObject BuildTopBar(Ui ui, HomeScene home)
    {
        var root = ui.Root;
        // Held to the top edge and shrunk as a whole on narrower screens, so its ends never leave the screen.
        var bar = ui.Object(root, "TopBar", (1920, BarHeight), anchor: Anchor.Top);
        bar.Transform.Pivot = new Vector2(0.5f, 1);
        bar.AddComponent<FitToWidth>().designWidth = 1920;

        // The logo and the player's card from the left end.
        var left = ui.Row(bar, "Player", spacing: 40, at: (20, 0), size: (0, 150), padding: new Padding(20, 0, 0, 0), anchor: Anchor.Left);
        left.Transform.Pivot = new Vector2(0, 0.5f);
        ui.Label(left, "BRIGADE", Theme.Logo, size: (320, 90), align: TextAlign.Left, name: "Logo");
        var card = ui.Row(left, "Card", spacing: 23, size: (380, 110), align: Alignment.Left, padding: new Padding(12, 0, 0, 0));
        Face(card, Theme.PanelInner);
        ui.Icon(card, Art("profile"), 80, name: "Portrait");
        var stat = card.AddComponent<UserButtonStat>();
        home.userStat = stat;
        // The level is a gold star with the number on the portrait's corner, the same in every language.
        var medal = ui.Image(card, Theme.Star, (66, 66), (-100, -20), name: "LevelStar");
        medal.PreserveAspect = true;
        medal.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        stat.Level = ui.Label(medal.SceneObject, "", Theme.Badge, (0, -3), (56, 34), name: "Level");
        // The name over the experience towards the next level, a row of segments over a dark track.
        var lines = ui.Column(card, "Stats", spacing: 11, size: (250, 88), align: Alignment.TopLeft);
        stat.Name = ui.Label(lines, "", Theme.PlayerName, size: (250, 44), align: TextAlign.Left, name: "Name");
        const int segments = 10;
        var track = ui.Grid(lines, "ExperienceTrack", segments, (0, 14), spacing: (3, 0), size: (250, 22), align: Alignment.Left, padding: new Padding(2));
        Face(track, Theme.Track);
        for (int i = 0; i < segments; i++)
        {
            var piece = ui.Image(track, null, (10, 14), color: Theme.GoldLight, name: $"Experience{i}");
            piece.SceneObject.SetActive(false);
            stat.Progress.Add(piece.SceneObject);
        }

        // Gold and backpacks from the middle of the bar to the right.
        var counters = ui.Row(bar, "Counters", spacing: 40, size: (0, 84), anchor: Anchor.Center);
        counters.Transform.Pivot = new Vector2(0, 0.5f);
        home.goldText = Counter(ui, counters, "Gold", Theme.Gold64, home.OpenShopWindowGold);
        var gold = home.goldText.SceneObject.AddComponent<UpdateGoldCount>();
        gold.text = home.goldText;
        home.backpacksText = Counter(ui, counters, "Backpacks", Theme.Backpack, home.BackpacksClick);
        BackpackTimerLayout.Build(ui, home.backpacksText.SceneObject.Transform.Parent!.SceneObject, home);

        var dots = ui.Label(bar, ".", Theme.DotsSmall, (-110, 8), (140, 70), name: "Dots", anchor: Anchor.Center);
        home.preloader = dots.SceneObject.AddComponent<PreloaderAmination>();
        dots.SceneObject.SetActive(false);
        return bar;
    }

    /// <summary>A container's own sliced background, drawn under its children.</summary>
    static void Face(SceneObject obj, Sprite sprite)
    {
        var face = obj.AddComponent<Image>();
        face.Sprite = sprite;
        face.Type = ImageType.Sliced;
        face.RaycastTarget = false;
    }

    /// <summary>A pill with an icon and a number, a shortcut to its page of the game; the label it returns shows the number.</summary>
    static Label Counter(Ui ui, SceneObject parent, string name, Sprite icon, Action open)
    {
        var pill = ui.Row(parent, name, spacing: 9, size: (260, 84), align: Alignment.Left, padding: new Padding(9, 0, 0, 0));
        Face(pill, Theme.PanelInner);
        var shortcut = pill.AddComponent<Button>();
        var face = pill.GetComponent<Image>()!;
        face.RaycastTarget = true;
        shortcut.TargetGraphic = face;
        shortcut.OnClick.AddListener(open);
        ui.Icon(pill, icon, 66, name: "Icon");
        var count = ui.Label(pill, "0", Theme.Number, size: (160, 70), align: TextAlign.Center, name: "Count");
        // The figures' line sits a little low in their box.
        count.SceneObject.AddComponent<LayoutElement>().Offset = new Vector2(0, 2);
        return count;
    }

    static (Button Arena, Button Campaign) BuildCentre(Ui ui, HomeScene home)
    {
        // All the room between the top bar and the menu, the buttons in its middle above the arena's line, so
        // the three never meet however few reference pixels the interface scale leaves; shrunk on narrow screens.
        var centre = ui.Row(ui.Root, "Centre", spacing: 50, size: (1920, 420), padding: new Padding(0, 0, 0, ArenaLineRoom));
        centre.Transform.Stretch(bottom: MenuBottom + MenuHeight, top: BarHeight);
        centre.AddComponent<FitToWidth>().designWidth = CentreWidth;
        var arena = BigButton(ui, centre, "ArenaButton", "Арена", Art("arena"), ButtonKind.Primary, home.OnFightPressed);
        var campaign = BigButton(ui, centre, "CampaignButton", "Кампания", Art("campaign"), ButtonKind.Secondary, home.OpenWayWindow);
        return (arena, campaign);
    }

    /// <summary>One of the two main actions: a wide button with a large icon and a large caption.</summary>
    static Button BigButton(Ui ui, SceneObject parent, string name, string text, Sprite icon, ButtonKind kind, Action onClick)
    {
        const float w = 470, h = 160;
        var obj = ui.Object(parent, name, (w, h));
        var face = obj.AddComponent<Image>();
        face.Sprite = Theme.ButtonFace(kind);
        face.Type = ImageType.Sliced;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Look = Theme.ButtonLook();
        // Icon and caption side by side in the middle, a little above it (the face's lower edge is its shadow).
        var content = ui.Row(obj, "Content", size: (w, h), padding: new Padding(0, 0, 0, 8));
        button.Content = content.Transform;
        ui.Icon(content, icon, 100, name: "Icon");
        var caption = ui.Label(content, text, Theme.BigCaption.With(Theme.ButtonCaption(kind)), size: (300, 80), name: "Caption");
        caption.Wrap = false;
        button.Caption = caption;
        Translate(caption);
        button.OnClick.AddListener(onClick);
        return button;
    }

    static List<(MenuButton Button, Func<bool> Exists)> BuildMenu(Ui ui, HomeScene home, AudioClip? click)
    {
        // Held to the bottom edge; shrunk on narrower screens like the top bar.
        var menu = ui.Row(ui.Root, "Menu", spacing: 34, at: (0, MenuBottom), size: (1800, MenuHeight), anchor: Anchor.Bottom);
        menu.Transform.Pivot = new Vector2(0.5f, 0);
        menu.AddComponent<FitToWidth>().designWidth = 1800;
        (string Name, string Text, string Icon, Action Open, Func<bool> Exists)[] tiles =
        [
            ("DeckButton", "Колода", "deck", home.OpenDeckSelectorWindow, () => home.deckSelectorWindow is not null),
            ("BackpacksButton", "Рюкзаки", "backpack", home.BackpacksClick, () => home.openBackpackWindow is not null),
            ("TasksButton", "Задания", "tasks", home.OpenTasksWindow, () => home.tasksWindow is not null),
            ("RatingButton", "Рейтинг", "rating", home.OpenRatingWindow, () => home.ratingWindow is not null),
            ("ShopButton", "Магазин", "shop", home.OpenShopWindow, () => home.shopWindow is not null),
            ("ChatButton", "Чат", "chat", home.OpenChatWindow, () => home.chatWindow is not null),
            ("ProfileButton", "Профиль", "profile", home.OpenProfileWindow, () => home.profileWindow is not null),
            ("SettingsButton", "Настройки", "settings", home.OpenSettingsWindow, () => home.settingsWindow is not null),
        ];
        var made = new List<(MenuButton, Func<bool>)>();
        foreach (var (name, text, icon, open, exists) in tiles)
        {
            var button = MenuTile(ui, menu, name, text, icon == "backpack" ? Theme.Backpack : Art(icon), click);
            button.onClickEvent.AddListener(open);
            if (icon == "backpack")
                FreeBackpackBadge.Build(ui, button.SceneObject);
            made.Add((button, exists));
        }
        return made;
    }

    /// <summary>A square menu tile with a glow, a hover overlay, an icon and a caption under it.</summary>
    static MenuButton MenuTile(Ui ui, SceneObject parent, string name, string text, Sprite icon, AudioClip? click)
    {
        var obj = ui.Object(parent, name, (TileSize, TileSize + 56));
        var face = ui.Image(obj, Tile, (TileSize, TileSize), (0, 28), name: "Face", raycast: true);
        face.Type = ImageType.Sliced;
        var glow = ui.Image(obj, TileGlow, (TileSize + 20, TileSize + 20), (0, 28), Color.White.WithAlpha(0), "Glow");
        glow.Type = ImageType.Sliced;
        var overlay = ui.Image(obj, Theme.RowHighlight, (TileSize - 16, TileSize - 16), (0, 28), Color.White.WithAlpha(0), "Overlay");
        overlay.Type = ImageType.Sliced;
        ui.Icon(obj, icon, 104, (0, 30), "Icon");
        var caption = ui.Label(obj, text, Theme.Caption, (0, -(TileSize / 2) + 2), (TileSize + 40, 48), name: "Caption");
        Translate(caption);

        var button = obj.AddComponent<MenuButton>();
        button.onHoverGlow = glow;
        button.onHoverOverlay = overlay;
        button.clip = click;
        return button;
    }

    /// <summary>A window that is not part of the game yet keeps its button, dimmed and doing nothing.</summary>
    static void SetAvailable(MenuButton button, bool available)
    {
        button.interactable = available;
        if (!available)
        {
            var look = button.SceneObject.AddComponent<CanvasGroup>();
            look.Alpha = 0.45f;
        }
    }

    /// <summary>Sound, the maker's site and quit, at the right end of the top bar.</summary>
    static void BuildCorner(Ui ui, SceneObject bar, HomeScene home)
    {
        var corner = ui.Row(bar, "Corner", spacing: 26, at: (-5, 0), size: (330, 120), anchor: Anchor.Right);
        corner.Transform.Pivot = new Vector2(1, 0.5f);

        ui.IconButton(corner, Art("site"), default, 84, home.OpenSite, "SiteButton", tooltip: "Сайт игры");
        var mute = ui.IconButton(corner, Art("sound"), default, 84, name: "MuteButton", tooltip: "Звук");
        var switcher = mute.SceneObject.AddComponent<ButtoneMute>();
        var muted = ui.Image(mute.SceneObject, Art("muted"), (84, 84), name: "MutedIcon");
        muted.PreserveAspect = true;
        switcher.muteIcone = muted;
        mute.OnClick.AddListener(switcher.Mute);
        ui.IconButton(corner, Art("quit"), default, 84, home.AskQuit, "QuitButton", tooltip: "Выход");
    }

    static AudioSource BuildMusic(SceneObject root)
    {
        var obj = new SceneObject("Music", root);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = FindClip(SoundRecipes.Music);
        source.Loop = true;
        source.Volume = 0.45f;
        source.PlayOnAwake = true;
        return source;
    }

    /// <summary>The label's translator; the builder has usually given it one already.</summary>
    static void Translate(Label? label)
    {
        if (label is not null)
            Ui.Translator(label);
    }

    static AudioClip? FindClip(string name)
    {
        var sounds = EngineObject.FindObjectOfType<GameSounds>(includeInactive: true);
        return sounds is not null && sounds.Clips.TryGetValue(name, out var clip) ? clip : null;
    }
}
