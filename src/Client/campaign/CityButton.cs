using Brigade.Engine;
using GameModel;

/// <summary>
/// A city on the campaign map, or one of the selected city's areas: its three stars, the lock cover, the
/// enemy-held or liberated marker and the selection frame.
/// </summary>
public sealed class CityButton : SceneComponent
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
    public int id;
    public SceneObject? homeScene;

    static Model model => GameManager.Instance.model;

    static void Show(SceneObject? obj, bool on)
    {
        if (obj is not null && obj)
            obj.SetActive(on);
    }

    static bool Shown(SceneObject? obj) => obj is not null && obj && obj.ActiveSelf;

    public bool IsClosed => Shown(Closed);

    public void SetStars(int n)
    {
        if (n is < 0 or > 3)
            return;
        Show(StarOn1, n >= 1);
        Show(StarOn2, n >= 2);
        Show(StarOn3, n >= 3);
        Show(StarOff1, n < 1);
        Show(StarOff2, n < 2);
        Show(StarOff3, n < 3);
    }

    /// <summary>A city button: the average of its areas' stars, rounded down.</summary>
    public void SetList(List<int> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        int n = list.Count == 0 ? 0 : list.Sum() / list.Count;
        SetStars(n);
        if (n is >= 0 and <= 3)
        {
            Show(Closed, false);
            Show(Enemy, n != 3);
            Show(PL, n == 3);
        }
        Show(Selection, id == model.selectedCity);
    }

    /// <summary>An area button.</summary>
    public void SetArea(int n)
    {
        SetStars(n);
        Show(Enemy, n < 3);
        Show(PL, n > 2);
        Show(Selection, false);
    }

    public void block()
    {
        SetStars(0);
        Show(Closed, true);
        Show(Enemy, true);
        Show(PL, false);
        Show(Selection, false);
    }

    public void unlock() => Show(Closed, false);

    public void UnSelect() => Show(Selection, false);

    /// <summary>A city button's tap: the city becomes the selected one and the map is drawn again.</summary>
    public void Select()
    {
        if (IsClosed)
        {
            CampaignScene.state?.ShowLocked(this, city: true);
            return;
        }
        model.selectedCity = id;
        if (Transform.Parent is { } parent)
        {
            foreach (var sibling in parent.Children)
            {
                if (sibling.SceneObject.GetComponent<CityButton>() is { } other)
                    other.UnSelect();
            }
        }
        Show(Selection, true);
        CampaignScene.state?.DrawMap();
    }

    /// <summary>An area button's battle: only when the map's rule opens the area.</summary>
    public void Battle()
    {
        if (!model.canClickAreaButton(id))
            return;
        model.selectedArea = id;
        model.selectLevel();
        model.battle_test = false;
        GameManager.Instance.LoadScene(SceneTable.Battle);
    }

    /// <summary>An area button's tap: the area's enemy, reward and stars before the battle, or what opens it.</summary>
    public void ShowArea()
    {
        if (CampaignScene.state is not { } map)
            return;
        if (IsClosed)
            map.ShowLocked(this, city: false);
        else
            map.ShowAreaInfo(this);
    }
}
