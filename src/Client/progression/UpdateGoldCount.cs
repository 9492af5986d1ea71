/*
 * Polls the game model every frame and rewrites the label only when the user's gold differs from
 * the last value seen.
 */
using System.Globalization;
using Brigade.Engine;
using GameModel;

/// <summary>The player's gold, redrawn whenever it changes.</summary>
public sealed class UpdateGoldCount : SceneComponent
{
    public Label? text;
    /// <summary>
    /// Starts at -1 so that a balance of 0 still counts as a change and is drawn.
    /// </summary>
    public int currentValue = -1;

    protected override void Start() => text ??= GetComponent<Label>() ?? GetComponentInChildren<Label>(includeInactive: true);

    protected override void Update()
    {
        if (GameManager.Instance.model?.user is not { } user || user.gold == currentValue)
            return;
        currentValue = user.gold;
        if (text)
            text!.Text = currentValue.ToString(CultureInfo.InvariantCulture);
    }
}
