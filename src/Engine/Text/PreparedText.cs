namespace Brigade.Engine.Text;

/// <summary>
/// A label's laid-out text with the UTF-8 bytes of its spans (each ending in a zero), handed to the
/// renderer in the text draw command so drawing a frame encodes nothing.
/// </summary>
public sealed class PreparedText
{
    public PreparedText(TextLayout layout)
    {
        Layout = layout;
        Utf8 = layout.EncodeSpans(out var offsets);
        SpanOffsets = offsets;
    }

    public TextLayout Layout { get; }

    public byte[] Utf8 { get; }

    /// <summary>Where each span's bytes start in <see cref="Utf8"/>.</summary>
    public int[] SpanOffsets { get; }
}
