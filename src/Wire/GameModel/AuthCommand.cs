namespace GameModel;

/// <summary>Body of login and registration: the e-mail and the password.</summary>
public sealed class AuthCommand
{
    public string name = "";
    public string pass = "";

    public AuthCommand()
    {
    }

    public AuthCommand(string _name, string _pass)
    {
        name = _name;
        pass = _pass;
    }
}
