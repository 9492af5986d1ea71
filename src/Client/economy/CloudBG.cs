using Brigade.Engine;

/// <summary>A prize cloud's background: its tail points at the backpack from the left, from above or from the right.</summary>
public sealed class CloudBG : SceneComponent
{
    public enum CloudBGState
    {
        Left = 0,
        Up = 1,
        Right = 2,
    }

    public CloudBGState _state;
    public Sprite?[] stateSprites = new Sprite?[3];
    public Image? image;

    protected override void Start()
    {
        if (image)
            image!.Sprite = stateSprites[(int)_state];
    }
}
