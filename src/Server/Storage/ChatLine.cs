namespace Brigade.Server.Storage;

/// <summary>A stored chat line. <see cref="Moment"/> is in server seconds; <see cref="Role"/> 1 and 2 mark staff.</summary>
public sealed record ChatLine(long Id, int ChatId, int Moment, long PlayerId, string Author, string Text, int Role);
