using Brigade.Engine;
using GameModel;

/// <summary>
/// The settings window's offer to play the tutorial again: asked once, then the tutorial starts over at its
/// first frame. Offered only to a player still at the first level: from the second level on the tutorial is
/// gone for good, and its steps act on the player's record (an upgrade, a sale, a saved deck, a battle), which
/// a veteran's replay must not change.
/// </summary>
public sealed class TutorialReplay : SceneComponent
{
    public HomeScene? homeScene;
    public SceneObject? button;
    public SceneObject? ask;
    /// <summary>The window the offer is part of, closed when the tutorial starts over.</summary>
    public IScreenWindow? settings;
    /// <summary>The page the button is the last row of, where it stands without the button, and how far the button moves it down.</summary>
    public Transform? page;
    public System.Numerics.Vector3 pageAt;
    public float pageShift;

    static Model Game => GameManager.Instance.model;

    TutorialScript? Tutorial => homeScene?.tutorialWindow is TutorialScript { SceneObject.IsDestroyed: false } t ? t : null;

    /// <summary>Whether the tutorial can be played again now.</summary>
    public bool Offered => !TutorialScript.leftOut && Tutorial is not null && Game.user is { level: <= 1 };

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    void Refresh()
    {
        var offered = Offered;
        if (button is not null && button.ActiveSelf != offered)
        {
            button.SetActive(offered);
            if (page is not null)
            {
                page.LocalPosition = pageAt - new System.Numerics.Vector3(0, offered ? pageShift : 0, 0);
            }
        }
    }

    public void Ask()
    {
        if (!Offered)
        {
            return;
        }
        ask?.SetActive(true);
        ask?.Transform.SetAsLastSibling();
    }

    public void Cancel() => ask?.SetActive(false);

    /// <summary>The tutorial from its first frame, over the home screen, with this window out of the way.</summary>
    public void Replay()
    {
        ask?.SetActive(false);
        if (!Offered)
        {
            return;
        }
        settings?.CloseWindow();
        Debug.Log("Tutorial played again from scene " + Game.getTutorialScene());
        Tutorial!.restart();
    }
}
