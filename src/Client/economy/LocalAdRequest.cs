/// <summary>The request an advertisement is loaded with; the game's own advertisements need nothing in it.</summary>
public sealed class LocalAdRequest
{
}
