using Brigade.Engine;

/// <summary>A control that ends the game.</summary>
public sealed class ExitButton : SceneComponent
{
    public void BackPressed() => Application.Quit();
}
