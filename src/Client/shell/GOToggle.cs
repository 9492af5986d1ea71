using Brigade.Engine;

/// <summary>Shows or hides the object <see cref="g"/> when it starts, by its flag <see cref="b"/>.</summary>
public sealed class GOToggle : SceneComponent
{
    public SceneObject? g;
    public bool b;

    protected override void Start() => g?.SetActive(b);
}
