using Brigade.Engine;
using GameModel;

/// <summary>The campaign choice over the home screen: the two campaigns with their titles and stars; choosing one opens its map.</summary>
public sealed class WayWindowScript : SceneComponent, IScreenWindow
{
    public HomeScene? homeScene;
    public ITutorial? tutorial;
    /// <summary>Each campaign's stars so far, shown under its title.</summary>
    public List<TranslatorScript> starTotals = [];

    static Model model => GameManager.Instance.model;

    public void OpenWindow()
    {
        if (tutorial?.getScene() == 25)
        {
            ToBerlin();
            return;
        }
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        var all = model.user?.campaigns;
        var campaigns = model.rules.campaigns;
        for (int c = 0; c < starTotals.Count; c++)
        {
            var got = all is not null && c < all.Count ? all[c].Sum(city => city.Sum()) : 0;
            var most = campaigns is not null && c < campaigns.Count ? campaigns[c].Sum(city => (city.areas?.Count ?? 0) * 3) : 0;
            CampaignAreaInfo.ShowNumbers(starTotals[c], got, most);
        }
    }

    public void CloseWindow() => SceneObject.SetActive(false);

    public void ToBerlin()
    {
        model.selectedCampaign = 0;
        model.selectedCity = 0;
        ToCampaignScene();
    }

    public void ToMoscow()
    {
        model.selectedCampaign = 1;
        model.selectedCity = 0;
        ToCampaignScene();
    }

    public void ToCampaignScene()
    {
        homeScene?.StopInvokes();
        // The home screen's windows and pictures are not needed on the map.
        GC.Collect();
        homeScene?.preloader?.Activate();
        GameManager.Instance.LoadSceneAsync(SceneTable.Campaign);
    }
}
