using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>
/// The battle's parts beyond its playback: pause and skip controls, the speed shown on its control,
/// the pause sign, the players' names and "VS" on the face-off, the rows' labels, the deck the cards
/// are dealt from and the card details under the pointer.
/// </summary>
public static class BattleExtrasLayout
{
    public static void Build(Ui ui, SceneObject root, BattleScene scene)
    {
        var field = root.Transform.Find("Field")!.SceneObject;
        var hud = root.Transform.Find("Hud")!.SceneObject;

        // ---- controls: pause and skip beside the speed and sound ones, the speed written on its own ----
        Control(ui, hud, BattleArt.Pause, -580, "PauseButton", scene.TogglePause);
        Control(ui, hud, BattleArt.Skip, -700, "SkipButton", scene.SkipToResult);
        var speed = hud.Transform.Find("SpeedButton")!.SceneObject;
        var speedText = ui.Label(speed, "1x", Theme.NumberSmall, (24, -30), (70, 40), name: "Speed", translate: false);
        speedText.Wrap = false;
        speed.GetComponent<SpeedIndicator>()!.label = speedText;

        var pause = ui.Panel(root, "PauseMark", (520, 150), (0, 0));
        NoRaycast(pause);
        Translate(ui.Label(pause, "Пауза", Theme.Title, (0, 0), (480, 110), name: "Title"));
        pause.SetActive(false);
        scene.pauseMark = pause;

        // ---- the face-off: both players, and "VS" between them ----
        if (scene.clip)
        {
            var banner = scene.clip!.SceneObject;
            var names = banner.AddComponent<FaceOffNames>();
            names.clip = scene.clip;
            names.scene = scene;
            // Each name beside the ribbon on its general's side: above it on the left, below it on the right.
            names.mine = Name(ui, banner, "MyName", (-290, 45));
            names.theirs = Name(ui, banner, "TheirName", (290, -40));
            // Under the crossed swords, between the two names.
            var vs = ui.Label(banner, "VS", Theme.Versus, (0, -200), (220, 120), name: "VS", translate: false);
            vs.Wrap = false;
            names.vs = vs;
        }

        // ---- the rows: whose is whose ----
        // Beside the first place of each row, where the row's container laid it.
        RowLabel(ui, field, "Вы", scene.cardPositions[0], "MyRowLabel");
        RowLabel(ui, field, "Противник", scene.enemyPositions[0], "TheirRowLabel");

        // ---- the deck the cards are dealt from: the middle of the board ----
        scene.deck = ui.Object(field, "Deck", (10, 10), (0, 0)).Transform;

        // ---- the card under the pointer, over the board and under the windows ----
        var details = ui.Panel(root, "CardDetails", (430, 290), (0, 0));
        NoRaycast(details);
        var info = root.AddComponent<CardDetails>();
        info.scene = scene;
        info.panel = details;
        info.title = ui.Label(details, "", Theme.CardName, (0, 105), (390, 50), name: "Name");
        info.title.ShrinkToFit = true;
        var level = ui.Label(details, "Уровень %d", Theme.BodyMuted, (0, 62), (390, 40), name: "Level");
        info.level = Ui.Translator(level);
        info.level.idText = "Уровень %d";
        ui.Icon(details, CardArt.AttackBadge, 56, (-130, 10), "AttackIcon");
        info.attack = ui.Label(details, "0", Theme.CardNumber.With(CardTemplateLayout.AttackColor), (-50, 10), (90, 56), TextAlign.Left, "Attack");
        ui.Icon(details, CardArt.HealthBadge, 56, (50, 10), "HealthIcon");
        info.health = ui.Label(details, "0", Theme.CardNumber, (130, 10), (90, 56), TextAlign.Left, "Health");
        info.abilities = ui.Label(details, "", Theme.Fine, (0, -82), (390, 110), name: "Abilities");
        info.abilities.Wrap = true;
        info.abilities.ShrinkToFit = true;
        details.SetActive(false);
        // The details draw above the board and its numbers, beneath the results and the questions.
        details.Transform.SetSiblingIndex(root.Transform.Find("Dim")!.GetSiblingIndex());
        pause.Transform.SetSiblingIndex(root.Transform.Find("Dim")!.GetSiblingIndex());
        // Right clicks on the board reach the details; left ones still skip as before.
        var tap = root.Transform.Find("TapArea")!.SceneObject;
        var pin = tap.AddComponent<CardDetailsPin>();
        pin.details = info;
    }

    static Label Name(Ui ui, SceneObject banner, string name, (float X, float Y) at)
    {
        var label = ui.Label(banner, "", Theme.BannerName, at, (400, 60), name: name);
        label.Wrap = false;
        label.ShrinkToFit = true;
        return label;
    }

    static void RowLabel(Ui ui, SceneObject field, string text, Transform firstPlace, string name)
    {
        var at = field.Transform.InverseTransformPoint(firstPlace.TransformPoint(System.Numerics.Vector2.Zero));
        var label = ui.Label(field, text, Theme.RowLabel, (at.X - CardArt.Width / 2f - 120, at.Y), (200, 60), name: name);
        label.Wrap = false;
        label.ShrinkToFit = true;
    }

    static void Control(Ui ui, SceneObject hud, Sprite icon, float fromRight, string name, Action onClick)
    {
        var face = ui.Image(hud, Theme.ButtonFace(ButtonKind.Secondary), (96, 96), name: name, raycast: true);
        face.Transform.SetAnchors(new System.Numerics.Vector2(1, 1), new System.Numerics.Vector2(1, 1));
        face.Transform.AnchoredPosition = new System.Numerics.Vector2(fromRight, -62);
        ui.Image(face.SceneObject, icon, (62, 62), name: "Icon");
        var button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Look = Theme.ButtonLook();
        button.OnClick.AddListener(onClick);
    }

    static void NoRaycast(SceneObject obj)
    {
        foreach (var g in obj.GetComponentsInChildren<Graphic>(includeInactive: true))
            g.RaycastTarget = false;
    }

    static void Translate(Label label) => Ui.Translator(label);
}
