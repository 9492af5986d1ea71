using Brigade.Engine;

/// <summary>Lights the speed control while the battle plays fast and writes its speed on it.</summary>
public sealed class SpeedIndicator : SceneComponent
{
    public BattleScene? scene;
    public SceneObject? fast;
    /// <summary>The speed written on the control: 1x, 2x or 5x.</summary>
    public Label? label;
    int _shown;

    protected override void Update()
    {
        if (!scene)
            return;
        if (fast)
            fast!.SetActive(scene!.accelerate);
        if (label && scene!.speed != _shown)
        {
            _shown = scene.speed;
            label!.Text = _shown.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x";
        }
    }
}
