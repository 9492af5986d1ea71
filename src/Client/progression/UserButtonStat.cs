using System.Globalization;
using Brigade.Engine;
using GameModel;

/// <summary>The player's badge: level, name and a bar of segments for the experience towards the next level.</summary>
public sealed class UserButtonStat : SceneComponent
{
    public Label? Level;
    public new Label? Name;
    public List<SceneObject> Progress = [];

    /// <summary>Segments shown for an experience of <paramref name="exp"/> out of <paramref name="needExp"/>.</summary>
    public static int Segments(int n, int exp, int needExp) => needExp == 0 ? 0 : (int)((long)n * exp / needExp);

    protected override void Update()
    {
        if (GameManager.Instance.model?.user is not { } user)
            return;
        if (Level)
            Level!.Text = user.level.ToString(CultureInfo.InvariantCulture);
        if (Name)
            Name!.Text = PlayerName.Shown(GameManager.Instance.model, user.name);
        int k = Segments(Progress.Count, user.exp, user.needExp);
        for (int i = 0; i < Progress.Count; i++)
        {
            if (Progress[i])
                Progress[i].SetActive(i < k);
        }
    }
}
