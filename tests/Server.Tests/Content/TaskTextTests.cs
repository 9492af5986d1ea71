/*
 * Gathers the descriptions of the daily tasks and achievements as theory data, then looks each up
 * in the built-in text tables. A description must match exactly one row, so both a missing and a
 * repeated base text fail.
 */
using Brigade.Server.Game;

namespace Brigade.Server.Tests.Content;

public sealed class TaskTextTests
{
    public static TheoryData<string> Descriptions()
    {
        var data = new TheoryData<string>();
        // Task types count from 1, so the loop includes Places itself.
        for (var type = 1; type <= DailyTasks.Places; type++)
            data.Add(DailyTasks.Description(type));
        foreach (var d in Achievements.Descriptions)
            data.Add(d);
        return data;
    }

    [Theory]
    [MemberData(nameof(Descriptions))]
    public void Every_task_description_the_client_looks_up_has_its_three_languages(string description)
    {
        var entry = Assert.Single(GameContent.BuiltInTexts().Texts, t => t[0] == description);
        Assert.Equal(3, entry.Length);
        Assert.All(entry, text => Assert.False(string.IsNullOrWhiteSpace(text)));
        // A goal placeholder in one language is in all of them.
        Assert.All(entry, text => Assert.Equal(description.Contains("%d"), text.Contains("%d")));
    }
}
