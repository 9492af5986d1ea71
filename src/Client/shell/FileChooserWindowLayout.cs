/*
 * Assembles the file chooser window and wires it to its FileChooserWindow component, which does
 * the actual browsing. Build creates the window, fills the component's fields with the controls as
 * they are made, and routes the buttons and the name field's submit event to the component's
 * methods. Row makes one hidden list row that is handed over as a template. Text passes through
 * Translate, which registers a label for translation or leaves it as written.
 */
using System.Numerics;
using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>The file chooser window: the folder line, the list of folders and files, the file-name field, and its buttons.</summary>
public static class FileChooserWindowLayout
{
    /// <summary>Builds the hidden window on the builder's canvas; <paramref name="translate"/> puts its texts through the player's language.</summary>
    public static FileChooserWindow Build(Ui ui, bool translate = true)
    {
        // The list shows 420 / 64, about six and a half rows at once. The same rowH sizes the
        // template, the scroll view and chooser.rowHeight, so change it here and nowhere else.
        const float w = 1180, h = 880, listW = 1060, listH = 420, rowH = 64;
        var window = ui.Window("FileChooserWindow", (w, h), "Выбор файла");
        var chooser = window.AddComponent<FileChooserWindow>();
        var modal = window.GetComponent<UiModalWindow>()!;
        // Closing through the modal, as the Cancel button does, runs the chooser's own
        // CloseWindow.
        modal.CloseAction = chooser.CloseWindow;
        chooser.stacked = window.GetComponent<StackedWindow>();
        chooser.rowHeight = rowH;
        chooser.folderColor = Theme.GoldLight;
        chooser.fileColor = Theme.TextLight;
        Translate(window.Transform.Find("Title")?.SceneObject.GetComponent<Label>(), translate);

        var up = ui.Button(window, "Вверх", (-w / 2 + 150, 275), chooser.Up, ButtonKind.Secondary, (180, 72), name: "UpButton");
        Translate(up.Caption, translate);
        var folder = ui.Label(window, "", Theme.Small.With(Theme.TextLight), (110, 275), (w - 360, 60), TextAlign.Left, "Folder");
        folder.Wrap = false;
        folder.ShrinkToFit = true;
        chooser.folderText = folder;

        // 12 units larger than the list and centred on the same point, which leaves a 6-unit frame
        // on each side; move both together.
        ui.Inset(window, (listW + 12, listH + 12), (0, 10), "ListInset");
        var scroll = ui.Scroll(window, (0, 10), (listW, listH), rowH, "List");
        chooser.list = scroll;
        // The template lives inside the scroll content, so code that clears or counts the
        // content's children has to allow for it.
        chooser.rowTemplate = Row(ui, scroll.Content!.SceneObject, listW - 24, rowH);

        var name = ui.Input(window, "Имя файла", (-150, -300), (760, Theme.FieldHeight), name: "FileName");
        Translate(name.Placeholder, translate);
        chooser.fileName = name;
        var choose = ui.Button(window, "Выбрать", (400, -300), chooser.Choose, ButtonKind.Primary, (260, Theme.ButtonHeight), name: "ChooseButton");
        Translate(choose.Caption, translate);
        chooser.stacked!.DefaultButton = choose;
        // Submitting the name field takes the same path as the button; the submitted text is
        // ignored here because Choose gets no argument.
        name.OnSubmit.AddListener(_ => chooser.Choose());

        var hint = ui.Label(window, "Или перетащите файл в окно", Theme.Small, (-150, -385), (760, 44), name: "DropHint");
        Translate(hint, translate);
        var cancel = ui.Button(window, "Отмена", (400, -385), modal.Close, ButtonKind.Secondary, (260, 76), name: "CancelButton");
        Translate(cancel.Caption, translate);
        var message = ui.Label(window, "", Theme.Small.With(Theme.Ruby), (0, -233), (listW, 40), name: "Message");
        Translate(message, translate);
        // Hidden until there is something to report; it occupies the strip between the list and
        // the name field.
        message.SceneObject.SetActive(false);
        chooser.message = message;
        return chooser;
    }

    static SceneObject Row(Ui ui, SceneObject content, float width, float height)
    {
        var row = ui.Object(content, "Row", (width, height));
        var face = row.AddComponent<Image>();
        face.Color = Color.Clear;
        var button = row.AddComponent<Button>();
        button.TargetGraphic = face;
        // A scale of 1 keeps a row from growing or shrinking under the pointer, which would make
        // it overlap its neighbours.
        button.HoverScale = button.PressScale = 1;
        button.Look = new ControlLook
        {
            Normal = Color.White.WithAlpha(0),
            Highlighted = new Color(1, 1, 1, 0.10f),
            Pressed = new Color(1, 1, 1, 0.18f),
        };
        // Four units shorter than the row, so highlights on adjacent rows stay 4 units apart.
        var highlight = ui.Image(row, Theme.RowHighlight, (width, height - 4), color: Theme.Sky.WithAlpha(0.35f), name: "Highlight");
        highlight.Type = ImageType.Sliced;
        highlight.SceneObject.SetActive(false);
        var label = ui.Label(row, "", Theme.Body, (10, 0), (width - 40, height), TextAlign.Left, "Name");
        label.Wrap = false;
        label.ShrinkToFit = true;
        // File names are shown literally: a name containing something like <b> must not be read as
        // markup.
        label.RichText = false;
        row.SetActive(false);
        return row;
    }

    static void Translate(Label? label, bool translate)
    {
        if (translate && label is not null)
            Ui.Translator(label);
    }
}
