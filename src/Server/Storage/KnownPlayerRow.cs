using System.Text;

namespace Brigade.Server.Storage;

/// <summary>
/// A player's row as read once, with its texts as stored (UTF-8): a store can tell that the row is still
/// the same from the stored bytes alone, without making the record's strings again.
/// </summary>
public sealed class KnownPlayerRow
{
    private readonly byte[]?[] _texts;

    public KnownPlayerRow(PlayerRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        // A copy of its own: the bytes below stay the record's even if the caller's copy is edited later.
        Record = record.Clone();
        _texts = [Bytes(Record.DeviceId), Bytes(Record.Email), Bytes(Record.PasswordHash), Bytes(Record.Name), Bytes(Record.UserJson), Bytes(Record.ServerJson)];
    }

    public PlayerRecord Record { get; }

    private static byte[]? Bytes(string? text) => text is null ? null : Encoding.UTF8.GetBytes(text);

    /// <summary>The texts in the order of <see cref="SharedStatements.PlayerColumns"/>' text columns; null for a NULL.</summary>
    internal byte[]? Text(int index) => _texts[index];
}
