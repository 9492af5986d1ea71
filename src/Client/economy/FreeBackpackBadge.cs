using Brigade.Engine;
using GameModel;

/// <summary>
/// The mark on the home screen's backpack tile while a free backpack is ready to be taken. Checked once a
/// second from the model; until the server's state and the player's record are in, it stays hidden.
/// </summary>
public sealed class FreeBackpackBadge : SceneComponent
{
    public SceneObject? badge;
    float _t;

    static GameModel.Model? model => GameManager.Current?.model;

    /// <summary>True when the free backpack is known to be ready.</summary>
    public static bool Ready(GameModel.Model? m) => !BackpackTimer.Unknown(m) && m!.remainBackpackTime() <= 0;

    /// <summary>Puts the badge on the tile's upper right corner.</summary>
    public static FreeBackpackBadge Build(Ui ui, SceneObject tile)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(tile);
        var mark = ui.Image(tile, Theme.Star, (64, 64), (66, 96), name: "FreeBackpackBadge");
        mark.PreserveAspect = true;
        mark.RaycastTarget = false;
        ui.Label(mark.SceneObject, "!", Theme.Badge, (0, -2), (50, 40), name: "Mark", translate: false);
        var badge = tile.AddComponent<FreeBackpackBadge>();
        badge.badge = mark.SceneObject;
        mark.SceneObject.SetActive(false);
        return badge;
    }

    protected override void Start() => Redraw();

    protected override void Update()
    {
        _t -= Time.DeltaTime;
        if (_t < 0)
        {
            _t += 1;
            Redraw();
        }
    }

    public void Redraw()
    {
        var ready = Ready(model);
        if (badge && badge!.ActiveSelf != ready)
            badge.SetActive(ready);
    }
}
