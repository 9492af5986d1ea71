namespace Brigade.Server.Storage;

/// <summary>
/// An announcement of the administration: to everyone (<see cref="PlayerId"/> null, one text per language,
/// Russian, English, Polish) or to one player (one text).
/// </summary>
public sealed record Announcement(long Id, long? PlayerId, IReadOnlyList<string> Texts, bool Important, int Moment);
