/*
 * Tests how PlayerContext decides whether a player's row needs writing, and when it may carry on
 * from a row it has already written. ForChange opens a record together with something to compare
 * it to, edits go to the User, the Book or the Record, and Store answers whether the row came out
 * different. Reopen takes the row as read again and returns a context only if it is the one this
 * context stored. The named edits drive both the first opening and the reopening through the same
 * cases.
 */
using Brigade.Server.Game;
using Brigade.Server.Storage;
using GameModel;

namespace Brigade.Server.Tests.Storage;

/// <summary>A player's change is written exactly when it left the row different from the one it opened.</summary>
public sealed class PlayerChangeTests
{
    /// <summary>
    /// Builds a new record on every call, so an edit in one case cannot leak into another. The gold
    /// of 50 is what "the same gold again" relies on.
    /// </summary>
    private static PlayerRecord Row(string userJson = """{"name":"Рядовой","gold":50,"decks":[{"cards":[],"reserve":[]}]}""") => new()
    {
        Id = 7,
        DeviceId = "device-7",
        Name = "Рядовой",
        Created = 100,
        UserJson = userJson,
        ServerJson = "{}",
    };

    /// <summary>
    /// Each name must match a case in Apply. "nothing" has none on purpose and falls through, as a
    /// misspelt name would too.
    /// </summary>
    public static TheoryData<string, bool> Edits() => new()
    {
        { "nothing", false },
        { "the same gold again", false },
        { "gold", true },
        { "a counter of the server's own book", true },
        { "an empty list where there was none", true },
        { "the e-mail", true },
        { "the password hash", true },
        { "the rating", true },
        { "the device forgotten", true },
    };

    private static void Apply(string edit, PlayerContext p)
    {
        switch (edit)
        {
            case "the same gold again":
                p.User.gold = 50;
                break;
            case "gold":
                p.User.gold += 1;
                break;
            case "a counter of the server's own book":
                p.Book.upgrades++;
                break;
            case "an empty list where there was none":
                // The row has no such list, so this turns null into an empty one. The document
                // then reads differently, and that counts as a change.
                p.User.usedCoupons ??= [];
                break;
            case "the e-mail":
                // The address, like the hash, the rating and the device below, is set on the
                // record and not in a JSON document, so comparing the two documents alone would
                // miss it.
                p.Record.Email = "new@example.org";
                break;
            case "the password hash":
                p.Record.PasswordHash = "pbkdf2-sha256$1$AA==$AA==";
                break;
            case "the rating":
                p.Record.Rating += 0.5;
                break;
            case "the device forgotten":
                p.Record.DeviceId = null;
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_change_counts_as_made_exactly_when_the_row_differs(string edit, bool changed)
    {
        var p = PlayerContext.ForChange(Row());
        Apply(edit, p);
        Assert.Equal(changed, p.Store());
    }

    [Fact]
    public void A_row_written_in_an_older_shape_is_not_rewritten_for_a_change_that_does_nothing()
    {
        // No player number in the document, no decks and fields in another order: reading fills them in.
        var p = PlayerContext.ForChange(Row("""{"gold":50,"name":"Рядовой"}"""));
        Assert.False(p.Store());
        // A record opened only to read has nothing to compare with: storing it always writes.
        Assert.True(new PlayerContext(Row()).Store());
    }

    /// <summary>The row as the database hands it back: equal texts, never the same string objects.</summary>
    private static PlayerRecord ReadBack(PlayerRecord stored)
    {
        var row = stored.Clone();
        // Copying the characters makes a new string, so a comparison by reference cannot pass for
        // a comparison of content.
        row.UserJson = new string(stored.UserJson.AsSpan());
        row.ServerJson = new string(stored.ServerJson.AsSpan());
        return row;
    }

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_record_reopened_after_its_write_is_the_one_a_fresh_read_gives(string edit, bool changed)
    {
        var first = PlayerContext.ForChange(Row());
        // Changes both documents before the write, so the reopening below starts from contents
        // unlike those first opened.
        first.User.wins += 3;
        first.Book.upgrades++;
        Assert.True(first.Store());

        var reopened = first.Reopen(ReadBack(first.Record));
        var fresh = PlayerContext.ForChange(ReadBack(first.Record));
        Assert.NotNull(reopened);
        // Compared as written text, which covers every field that would be stored.
        Assert.Equal(WireText.Write(fresh.User), WireText.Write(reopened.User));
        Assert.Equal(WireText.Write(fresh.Book), WireText.Write(reopened.Book));
        Apply(edit, reopened);
        // The comparison must now start from the written row. Measured against the first one,
        // "nothing" would count as a change because of the three wins and the upgrade.
        Assert.Equal(changed, reopened.Store());
    }

    [Fact]
    public void A_record_is_not_reopened_on_a_row_someone_else_wrote()
    {
        var p = PlayerContext.ForChange(Row());
        p.User.wins += 3;
        p.Store();
        var other = ReadBack(p.Record);
        other.UserJson = other.UserJson.Replace("\"gold\":50", "\"gold\":51", StringComparison.Ordinal);
        // Makes sure the replacement found its text; otherwise the row would be unchanged and the
        // next check would test nothing.
        Assert.NotEqual(p.Record.UserJson, other.UserJson);
        Assert.Null(p.Reopen(other));
        var book = ReadBack(p.Record);
        // The player's document matches here and only the server's book differs, which must be
        // enough to refuse.
        book.ServerJson = "{}";
        Assert.Null(p.Reopen(book));
        var another = ReadBack(p.Record);
        // Both documents match here, and the id alone tells the rows apart.
        another.Id = 8;
        Assert.Null(p.Reopen(another));
    }
}
