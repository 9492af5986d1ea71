/// <summary>A button of the administration menu: its caption and the scene it opens.</summary>
public sealed record AdminMenuEntry(string Title, string Scene);
