using System.Numerics;
using Brigade.Engine;
using GameModel;

/// <summary>
/// The campaign map: the selected campaign's cities with their average stars, the selected city's three areas,
/// the next and previous city, the way home, and before a battle the area's enemy, reward and what its stars ask.
/// Every visit draws it afresh from the player's stars and the model's selection.
/// </summary>
public sealed class CampaignScene : BaseScene
{
    /// <summary>One city's areas on the map: their holder and a button per area, in area order.</summary>
    public sealed class Area
    {
        public SceneObject? area;
        public List<CityButton> info = [];
    }

    public SceneObject? moscow;
    public SceneObject? berlin;
    public Label? cityTitleDE;
    public Label? cityTitleSU;
    public List<CityButton> moscowButtons = [];
    public List<CityButton> berlinButtons = [];
    public List<CityButton> buttons = [];
    public PreloaderAmination? preloader;
    public Transform? backgroundPC;
    public List<Area> moscowArea = [];
    public List<Area> berlinArea = [];
    public List<Area> area = [];
    public Model? model;
    public ITutorial? tutorial;
    public Transform? flag1;
    public float X;
    public float Y;
    public float Z;

    /// <summary>The live map, for its city buttons.</summary>
    public static CampaignScene? state;

    /// <summary>The campaign's title and its stars so far.</summary>
    public TranslatorScript? campaignTitle;
    public TranslatorScript? starTotal;
    public Button? nextCity;
    public Button? prevCity;
    public CampaignAreaInfo? areaInfo;

    /// <summary>The road of points of each campaign, and the parts of the city map the road stands in for.</summary>
    public CampainLayout? berlinRoad;
    public CampainLayout? moscowRoad;
    public List<SceneObject> cityMapParts = [];

    /// <summary>The road is shown instead of the cities; kept for the visit only.</summary>
    public bool roadShown;

    protected override void Start()
    {
        DrawMap();
        if (backgroundPC is not null)
            fixBackgroundPC(Vector2.Zero);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(state, this))
            state = null;
    }

    /// <summary>Draws the map from the stars and the selection; a city or area missing from the stars is left as it is.</summary>
    public void DrawMap()
    {
        state = this;
        model = GameManager.Instance.model;
        var m = model;
        (buttons, area) = m.selectedCampaign switch
        {
            0 => (berlinButtons, berlinArea),
            1 => (moscowButtons, moscowArea),
            _ => (new List<CityButton>(), new List<Area>()),
        };
        Show(berlin, m.selectedCampaign == 0);
        Show(moscow, m.selectedCampaign == 1);
        var stars = Stars();
        for (int c = 0; c < buttons.Count; c++)
        {
            if (c < area.Count && area[c].area is { } holder)
                holder.SetActive(c == m.selectedCity);
            if (stars is null || c >= stars.Count)
                continue;
            buttons[c].SetList(stars[c]);
            if (!m.canClickCityButton(c))
                buttons[c].block();
        }
        if (m.selectedCity >= 0 && m.selectedCity < area.Count && stars is not null && m.selectedCity < stars.Count)
        {
            var here = stars[m.selectedCity];
            var info = area[m.selectedCity].info;
            for (int i = 0; i < info.Count && i < here.Count; i++)
            {
                var b = info[i];
                var s = here[i];
                if (!m.canClickAreaButton(i))
                    b.block();
                if (s == 3)
                    b.unlock();
                b.SetArea(s);
                if (s != 3 && m.canClickAreaButton(i))
                    b.unlock();
            }
        }
        if (tutorial is not null)
        {
            if (tutorial.getScene() == 25)
                tutorial.SwitchToNextTutorialScene();
        }
        ShowTitles(stars);
        ShowFirstOpenArea();
        ShowRoad(roadShown);
    }

    /// <summary>Switches between the cities with their areas and the road of every area's point.</summary>
    public void ShowRoad(bool on)
    {
        roadShown = on;
        var campaign = GameManager.Instance.model.selectedCampaign;
        foreach (var part in cityMapParts)
            Show(part, !on);
        Show(berlinRoad?.SceneObject, on && campaign == 0);
        Show(moscowRoad?.SceneObject, on && campaign == 1);
    }

    public void ToggleRoad() => ShowRoad(!roadShown);

    List<List<int>>? Stars()
    {
        var all = model?.user?.campaigns;
        var c = model?.selectedCampaign ?? -1;
        return all is not null && c >= 0 && c < all.Count ? all[c] : null;
    }

    void ShowTitles(List<List<int>>? stars)
    {
        var m = model!;
        var city = CampaignText.City(m, m.selectedCampaign, m.selectedCity);
        if (cityTitleDE is not null)
            cityTitleDE.Text = city;
        if (cityTitleSU is not null)
            cityTitleSU.Text = city;
        if (campaignTitle is not null)
            CampaignAreaInfo.ShowText(campaignTitle, CampaignText.CampaignTitle(m.selectedCampaign));
        if (starTotal is not null)
        {
            var got = stars?.Sum(c => c.Sum()) ?? 0;
            var most = stars?.Sum(c => c.Count * 3) ?? 0;
            CampaignAreaInfo.ShowNumbers(starTotal, got, most);
        }
        if (prevCity is not null)
            prevCity.Interactable = m.selectedCity > 0;
        if (nextCity is not null)
            nextCity.Interactable = m.selectedCity < buttons.Count - 1 && m.canClickCityButton(m.selectedCity + 1);
    }

    /// <summary>The selected city's first area still to be fought, else its first area, goes into the panel beside the map.</summary>
    void ShowFirstOpenArea()
    {
        var m = model!;
        if (m.selectedCity < 0 || m.selectedCity >= area.Count)
        {
            areaInfo?.Clear();
            return;
        }
        var info = area[m.selectedCity].info;
        var open = info.FirstOrDefault(b => !b.IsClosed && m.canClickAreaButton(b.id)) ?? info.FirstOrDefault();
        if (open is null)
            areaInfo?.Clear();
        else
            open.ShowArea();
    }

    static void Show(SceneObject? obj, bool on)
    {
        if (obj is not null && obj)
            obj.SetActive(on);
    }

    public void ShowAreaInfo(CityButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        MarkSelected(button);
        areaInfo?.ShowArea(button);
    }

    public void ShowLocked(CityButton button, bool city)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (!city)
            MarkSelected(button);
        areaInfo?.ShowLocked(button.id, city);
    }

    void MarkSelected(CityButton button)
    {
        var m = model ?? GameManager.Instance.model;
        if (m.selectedCity < 0 || m.selectedCity >= area.Count)
            return;
        foreach (var b in area[m.selectedCity].info)
        {
            if (b.Selection is { } frame && frame)
                frame.SetActive(ReferenceEquals(b, button));
        }
    }

    /// <summary>The next city, once the last area of this one has opened it.</summary>
    public void NextCity()
    {
        var m = GameManager.Instance.model;
        if (m.selectedCity < buttons.Count - 1 && m.canClickCityButton(m.selectedCity + 1))
        {
            m.selectedCity++;
            DrawMap();
        }
    }

    public void PrevCity()
    {
        var m = GameManager.Instance.model;
        if (m.selectedCity > 0)
        {
            m.selectedCity--;
            DrawMap();
        }
    }

    /// <summary>A battle of the selected area at the given difficulty (1 to 3).</summary>
    public void Battle(int level)
    {
        var m = GameManager.Instance.model;
        m.selectedLevel = level - 1;
        m.battle_test = false;
        GameManager.Instance.LoadScene(SceneTable.Battle);
    }

    public void BackToMenu()
    {
        preloader?.Activate();
        GameManager.Instance.LoadSceneAsync(SceneTable.Home);
    }

    public void OnBackButtonPressed() => GameManager.Instance.LoadScene(SceneTable.Home);

    public void ReturnToSelection() => GameManager.Instance.LoadScene(SceneTable.Home);

    public void fixBackgroundPC(Vector2 v)
    {
        if (backgroundPC is not null)
            backgroundPC.LocalPosition = new Vector3(-1800 * v.X, 0, backgroundPC.LocalPosition.Z);
    }

    public void SelectMap(int id) => Debug.Log(id);
}
