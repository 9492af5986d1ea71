namespace GameModel;

/// <summary>Error reply of login and registration.</summary>
public sealed class ErrorMessage
{
    public string error = "";
}
