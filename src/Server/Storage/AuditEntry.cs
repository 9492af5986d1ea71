namespace Brigade.Server.Storage;

/// <summary>
/// One change made by the administration: who made it, when, what was done, and the player it concerns
/// (null for content changes and changes of everyone).
/// </summary>
public sealed record AuditEntry(long Id, int Moment, long ActorId, long? TargetId, string Action, string Detail);
