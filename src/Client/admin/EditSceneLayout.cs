/*
 * Builds the card editor's controls in code and stores them in fields of the EditScene that
 * AdminEditorLayout.Frame hands out. Build first makes the fields shared by the whole card, then
 * runs one pass per level, and ends with the file chooser. Edits reach the scene through
 * listeners: the card's texts, nation, attack, health and ability numbers call updateCards, and
 * the picture address also calls previewPicture. Frame has to come first, because method groups
 * such as scene.returnToList bind to the scene object at the moment they are passed.
 */
using System.Numerics;
using Brigade.Engine;

/// <summary>
/// The scene "EditCard": the card's texts, addresses, nation and picture upload on the left; a column per level
/// with its preview, numbers and ability; the shared bottom bar of the editors.
/// </summary>
public static class EditSceneLayout
{
    /// <summary>
    /// The four columns and their three 16-wide gaps take 580 + 3 * 400 + 48 = 1828 of the 1840
    /// given to the row, so widening a column by more than 12 in total needs a wider row.
    /// </summary>
    const float LeftWidth = 580, LevelWidth = 400, PreviewScale = 0.6f;

    public static void Build()
    {
        // The save lambda captures this variable, not its value, so it sees the scene that Frame
        // assigns through the out argument; it must not run before that.
        EditScene scene = null!;
        var (ui, body) = AdminEditorLayout.Frame("EditCard", "Карта", out scene, () => scene.saveData());
        var top = ui.Root.Transform.Find("Top")!.SceneObject;
        ui.Button(top, "К списку", (-190, -58), scene.returnToList, ButtonKind.Secondary, (320, Theme.ButtonHeight), name: "ListButton", anchor: Anchor.TopRight);

        var columns = ui.Row(body, "Columns", spacing: 16, size: (1840, 790), align: Alignment.Top);
        var left = ui.Column(columns, "Card", spacing: 8, size: (LeftWidth, 790), align: Alignment.Top);
        InputField F(SceneObject parent, string caption, string name, float width, bool number) =>
            AdminEditorLayout.Field(ui, parent, caption, name, width, scene, captionWidth: 190, number: number);
        scene.titleRU = F(left, "Название RU", "titleRU", LeftWidth, false);
        scene.titleEN = F(left, "Название EN", "titleEN", LeftWidth, false);
        scene.titlePL = F(left, "Название PL", "titlePL", LeftWidth, false);
        scene.description = F(left, "Описание", "description", LeftWidth, false);
        scene.imageURL = F(left, "Картинка", "imageURL", LeftWidth, false);
        scene.Sound1URL = F(left, "Звук 1", "Sound1URL", LeftWidth, false);
        scene.Sound2URL = F(left, "Звук 2", "Sound2URL", LeftWidth, false);
        // Built by hand because F makes only input fields; the 190-wide caption matches F's, which
        // keeps the nation in line with the fields above.
        var nation = ui.Row(left, "countryRow", spacing: 12, size: (LeftWidth, AdminEditorLayout.FieldHeight));
        ui.Label(nation, "Нация", Theme.Small.With(Theme.TextLight), size: (190, AdminEditorLayout.FieldHeight), align: Brigade.Engine.Text.TextAlign.Right, name: "Caption");
        // The width is what the caption and the gap leave: 580 - 190 - 12 = 378. The list of
        // options starts empty here.
        scene.country = ui.Dropdown(nation, [], default, (LeftWidth - 202, AdminEditorLayout.FieldHeight - 6), "country");
        scene.country.OnValueChanged.AddListener(_ => scene.updateCards());
        ui.Button(left, "Загрузить картинку", default, scene.upload, ButtonKind.Primary, (LeftWidth, Theme.ButtonHeight), name: "UploadButton");

        // The two sound addresses are left out, so typing in them does not call updateCards from
        // here.
        foreach (var field in new[] { scene.titleRU, scene.titleEN, scene.titlePL, scene.description, scene.imageURL })
            field.OnValueChanged.AddListener(_ => scene.updateCards());
        // Runs when editing ends rather than on each change, so a half-typed address is not
        // previewed.
        scene.imageURL.OnEndEdit.AddListener(_ => scene.previewPicture());

        for (int l = 1; l <= 3; l++)
        {
            var column = ui.Column(columns, "Level" + l, spacing: 6, size: (LevelWidth, 790), align: Alignment.Top);
            // SetValue supplies the number for the %d in the caption; without a TranslatorScript
            // on the heading the call is skipped.
            AdminEditorLayout.Heading(ui, column, "Уровень %d", LevelWidth).SceneObject.GetComponent<TranslatorScript>()?.SetValue(l);
            // The holder reserves the preview's height after scaling, since LocalScale shrinks how
            // the card is drawn, not the room the column sets aside.
            var holder = ui.Object(column, "Preview", (LevelWidth, CardArt.Height * PreviewScale));
            var view = CardTemplateLayout.Build(ui, holder, "level" + l);
            view.Transform.LocalScale = new Vector3(PreviewScale, PreviewScale, 1);
            var numbers = ui.Row(column, "Numbers", spacing: 8, size: (LevelWidth, AdminEditorLayout.FieldHeight));
            // Half the column less 4 is 196, so the two fields and the gap of 8 fill exactly 400.
            var attack = AdminEditorLayout.Field(ui, numbers, "Атака", "attack" + l, LevelWidth / 2 - 4, scene, captionWidth: 80);
            var hp = AdminEditorLayout.Field(ui, numbers, "Жизнь", "hp" + l, LevelWidth / 2 - 4, scene, captionWidth: 80);
            attack.OnValueChanged.AddListener(_ => scene.updateCards());
            hp.OnValueChanged.AddListener(_ => scene.updateCards());
            // Levels 1 and 2 have an upgrade field, levels 2 and 3 have ability texts and numbers.
            // The calls also add the controls to the column, so their order matters.
            switch (l)
            {
                case 1:
                    (scene.level1, scene.attack1, scene.hp1) = (view, attack, hp);
                    scene.upgrade1 = F(column, "Улучшение", "upgrade1", LevelWidth, true);
                    break;
                case 2:
                    (scene.level2, scene.attack2, scene.hp2) = (view, attack, hp);
                    scene.upgrade2 = F(column, "Улучшение", "upgrade2", LevelWidth, true);
                    (scene.level2DescriptionRU, scene.level2DescriptionEN, scene.level2DescriptionPL) = Texts(column, 2);
                    (scene.level2Param1, scene.level2Param2, scene.level2Param3) = Params(column, 2);
                    break;
                default:
                    (scene.level3, scene.attack3, scene.hp3) = (view, attack, hp);
                    (scene.level3DescriptionRU, scene.level3DescriptionEN, scene.level3DescriptionPL) = Texts(column, 3);
                    (scene.level3Param1, scene.level3Param2, scene.level3Param3) = Params(column, 3);
                    break;
            }
        }

        (InputField, InputField, InputField) Texts(SceneObject column, int level) =>
            (F(column, "Умение RU", $"level{level}DescriptionRU", LevelWidth, false),
             F(column, "Умение EN", $"level{level}DescriptionEN", LevelWidth, false),
             F(column, "Умение PL", $"level{level}DescriptionPL", LevelWidth, false));

        (InputField, InputField, InputField) Params(SceneObject column, int level)
        {
            // The caption, three fields and three gaps take 100 + 3 * 90 + 3 * 8 = 394 of the 400
            // available.
            var row = ui.Row(column, "Params", spacing: 8, size: (LevelWidth, AdminEditorLayout.FieldHeight));
            ui.Label(row, "Числа", Theme.Small.With(Theme.TextLight), size: (100, AdminEditorLayout.FieldHeight), name: "Caption");
            var fields = new InputField[3];
            for (int k = 0; k < 3; k++)
            {
                // Made directly, without F, so the name and listener are set here; level 2 gives
                // level2Param1 to level2Param3.
                fields[k] = ui.Input(row, "", default, (90, AdminEditorLayout.FieldHeight - 6), InputContentType.IntegerNumber, name: $"level{level}Param{k + 1}");
                fields[k].OnValueChanged.AddListener(_ => scene.updateCards());
            }
            return (fields[0], fields[1], fields[2]);
        }

        // The picker joins the chooser to the scene: a picked file raises Picked, which calls
        // upload.
        var chooser = FileChooserWindowLayout.Build(ui);
        var picker = ui.Root.AddComponent<PicturePicker>();
        picker.chooser = chooser;
        picker.Picked.AddListener(scene.upload);
        scene.fileBrowser = picker;
    }
}
