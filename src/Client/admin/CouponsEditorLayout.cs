/*
 * Builds the coupons scene and wires it to the CouponsEditorScript that runs it. The same Line
 * method makes the creation line at once and, through lineFactory, a line for each coupon the
 * script loads or creates later. Line always makes both groups of buttons; the script then turns
 * the line into a creator or an editor, which shows one group and hides the other. Coupon lines go
 * into the scrolled panel, while the creation line stays above it.
 */
using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>The coupons scene: the creation line with the code generator, the status line, and the coupons in a scrolled column.</summary>
public static class CouponsEditorLayout
{
    public const float LineWidth = 1780;
    public const float LineHeight = 72;

    public static void Build()
    {
        var (ui, body, menu) = AdminMainMenuLayout.Scene(AdminScenes.CouponsEditor, "Купоны");
        var editor = body.AddComponent<CouponsEditorScript>();
        editor.preloader = menu.preloader;
        editor.confirm = AdminConfirmWindowLayout.Build(ui);
        editor.lineFactory = parent => Line(ui, parent);

        // The parts must fit in 840: 40 + 72 + 50 + 620 and three gaps of 14 make 824.
        var column = ui.Column(body, "Column", spacing: 14, size: (LineWidth, 840), align: Alignment.Top);
        var captions = ui.Row(column, "Captions", spacing: 10, size: (LineWidth, 40), align: Alignment.Left);
        // These widths and the gap of 10 repeat those of the first three fields in Line; change
        // them together or the captions no longer stand over their columns.
        foreach (var (text, width) in new[] { ("Код", 320f), ("Тип", 360f), ("Золото", 180f) })
            ui.Label(captions, text, Theme.Caption.With(Theme.TextMuted), size: (width, 40), align: TextAlign.Left, name: "Caption" + width);
        editor.couponCreator = Line(ui, column);
        editor.couponCreator.SceneObject.Name = "CouponCreator";
        var status = ui.Label(column, "", Theme.Body.With(Theme.GoldLight), size: (LineWidth, 50), align: TextAlign.Left, name: "Status", translate: false);
        // Codes and server reasons are shown character for character, not read as markup.
        status.RichText = false;
        status.ShrinkToFit = true;
        editor.status = status;

        var area = ui.Object(column, "LinesArea", (LineWidth, 620));
        ui.Inset(area, (LineWidth, 620), name: "LinesBack");
        var scroll = ui.Scroll(area, default, (LineWidth - 10, 600), 600, "Lines");
        var lines = scroll.Content!.SceneObject;
        var layout = lines.AddComponent<ColumnLayout>();
        layout.Spacing = 6;
        layout.ChildAlignment = Alignment.Top;
        // The content grows with its lines so that it can scroll: seven take 7 × 72 + 6 × 6 = 540
        // of the 600, and an eighth brings 618, padding aside.
        layout.FitHeight = true;
        layout.Padding = new Padding(0, 8, 0, 8);
        editor.panel = lines;
    }

    /// <summary>One coupon line; the creation line and every coupon's line are made here alike.</summary>
    static CouponEditScript Line(Ui ui, SceneObject parent)
    {
        // An editing line fills the 1760 exactly: 320 + 360 + 180 + 220 + 260, 370 for the two
        // buttons with their gap, and five gaps of 10. Widening one part means narrowing another.
        var row = ui.Row(parent, "Coupon", spacing: 10, size: (LineWidth - 20, LineHeight), align: Alignment.Left);
        var line = row.AddComponent<CouponEditScript>();
        line.ID = ui.Input(row, "Код купона", default, (320, Theme.FieldHeight), limit: 32, name: "ID");
        // The position in Types is the coupon's type number, so the order of the options matters.
        line.Type = ui.Dropdown(row, CouponEditScript.Types.Select(AdminText.Tr), default, (360, Theme.FieldHeight), "Type");
        // Eight characters keep the number within an int; an empty field is still possible and is
        // refused by getCoupon.
        line.Gold = ui.Input(row, "0", default, (180, Theme.FieldHeight), InputContentType.IntegerNumber, 8, "Gold");
        var active = ui.Label(row, "", Theme.Body, size: (220, LineHeight), align: TextAlign.Left, name: "Active", translate: false);
        active.ShrinkToFit = true;
        line.Active = active;
        var dates = ui.Label(row, "", Theme.Small, size: (260, LineHeight), align: TextAlign.Left, name: "Dates", translate: false);
        dates.Wrap = true;
        dates.ShrinkToFit = true;
        line.Dates = dates;
        // Grouped under one parent so that setCreator and setEditor can switch both buttons
        // together.
        var create = ui.Row(row, "CreateCodeButton", spacing: 10);
        ui.Button(create, "Создать", default, line.CreateCoupon, ButtonKind.Primary, (260, LineHeight), name: "CreateButton");
        ui.Button(create, "Случайный код", default, line.Generate, ButtonKind.Secondary, (320, LineHeight), name: "GenerateButton");
        line.CreateCodeButton = create;
        var edit = ui.Row(row, "EditCodeButtons", spacing: 10);
        ui.Button(edit, "Сохранить", default, line.UpdateCoupon, ButtonKind.Primary, (180, LineHeight), name: "SaveButton");
        ui.Button(edit, "Удалить", default, line.DeleteCoupon, ButtonKind.Danger, (180, LineHeight), name: "DeleteButton");
        line.EditCodeButtons = edit;
        return line;
    }
}
