using Brigade.Engine;

/// <summary>Keeps its object alive across scene loads.</summary>
public sealed class DDScript : SceneComponent
{
    protected override void Awake() => DontDestroyOnLoad(SceneObject);
}
