namespace Brigade.Server.Storage;

/// <summary>A change would give two players the same device identifier or e-mail.</summary>
public sealed class DuplicateKeyException(string message, Exception? inner = null) : Exception(message, inner);
