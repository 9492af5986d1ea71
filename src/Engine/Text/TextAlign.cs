namespace Brigade.Engine.Text;

/// <summary>Where lines sit horizontally inside the layout box.</summary>
public enum TextAlign
{
    Left,
    Center,
    Right,
}
