namespace Brigade.Server.Game;

/// <summary>Why an edit of the rules was refused, and which field of the sent document it is about.</summary>
public sealed record EditRefusal(string Field, string Reason);
