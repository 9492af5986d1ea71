using Brigade.Server.Protocol;
using GameModel;
using Task = System.Threading.Tasks.Task;

namespace Brigade.Server.Game;

/// <summary>
/// Requests whose full behaviour (tasks, shop, rating, coupons, chat, announcements, administration)
/// is still to come. Each answers at once with a well-formed document that grants and changes nothing,
/// so a client never waits and applies nothing it should not.
/// </summary>
public sealed partial class GameService
{
    private const string Forbidden = "FORBIDDEN";

    private void RegisterLater()
    {
        On("useCoupon", (s, _, ct) => WithUser(s, ct, u => WireText.Write(new CouponResult { result = "NO_COUPON", gold = u.gold, goldDelta = 0 })));
        On("getChat", (_, body, _) => Task.FromResult(WireText.Write(new Chat
        {
            id = TryInt(body.Trim(), out var id) ? id : 0, canReply = false, name = [], newMessages = false, messages = [],
        })));
        On("sendMessage", (_, _, _) => Task.FromResult("0"));
        On("getChats", (_, _, _) => Task.FromResult("[]"));
        On("haveMessages", (_, _, _) => Task.FromResult("0"));
        // A single space is the agreed "no announcement".
        On("getAdminMessageV2", (_, _, _) => Task.FromResult(" "));
        On("getAdminMessage", (_, _, _) => Task.FromResult(""));

        // Only a connection that proved the account's password (a login, or its token) holds the role.
        On("getRole", async (s, _, ct) => s.BoundByToken && await _store.GetPlayerAsync(s.PlayerId!.Value, ct).ConfigureAwait(false) is { } r && IsAdmin(r) ? "1" : "0");
        foreach (var name in new[] { "topEloUsers", "getUserStory" })
            On(name, (_, _, _) => Task.FromResult("[]"));
        OnPrefix("findUsersByText/", (_, _, _) => Task.FromResult("[]"));
        OnPrefix("getUser/", (_, _, _) => Task.FromResult("""{"error":"FORBIDDEN"}"""));
        OnPrefix("setEloForAll/", (_, _, _) => Task.FromResult("\"" + Forbidden + "\""));
        On("showCoupons", (_, _, _) => Task.FromResult("{}"));
        foreach (var name in new[] { "createCoupon", "updateCoupon", "removeCoupon" })
            On(name, (_, _, _) => Task.FromResult(WireText.Write(new CommonResult { result = Forbidden })));
        On("sendAdminPersonelMessage", (_, _, _) => Task.FromResult("\"" + Forbidden + "\""));
        foreach (var name in new[] { "sendAdminMessage", "updateEloRating", "updateBackpackContent", "updateLevels", "updateRulesPart", "updateArea" })
            On(name, (_, _, _) => Task.FromResult(Forbidden));
        foreach (var prefix in new[] { "updateCardJson/", "removeMessage/", "banInChats/", "deleteUser/", "updateUser/" })
            OnPrefix(prefix, (_, _, _) => Task.FromResult(Forbidden));
    }

    private async Task<string> WithUser(PlayerLink link, CancellationToken ct, Func<User, string> reply) =>
        await ReadAsync(link, ct).ConfigureAwait(false) is { } p ? reply(p.User) : NotConnectedReply;
}
