using Brigade.Engine;

/// <summary>One frame of the tutorial overlay: what it shows and says while the tutorial stands at scene <see cref="id"/>.</summary>
public sealed class TutorialFrame
{
    public int id;
    public SceneObject? visual;
    public AudioClip? ruSound;
}
