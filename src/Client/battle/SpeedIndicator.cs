using Brigade.Engine;

/// <summary>Lights the speed control while the battle plays fast.</summary>
public sealed class SpeedIndicator : SceneComponent
{
    public BattleScene? scene;
    public SceneObject? fast;

    protected override void Update()
    {
        if (fast && scene)
            fast!.SetActive(scene!.accelerate);
    }
}
