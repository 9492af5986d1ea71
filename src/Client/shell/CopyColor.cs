using Brigade.Engine;

/// <summary>Every frame gives one image the colour of another (a shadow or outline following a fading picture).</summary>
public sealed class CopyColor : SceneComponent
{
    public Image? from;
    public Image? to;

    protected override void Update()
    {
        if (from is not null && to is not null)
        {
            to.Color = from.Color;
        }
    }
}
