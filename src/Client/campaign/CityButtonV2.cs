using Brigade.Engine;
using GameModel;

/// <summary>
/// A point of the road map: one area of one city, in the campaign's colour once it can be fought, grey before,
/// green and framed once liberated, with its stars; a liberated point starts no battle.
/// </summary>
public sealed class CityButtonV2 : SceneComponent
{
    public SceneObject? StarOff1;
    public SceneObject? StarOff2;
    public SceneObject? StarOff3;
    public SceneObject? StarOn1;
    public SceneObject? StarOn2;
    public SceneObject? StarOn3;
    public SceneObject? Closed;
    public SceneObject? Enemy;
    public SceneObject? PL;
    public SceneObject? Selection;
    public int campaignID;
    public int cityID;
    public int areaID;
    public Image? MainImage;
    public Image? ButtonHL;
    public Sprite? TexturePL;
    public Sprite? TextureSU;
    public Sprite? TextureDE;
    public Sprite? TexturePLBorder;
    public Sprite? TextureSUBorder;
    public Sprite? TextureDEBorder;
    public Sprite? TextureSUGray;
    public Sprite? TextureDEGray;
    public Model? model;

    /// <summary>A battle may start from this point; a liberated one clears it.</summary>
    public bool go = true;

    /// <summary>The point's own control, which stops taking taps once it is liberated.</summary>
    public Button? button;

    protected override void Start() => Draw();

    /// <summary>The stars of this point's area as the player's record holds them, 0 for one it lacks.</summary>
    public int Stars()
    {
        var all = (model ?? GameManager.Instance.model).user?.campaigns;
        if (all is null || campaignID < 0 || campaignID >= all.Count)
            return 0;
        var cities = all[campaignID];
        if (cityID < 0 || cityID >= cities.Count || areaID < 0 || areaID >= cities[cityID].Count)
            return 0;
        return cities[cityID][areaID];
    }

    /// <summary>
    /// Draws the point from its stars. The map's selection is left as it is: every point setting it as it draws
    /// would leave the map on the road's last city; the point's battle sets it for itself.
    /// </summary>
    public void Draw()
    {
        model = GameManager.Instance.model;
        var s = Stars();
        var colour = campaignID == 0 ? TextureDE : TextureSU;
        var grey = campaignID == 0 ? TextureDEGray : TextureSUGray;
        var border = campaignID == 0 ? TextureDEBorder : TextureSUBorder;
        if (s <= 0)
        {
            Show(ButtonHL?.SceneObject, false);
            SetSprite(MainImage, grey);
        }
        else if (s >= 3)
        {
            Show(ButtonHL?.SceneObject, true);
            SetSprite(ButtonHL, TexturePLBorder);
            SetSprite(MainImage, TexturePL);
        }
        else
        {
            Show(ButtonHL?.SceneObject, true);
            SetSprite(ButtonHL, border);
            SetSprite(MainImage, colour);
        }
        var open = Open();
        if (open)
        {
            Show(ButtonHL?.SceneObject, true);
            SetSprite(ButtonHL, border);
            SetSprite(MainImage, colour);
        }
        Show(StarOff1, s <= 0);
        Show(StarOff2, s < 2);
        Show(StarOff3, s < 3);
        Show(StarOn1, s > 0);
        Show(StarOn2, s > 1);
        Show(StarOn3, s > 2);
        Show(Closed, s < 3 && !open);
        Show(Enemy, s < 3);
        Show(PL, s > 2);
        Show(Selection, s > 2);
        go = s <= 2;
        if (button is not null)
            button.Interactable = go;
    }

    /// <summary>The map's rule for this point's area, asked of its own city.</summary>
    public bool Open()
    {
        var m = model ?? GameManager.Instance.model;
        var (campaign, city) = (m.selectedCampaign, m.selectedCity);
        m.selectedCampaign = campaignID;
        m.selectedCity = cityID;
        var open = m.canClickAreaButton(areaID);
        (m.selectedCampaign, m.selectedCity) = (campaign, city);
        return open;
    }

    /// <summary>A tap: the panel shows the point's area with its battle, or what opens it.</summary>
    public void Select()
    {
        if (CampaignScene.state?.areaInfo is not { } info)
            return;
        if (Closed is not null && Closed && Closed.ActiveSelf)
        {
            var m = GameManager.Instance.model;
            m.selectedCampaign = campaignID;
            m.selectedCity = cityID;
            info.ShowLocked(areaID, city: false);
            return;
        }
        info.ShowPoint(this);
    }

    public void Battle()
    {
        var m = GameManager.Instance.model;
        m.selectedCampaign = campaignID;
        m.selectedCity = cityID;
        if (!m.canClickAreaButton(areaID))
            return;
        m.selectedArea = areaID;
        m.selectLevel();
        m.battle_test = false;
        if (go)
            GameManager.Instance.LoadScene(SceneTable.Battle);
    }

    static void Show(SceneObject? obj, bool on)
    {
        if (obj is not null && obj)
            obj.SetActive(on);
    }

    static void SetSprite(Image? image, Sprite? sprite)
    {
        if (image is not null && sprite is not null)
            image.Sprite = sprite;
    }
}
