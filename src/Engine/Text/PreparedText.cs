namespace Brigade.Engine.Text;

/// <summary>
/// A label's laid-out text with the UTF-8 bytes of its spans (each ending in a zero), handed to the
/// renderer in the text draw command so drawing a frame encodes nothing.
/// </summary>
public sealed class PreparedText
{
    byte[] _utf8 = [];
    int[] _offsets = [];

    public PreparedText(TextLayout layout)
    {
        Layout = layout;
        Encode();
    }

    /// <summary>A text its label lays out again in place whenever it changes (see <see cref="Encode"/>).</summary>
    internal PreparedText()
        : this(new TextLayout())
    {
    }

    public TextLayout Layout { get; }

    /// <summary>The spans' bytes; the array may run on past the last span's zero.</summary>
    public byte[] Utf8 => _utf8;

    /// <summary>Where each span's bytes start in <see cref="Utf8"/>; the array may hold more entries than there are spans.</summary>
    public int[] SpanOffsets => _offsets;

    /// <summary>Encodes the layout's spans again after it changed, into the same buffers while they are large enough.</summary>
    internal void Encode() => Layout.EncodeSpans(ref _utf8, ref _offsets);
}
