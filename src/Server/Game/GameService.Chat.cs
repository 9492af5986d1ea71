using Brigade.Server.Protocol;
using Brigade.Server.Storage;
using Brigade.Wire.Protocol;
using GameModel;
using Task = System.Threading.Tasks.Task;

namespace Brigade.Server.Game;

public sealed partial class GameService
{
    public const int CommonChat = 0;
    public const string ChatOk = "OK";
    public const string ChatNoChat = "NO_CHAT";
    public const string ChatEmpty = "EMPTY";
    public const string ChatTooLong = "TOO_LONG";
    public const string ChatLongWord = "LONG_WORD";
    public const string ChatTooOften = "TOO_OFTEN";
    public const string ChatBanned = "BANNED";
    public const string ChatLowLevel = "LOW_LEVEL";
    public const string ChatClosed = "CLOSED";
    public const int MaxBanSeconds = 365 * 86400;

    /// <summary>How far back the administration's changes are read for the bans still running.</summary>
    public const int BanAuditDepth = 5000;

    private static readonly string[] CommonChatName = ["Общий чат", "Common chat", "Czat ogólny"];

    /// <summary>The newest lines of the common chat as last read, and the write count they were read at.</summary>
    private sealed record ChatSnapshot(long Writes, IReadOnlyList<ChatLine> Lines);

    private ChatSnapshot? _chat;
    private long _chatWrites;

    private void RegisterChat()
    {
        var players = Players("chat");
        var admin = Administrators("chat");
        players.On(RequestNames.GetChat, GetChat);
        players.On(RequestNames.SendMessage, SendMessage);
        players.On(RequestNames.GetChats, async (link, _, ct) => "[" + await GetChat(link, Num(CommonChat), ct).ConfigureAwait(false) + "]");
        players.On(RequestNames.HaveMessages, async (link, _, ct) =>
        {
            var lines = await ChatLinesAsync(ct).ConfigureAwait(false);
            return lines.Any(l => l.Id > link.ChatReadId && l.PlayerId != link.PlayerId) ? "1" : "0";
        });
        admin.OnPrefix(RequestNames.RemoveMessage, Forbidden, RemoveMessage);
        admin.OnPrefix(RequestNames.BanInChats, Forbidden, BanInChats);
        admin.On(RequestNames.GetChatBans, "[]", ChatBans);
    }

    private int ChatSize => Math.Clamp(Rules.commonParams!.chatSize, 1, 1000);

    /// <summary>
    /// The chat's newest lines. Readers share one copy that a write throws away; a copy read while a write
    /// landed is not kept, so nobody is served a chat older than the last write.
    /// </summary>
    private async Task<IReadOnlyList<ChatLine>> ChatLinesAsync(CancellationToken ct)
    {
        var writes = Interlocked.Read(ref _chatWrites);
        if (Volatile.Read(ref _chat) is { } snapshot && snapshot.Writes == writes)
            return snapshot.Lines;
        var lines = await _store.GetChatLinesAsync(CommonChat, ChatSize, ct).ConfigureAwait(false);
        if (Interlocked.Read(ref _chatWrites) == writes)
            Volatile.Write(ref _chat, new ChatSnapshot(writes, lines));
        return lines;
    }

    private void ChatChanged() => Interlocked.Increment(ref _chatWrites);

    /// <summary>Staff role of a writer: 1 the administrator, 2 the accounts the rules name as staff, else 0.</summary>
    private int RoleOf(PlayerLink link, PlayerRecord record) =>
        link.BoundByToken && IsAdmin(record) ? 1 : Rules.admins?.Contains((int)record.Id) == true ? 2 : 0;

    private async Task<string> GetChat(PlayerLink link, string body, CancellationToken ct)
    {
        if (!TryInt(body.Trim(), out var id) || id != CommonChat)
            return WireText.Write(new Chat { id = id, canReply = false, name = [], newMessages = false, messages = [] });
        var lines = await ChatLinesAsync(ct).ConfigureAwait(false);
        if (await ReadAsync(link, ct).ConfigureAwait(false) is not { } me)
            return NotConnectedReply;
        var seen = link.ChatReadId;
        if (lines.Count > 0)
            link.ChatReadId = Math.Max(seen, lines[^1].Id);
        var lang = me.User.lang is >= 0 and < 3 ? me.User.lang : 0;
        return WireText.Write(new Chat
        {
            id = CommonChat,
            canReply = CanWrite(me, RoleOf(link, me.Record), Now) is null,
            name = [CommonChatName[lang]],
            newMessages = lines.Any(l => l.Id > seen),
            messages = lines.Select(l => new ChatMessage
            {
                id = l.Id, dt = l.Moment, userID = (int)l.PlayerId, author = l.Author, text = l.Text, readed = l.Id <= seen, role = l.Role,
            }).ToArray(),
        });
    }

    /// <summary>Why the player may not write now, or null when they may.</summary>
    private string? CanWrite(PlayerContext p, int role, int now)
    {
        var common = Rules.commonParams!;
        if (role == 1)
            return null;
        if (common.chatBlocked && role == 0)
            return ChatClosed;
        if (p.User.chatBanTimeout > now)
            return ChatBanned;
        if (role == 0 && p.User.level < common.chatMinLevel)
            return ChatLowLevel;
        if (p.User.lastChatMessage > 0 && now - p.User.lastChatMessage < Math.Max(0, common.chatMinimumDelta))
            return ChatTooOften;
        return null;
    }

    /// <summary>
    /// A chat text as stored: control characters dropped, and the angle brackets of the client's text markup
    /// replaced, so that no player's line can colour itself like a staff name.
    /// </summary>
    public static string CleanChatText(string text) => ChatText.Clean(text);

    /// <summary>Marks and overrides of the writing direction, which would turn the text around it.</summary>
    public static bool IsDirectionControl(char c) => ChatText.IsDirectionControl(c);

    /// <summary>A player's name as stored: no direction controls, and the markup's angle brackets replaced as in chat lines.</summary>
    public static string CleanName(string name) =>
        new string(name.Where(c => !IsDirectionControl(c)).Select(c => c switch { '<' => '‹', '>' => '›', _ => c }).ToArray()).Trim();

    private async Task<string> SendMessage(PlayerLink link, string body, CancellationToken ct)
    {
        if (!WireText.TryRead<GameModel.MessagePack>(body, out var pack))
            return ChatEmpty;
        if (pack.chatID != CommonChat)
            return ChatNoChat;
        var common = Rules.commonParams!;
        var text = CleanChatText(pack.message ?? "");
        if (text.Length == 0)
            return ChatEmpty;
        if (text.Length > Math.Max(1, common.maxMessageLength))
            return ChatTooLong;
        if (common.maxWordLength > 0 && text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Any(w => w.Length > common.maxWordLength))
            return ChatLongWord;
        var now = Now;
        ChatLine? line = null;
        var reply = await ChangeAsync(link, p =>
        {
            var role = RoleOf(link, p.Record);
            if (CanWrite(p, role, now) is { } refusal)
                return refusal;
            p.User.lastChatMessage = now;
            line = new ChatLine(0, CommonChat, now, p.Record.Id, CleanChatText(p.User.name), text, role);
            return ChatOk;
        }, ct).ConfigureAwait(false);
        if (line is null)
            return reply;
        var stored = await _store.AddChatLineAsync(line, ct).ConfigureAwait(false);
        ChatChanged();
        // The table keeps a margin beyond what is shown and is cut back now and then.
        if (stored.Id % 64 == 0)
            await _store.TrimChatAsync(CommonChat, ChatSize * 2, ct).ConfigureAwait(false);
        return reply;
    }

    /// <summary>
    /// "chat/writer/moment/line" removes that one line; the older "chat/writer/moment" removes every line of the
    /// writer at that second, as clients that know no line numbers ask.
    /// </summary>
    private async Task<string> RemoveMessage(PlayerLink link, PlayerRecord admin, string body, CancellationToken ct)
    {
        var parts = body.Split('/');
        if (parts.Length is not (3 or 4) || !TryInt(parts[0], out var chat) || !long.TryParse(parts[1], out var userId) || !TryInt(parts[2], out var moment))
            return Invalid;
        long lineId = 0;
        if (parts.Length == 4 && (!long.TryParse(parts[3], out lineId) || lineId <= 0))
            return Invalid;
        var removed = parts.Length == 4
            ? await _store.RemoveChatLineAsync(chat, lineId, userId, ct).ConfigureAwait(false)
            : await _store.RemoveChatLinesAsync(chat, userId, moment, ct).ConfigureAwait(false);
        ChatChanged();
        await AuditAsync(admin, userId, "removeMessage", body, ct).ConfigureAwait(false);
        return removed > 0 ? "OK" : "NONE";
    }

    /// <summary>
    /// The players banned through the editor whose ban still runs, read from the administration's recent changes and
    /// checked against each player's record, so a lifted or ended ban is not listed.
    /// </summary>
    private async Task<string> ChatBans(PlayerLink link, PlayerRecord admin, string body, CancellationToken ct)
    {
        var now = Now;
        var entries = await _store.GetAuditAsync(null, BanAuditDepth, ct).ConfigureAwait(false);
        var bans = new List<ChatBan>();
        foreach (var target in entries.Where(e => e.Action == "banInChats" && e.TargetId is not null).Select(e => e.TargetId!.Value).Distinct())
        {
            if (await _store.GetPlayerAsync(target, ct).ConfigureAwait(false) is { } record && PlayerContext.TryOpen(record) is { } p
                && p.User.chatBanTimeout > now)
                bans.Add(new ChatBan { id = (int)target, name = p.User.name, until = p.User.chatBanTimeout });
        }
        return WireText.Write(bans.OrderBy(b => b.until).ToList());
    }

    private async Task<string> BanInChats(PlayerLink link, PlayerRecord admin, string body, CancellationToken ct)
    {
        var parts = body.Split('/');
        if (parts.Length != 2 || !long.TryParse(parts[0], out var userId) || !TryInt(parts[1], out var seconds) || seconds is < 0 or > MaxBanSeconds)
            return Invalid;
        var now = Now;
        var done = await _store.ChangePlayerAsync(userId, record =>
        {
            var p = new PlayerContext(record);
            p.User.chatBanTimeout = seconds == 0 ? 0 : now + seconds;
            p.Store();
            return PlayerChange<bool>.Save(true);
        }, ct).ConfigureAwait(false);
        if (done is null)
            return NoUser;
        await AuditAsync(admin, userId, "banInChats", Num(seconds), ct).ConfigureAwait(false);
        return "OK";
    }
}
