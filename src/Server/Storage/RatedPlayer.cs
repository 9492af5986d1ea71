namespace Brigade.Server.Storage;

/// <summary>A player's number and arena rating, and the version of the row they were read from.</summary>
public readonly record struct RatedPlayer(long Id, double Rating, long Version = 0);
