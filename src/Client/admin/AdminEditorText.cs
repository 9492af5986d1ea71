/// <summary>The content editors' own texts (base texts, in the editors' text table with their translations).</summary>
public static class AdminEditorText
{
    /// <summary>
    /// Base texts are in Russian and serve as the key passed to T, so a changed wording here must
    /// be changed in the translation table as well.
    /// </summary>
    public const string Empty = "Поле пустое";
    public const string NotWhole = "Нужно целое число";
    public const string TooSmall = "Слишком малое число";
    public const string TooLarge = "Слишком большое число";
    public const string Saving = "Сохранение...";
    public const string Saved = "Сохранено";
    public const string Loading = "Загрузка правил...";
    public const string NoChanges = "Изменений нет";
    /// <summary>
    /// Carries its own colon, because ShowChanges adds only a line break and the list after it.
    /// </summary>
    public const string Changes = "Изменения:";
    public const string Reverted = "Изменения отменены";
    public const string Reloaded = "Правила загружены заново";
    public const string NoRules = "Правила не загрузились";
    /// <summary>
    /// Has no colon: the editor appends ": " and the reason itself, or joins the protocol error
    /// with a space.
    /// </summary>
    public const string NotSaved = "Не сохранено";
    public const string UploadFailed = "Картинка не загрузилась: адрес картинки прежний";
    public const string Uploaded = "Картинка загружена";
    public const string Uploading = "Загрузка картинки...";
    public const string NoCard = "Нет карты для правки";
    public const string Exported = "Правила записаны в файл";
    public const string Imported = "Правила прочитаны из файла: проверьте и сохраните";
    public const string ImportFailed = "Файл не подходит";
    public const string NoCardChosen = "Нет карты";
    /// <summary>
    /// Ends in a space so that text can be appended directly.
    /// </summary>
    public const string Step = "Шаг ";
    public const string RemoveRow = "Убрать строку? Её числа пропадут (до сохранения это можно отменить)";
    public const string Add = "Добавить";
    public const string Remove = "Убрать";

    /// <summary>
    /// Step is listed trimmed, as "Шаг" without the space its constant carries. A new constant does
    /// not enter this list by itself; it has to be added by hand.
    /// </summary>
    public static readonly string[] All =
    [
        Empty, NotWhole, TooSmall, TooLarge, Saving, Saved, Loading, NoChanges, Changes, Reverted, Reloaded, NoRules, NotSaved,
        UploadFailed, Uploaded, Uploading, NoCard, Exported, Imported, ImportFailed, NoCardChosen, Step.Trim(), RemoveRow, Add, Remove,
    ];

    /// <summary>A base text in the player's language.</summary>
    public static string T(string text) => HomeScene.Translated(text);
}
