/*
 * Shows one announcement at a time, swapping the poster and light sprites with the important flag;
 * ShowMessage opens the window and CloseWindow hides it.
 */
using Brigade.Engine;

/// <summary>The administration's announcement: its text over a poster and a light, in the important look when marked so.</summary>
public sealed class PostWindowScript : SceneComponent
{
    public Label? messageText;
    public Image? Poster;
    public Image? Light;
    public Sprite? PosterNorm;
    public Sprite? PosterImp;
    public Sprite? LightNorm;
    public Sprite? LightImp;

    public void ShowMessage(string s, bool important)
    {
        // An empty or null text opens nothing and leaves a window already on show as it was.
        if (string.IsNullOrEmpty(s))
        {
            return;
        }
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        if (messageText is not null)
        {
            messageText.Text = s;
        }
        if (Poster is not null)
        {
            // Both looks are assigned each time, so an ordinary message after an important one
            // gets its plain poster back.
            Poster.Sprite = important ? PosterImp : PosterNorm;
        }
        if (Light is not null)
        {
            Light.Sprite = important ? LightImp : LightNorm;
        }
    }

    public void CloseWindow() => SceneObject.SetActive(false);
}
