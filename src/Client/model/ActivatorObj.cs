using Brigade.Engine;

/// <summary>Shows <see cref="obj"/> until the first-start language choice has been made.</summary>
public sealed class ActivatorObj : SceneComponent
{
    public SceneObject? obj;

    protected override void Start()
    {
        if (!Preferences.HasKey("lang"))
        {
            obj?.SetActive(true);
        }
    }
}
