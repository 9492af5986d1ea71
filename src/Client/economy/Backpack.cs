/*
 * Keeps a backpack's size and open state and puts the matching sprite on its image, with Open
 * reusing the size last given to Show.
 */
using Brigade.Engine;

/// <summary>The backpack's picture: one of three sizes, closed or open.</summary>
public sealed class Backpack : SceneComponent
{
    public enum BackpuckType
    {
        Small = 0,
        Middle = 1,
        Big = 2,
    }

    public Sprite?[] _backpucks = new Sprite?[3];
    public Sprite?[] _backpucksOpened = new Sprite?[3];
    public BackpuckType _backpuckType;
    public bool _isOpened;
    public Image? image;

    public void Show(BackpuckType type, bool opened)
    {
        _backpuckType = type;
        _isOpened = opened;
        // The enum value is the array index, so an opened Middle shows _backpucksOpened[1];
        // without an image only the two state fields change.
        if (image)
            image!.Sprite = (opened ? _backpucksOpened : _backpucks)[(int)type];
    }

    public void Open() => Show(_backpuckType, true);
}
