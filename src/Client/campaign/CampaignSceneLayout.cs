/*
 * Builds the campaign map scene's object tree in code and wires its buttons to their components.
 * Build adds the CampaignScene component, then fills its fields from the helpers: BuildMap makes a
 * campaign's backdrop, city markers and area rows, BuildRoad hangs the scrolling road inside that
 * map, and BuildAreaInfo makes the one area panel both campaigns share. Cities and road points are
 * counted from the model's rules during the build; without rules the map falls back on the art's
 * city count and the road stays empty. The player's stars are not read here: CityButton and
 * CityButtonV2 draw them later into the objects they were given.
 */
using System.Numerics;
using Brigade.Engine;
using Brigade.Engine.Text;
using GameModel;

/// <summary>
/// The scene "Campaign": each campaign's map with its cities on the road and a panel of the selected city's
/// areas, the arrows to the next and previous city, the panel of the tapped area, the title with the
/// campaign's stars, and the way home.
/// </summary>
public static class CampaignSceneLayout
{
    /// <summary>Areas of a city on the map.</summary>
    const int AreasPerCity = 3;

    /// <summary>Places of an enemy army: the general's and five.</summary>
    const int EnemySlots = 6;

    /// <summary>
    /// With a width of 960 centred on -430 the panel spans x from -910 to 50, and the area panel,
    /// 800 wide at 520, starts at 120. Widening or moving either by more than the 70 between them
    /// makes them overlap.
    /// </summary>
    static readonly (float X, float Y) CityPanelAt = (-430, -300);
    static readonly (float W, float H) CityPanelSize = (960, 440);

    public static void Build()
    {
        Hub.Ensure();
        var ui = Ui.Canvas("Campaign");
        var root = ui.Root;
        // Added before the rest because the buttons below take its methods as handlers and the
        // helpers' results are stored in its fields.
        var scene = root.AddComponent<CampaignScene>();
        scene.canvas = root.GetComponent<Canvas>();
        // The map fills the window as drawn; the interface scale is for menus and windows.
        root.GetComponent<Canvas>()!.FollowsInterfaceScale = false;
        ui.Backdrop(root, color: Theme.Night);

        // Read once: the number of city markers and road points is fixed here, so rules that
        // change later show only after the scene is built again.
        var rules = GameManager.Instance.model.rules.campaigns;
        (scene.berlin, scene.berlinButtons, scene.berlinArea, scene.cityTitleDE, var berlinCities, var berlinPanel) = BuildMap(ui, root, "Berlin", 0, Cities(rules, 0));
        (scene.moscow, scene.moscowButtons, scene.moscowArea, scene.cityTitleSU, var moscowCities, var moscowPanel) = BuildMap(ui, root, "Moscow", 1, Cities(rules, 1));
        // Needs the map from BuildMap as its parent, so it has to follow the two calls above.
        scene.berlinRoad = BuildRoad(ui, scene.berlin, 0, rules);
        scene.moscowRoad = BuildRoad(ui, scene.moscow, 1, rules);

        // The arrows sit on the city panel's sides, whichever campaign shows.
        var nav = ui.Object(root, "CityNav", CityPanelSize, CityPanelAt);
        scene.prevCity = Arrow(ui, nav, "PrevCity", -CityPanelSize.W / 2 + 60, -90, scene.PrevCity);
        scene.nextCity = Arrow(ui, nav, "NextCity", CityPanelSize.W / 2 - 60, 90, scene.NextCity);
        // The road is left out although it hangs under the same map, so switching these parts off
        // leaves the backdrop and the road as they are.
        scene.cityMapParts = [berlinCities, berlinPanel, moscowCities, moscowPanel, nav];

        // Hangs under the root, not under a map, because area markers and road points of both
        // campaigns report to it; CityButtonV2.Select does nothing while this field is null.
        scene.areaInfo = BuildAreaInfo(ui, root);

        var top = ui.Object(root, "Top", (1920, 130), anchor: Anchor.StretchTop);
        // With the pivot on its top edge the bar hangs down from the window's top; the buttons'
        // -65 is then the middle of its 130 height.
        top.Transform.Pivot = new Vector2(0.5f, 1);
        var back = ui.Button(top, "Назад", (170, -65), scene.BackToMenu, ButtonKind.Secondary, (260, Theme.ButtonHeight), name: "BackButton", anchor: Anchor.TopLeft);
        Ui.Translator(back.Caption!);
        ui.Button(top, "Дорога", (-170, -65), scene.ToggleRoad, ButtonKind.Secondary, (260, Theme.ButtonHeight), name: "RoadButton", anchor: Anchor.TopRight);
        var heading = ui.Column(top, "Heading", spacing: 4, at: (0, -65), size: (900, 120), anchor: Anchor.Top);
        var title = ui.Label(heading, "", Theme.Title, size: (900, 70), name: "CampaignTitle");
        scene.campaignTitle = Ui.Translator(title);
        var total = ui.Row(heading, "StarTotal", spacing: 10, size: (900, 44));
        ui.Icon(total, Theme.Star, 38, name: "Star");
        var count = ui.Label(total, CampaignText.StarTotal, Theme.Body.With(Theme.GoldLight), size: (400, 44), align: TextAlign.Left, name: "Count");
        scene.starTotal = Ui.Translator(count);

        var dots = ui.Label(root, ".", Theme.Dots, (0, 0), (200, 90), name: "Dots");
        scene.preloader = dots.SceneObject.AddComponent<PreloaderAmination>();
        dots.SceneObject.SetActive(false);
        scene.tutorial = TutorialScriptLayout.BuildFor(ui, 26, 26);
        ReconnectIndicator.Add(ui);
    }

    /// <summary>
    /// The number of cities to put on the map, capped by the art's points because BuildMap takes a
    /// position for each city from them: five cities in the rules and four points give 4. Without
    /// rules for the campaign, the points alone decide.
    /// </summary>
    static int Cities(Campaigns? rules, int campaign) =>
        rules is not null && campaign < rules.Count ? Math.Min(rules[campaign].Count, CampaignArt.CityPoints[campaign].Length) : CampaignArt.CityPoints[campaign].Length;

    /// <summary>
    /// Builds one campaign's map. Cities and Areas run in parallel, index c being the same city in
    /// both. Map, Holder and Panel share a type, so swapping them in the tuple would still compile.
    /// </summary>
    static (SceneObject Map, List<CityButton> Cities, List<CampaignScene.Area> Areas, Label Title, SceneObject Holder, SceneObject Panel) BuildMap(
        Ui ui, SceneObject root, string name, int campaign, int cities)
    {
        var map = ui.Object(root, name, (1920, 1080));
        map.Transform.Stretch();
        // The backdrop must not catch the pointer, as it covers the whole map.
        ui.Backdrop(map, CampaignArt.Maps[campaign]).RaycastTarget = false;
        var points = CampaignArt.CityPoints[campaign];
        var buttons = new List<CityButton>();
        // One parent for all the city markers: CityButton.Select clears the old selection by
        // walking its siblings, so a marker placed elsewhere would keep its ring.
        var holder = ui.Object(map, "Cities", (1920, 1080));
        for (int c = 0; c < cities; c++)
        {
            var city = Marker(ui, holder, $"City{c}", CampaignArt.City, 150, points[c], 200);
            // The index in the rules, which Select writes to the model's selectedCity and SetList
            // compares with it to show the ring.
            city.id = c;
            var button = city.SceneObject.AddComponent<Button>();
            button.OnClick.AddListener(city.Select);
            buttons.Add(city);
        }

        var panel = ui.Panel(map, "CityPanel", CityPanelSize, CityPanelAt);
        // Not translated: city titles come from the rules, already picked in the player's
        // language.
        var title = ui.Label(panel, "", Theme.Heading, (0, CityPanelSize.H / 2 - 60), (CityPanelSize.W - 260, 70), name: "CityTitle", translate: false);
        var areas = new List<CampaignScene.Area>();
        for (int c = 0; c < cities; c++)
        {
            // All the cities' rows lie on the same spot and start hidden, so only the selected
            // city's row may be active at a time.
            var row = ui.Row(panel, $"Areas{c}", spacing: 50, at: (0, -30), size: (0, 260));
            var entry = new CampaignScene.Area { area = row };
            for (int i = 0; i < AreasPerCity; i++)
            {
                var area = Marker(ui, row, $"Area{i}", CampaignArt.Area, 150, default, 230);
                // Zero-based within its city, as canClickAreaButton and selectedArea take it; the
                // caption below counts from one, so id 0 reads as area 1.
                area.id = i;
                var number = ui.Label(area.SceneObject, CampaignText.AreaTitle, Theme.Caption, (0, -100), (230, 40), name: "Number");
                Ui.Translator(number).value = i + 1;
                var button = area.SceneObject.AddComponent<Button>();
                button.OnClick.AddListener(area.ShowArea);
                entry.info.Add(area);
            }
            row.SetActive(false);
            areas.Add(entry);
        }
        return (map, buttons, areas, title, holder, panel);
    }

    /// <summary>A city or area marker: the selection ring behind its picture, stars over it, the enemy or liberated flag and the lock cover.</summary>
    static CityButton Marker(Ui ui, SceneObject parent, string name, Sprite art, float size, (float X, float Y) at, float box)
    {
        var obj = ui.Object(parent, name, (box, box + 30), at);
        // An invisible image over the whole box, so that the marker can be tapped beside its
        // picture too.
        var hit = obj.AddComponent<Image>();
        hit.Color = Color.Clear;
        var b = obj.AddComponent<CityButton>();
        // Made before the picture so that it lies behind it; the extra 24 leaves a rim of 12 on
        // each side.
        b.Selection = ui.Image(obj, CampaignArt.Selection, (size + 24, size + 24), (0, 10), name: "Selection").SceneObject;
        b.Selection.SetActive(false);
        ui.Image(obj, art, (size, size), (0, 10), name: "Picture").PreserveAspect = true;
        var stars = ui.Row(obj, "Stars", spacing: 4, at: (0, size / 2 + 46), size: (0, 44));
        var off = new SceneObject[3];
        var on = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            var slot = ui.Object(stars, $"Star{i + 1}", (44, 44));
            off[i] = ui.Image(slot, CampaignArt.StarOff, (40, 40), name: "Off").SceneObject;
            on[i] = ui.Image(slot, Theme.Star, (40, 40), name: "On").SceneObject;
            // The marker starts as an open, enemy-held one without stars, and stays so until
            // SetList, SetArea or block draws it.
            on[i].SetActive(false);
        }
        (b.StarOff1, b.StarOff2, b.StarOff3) = (off[0], off[1], off[2]);
        (b.StarOn1, b.StarOn2, b.StarOn3) = (on[0], on[1], on[2]);
        // Shares its spot with the liberated flag below, at (71, 61) for a size of 150, so the two
        // must be switched in opposition, as CityButton does.
        b.Enemy = ui.Image(obj, CampaignArt.Enemy, (48, 60), (size / 2 - 4, size / 2 - 14), name: "Enemy").SceneObject;
        b.PL = ui.Image(obj, CampaignArt.Liberated, (48, 60), (size / 2 - 4, size / 2 - 14), name: "PL").SceneObject;
        b.PL.SetActive(false);
        // More than a picture: CityButton.IsClosed reads whether this object is active, and a tap
        // on a closed marker shows what opens it instead of selecting it.
        b.Closed = ui.Image(obj, CampaignArt.Lock, (size * 0.8f, size * 0.8f), (0, 10), name: "Closed").SceneObject;
        b.Closed.SetActive(false);
        return b;
    }

    /// <summary>
    /// Indexed by campaign, 0 then 1, as are the two arrays below; a third campaign needs an entry
    /// in each, and a case in CityButtonV2.Draw, which tells only 0 from the rest.
    /// </summary>
    static readonly Sprite[] PointColours = [Sprite.FromArt("campaign/point_de.svg", 120, 120), Sprite.FromArt("campaign/point_su.svg", 120, 120)];
    static readonly Sprite[] PointGreys = [Sprite.FromArt("campaign/point_gray_de.svg", 120, 120), Sprite.FromArt("campaign/point_gray_su.svg", 120, 120)];
    static readonly Sprite[] PointBorders = [Sprite.FromArt("campaign/border_de.svg", 150, 150), Sprite.FromArt("campaign/border_su.svg", 150, 150)];
    static readonly Sprite PointLiberated = Sprite.FromArt("campaign/point_pl.svg", 120, 120);
    static readonly Sprite BorderLiberated = Sprite.FromArt("campaign/border_pl.svg", 150, 150);

    /// <summary>
    /// The road of a campaign: every area of every city as a point, in road order, rising and falling along a
    /// horizontal scroll over the upper part of the map, each city named under its first point.
    /// </summary>
    static CampainLayout BuildRoad(Ui ui, SceneObject map, int campaign, Campaigns? rules)
    {
        var scroll = ui.Scroll(map, (0, 200), (1920, 560), 560, "Road");
        scroll.Vertical = false;
        scroll.Horizontal = true;
        scroll.Transform.AnchorTo(Anchor.StretchTop, new System.Numerics.Vector2(0, -80));
        scroll.Transform.Pivot = new Vector2(0.5f, 1);
        var content = scroll.Content!.SceneObject;
        // Pinned at its left edge, so the content grows to the right as points are added.
        content.Transform.Pivot = new Vector2(0, 1);
        var line = content.AddComponent<RowLayout>();
        line.Spacing = 30;
        // The 960 after the last point is half the 1920 view. Without it the scroll would end
        // before the last points reached the middle, where ScrollToFront brings the front.
        line.Padding = new Padding(120, 0, 960, 0);
        line.FitWidth = true;
        var road = scroll.SceneObject.AddComponent<CampainLayout>();
        road.content = scroll;
        // The road rolls four world units a second: the front of a long campaign is reached in about a second.
        road.speed = 4;
        // A campaign the rules lack gives a road without points; Front then returns -1 and
        // ScrollToFront leaves at once.
        var cities = rules is not null && campaign < rules.Count ? rules[campaign] : [];
        // Counts points across cities and is not reset, so the winding carries on over a city's
        // border: after a city of three areas the next one starts at k = 3, a low point.
        int k = 0;
        for (int c = 0; c < cities.Count; c++)
        {
            // The rules' own count, unlike the fixed three on the city panel; a city without areas
            // gets no point and so no name on the road.
            var areas = cities[c].areas?.Count ?? 0;
            for (int a = 0; a < areas; a++, k++)
            {
                var obj = ui.Object(content, $"Point{c}_{a}", (170, 300));
                // The road winds: every other point a little higher.
                obj.AddComponent<LayoutElement>().Offset = new Vector2(0, k % 2 == 0 ? 50 : -50);
                var hit = obj.AddComponent<Image>();
                hit.Color = Color.Clear;
                // The three indices set below are the point's whole identity: Stars looks up the
                // player's record by them, and Battle copies them into the model's selection.
                var p = obj.AddComponent<CityButtonV2>();
                (p.campaignID, p.cityID, p.areaID) = (campaign, c, a);
                p.ButtonHL = ui.Image(obj, BorderLiberated, (150, 150), (0, 0), name: "ButtonHL");
                p.MainImage = ui.Image(obj, PointGreys[campaign], (120, 120), (0, 0), name: "MainImage");
                // Each point gets both campaigns' sprites, and Draw chooses by campaignID.
                p.TextureDE = PointColours[0];
                p.TextureSU = PointColours[1];
                p.TextureDEGray = PointGreys[0];
                p.TextureSUGray = PointGreys[1];
                p.TextureDEBorder = PointBorders[0];
                p.TextureSUBorder = PointBorders[1];
                p.TexturePL = PointLiberated;
                p.TexturePLBorder = BorderLiberated;
                var stars = ui.Row(obj, "Stars", spacing: 2, at: (0, 100), size: (0, 40));
                var off = new SceneObject[3];
                var on = new SceneObject[3];
                for (int i = 0; i < 3; i++)
                {
                    var slot = ui.Object(stars, $"Star{i + 1}", (38, 38));
                    off[i] = ui.Image(slot, CampaignArt.StarOff, (34, 34), name: "Off").SceneObject;
                    on[i] = ui.Image(slot, Theme.Star, (34, 34), name: "On").SceneObject;
                }
                (p.StarOff1, p.StarOff2, p.StarOff3) = (off[0], off[1], off[2]);
                (p.StarOn1, p.StarOn2, p.StarOn3) = (on[0], on[1], on[2]);
                // Nothing on a point is switched off here, unlike in Marker: Draw sets the stars,
                // flags, lock and Selection together when the road is enabled.
                p.Enemy = ui.Image(obj, CampaignArt.Enemy, (40, 50), (52, 48), name: "Enemy").SceneObject;
                p.PL = ui.Image(obj, CampaignArt.Liberated, (40, 50), (52, 48), name: "PL").SceneObject;
                p.Closed = ui.Image(obj, CampaignArt.Lock, (90, 90), (0, 0), name: "Closed").SceneObject;
                // A liberated point's own control rests; this one, over it, still shows the point's area.
                p.Selection = ui.Object(obj, "Selection", (150, 150));
                // Draw shows this object at three stars, the very case in which it disables the
                // point's own button, so Select is reached through one or the other.
                var again = p.Selection.AddComponent<Image>();
                again.Color = Color.Clear;
                p.Selection.AddComponent<Button>().OnClick.AddListener(p.Select);
                // Only a city's first point carries its name; the others get an empty label.
                var name = a == 0 ? Pick(cities[c].title) : "";
                ui.Label(obj, name, Theme.Caption, (0, -100), (240, 44), name: "City", translate: false);
                p.button = obj.AddComponent<Button>();
                p.button.OnClick.AddListener(p.Select);
                // The order of adding is the road order that Front relies on: with stars 3, 2, 1,
                // 0 the first empty point is index 3, so the front is 2.
                road.points.Add(p);
            }
        }
        // Hidden until asked for. Activating it runs CampainLayout.OnEnable, which redraws the
        // points and rolls to the front, so the list must be complete by then.
        scroll.SceneObject.SetActive(false);
        return road;
    }

    /// <summary>
    /// The title in the player's language, 0 when there is no user. An index past the end takes the
    /// last title, so language 5 with two titles gives the second; no titles give an empty string.
    /// </summary>
    static string Pick(List<string>? titles)
    {
        var lang = GameManager.Instance.model.user?.lang ?? 0;
        return titles is null || titles.Count == 0 ? "" : titles[Math.Clamp(lang, 0, titles.Count - 1)];
    }

    /// <summary>
    /// One downward picture serves both arrows: -90 turns it left and 90 right. The sign also picks
    /// the tooltip, so it must agree with the handler passed in.
    /// </summary>
    static Button Arrow(Ui ui, SceneObject parent, string name, float x, float rotation, Action onClick)
    {
        var arrow = ui.IconButton(parent, Theme.ArrowDown, (x, -30), 84, onClick, name, tooltip: rotation < 0 ? "Предыдущий город" : "Следующий город");
        arrow.Transform.LocalRotation = rotation;
        return arrow;
    }

    static CampaignAreaInfo BuildAreaInfo(Ui ui, SceneObject root)
    {
        const float w = 800, h = 440;
        var panel = ui.Panel(root, "AreaInfo", (w, h), (520, -300));
        var info = panel.AddComponent<CampaignAreaInfo>();
        var title = ui.Label(panel, CampaignText.AreaTitle, Theme.Heading, (0, h / 2 - 50), (w - 60, 60), name: "Title");
        info.title = Ui.Translator(title);

        var details = ui.Column(panel, "Details", spacing: 8, at: (0, 10), size: (w - 60, 270), align: Alignment.Top);
        info.details = details;
        ui.Label(details, "Вражеская армия", Theme.Small, size: (w - 60, 34), align: TextAlign.Left, name: "EnemyCaption");
        var army = ui.Row(details, "Enemy", spacing: 12, size: (w - 60, 110), align: Alignment.Left);
        for (int i = 0; i < EnemySlots; i++)
        {
            // Six slots of 112 with five gaps of 12 take 732 of the row's 740, so a seventh would
            // not fit without smaller slots.
            var slot = ui.Object(army, $"Enemy{i}", (112, 110));
            ui.Image(slot, Theme.PanelInner, (104, 104), name: "Back").Type = ImageType.Sliced;
            var portrait = ui.Image(slot, CardArt.Portrait(0), (92, 92), name: "Portrait");
            portrait.PreserveAspect = true;
            // The card's level on a badge in the corner, as on the cards themselves.
            var badge = ui.Image(slot, CardArt.StatBadge, (44, 44), (38, -36), name: "Badge");
            var level = ui.Label(badge.SceneObject, "", Theme.Badge.With(Theme.TextLight), (0, 1), (44, 40), name: "Level", translate: false);
            // The three lists are filled together, so one index means the same slot, portrait and
            // level in each.
            info.enemySlots.Add(slot);
            info.enemyPortraits.Add(portrait);
            info.enemyLevels.Add(level);
        }
        var reward = ui.Row(details, "Reward", spacing: 10, size: (w - 60, 44), align: Alignment.Left);
        ui.Icon(reward, Theme.Gold64, 40, name: "Gold");
        info.reward = Ui.Translator(ui.Label(reward, CampaignText.Reward, Theme.Body.With(Theme.GoldLight), size: (500, 44), align: TextAlign.Left, name: "Amount"));
        for (int i = 0; i < CampaignText.StarRules.Length; i++)
        {
            var line = ui.Row(details, $"StarRule{i + 1}", spacing: 10, size: (w - 60, 34), align: Alignment.Left);
            var star = ui.Object(line, "Star", (34, 34));
            ui.Image(star, CampaignArt.StarOff, (32, 32), name: "Off");
            // Lies over the grey star, so hiding it shows the rule as not earned; its index in the
            // list is that of the rule in StarRules.
            info.earned.Add(ui.Image(star, Theme.Star, (32, 32), name: "On").SceneObject);
            ui.Label(line, CampaignText.StarRules[i], Theme.Small.With(Theme.TextLight), size: (w - 110, 34), align: TextAlign.Left, name: "Rule");
        }

        var message = ui.Label(panel, "", Theme.Body, (0, 0), (w - 80, 160), name: "Message");
        message.Wrap = true;
        info.message = Ui.Translator(message);
        // The message covers the middle of the details, so the two cannot be read together; the
        // panel starts with the details.
        message.SceneObject.SetActive(false);
        info.battleButton = ui.Button(panel, "В бой", (w / 2 - 190, -h / 2 + 60), info.StartBattle, ButtonKind.Primary, (320, Theme.ButtonHeight), name: "BattleButton");
        return info;
    }
}
