using System.Numerics;
using Brigade.Engine;

/// <summary>
/// A picture drawn only with the colour-blind palette on (a nation's badge, a row's mark); it follows the setting
/// as soon as the player changes it.
/// </summary>
public sealed class ColourBlindMark : SceneComponent
{
    public Image? image;

    DesktopSettings? _settings;

    protected override void OnEnable()
    {
        _settings = DesktopSettings.Of(EngineLoop.Require());
        _settings.Changed += OnChanged;
        Show(_settings.Values.ColourBlind);
    }

    protected override void OnDisable()
    {
        if (_settings is not null)
            _settings.Changed -= OnChanged;
        _settings = null;
    }

    void OnChanged(ClientSettings settings) => Show(settings.ColourBlind);

    void Show(bool on)
    {
        image ??= GetComponent<Image>();
        if (image is not null)
            image.Enabled = on;
    }

    /// <summary>An image of the palette under <paramref name="parent"/>, hidden while the palette is off.</summary>
    public static Image Add(Ui ui, SceneObject parent, Sprite sprite, (float W, float H) size, (float X, float Y) at, string name)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var image = ui.Image(parent, sprite, size, at, name: name);
        image.RaycastTarget = false;
        image.SceneObject.AddComponent<ColourBlindMark>().image = image;
        return image;
    }

    /// <summary>
    /// The board's rows told apart by more than colour: a mark after each row, and a pattern on each of its places
    /// laid under <paramref name="under"/> (the layer the cards are drawn on), so it shows where no card stands.
    /// </summary>
    public static void AddRows(Ui ui, SceneObject board, SceneObject under, IReadOnlyList<SceneObject> playerPlaces, IReadOnlyList<SceneObject> enemyPlaces)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(under);
        Row(ui, board, under, playerPlaces, ColourBlindArt.PlayerRow, ColourBlindArt.PlayerSlot, "Player");
        Row(ui, board, under, enemyPlaces, ColourBlindArt.EnemyRow, ColourBlindArt.EnemySlot, "Enemy");
    }

    static void Row(Ui ui, SceneObject board, SceneObject under, IReadOnlyList<SceneObject> places, Sprite mark, Sprite pattern, string side)
    {
        if (places.Count == 0)
            return;
        var layer = under.Transform.Parent ?? under.Transform;
        for (int i = 0; i < places.Count; i++)
        {
            var p = layer.InverseTransformPoint(places[i].Transform.TransformPoint(Vector2.Zero));
            var image = Add(ui, layer.SceneObject, pattern, (CardArt.Width, CardArt.Height), (p.X, p.Y), $"{side}SlotPattern{i}");
            // Just before the cards' layer, so a card standing on the place covers its pattern.
            image.Transform.SetSiblingIndex(under.Transform.GetSiblingIndex());
        }
        var name = side + "RowMark";
        // After the row's last place: the side's name stands before its first.
        var last = places[^1].Transform;
        var at = board.Transform.InverseTransformPoint(last.TransformPoint(new Vector2(CardArt.Width / 2 + 64, 0)));
        Add(ui, board, mark, (96, 96), (at.X, at.Y), name);
    }
}
