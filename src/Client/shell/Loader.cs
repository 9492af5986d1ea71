using Brigade.Engine;

/// <summary>The first scene's only component: it hands over to the preloader at build index 1 as soon as it starts.</summary>
public sealed class Loader : SceneComponent
{
    public const int PreloaderBuildIndex = 1;

    protected override void Start() => SceneManager.Load(PreloaderBuildIndex);
}
