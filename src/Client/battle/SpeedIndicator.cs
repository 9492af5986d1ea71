using Brigade.Engine;

/// <summary>Lights the speed control while the battle plays fast and writes its speed on it.</summary>
public sealed class SpeedIndicator : SceneComponent
{
    public BattleScene? scene;
    public SceneObject? fast;
    /// <summary>The speed written on the control: 1x, 2x or 5x (a replay's 0.5x to 4x).</summary>
    public Label? label;
    float _shown;

    protected override void Update()
    {
        if (!scene)
            return;
        if (fast)
            fast!.SetActive(scene!.accelerate);
        if (label && scene!.rate != _shown)
        {
            _shown = scene.rate;
            label!.Text = _shown.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x";
        }
    }
}
