/*
 * Collects the texts the account windows show, both from their translator components on the loaded
 * home screen and from constants set by code. It then looks each one up in the server's built-in
 * text table. A text passes only if it is a key there with non-empty English and Polish entries.
 */
using Brigade.Engine;
using Brigade.Server.Game;

namespace Brigade.Client.Tests.Account;

/// <summary>Every translated label of the account windows, and every fixed text they show, has its base text with English and Polish.</summary>
public sealed class AccountTextTests : AccountTest
{
    /// <summary>
    /// A row is an array with its base text at index 0. Grouping first lets a repeated base text
    /// keep its first row, where a plain ToDictionary would throw.
    /// </summary>
    static readonly Dictionary<string, string[]> BaseTable = GameContent.BuiltInTexts().Texts.GroupBy(t => t[0]).ToDictionary(g => g.Key, g => g.First());

    [Fact]
    public void Every_base_text_the_account_windows_show_is_in_the_table_in_all_three_languages()
    {
        StartToHome();
        var roots = new[] { "SettingsWindow", "StartLangWindow", "LoginRegisterWindow", "ProfileWindow", "PromoWindow", "SubscribeWindow", "ChangePasswordWindow" };
        // Closed windows count because inactive children are included. A translator's idText wins
        // over its label's own text. "%d" is removed before looking for letters, so a bare
        // placeholder is dropped while "Премиум: %d дн." stays.
        var texts = roots
            .SelectMany(r => Host.Get("Home/" + r).GetComponentsInChildren<TranslatorScript>(includeInactive: true))
            .Select(t => t.idText.Length > 0 ? t.idText : t.GetComponent<Label>()?.Text ?? "")
            .Concat([LoginRegisterWindow.PasswordsDifferText, Loginer.SessionEndedText, ProfileWindowScript.NameRefusedText,
                ChangePasswordWindow.DoneText, GameService.NotSignedInText, GameService.WrongPasswordText, "Зарегистрироваться",
                "Сервер не ответил. Попробуйте ещё раз."])
            .Where(t => t.Replace("%d", "").Any(char.IsLetter))
            .Distinct()
            .ToList();
        // These two known texts prove the search found something; Assert.All would pass on an
        // empty list.
        Assert.Contains("Премиум: %d дн.", texts);
        Assert.Contains("Показать пароль", texts);
        Assert.All(texts, t =>
        {
            Assert.True(BaseTable.TryGetValue(t, out var entry), $"\"{t}\" is not a base text");
            Assert.True(entry!.Length >= 3 && entry[1].Length > 0 && entry[2].Length > 0, $"\"{t}\" lacks English or Polish");
        });
    }
}
