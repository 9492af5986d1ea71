namespace GameModel;

public sealed partial class Model
{
    /// <summary>Writes the model file; no password or account token ever goes into it.</summary>
    public void saveModel() => services.SaveModel(this);

    /// <summary>Makes the kept account session, when there is one, the authorization of the next connection.</summary>
    public void restoreSession()
    {
        if (services.SessionToken() is { } token)
        {
            deviceID = token;
        }
    }

    /// <summary>Whether an account's session is kept, so the player is the account's rather than the device's.</summary>
    public bool hasSession() => services.SessionToken() is not null;
}
