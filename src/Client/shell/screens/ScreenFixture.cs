/// <summary>A player the screen browser shows screens with: its own data folder, whose device identifier the server knows.</summary>
sealed class ScreenFixture
{
    public ScreenFixture(string name, string folder, string device)
    {
        Name = name;
        Folder = folder;
        Device = device;
    }

    /// <summary>"new", "rich", "admin" or the name of a fixture file.</summary>
    public string Name { get; }

    /// <summary>The client's data folder while this player is shown (device identifier, model file).</summary>
    public string Folder { get; }

    public string Device { get; }

    /// <summary>The account's e-mail and password when the player signs in (the administrator); null for a player known by the device.</summary>
    public (string Email, string Password)? Account { get; init; }

    /// <summary>The player's record on the server as it was made, put back before each screen of this player.</summary>
    public string? Record { get; set; }
}
