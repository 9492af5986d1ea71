namespace Brigade.Server.Protocol;

/// <summary>A reply's text and the bytes it was encoded into once.</summary>
public sealed record EncodedReply(string Text, byte[] Bytes);
