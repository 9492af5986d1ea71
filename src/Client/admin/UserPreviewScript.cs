using System.Globalization;
using Brigade.Engine;
using GameModel;

/// <summary>One found player: name, address, gold, and the arena rating, editable in place; a click opens the player.</summary>
public sealed class UserPreviewScript : SceneComponent
{
    public new Label? Name;
    public Label? EMail;
    public Label? Gold;
    public InputField? Elo;
    public SceneObject? preloader;
    public UserPreview? userPreview;
    public UsersEditorScene? usersEditor;

    /// <summary>Shows the record; <paramref name="typed"/> is what the administrator typed into its rating and has not saved yet.</summary>
    public void Show(UserPreview record, string? typed = null)
    {
        userPreview = record;
        if (Name is not null)
        {
            Name.Text = record.id.ToString(CultureInfo.InvariantCulture) + "  " + record.name;
        }
        if (EMail is not null)
        {
            EMail.Text = record.email;
        }
        if (Gold is not null)
        {
            Gold.Text = record.gold.ToString(CultureInfo.InvariantCulture);
        }
        Elo?.SetTextWithoutNotify(typed ?? AdminText.Number(record.elo));
    }

    public void Click()
    {
        if (userPreview is { } record)
        {
            usersEditor?.OpenUser(record.id);
        }
    }

    /// <summary>The row's player with the rating typed in its field; null when the field does not hold a number.</summary>
    public EloSet? getEloSet() =>
        userPreview is { } record && AdminText.TryNumber(Elo?.Text ?? "", out var elo) ? new EloSet { id = record.id, elo = (float)elo } : null;

    /// <summary>Keeps the typed rating with the editor: rows are reused as the list scrolls.</summary>
    public void Typed(string text)
    {
        if (userPreview is { } record)
        {
            usersEditor?.Typed(record, text);
        }
    }
}
