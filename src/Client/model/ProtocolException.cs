namespace GameModel;

/// <summary>A reply that is not the document its request expects.</summary>
public sealed class ProtocolException(string message) : Exception(message);
