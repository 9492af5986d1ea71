using GameModel;

/// <summary>A player's name as shown: the name every new player starts with is a base text, shown in the player's language.</summary>
public static class PlayerName
{
    public static string Shown(Model model, string? name)
    {
        if (string.IsNullOrEmpty(name))
            return "";
        // Only the starting name is translated: a name the player chose is shown as typed.
        if (name != model.rules?.default_user?.name)
            return name;
        var id = model.getTextId(name);
        return id >= 0 && model.haveText(id) ? model.getText(id) : name;
    }
}
