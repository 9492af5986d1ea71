using Brigade.Engine;

/// <summary>The error panel: shows a message over the screen until it is closed.</summary>
public sealed class ErrorMessage : SceneComponent
{
    public Label? text;

    public void ShowMessage(string message)
    {
        Debug.Log(message);
        SceneObject.SetActive(true);
        if (text is not null)
        {
            text.Text = message;
        }
    }

    public void CloseWindow() => SceneObject.SetActive(false);
}
