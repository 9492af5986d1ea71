namespace Brigade.Server.Storage;

/// <summary>The searchable columns of a player, without the documents.</summary>
public sealed record PlayerSummary(long Id, string Name, string? Email, double Rating);
