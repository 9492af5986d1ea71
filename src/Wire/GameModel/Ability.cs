/// <summary>An ability: text per language, up to three parameters, and icon number k (picture k - 1).</summary>
public sealed class Ability
{
    public string[]? text;
    public int[]? values;
    public int icon;
}
