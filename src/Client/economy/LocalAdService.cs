/// <summary>The advertising service of the game's own advertisements; there is nothing to set up beyond noting it was started.</summary>
public static class LocalAdService
{
    public static void Initialize(Action<bool>? initComplete = null) => initComplete?.Invoke(true);
}
