namespace Brigade.Server.Storage;

/// <summary>
/// One stored player. The player's document and the server's own bookkeeping are JSON texts so that
/// new fields need no schema change; the columns that are searched or indexed stand on their own.
/// </summary>
public sealed class PlayerRecord
{
    public long Id { get; set; }
    public string? DeviceId { get; set; }
    public string? Email { get; set; }
    public string? PasswordHash { get; set; }
    public string Name { get; set; } = "";
    public double Rating { get; set; } = 1000;
    public int Level { get; set; } = 1;
    public long Created { get; set; }
    public string UserJson { get; set; } = "{}";
    public string ServerJson { get; set; } = "{}";

    public PlayerRecord Clone() => (PlayerRecord)MemberwiseClone();
}
