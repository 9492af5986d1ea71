using System.Collections;
using System.Numerics;
using static ScreenStage;

/// <summary>The chat in the screen browser: lines of the player, of another player and of the staff; a refused line; the new-lines notice; a player below the chat's level.</summary>
static class ChatScreens
{
    public static readonly ScreenEntry[] Entries =
    [
        new("ChatWindowScript", "the common chat: another player's line and the staff's on the left, the player's own on the right", ScreenFixtures.Rich, Chat),
        new("ChatWindowScript-refused", "a line sent too soon after the last: kept in the input, the reason above it", ScreenFixtures.Rich, Refused),
        new("NewMessageScript", "new lines came while the player read older ones: the notice that jumps down to them", ScreenFixtures.Rich, NewLines),
        new("ChatWindowScript-lowlevel", "a level-1 player opens the chat: the level it takes to write, in place of the input", ScreenFixtures.New, LowLevel),
    ];

    /// <summary>A line in the shown language, as a player of that language would write it.</summary>
    static string L(string ru, string en, string pl) => (Game.user?.lang ?? 0) switch
    {
        1 => en,
        2 => pl,
        _ => ru,
    };

    static ChatWindowScript Window => (ChatWindowScript)Part(Require<HomeScene>().chatWindow, "chat window");

    static bool Idle(ChatWindowScript chat) => !GameServer.isInUse && !chat.Loading;

    /// <summary>The chat open as the fixture's player, its first lines shown.</summary>
    static IEnumerator Open(ScreenStage s, string fixture)
    {
        yield return s.Home(fixture);
        var chat = Window;
        chat.OpenWindow();
        yield return Until(() => Idle(chat) && Game.chat is not null, "the chat's lines");
    }

    /// <summary>Asks for the chat now and waits until it shows <paramref name="lines"/> lines.</summary>
    static IEnumerator Poll(ChatWindowScript chat, int lines)
    {
        chat.updateData();
        yield return Until(() => Idle(chat) && chat.viewer!.count >= lines, $"{lines} lines in the chat");
    }

    static IEnumerator Chat(ScreenStage s)
    {
        yield return s.Home(ScreenFixtures.Rich);
        s.Say(ScreenFixtures.Writer, L("Кто со мной на арену вечером? Нужен третий в бригаду.", "Who is with me in the arena tonight? The brigade needs a third.", "Kto ze mną na arenę wieczorem? Brygadzie brakuje trzeciego."));
        s.Say(ScreenFixtures.Admin, L("Добро пожаловать в общий чат! Будьте вежливы, и удачи в боях.", "Welcome to the common chat! Be polite, and good luck in battle.", "Witamy na czacie ogólnym! Bądźcie uprzejmi i powodzenia w bitwach."));
        yield return Open(s, ScreenFixtures.Rich);
        var chat = Window;
        // Typed markup stays as typed: the name of the staff is not the player's to colour.
        chat.messageText!.Text = L("Я в деле! Пишу <color=red>красным</color>?", "Count me in! Am I writing in <color=red>red</color>?", "Wchodzę w to! Piszę na <color=red>czerwono</color>?");
        chat.sendMessage();
        yield return Until(() => Idle(chat) && chat.viewer!.count >= 3, "the player's own line");
        s.Say(ScreenFixtures.Admin, L("Турнир бригад начнётся в субботу в 18:00.", "The brigade tournament starts on Saturday at 18:00.", "Turniej brygad zaczyna się w sobotę o 18:00."));
        yield return Poll(chat, 4);
    }

    static IEnumerator Refused(ScreenStage s)
    {
        // The common chat outlives a screen: the lines the chat's own shot wrote are there, and writing them
        // again so soon would be refused. Only a chat still empty (this screen on its own) gets them first.
        yield return Open(s, ScreenFixtures.Rich);
        if (Window.viewer!.count == 0)
            yield return Chat(s);
        var chat = Window;
        // The server's pause since the last line may have run out while the chat was shown: then this line is taken and the next is too soon.
        for (int attempt = 0; attempt < 2 && !chat.refusal!.SceneObject.ActiveSelf; attempt++)
        {
            chat.messageText!.Text = attempt == 0
                ? L("И ещё: кто знает, как взять третий город?", "One more thing: who knows how to take the third city?", "Jeszcze jedno: kto wie, jak zdobyć trzecie miasto?")
                : L("Подскажите, пожалуйста!", "Any tips, please?", "Podpowiedzcie, proszę!");
            chat.sendMessage();
            yield return Until(() => Idle(chat), "the reply to the line");
        }
        yield return Until(() => chat.refusal!.SceneObject.ActiveSelf, "the refusal of a line sent too soon");
    }

    static IEnumerator NewLines(ScreenStage s)
    {
        if (Find<HomeScene>()?.chatWindow is not ChatWindowScript { SceneObject.ActiveSelf: true } || s.Player != ScreenFixtures.Rich)
            yield return Open(s, ScreenFixtures.Rich);
        var chat = Window;
        int shown = chat.viewer!.count;
        s.Say(ScreenFixtures.Admin, [.. Enumerable.Range(1, 4).Select(i => L($"Сводка с фронта, часть {i}.", $"News from the front, part {i}.", $"Wieści z frontu, część {i}."))]);
        yield return Poll(chat, shown + 4);
        // The player scrolls up to read, and one more line comes.
        chat.viewer.scrollRect!.Offset = Vector2.Zero;
        s.Say(ScreenFixtures.Admin, L("Сбор у штаба через час.", "Muster at headquarters in an hour.", "Zbiórka w sztabie za godzinę."));
        yield return Poll(chat, shown + 5);
        yield return Until(() => chat.viewer.newMessages!.SceneObject.ActiveSelf, "the new-lines notice");
    }

    static IEnumerator LowLevel(ScreenStage s)
    {
        yield return Open(s, ScreenFixtures.New);
        yield return Until(() => Window.blocked!.SceneObject.ActiveSelf, "the reason the player may not write");
    }
}
