using Brigade.Client.Tests.Harness;
using Brigade.Client.Tests.Shell;
using Brigade.Engine;
using Brigade.Server;
using GameModel;

namespace Brigade.Client.Tests.Chat;

/// <summary>
/// The chat window against the real game server in-process, with the screen browser's players: the veteran writes
/// from the game, a second player and the staff write over their own connections.
/// </summary>
public sealed class ChatServerTests : ShellTest, IDisposable
{
    RunningServer? _server;
    ScreenFixtures? _fixtures;

    ScreenFixtures Fixtures => _fixtures!;

    /// <summary>Starts the server with its administrator, makes the players, and opens the chat as <paramref name="fixture"/>.</summary>
    ChatWindowScript OpenAs(string fixture)
    {
        var password = ScreenFixtures.NewAdminPassword();
        _server = ServerHost.StartAsync(new ServerOptions
        {
            GamePort = 0,
            HttpPort = -1,
            DataDirectory = Path.Combine(Host.DataFolder, "server"),
            QuietLogging = true,
            PasswordIterations = 1000,
            AdminEmail = ScreenFixtures.AdminEmail,
            AdminPassword = password,
        }).GetAwaiter().GetResult();
        GameHarness.PointChannelAt(ServerAddress.Host, _server.GamePort);
        _fixtures = ScreenFixtures.Make(Path.Combine(Host.DataFolder, "players"), ServerAddress.Host, _server.GamePort, 0, null, password);
        ClientState.Reset();
        // The daily tasks open by themselves once a run for players past the first level; not over the chat here.
        HomeScene.needTasksShow = false;
        Persistence.DataFolder = Fixtures[fixture].Folder;
        SceneTable.Register(Host.Loop.Scenes);
        var home = StartToHome();
        Host.Click("Home/Menu/ChatButton");
        var chat = (ChatWindowScript)home.chatWindow!;
        StepUntil(() => !chat.Loading && GameManager.Instance.model.chat is not null, "the chat's first lines");
        return chat;
    }

    static ChatMessageScript Row(ChatWindowScript chat, int index) =>
        chat.viewer!.messageView!.RowOf(index)!.GetComponent<ChatMessageScript>()!;

    void SendFromWindow(ChatWindowScript chat, string text)
    {
        Host.Click("Home/ChatWindow/InputBar/MessageInput");
        chat.messageText!.Text = "";
        Host.Type(text);
        Host.Click("Home/ChatWindow/InputBar/SendButton");
        StepUntil(() => !chat.Loading && !GameServer.isInUse, "the line's reply");
    }

    [Fact]
    public void Two_players_write_to_each_other_own_lines_right_theirs_left_and_a_line_too_soon_is_kept()
    {
        var chat = OpenAs(ScreenFixtures.Rich);
        Assert.True(chat.inputBar!.ActiveInHierarchy);

        SendFromWindow(chat, "Кто на арену?");
        Assert.Equal("", chat.messageText!.Text);
        var mine = Row(chat, 0);
        Assert.Equal(("Кто на арену?", true), (mine.text!.Text, mine.own));

        // A second line at once is refused by the server's pace and waits in the input.
        SendFromWindow(chat, "И ещё одно");
        Assert.Equal("И ещё одно", chat.messageText.Text);
        Assert.Equal("Не так часто: подождите несколько секунд", chat.refusal!.Text);
        Assert.Single(GameManager.Instance.model.chat!.messages!);

        // The other player's line comes with the next poll, on the left; the staff's in red.
        Fixtures.Say(ScreenFixtures.Writer, "Я с тобой!");
        Fixtures.Say(ScreenFixtures.Admin, "Удачи в боях");
        StepUntil(() => chat.viewer!.count == 3, "the other players' lines after a poll");
        var theirs = Row(chat, 1);
        Assert.Equal(("Я с тобой!", false), (theirs.text!.Text, theirs.own));
        Assert.Equal(Theme.Ruby, Row(chat, 2).author!.Color);
        Assert.True(chat.viewer!.AtBottom);
    }

    [Fact]
    public void Polling_stops_when_the_window_closes()
    {
        var chat = OpenAs(ScreenFixtures.Rich);
        Host.Click("Home/ChatWindow/CloseButton");
        Assert.False(chat.SceneObject.ActiveSelf);
        StepUntil(() => !GameServer.isInUse, "the channel to be free");
        Fixtures.Say(ScreenFixtures.Admin, "Кто-нибудь здесь?");
        var interval = GameManager.Instance.model.rules.commonParams!.chatUpdateTime;
        Host.StepSeconds(interval * 3 + 1);
        StepUntil(() => !GameServer.isInUse, "the channel to be free");
        Assert.Empty(GameManager.Instance.model.chat!.messages!);

        // Opened again, it reads the chat at once.
        Host.Click("Home/Menu/ChatButton");
        StepUntil(() => chat.viewer!.count == 1, "the line written while the chat was closed");
    }

    [Fact]
    public void A_player_below_the_chats_level_sees_the_level_it_takes_instead_of_the_input()
    {
        var chat = OpenAs(ScreenFixtures.New);
        var level = GameManager.Instance.model.rules.commonParams!.chatMinLevel;
        Assert.True(level > 1);
        Assert.False(chat.inputBar!.ActiveInHierarchy);
        Assert.True(chat.blocked!.SceneObject.ActiveInHierarchy);
        Assert.Equal($"Писать в чат можно с уровня {level}", chat.blocked.Text);
        Assert.False(GameManager.Instance.model.chat!.canReply);
    }

    public new void Dispose()
    {
        base.Dispose();
        _server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
