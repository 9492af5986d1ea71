namespace Brigade.Server.Storage;

/// <summary>The player a store receipt was first presented by, and the good it was for.</summary>
public readonly record struct ReceiptClaim(long PlayerId, int Good);
