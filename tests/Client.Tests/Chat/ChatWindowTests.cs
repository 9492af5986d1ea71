/*
 * Drives the chat window through the headless host while a scripted server answers each request
 * with a canned reply. A test sets the getChat reply first, then calls Open, which adds the player
 * and the rules, starts the home screen and clicks the chat tile. Replies may be replaced in the
 * middle of a test, and later requests then get the new one. Settle follows the steps that start
 * requests, before their outcome is checked. Results are read from the window's scripts and scene
 * objects, and from how often a request of a given name was made.
 */
using Brigade.Client.Tests.Shell;
using Brigade.Engine;
using GameModel;

namespace Brigade.Client.Tests.Chat;

/// <summary>The chat window against a scripted server: its polls, the rows it shows, and every refusal of a line.</summary>
public sealed class ChatWindowTests : ShellTest
{
    const string Window = "Home/ChatWindow";

    // The daily tasks open by themselves once a run for players past the first level; not over the chat here.
    public ChatWindowTests() => HomeScene.needTasksShow = false;

    /// <summary>
    /// Goes through the wire serializer, so quotes and tags in a text arrive escaped as in a real
    /// reply. The result is ready to be an element of the array in ChatOf.
    /// </summary>
    static string Line(int dt, int user, string author, string text, int role = 0) =>
        Brigade.Wire.Json.WireJson.ToJson(new ChatMessage { dt = dt, userID = user, author = author, text = text, role = role });

    /// <summary>
    /// The lines are pasted in as they are, so each must already be JSON; with no lines the array
    /// is empty. The two dollar signs make double braces the holes and leave single braces as JSON.
    /// </summary>
    static string ChatOf(params string[] lines) => $$"""{"id":0,"canReply":true,"name":["Общий чат"],"newMessages":false,"messages":[{{string.Join(",", lines)}}]}""";

    /// <summary>
    /// The default rules allow 20 characters a line, poll every 5 seconds and ask for level 2, and
    /// the default player is number 7 at level 3, so that player may write. The getChat reply must
    /// be set before the call, because opening the window polls at once.
    /// </summary>
    ChatWindowScript Open(string rules = """{"maxMessageLength":20,"chatUpdateTime":5,"chatMinLevel":2,"maxWordLength":10,"postUpdateTime":30}""",
        string player = """{"userID":7,"name":"Новобранец","level":3,"lang":0}""")
    {
        SetReply("hello", player);
        SetReply("rules", $$"""{"campaigns":[],"commonParams":{{rules}}}""");
        ServeScripted();
        var home = StartToHome();
        Host.Click("Home/Menu/ChatButton");
        var chat = (ChatWindowScript)home.chatWindow!;
        Settle();
        return chat;
    }

    /// <summary>
    /// A translator's own id is the text to look up; where it is empty, the label's text serves
    /// instead. Refusal reasons are added by their codes, since no line is refused in this test and
    /// they would not be on screen.
    /// </summary>
    [Fact]
    public void Every_text_the_chat_shows_is_in_the_base_table()
    {
        SetReply("getChat", ChatOf());
        var chat = Open();
        var table = Brigade.Server.Game.GameContent.BuiltInTexts().Texts.Select(t => t[0]).ToHashSet();
        var shown = chat.GetComponentsInChildren<TranslatorScript>(includeInactive: true)
            .Select(t => t.idText.Length > 0 ? t.idText : t.GetComponent<Label>()?.Text ?? "")
            .Where(t => t.Any(char.IsLetter))
            .Concat(new[] { "TOO_LONG", "LONG_WORD", "TOO_OFTEN", "BANNED", "LOW_LEVEL", "CLOSED", "EMPTY", "?" }.Select(ChatWindowScript.RefusalText))
            .ToList();
        // These two known texts prove that the search found something: Assert.All passes on an
        // empty list.
        Assert.Contains("Отправить", shown);
        Assert.Contains("Новые сообщения", shown);
        Assert.All(shown, t => Assert.Contains(t, table));
    }

    [Fact]
    public void Opening_asks_twice_at_once_then_every_interval_and_closing_stops_the_polls()
    {
        SetReply("getChat", ChatOf());
        var chat = Open();
        // The chat's tile is a working one now: not dimmed, and its press opened the window.
        Assert.True(Host.Get<MenuButton>("Home/Menu/ChatButton").interactable);
        Assert.Null(Host.Get("Home/Menu/ChatButton").GetComponent<CanvasGroup>());
        Assert.True(chat.SceneObject.ActiveSelf);
        Assert.Equal(2, Count("getChat"));

        // With chatUpdateTime at 5, this passes one interval and stops well short of the second,
        // so exactly one more poll is due.
        Host.StepSeconds(5.1f);
        Settle();
        Assert.Equal(3, Count("getChat"));

        Host.PressKey(Key.Escape);
        Assert.False(chat.SceneObject.ActiveSelf);
        // Three intervals of 5 seconds fit in here, so a timer that outlived the window would push
        // the count past 3.
        Host.StepSeconds(16);
        Settle();
        Assert.Equal(3, Count("getChat"));
    }

    [Fact]
    public void Own_lines_are_known_by_number_not_name_and_names_and_texts_are_shown_as_written()
    {
        // The first line carries the player's own name but number 8, and the second the same name
        // with number 7. Matching by name would mark both as own.
        SetReply("getChat", ChatOf(
            Line(100, 8, "Новобранец", "<color=#FF0000>Я</color> тоже новичок"),
            Line(101, 7, "Новобранец", "Привет всем"),
            Line(102, 1, "Штаб", "Правила чата", role: 1),
            Line(103, 2, "Дежурный", "Слежу за порядком", role: 2)));
        var chat = Open();
        var rows = Enumerable.Range(0, 4).Select(i => chat.viewer!.messageView!.RowOf(i)!.GetComponent<ChatMessageScript>()!).ToArray();

        Assert.Equal([false, true, false, false], rows.Select(r => r.own));
        // An own bubble hangs from its right edge, pivot 1, and the others from their left edge,
        // pivot 0.
        Assert.Equal([0f, 1f, 0f, 0f], rows.Select(r => r.background!.Transform.Pivot.X));
        Assert.Equal("<color=#FF0000>Я</color> тоже новичок", rows[0].text!.Text);
        Assert.All(rows, r => Assert.False(r.text!.RichText || r.author!.RichText));
        Assert.All(rows, r => Assert.True(r.author!.Bold));
        // The colour follows the role: 0 is gold, 1 ruby, 2 sky. Being the player's own line does
        // not change it.
        Assert.Equal([Theme.GoldLight, Theme.GoldLight, Theme.Ruby, Theme.Sky], rows.Select(r => r.author!.Color));
        // Plain text: every character typed is laid out, the tags included.
        Assert.Equal("<color=#FF0000>Я</color> тоже новичок", rows[0].text!.Layout.Text.Plain);
        Assert.Equal("Новобранец", rows[1].author!.Layout.Text.Plain);
    }

    [Fact]
    public void The_list_goes_down_only_when_lines_were_added_and_offers_the_jump_when_the_player_reads_above()
    {
        // Thirty lines are more than the view can hold, which the check of MaxOffset confirms. If
        // they all fitted, there would be no place above the bottom to read from.
        var lines = Enumerable.Range(0, 30).Select(i => Line(1000 + i, 8, "Болтун", "строка " + i)).ToList();
        SetReply("getChat", ChatOf([.. lines]));
        var chat = Open();
        var viewer = chat.viewer!;
        var scroll = viewer.scrollRect!;
        Assert.True(scroll.MaxOffset.Y > 0);
        Assert.True(viewer.AtBottom);

        // The same lines again: the player's place stays where they put it.
        scroll.Offset = new System.Numerics.Vector2(0, 50);
        chat.updateData();
        Settle();
        Assert.Equal(50, scroll.Offset.Y);
        Assert.False(viewer.newMessages!.SceneObject.ActiveSelf);

        // A full chat drops its oldest line as a new one comes: the count stays, the line is news.
        lines.RemoveAt(0);
        lines.Add(Line(2000, 9, "Гость", "новая строка"));
        SetReply("getChat", ChatOf([.. lines]));
        chat.updateData();
        Settle();
        // The player is reading above, so the new line must not move the list; it only brings up
        // the jump button.
        Assert.Equal(50, scroll.Offset.Y);
        Assert.True(viewer.newMessages.SceneObject.ActiveSelf);
        Host.Click(Window + "/NewMessages/JumpButton");
        Assert.True(viewer.AtBottom);
        Assert.False(viewer.newMessages.SceneObject.ActiveSelf);

        // At the bottom, new lines are followed.
        lines.Add(Line(2001, 9, "Гость", "ещё одна"));
        SetReply("getChat", ChatOf([.. lines]));
        chat.updateData();
        Settle();
        Assert.True(viewer.AtBottom);
        // No old line was dropped this time, so the 30 lines became 31.
        Assert.Equal(31, viewer.count);
    }

    /// <summary>
    /// The last column tells where the reason goes: false puts it beside an input that stays
    /// usable, true puts it in place of the input bar. NO_CHAT has no wording of its own here and
    /// gets the general one. The level 2 in the LOW_LEVEL text comes from chatMinLevel in the
    /// default rules.
    /// </summary>
    [Theory]
    [InlineData("TOO_LONG", "Сообщение слишком длинное", false)]
    [InlineData("LONG_WORD", "В сообщении слишком длинное слово", false)]
    [InlineData("TOO_OFTEN", "Не так часто: подождите несколько секунд", false)]
    [InlineData("NO_CHAT", "Сообщение не отправлено", false)]
    [InlineData("BANNED", "Вам запрещено писать в чат", true)]
    [InlineData("LOW_LEVEL", "Писать в чат можно с уровня 2", true)]
    [InlineData("CLOSED", "Чат закрыт администрацией", true)]
    public void A_refused_line_stays_in_the_input_with_the_reason_and_a_ban_takes_the_input_away(string reply, string shown, bool blocks)
    {
        SetReply("getChat", ChatOf());
        SetReply("sendMessage", reply);
        var chat = Open();
        Host.Click(Window + "/InputBar/MessageInput");
        // Eleven characters with words of four and six letters keep within the limits of 20 and
        // 10, so the line is sent and the refusal is the server's.
        Host.Type("Всем привет");
        Host.Click(Window + "/InputBar/SendButton");
        Settle();

        Assert.Equal(1, Count("sendMessage"));
        Assert.Equal("Всем привет", chat.messageText!.Text);
        var where = blocks ? chat.blocked! : chat.refusal!;
        Assert.True(where.SceneObject.ActiveInHierarchy);
        Assert.Equal(shown, where.Text);
        Assert.Equal(!blocks, chat.inputBar!.ActiveSelf);
        // No further poll was asked for: the chat did not change.
        Assert.Equal(2, Count("getChat"));
    }

    [Fact]
    public void A_line_taken_empties_the_input_and_is_shown_at_once_and_an_empty_one_is_not_sent()
    {
        SetReply("getChat", ChatOf());
        var chat = Open();
        Host.Click(Window + "/InputBar/MessageInput");
        Host.Type("   ");
        Host.PressKey(Key.Enter);
        Settle();
        Assert.Equal(0, Count("sendMessage"));

        // The refused blanks are still in the input and would otherwise come before the next text.
        chat.messageText!.Text = "";
        Host.Type("Всем привет");
        // Replaced before Enter is pressed, so that the poll following the sent line already
        // brings it back.
        SetReply("getChat", ChatOf(Line(100, 7, "Новобранец", "Всем привет")));
        Host.PressKey(Key.Enter);
        Settle();
        Assert.Equal(1, Count("sendMessage"));
        Assert.Contains("\"message\":\"Всем привет\"", Scripted!.Requests.Single(r => r.Name == "sendMessage").Body, StringComparison.Ordinal);
        Assert.Equal("", chat.messageText.Text);
        Assert.False(chat.refusal!.SceneObject.ActiveSelf);
        // Two polls came from opening and the third from the line being taken; no interval was
        // stepped.
        Assert.Equal(3, Count("getChat"));
        Assert.True(chat.viewer!.messageView!.RowOf(0)!.GetComponent<ChatMessageScript>()!.own);
    }

    /// <summary>
    /// The rows also fix which reason wins. Level 3 is below the needed 5 in both the second and
    /// third row, yet the closed chat and the ban are named instead. In the last row level 5 just
    /// meets the minimum, and a ban until 1 is long over at server time 1000000.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 0, false, "LOW_LEVEL")]
    [InlineData(3, 5, 0, true, "CLOSED")]
    [InlineData(3, 5, 4_000_000, false, "BANNED")]
    [InlineData(5, 5, 1, false, null)]
    public void A_player_who_may_not_write_sees_why_in_place_of_the_input(int level, int minLevel, int banUntil, bool closed, string? block)
    {
        SetReply("state", $$"""{"servertime":1000000,"arenaAwardMoment":1040000,"arenaDropMoment":0,"chatBlocked":{{(closed ? "true" : "false")}}}""");
        SetReply("getChat", ChatOf());
        var chat = Open(
            $$"""{"maxMessageLength":20,"chatUpdateTime":5,"chatMinLevel":{{minLevel}},"postUpdateTime":30}""",
            $$"""{"userID":7,"name":"Новобранец","level":{{level}},"lang":0,"chatBanTimeout":{{banUntil}}}""");
        Assert.Equal(block, chat.WriteBlock());
        Assert.Equal(block is null, chat.inputBar!.ActiveInHierarchy);
        Assert.Equal(block is not null, chat.blocked!.SceneObject.ActiveInHierarchy);
        // The LOW_LEVEL text has a %d for the needed level, which is 5 in every row; for a text
        // without one the replacement changes nothing.
        if (block is not null)
            Assert.Equal(ChatWindowScript.RefusalText(block).Replace("%d", "5", StringComparison.Ordinal), chat.blocked.Text);
    }

    [Fact]
    public void The_chat_tile_is_marked_while_the_server_says_there_are_unread_lines_and_the_chat_is_closed()
    {
        SetReply("getChat", ChatOf());
        SetReply("haveMessages", "0");
        var chat = Open();
        var mark = Host.Get("Home/Menu/ChatButton/Unread");
        Host.Click(Window + "/CloseButton");
        Host.StepSeconds(ChatUnreadMark.Interval + 0.5f);
        Settle();
        // One request in all shows that none was made while the chat was open before this.
        Assert.Equal(1, Count("haveMessages"));
        Assert.False(mark.ActiveSelf);

        SetReply("haveMessages", "1");
        Host.StepSeconds(ChatUnreadMark.Interval + 0.5f);
        Settle();
        Assert.Equal(2, Count("haveMessages"));
        Assert.True(mark.ActiveSelf);

        // Opening the chat reads the lines; nobody asks while it is open.
        Host.Click("Home/Menu/ChatButton");
        // The server's reply is still 1, and one step is too short for another request, so the
        // mark goes out by the opening itself.
        Host.Step();
        Assert.False(mark.ActiveSelf);
        Host.StepSeconds(ChatUnreadMark.Interval + 0.5f);
        Settle();
        Assert.Equal(2, Count("haveMessages"));
        Assert.True(chat.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The limit is 20. Nineteen letters leave 1, and the emoji counts as 2, so it is refused whole
    /// rather than cut in half; after eighteen letters it fits and leaves 0. Trailing blanks are
    /// kept but not counted, and neither is the direction mark U+202E: three letters after it leave
    /// 17. Words longer than maxWordLength are not stopped while typing.
    /// </summary>
    [Theory]
    [InlineData("abcdefghijklmnopqrs", "", "abcdefghijklmnopqrs", 1)]
    [InlineData("abcdefghijklmnopqrs", "😀", "abcdefghijklmnopqrs", 1)]
    [InlineData("abcdefghijklmnopqr", "😀", "abcdefghijklmnopqr😀", 0)]
    [InlineData("abcdefghijklmnopqrst", "   ", "abcdefghijklmnopqrst   ", 0)]
    [InlineData("\u202Eабв", "", "\u202Eабв", 17)]
    public void The_input_counts_the_line_as_the_server_does(string typed, string more, string kept, int left)
    {
        SetReply("getChat", ChatOf());
        var chat = Open();
        Host.Click(Window + "/InputBar/MessageInput");
        Host.Type(typed);
        Host.Type(more);
        Assert.Equal(kept, chat.messageText!.Text);
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), chat.counter!.Text);
        // Measured with the protocol's own count, not with the string's Length, which is 23 in the
        // row with blanks.
        Assert.True(Brigade.Wire.Protocol.ChatText.Length(kept) <= 20);
    }
}
