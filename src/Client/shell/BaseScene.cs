using Brigade.Engine;

/// <summary>Base of the screens that own a whole scene: the scene's main canvas and its dimming panel.</summary>
public abstract class BaseScene : SceneComponent
{
    public Canvas? canvas;
    public CanvasGroup? panelCanvasGroup;
}
