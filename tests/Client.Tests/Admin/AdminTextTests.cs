/*
 * Collects the administration's base texts from two sources and checks them against the built-in
 * table. Labels are read from the loaded scenes, while status texts, which appear only in certain
 * situations, are read by reflection from the screens' public static fields.
 */
using System.Reflection;
using Brigade.Client.Tests.Shell;
using Brigade.Engine;
using Brigade.Server.Game;

namespace Brigade.Client.Tests.Admin;

/// <summary>Every base text the administration's scenes show, on a label or as a status line, is in the table in all three languages.</summary>
public sealed class AdminTextTests : ShellTest
{
    /// <summary>
    /// The key is the first string of a row, and the first row wins when a base text is repeated.
    /// </summary>
    static readonly Dictionary<string, string[]> BaseTable = GameContent.BuiltInTexts().Texts.GroupBy(t => t[0]).ToDictionary(g => g.Key, g => g.First());

    /// <summary>
    /// StatusTexts looks only at the types listed here, so a new screen's messages are unchecked
    /// until its type is added.
    /// </summary>
    static readonly Type[] Screens =
    [
        typeof(LoginEditorScene), typeof(UsersEditorScene), typeof(ArenaEditorScript), typeof(UserEditorScene),
        typeof(CouponsEditorScript), typeof(CouponEditScript), typeof(PostEditorScene), typeof(ChatEditorScript),
    ];

    /// <summary>The status texts: the screens' constant texts with letters in them, and their tables of names.</summary>
    static IEnumerable<string> StatusTexts() =>
        Screens.SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static))
            .SelectMany(f => f.GetValue(null) switch
            {
                string s => [s],
                string[] list => list,
                _ => Array.Empty<string>(),
            })
            .Concat(AdminMenuTable.Entries.Select(e => e.Title))
            .Concat(["10 минут", "1 час", "1 день"]);

    [Fact]
    public void Every_base_text_of_the_administration_is_in_the_table_in_all_three_languages()
    {
        ServeScripted();
        StartToHome();
        var labels = new List<string>();
        foreach (var scene in new[] { AdminScenes.Menu, AdminScenes.LoginEditor, AdminScenes.UsersEditor, AdminScenes.UserEditor, AdminScenes.CouponsEditor, AdminScenes.PostEditor, AdminScenes.ChatEditor })
        {
            Host.Load(scene);
            StepUntil(() => Host.ActiveScene.Name == scene, "the scene " + scene);
            Host.Step(2);
            // A label without an idText is looked up by the text it shows.
            labels.AddRange(Host.FindAll<TranslatorScript>().Select(t => t.idText.Length > 0 ? t.idText : t.GetComponent<Label>()?.Text ?? ""));
        }
        Host.Load(SceneTable.Home);
        StepUntil(() => Host.ActiveScene.Name == SceneTable.Home, "the home screen");
        Host.Step(2);
        // The settings window may be closed at this point, so its inactive children are included.
        labels.AddRange(Host.Get("Home/SettingsWindow").GetComponentsInChildren<TranslatorScript>(includeInactive: true).Select(t => t.idText.Length > 0 ? t.idText : t.GetComponent<Label>()?.Text ?? ""));

        // These known labels show that the scenes were really read, as a check over an empty list
        // would pass.
        Assert.Contains("Обновить рейтинги", labels);
        Assert.Contains("Администрирование", labels);
        var texts = labels.Concat(StatusTexts()).Where(t => t.Any(char.IsLetter)).Distinct().ToList();
        // Does the same for the reflected texts: a constant missing here would mean the fields
        // were not found.
        Assert.Contains(PostEditorScene.NotSent, texts);
        Assert.All(texts, t =>
        {
            Assert.True(BaseTable.TryGetValue(t, out var entry), $"\"{t}\" is not a base text");
            // Position 0 is the base text itself, so only positions 1 and 2, English and Polish,
            // need to be checked for being empty.
            Assert.True(entry!.Length >= 3 && entry[1].Length > 0 && entry[2].Length > 0, $"\"{t}\" lacks English or Polish");
        });
    }
}
