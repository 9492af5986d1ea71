namespace GameModel;

/// <summary>
/// The answer to a checked content save: "OK" with the rules' new version (and a saved card's number), or the
/// reason of the refusal and the field it is about ("version" when the rules changed since they were read).
/// </summary>
public sealed class EditorSaveResult
{
    public string result = "";
    public int version;
    public int id = -1;
    public string? error;
    public string? field;

    public bool ok() => result == "OK" && error is null;
}
