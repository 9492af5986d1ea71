using Brigade.Server.Storage;
using GameModel;
using Task = System.Threading.Tasks.Task;

namespace Brigade.Server.Game;

/// <summary>A player's record opened for one change: the stored row with its two documents read.</summary>
public sealed class PlayerContext
{
    public PlayerContext(PlayerRecord record)
    {
        Record = record;
        // A stored record that no longer reads is refused rather than replaced, so a change never blanks a player.
        User = WireText.TryRead<User>(record.UserJson, out var user)
            ? user
            : throw new InvalidDataException($"stored record of player {record.Id} is unreadable");
        Book = WireText.TryRead<PlayerBook>(record.ServerJson, out var book) ? book : new PlayerBook();
        Settle();
    }

    private PlayerContext(PlayerRecord record, User user, PlayerBook book)
    {
        Record = record;
        User = user;
        Book = book;
        Settle();
    }

    /// <summary>What every opened record holds, whatever its stored documents say.</summary>
    private void Settle()
    {
        User.userID = (int)Record.Id;
        // The server's own book decides; the player's record only tells the client, also for records older than the mark.
        User.starterPackTaken = Book.starterPackTaken;
        if (User.decks.Count == 0)
            User.decks.Add(new DeckV2());
    }

    /// <summary>The record opened, or null when it does not read.</summary>
    public static PlayerContext? TryOpen(PlayerRecord record)
    {
        try
        {
            return new PlayerContext(record);
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    public PlayerRecord Record { get; }
    public User User { get; }
    public PlayerBook Book { get; }

    // The row as it was opened for a change, its documents written the way Store writes them, so that what
    // a change did is told by comparing rows; null for a record opened only to be read.
    private PlayerRecord? _asRead;

    /// <summary>
    /// The record opened for a change: <see cref="Store"/> then tells whether the change did anything, so a
    /// change is written exactly when the player's row differs, with no handler left to say so.
    /// </summary>
    public static PlayerContext ForChange(PlayerRecord record)
    {
        var ctx = new PlayerContext(record);
        ctx.Store();
        ctx._asRead = record.Clone();
        return ctx;
    }

    /// <summary>
    /// The player's row read again for a new change. When its documents are still exactly the ones this context
    /// stored, the change goes on from this context's documents (they are what parsing the row would give),
    /// with the row's own columns; else null, and the row is to be opened afresh. This context is not to be
    /// used any more either way: the new one shares its documents.
    /// </summary>
    public PlayerContext? Reopen(PlayerRecord row)
    {
        if (row.Id != Record.Id
            || !string.Equals(row.UserJson, Record.UserJson, StringComparison.Ordinal)
            || !string.Equals(row.ServerJson, Record.ServerJson, StringComparison.Ordinal))
        {
            return null;
        }
        var ctx = new PlayerContext(row, User, Book);
        row.Name = User.name;
        row.Level = User.level;
        ctx._asRead = row.Clone();
        return ctx;
    }

    /// <summary>The change is stored: the row as it was opened is no longer needed for comparing.</summary>
    internal void ForgetOpening() => _asRead = null;

    public DeckV2 Deck => User.decks[0];

    /// <summary>A battle fought by this change, kept in the player's history when the change is written.</summary>
    public BattleEntry? Battle { get; set; }

    /// <summary>
    /// Puts the documents back into the row; the password and token never go into the document. True when
    /// the row now differs from the one opened by <see cref="ForChange"/> (always, for one opened otherwise).
    /// </summary>
    public bool Store()
    {
        User.pass = "";
        User.auth = "";
        Record.Name = User.name;
        Record.Level = User.level;
        Record.UserJson = WireText.Write(User);
        return StoreBook();
    }

    /// <summary>As <see cref="Store"/> after a change of the server's book alone: the player's document stands as stored.</summary>
    public bool StoreBook()
    {
        Record.ServerJson = WireText.Write(Book);
        return _asRead is not { } before
            || before.UserJson != Record.UserJson || before.ServerJson != Record.ServerJson
            || before.DeviceId != Record.DeviceId || before.Email != Record.Email || before.PasswordHash != Record.PasswordHash
            || before.Name != Record.Name || before.Level != Record.Level || !before.Rating.Equals(Record.Rating) || before.Created != Record.Created;
    }
}
