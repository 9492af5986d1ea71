/*
 * Shows one level in a row and builds a new Level from what the row holds. setLevels must come
 * first, since the level's number is kept from it and cannot be typed.
 */
using System.Globalization;
using Brigade.Engine;
using GameModel;

/// <summary>One level row: its number, the experience it takes, and its reward's kind and amount.</summary>
public sealed class ProgressLevelScript : SceneComponent
{
    /// <summary>The reward kinds by the drop-down's index.</summary>
    public static readonly string[] RewardTypes = ["", "buster", "backpack", "gold", "premium"];

    public Label? number;
    public InputField? points;
    public Dropdown? rewardType;
    public InputField? rewardCount;
    public int level;

    public void setLevels(Level l)
    {
        level = l.number;
        if (number)
            number!.Text = l.number.ToString(CultureInfo.InvariantCulture);
        RulesEditorScene.Set(points, l.exp);
        // An unknown or null kind selects the empty entry: "gold" gives index 3, while a missing
        // name gives -1, raised to 0. Setting it without notification keeps filling from counting
        // as an edit.
        rewardType?.SetValueWithoutNotify(Math.Max(0, Array.IndexOf(RewardTypes, l.rewardType ?? "")));
        RulesEditorScene.Set(rewardCount, l.rewardValue);
    }

    public Level getData(EditorCheck check) => new()
    {
        number = level,
        exp = check.Int(points, $"level {level}: points", 0),
        rewardType = RewardTypes[Math.Clamp(rewardType?.Value ?? 0, 0, RewardTypes.Length - 1)],
        rewardValue = check.Int(rewardCount, $"level {level}: rewardCount", 0),
    };
}
