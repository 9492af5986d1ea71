using Brigade.Server.Storage;

namespace Brigade.Server.Game;

/// <summary>
/// The last "hello" reply given on a connection with the row it was made from. The row is still read on
/// every request, so a change made anywhere (another request, another server on the same database) is
/// seen; only when the row's texts are the same is the reply reused, skipping the parse and the write.
/// </summary>
public sealed class HelloReply(PlayerRecord from, PlayerBook book, int now, string reply)
{
    /// <summary>The row as the store can check it in place: an unchanged row then comes back as this very record.</summary>
    public KnownPlayerRow Row { get; } = new(from);

    private readonly long _id = from.Id;
    private readonly string _userJson = from.UserJson;
    private readonly string _serverJson = from.ServerJson;
    private readonly string? _email = from.Email;
    private readonly int _periodStart = book.arenaPeriodStart;
    private readonly int _adBattles = book.adBattles;
    private readonly int _adBattlesLeft = ArenaClock.AdBattlesLeft(book.arenaPeriodStart, book.adBattles, now);

    public string Reply { get; } = reply;

    /// <summary>The reply as sent, encoded once for every time it is given again.</summary>
    public Protocol.EncodedReply Encoded { get; } = new(reply, Brigade.Wire.Net.PacketFraming.ReplyBytes(reply));

    /// <summary>
    /// True when the reply made from <paramref name="row"/> at <paramref name="now"/> would be this one's: the
    /// same texts, and the ad battles left (the only part that moves with the clock) still the same.
    /// </summary>
    public bool Matches(PlayerRecord row, int now) =>
        row.Id == _id
        && ArenaClock.AdBattlesLeft(_periodStart, _adBattles, now) == _adBattlesLeft
        && (ReferenceEquals(row, Row.Record) || Same(row));

    private bool Same(PlayerRecord row) =>
        string.Equals(row.UserJson, _userJson, StringComparison.Ordinal)
        && string.Equals(row.ServerJson, _serverJson, StringComparison.Ordinal)
        && string.Equals(row.Email, _email, StringComparison.Ordinal);
}
