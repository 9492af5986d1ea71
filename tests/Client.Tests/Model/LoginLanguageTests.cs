/*
 * Logs in against a scripted server and checks both the language the model ends with and the
 * requests sent, since a language carried over to the account must be reported with UpdateLang.
 */
using Brigade.Wire.Protocol;

namespace Brigade.Client.Tests.Model;

/// <summary>Logging in to an account that never chose a language keeps the language the player is playing in.</summary>
public sealed class LoginLanguageTests : ServerLink
{
    /// <summary>
    /// -1 stands for no language. Account -1 and playing 1 keeps 1 and reports it; an account's own
    /// 2 wins with no report; -1 on both sides leaves nothing to report.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, 1, true)]
    [InlineData(2, 1, 2, false)]
    [InlineData(-1, -1, -1, false)]
    public void The_account_plays_on_in_the_players_language_unless_it_has_its_own(int accountLang, int playing, int expected, bool told)
    {
        var server = Serve((name, _) => name == RequestNames.Login
            ? $$"""{"name":"Scout","login":"scout@brigade.test","auth":"","lang":{{accountLang}}}"""
            : "OK");
        var model = World.NewModel(RequestCase.Player());
        model.user!.lang = playing;

        Run(model.login("scout@brigade.test", "trench-coat-42"));

        Assert.Equal(expected, model.user!.lang);
        Assert.Equal(told ? [RequestNames.Login, RequestNames.UpdateLang] : [RequestNames.Login], server.Requests.Select(r => r.Name));
        if (told)
            Assert.Equal(playing.ToString(System.Globalization.CultureInfo.InvariantCulture), server.Requests[1].Body);
    }
}
