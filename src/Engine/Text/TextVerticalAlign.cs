namespace Brigade.Engine.Text;

/// <summary>Where the block of lines sits vertically inside the layout box.</summary>
public enum TextVerticalAlign
{
    Top,
    Middle,
    Bottom,
}
