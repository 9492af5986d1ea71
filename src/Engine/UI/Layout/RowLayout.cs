namespace Brigade.Engine;

/// <summary>Places its children left to right.</summary>
public sealed class RowLayout : LineLayout
{
    protected override bool Vertical => false;
}
