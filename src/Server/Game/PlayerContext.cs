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
        User.userID = (int)record.Id;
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

    /// <summary>Set by a change that must be written back.</summary>
    public bool Changed { get; set; }

    public DeckV2 Deck => User.decks[0];

    /// <summary>A battle fought by this change, kept in the player's history when the change is written.</summary>
    public BattleEntry? Battle { get; set; }

    /// <summary>Puts the documents back into the row; the password and token never go into the document.</summary>
    public void Store()
    {
        User.pass = "";
        User.auth = "";
        Record.Name = User.name;
        Record.Level = User.level;
        Record.UserJson = WireText.Write(User);
        Record.ServerJson = WireText.Write(Book);
    }
}
