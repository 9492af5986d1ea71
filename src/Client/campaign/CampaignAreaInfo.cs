using Brigade.Engine;
using GameModel;

/// <summary>
/// The panel beside the map: the tapped area's enemy army, its gold reward and what each star asks for, with the
/// button that starts its battle; or, for a closed area or city, what opens it, and for a liberated one that it is free.
/// </summary>
public sealed class CampaignAreaInfo : SceneComponent
{
    public TranslatorScript? title;
    public SceneObject? details;
    public List<SceneObject> enemySlots = [];
    public List<Image> enemyPortraits = [];
    public List<Label> enemyLevels = [];
    public TranslatorScript? reward;
    public List<SceneObject> earned = [];
    public TranslatorScript? message;
    public Button? battleButton;

    /// <summary>The area whose battle the button starts: an area button of the city map, or a point of the road.</summary>
    public CityButton? current;
    public CityButtonV2? currentPoint;

    static Model model => GameManager.Instance.model;

    public void Clear()
    {
        current = null;
        currentPoint = null;
        Show(details, false);
        Show(battleButton?.SceneObject, false);
        Show(message?.SceneObject, false);
        Show(title?.SceneObject, false);
    }

    public void ShowArea(CityButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        var open = Fill(button.id);
        current = open ? button : null;
        currentPoint = null;
    }

    /// <summary>A road point's area: its city becomes the selected one, as its battle would make it.</summary>
    public void ShowPoint(CityButtonV2 point)
    {
        ArgumentNullException.ThrowIfNull(point);
        var m = model;
        m.selectedCampaign = point.campaignID;
        m.selectedCity = point.cityID;
        var open = Fill(point.areaID) && point.go;
        current = null;
        currentPoint = open ? point : null;
        Show(battleButton?.SceneObject, open);
    }

    /// <summary>Shows an area of the selected city; true when its battle may start.</summary>
    bool Fill(int id)
    {
        var m = model;
        var stars = Stars(m, id);
        ShowTitle(id);
        var level = CampaignText.Level(m, m.selectedCampaign, m.selectedCity, id, stars);
        var cards = level?.cards ?? [];
        for (int i = 0; i < enemySlots.Count; i++)
        {
            var card = i < cards.Count ? cards[i] : null;
            Show(enemySlots[i], card is not null);
            if (card is null)
                continue;
            if (i < enemyPortraits.Count)
                enemyPortraits[i].Sprite = CardArt.Portrait(card.id);
            if (i < enemyLevels.Count)
                enemyLevels[i].Text = card.level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (reward is not null)
            ShowNumbers(reward, level?.reward_gold ?? 0);
        for (int i = 0; i < earned.Count; i++)
            Show(earned[i], stars > i);
        Show(details, true);
        var open = stars < 3 && m.canClickAreaButton(id);
        Show(battleButton?.SceneObject, open);
        Say(stars >= 3 ? CampaignText.Liberated : null);
        return open;
    }

    public void ShowLocked(int id, bool city)
    {
        current = null;
        currentPoint = null;
        Show(details, false);
        Show(battleButton?.SceneObject, false);
        if (city)
        {
            Show(title?.SceneObject, false);
            Say(CampaignText.CityLocked);
            return;
        }
        ShowTitle(id);
        Say(id == 0 ? CampaignText.FirstAreaLocked : CampaignText.AreaLocked);
    }

    /// <summary>The battle of the area shown, which its own button starts under the map's rule.</summary>
    public void StartBattle()
    {
        if (current is not null)
            current.Battle();
        else
            currentPoint?.Battle();
    }

    void ShowTitle(int id)
    {
        Show(title?.SceneObject, true);
        if (title is not null)
            ShowNumbers(title, id + 1);
    }

    void Say(string? text)
    {
        Show(message?.SceneObject, text is not null);
        if (text is not null && message is not null)
            ShowText(message, text);
    }

    /// <summary>A base text chosen now: the label starts from it, so a language without its own text still shows it.</summary>
    internal static void ShowText(TranslatorScript translator, string text)
    {
        if (translator.SceneObject.GetComponent<Label>() is { } label)
            label.Text = text;
        translator.SetText(text);
    }

    /// <summary>
    /// New numbers in a label: it starts again from its base text, since a language without a text of its own keeps
    /// whatever the label last showed.
    /// </summary>
    internal static void ShowNumbers(TranslatorScript translator, int value, int value2 = 0)
    {
        translator.value = value;
        translator.value2 = value2;
        if (translator.SceneObject.GetComponent<Label>() is { } label && translator.idText.Length > 0)
            label.Text = translator.idText;
        translator.UpdateText();
    }

    static int Stars(Model m, int area)
    {
        var all = m.user?.campaigns;
        if (all is null || m.selectedCampaign < 0 || m.selectedCampaign >= all.Count)
            return 0;
        var cities = all[m.selectedCampaign];
        if (m.selectedCity < 0 || m.selectedCity >= cities.Count || area < 0 || area >= cities[m.selectedCity].Count)
            return 0;
        return cities[m.selectedCity][area];
    }

    static void Show(SceneObject? obj, bool on)
    {
        if (obj is not null && obj)
            obj.SetActive(on);
    }
}
