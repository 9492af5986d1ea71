using Brigade.Engine;

/// <summary>Hides its object as soon as it wakes: for objects that are laid out visible but start hidden.</summary>
public sealed class Muter : SceneComponent
{
    protected override void Awake() => SceneObject.SetActive(false);
}
