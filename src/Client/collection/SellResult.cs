using Brigade.Engine;

/// <summary>The view of a sale's outcome: the gold the server paid for the card.</summary>
public sealed class SellResult : SceneComponent
{
    public TranslatorScript? translatorScript;

    public void ShowResult(int cost)
    {
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        if (translatorScript is not null)
        {
            if (translatorScript.idText.Length == 0)
            {
                translatorScript.SetText("Вы получили %d золота");
            }
            translatorScript.SetValue(cost);
        }
    }

    public void CloseWindow() => SceneObject.SetActive(false);
}
