using System.Reflection;

/// <summary>
/// Reads and clears the home scene's class-level flag for an arena battle bought with gold. The
/// home scene is built separately; the flag is found by name so the board works with or without it.
/// </summary>
static class GoldFight
{
    public static bool TakeFlag()
    {
        var field = Type.GetType("HomeScene")?.GetField("goldFight", BindingFlags.Public | BindingFlags.Static);
        if (field is null || field.FieldType != typeof(bool) || field.GetValue(null) is not true)
            return false;
        field.SetValue(null, false);
        return true;
    }
}
