using System.Numerics;
using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>The scene "EditorCardList": the cards of the rules in a scrolling grid, the new card button and the way back.</summary>
public static class EditCardListSceneLayout
{
    const float Scale = 0.8f;

    public static void Build()
    {
        Hub.Ensure();
        var ui = Ui.Canvas("EditorCardList");
        // A dense form laid out for the full 1920 × 1080, like the board and the map: the interface scale is for the
        // players' menus and windows, and at 150% would push the form's fields off the screen.
        ui.Root.GetComponent<Canvas>()!.FollowsInterfaceScale = false;
        var root = ui.Root;
        var scene = root.AddComponent<EditCardListScene>();
        ui.Backdrop(root, color: Theme.Night);

        var top = ui.Object(root, "Top", (1920, 110), (0, 0), Anchor.StretchTop);
        top.Transform.Pivot = new Vector2(0.5f, 1);
        ui.Button(top, "Назад", (160, -58), scene.Back, ButtonKind.Secondary, (260, Theme.ButtonHeight), name: "BackButton", anchor: Anchor.TopLeft);
        ui.Label(top, "Карты", Theme.Title, (0, -58), (1000, 80), name: "Title", anchor: Anchor.Top);
        ui.Button(top, "Новая карта", (-200, -58), scene.newCard, ButtonKind.Primary, (340, Theme.ButtonHeight), name: "NewCardButton", anchor: Anchor.TopRight);

        var cell = (W: CardArt.Width * Scale + 20, H: CardArt.Height * Scale + 20);
        var list = ui.List(root, (0, -50), (1800, 900), cell, columns: 8, spacing: (10, 10), name: "Cards");
        list.RowFactory = parent =>
        {
            var row = ui.Object(parent.SceneObject, "Card", cell);
            var hit = row.AddComponent<Image>();
            hit.Color = Color.Clear;
            hit.RaycastTarget = true;
            var button = row.AddComponent<Button>();
            button.TargetGraphic = hit;
            button.Look = Theme.SubtleLook();
            var view = CardTemplateLayout.Build(ui, row);
            view.Transform.LocalScale = new Vector3(Scale, Scale, 1);
            scene.views[row] = view;
            // The row object is reused for other cards as the list scrolls: its number is read at the click.
            button.OnClick.AddListener(() =>
            {
                if (row.Name.StartsWith("Card", StringComparison.Ordinal) && int.TryParse(row.Name.AsSpan(4), out var index))
                    scene.edit(index);
            });
            return row;
        };
        scene.list = list;
        var message = ui.Label(root, "", Theme.Body.With(Theme.Ruby), (0, 0), (1400, 60), TextAlign.Center, "Message", translate: false);
        scene.message = message;
        var dots = ui.Dots<PreloaderAmination>(root, (0, 0), "Dots");
        dots.SceneObject.SetActive(false);
        scene.preloader = dots;
        ReconnectIndicator.Add(ui);
    }
}
