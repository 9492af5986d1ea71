namespace Brigade.Server.Storage;

/// <summary>A player's number and arena rating.</summary>
public readonly record struct RatedPlayer(long Id, double Rating);
