namespace Brigade.Wire.Net;

/// <summary>Takes a reply's UTF-8 bytes, already checked, in place in the receive buffer (valid only during the call).</summary>
public delegate void ReplyBytesHandler(ReadOnlySpan<byte> reply);
