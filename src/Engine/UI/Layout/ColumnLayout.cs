namespace Brigade.Engine;

/// <summary>Places its children top to bottom.</summary>
public sealed class ColumnLayout : LineLayout
{
    protected override bool Vertical => true;
}
