/*
 * Gives the refusal texts that edits of the rules carry back as the Reason of an EditRefusal.
 * GameContent.EditRulesAsync supplies Stale, Unreadable and Unplayable itself, while an edit
 * passed to it can return a refusal of its own, which goes back unchanged. A new constant has to
 * be entered in All by hand as well, since nothing gathers the constants automatically.
 */
namespace Brigade.Server.Game;

/// <summary>
/// The reasons the content editors' saves are refused with, as the administrator reads them (base texts, in the
/// editors' text table with their translations).
/// </summary>
public static class EditReasons
{
    /// <summary>
    /// Goes with the field "version": the caller's expected version is not the stored one, or the
    /// write has lost to another server on its eighth attempt.
    /// </summary>
    public const string Stale = "Правила уже изменил другой администратор: загрузите их заново";
    /// <summary>
    /// Also stands in for the false of a plain yes-or-no edit, whose caller sees only that nothing
    /// was done.
    /// </summary>
    public const string Unreadable = "Документ не читается";
    /// <summary>
    /// The edited copy is written to JSON and read back through GameContent.TryRules; 12 card
    /// types, for instance, fail there because at least 13 are needed.
    /// </summary>
    public const string Unplayable = "После правки по правилам нельзя играть";
    public const string NoSuchCard = "Нет карты с таким номером";
    public const string ThreeTitles = "Нужны три названия";
    public const string ThreeLevels = "Нужны три уровня карты";
    public const string TwoUpgrades = "Нужны две цены улучшения";
    public const string AboveZero = "Должно быть больше нуля";
    public const string NotNegative = "Не может быть меньше нуля";
    public const string Percent = "Шанс — от 0 до 100";
    public const string CardLevel = "Уровень карты — от 1 до 3";
    public const string ThreeBackpacks = "Нужны три вида рюкзаков";
    public const string NoLevels = "Нужен хотя бы один уровень";
    public const string LevelOrder = "Уровни нумеруются по порядку с 1";
    public const string LevelExp = "Опыт уровня должен быть больше опыта предыдущего";
    public const string RewardKind = "Неизвестный вид награды";
    public const string PlaceFrom = "Место «от» — не меньше 1";
    public const string PlaceTo = "Место «до» не может быть меньше места «от»";
    public const string NoSuchPlace = "Нет такой кампании, города или шага";
    public const string ThreeDifficulties = "У шага должно быть три уровня сложности";
    public const string GeneralFirst = "Первой картой армии должен быть генерал";
    public const string UnknownCard = "Нет такой карты";
    public const string StepCount = "Число шагов города не совпадает";
    public const string NoPrize = "В рюкзаке нужен хотя бы один приз";
    public const string PlaceOrder = "Места наград идут по порядку и не пересекаются";

    /// <summary>Every reason, for the text tables' check.</summary>
    public static readonly string[] All =
    [
        Stale, Unreadable, Unplayable, NoSuchCard, ThreeTitles, ThreeLevels, TwoUpgrades, AboveZero, NotNegative, Percent, CardLevel,
        ThreeBackpacks, NoLevels, LevelOrder, LevelExp, RewardKind, PlaceFrom, PlaceTo, NoSuchPlace, ThreeDifficulties, GeneralFirst,
        UnknownCard, StepCount, NoPrize, PlaceOrder,
    ];
}
