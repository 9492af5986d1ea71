namespace GameModel;

/// <summary>Body of "changePassword": the account's current password and the new one.</summary>
public sealed class PasswordChange
{
    public string pass = "";
    public string newPass = "";
}
