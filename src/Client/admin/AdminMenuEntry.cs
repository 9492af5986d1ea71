/// <summary>
/// Couples a menu button's caption with the scene it loads.
/// </summary>
sealed record AdminMenuEntry(string Title, string Scene);
