/*
 * Checks credentials kept in a file and credentials passed to a keyring's command-line tool, by
 * writing through a store and reading back. Each test runs on a temporary folder of its own,
 * because xUnit builds a new instance of the class per test, and Dispose deletes the folder with
 * all it holds. File tests reopen the same path to prove that a value came from disk rather than
 * from memory. Keyring tests run a shell script written into the folder, so the machine's real
 * keyring is not touched.
 */
using Brigade.Engine;

namespace Brigade.Client.Tests.Model;

/// <summary>
/// Unix file modes and a /bin/sh script are used below; the attribute tells the platform analyzer
/// that such calls are intended here.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class CredentialStoreTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("brigade-credentials-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    string FilePath => Path.Combine(_folder, "credentials.json");

    [Fact]
    public void The_file_store_keeps_secrets_across_openings_readable_by_its_owner_only()
    {
        var store = CredentialStore.OpenFile(FilePath);
        // Nothing has created the file yet, so a missing file must read as holding no secret
        // instead of failing.
        Assert.Null(store.Get("password"));
        Assert.True(store.Set("login", "a@b.c"));
        // The value mixes a non-ASCII letter, a quote and a newline, which come back intact only
        // if writing and reading agree on encoding and escaping.
        Assert.True(store.Set("password", "pä\"ss\n"));
        Assert.True(store.Set("login", "c@d.e"));

        var again = CredentialStore.OpenFile(FilePath);
        Assert.Equal(("c@d.e", "pä\"ss\n"), (again.Get("login"), again.Get("password")));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
        // The credentials file must be the only one in the folder, so a save that left a temporary
        // file beside it would fail here.
        Assert.Equal([FilePath], Directory.GetFiles(_folder));

        Assert.True(again.Remove("password"));
        // The key is already gone, so true means that the secret is absent afterwards, not that
        // something was deleted.
        Assert.True(again.Remove("password"));
        Assert.Null(CredentialStore.OpenFile(FilePath).Get("password"));
        Assert.Equal("c@d.e", CredentialStore.OpenFile(FilePath).Get("login"));
    }

    [Fact]
    public void A_file_others_could_read_is_made_private_again()
    {
        CredentialStore.OpenFile(FilePath).Set("password", "x");
        File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // No Set happens between loosening the mode and checking it, so opening and reading alone
        // must restore it.
        Assert.Equal("x", CredentialStore.OpenFile(FilePath).Get("password"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
    }

    /// <summary>
    /// The damage ranges from no text and cut-off JSON to valid JSON of the wrong shape: an array
    /// instead of an object, and a number where a string belongs.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[1]")]
    [InlineData("{\"password\":5}")]
    public void A_damaged_file_reads_as_empty_and_is_replaced_by_the_next_save(string damaged)
    {
        File.WriteAllText(FilePath, damaged);
        var store = CredentialStore.OpenFile(FilePath);
        Assert.Null(store.Get("password"));
        Assert.True(store.Set("password", "new"));
        Assert.Equal("new", CredentialStore.OpenFile(FilePath).Get("password"));
    }

    /// <summary>A stand-in for libsecret's tool that keeps each secret in a file named after its attributes.</summary>
    string FakeSecretTool(int probeExit = 1)
    {
        var vault = Path.Combine(_folder, "vault");
        Directory.CreateDirectory(vault);
        var tool = Path.Combine(_folder, "secret-tool");
        // For store, one extra argument is shifted off first, so that all three commands build the
        // same key from the same attributes: "a b/c" becomes "a_b_c". A key ending in _probe exits
        // with the chosen status before the vault is touched.
        File.WriteAllText(tool, $$"""
            #!/bin/sh
            cmd="$1"; shift
            [ "$cmd" = store ] && shift
            key="$(echo "$@" | tr ' /' '__')"
            case "$key" in *_probe) exit {{probeExit}};; esac
            case "$cmd" in
              store) cat > "{{vault}}/$key" ;;
              lookup) [ -f "{{vault}}/$key" ] || exit 1; cat "{{vault}}/$key" ;;
              clear) rm -f "{{vault}}/$key" ;;
            esac
            """.Replace("\r\n", "\n"));
        File.SetUnixFileMode(tool, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        WaitUntilRunnable(tool);
        return tool;
    }

    /// <summary>
    /// A script just written cannot be run while a process that other tests start in parallel still holds it
    /// open between its fork and its exec (ETXTBSY); that lasts moments, so wait it out before the test runs it.
    /// </summary>
    static void WaitUntilRunnable(string tool)
    {
        const int TextFileBusy = 26;
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                // Looking up a key that was never stored changes nothing in the vault. The exit
                // status is ignored, since having started at all is what counts.
                using var probe = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(tool, ["lookup", "runnable"])
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                })!;
                probe.WaitForExit();
                return;
            }
            catch (System.ComponentModel.Win32Exception e) when (e.NativeErrorCode == TextFileBusy && attempt < 100)
            {
                Thread.Sleep(20);
            }
        }
    }

    [Fact]
    public void The_keyring_store_hands_secrets_to_the_tool_on_its_input_and_reads_them_back()
    {
        // The default probe status 1 equals that of a lookup that finds nothing, and it must count
        // as a working keyring.
        var store = CredentialStore.OpenKeyring("BrigadeTest", FakeSecretTool());
        Assert.NotNull(store);
        Assert.Equal("keyring", store.Kind);
        Assert.Null(store.Get("password"));
        Assert.True(store.Set("password", "s3cret with spaces"));
        Assert.Equal("s3cret with spaces", store.Get("password"));
        Assert.True(store.Remove("password"));
        Assert.Null(store.Get("password"));
        // The secret never reached a command line: only attribute values name the vault's files.
        Assert.DoesNotContain(Directory.GetFiles(Path.Combine(_folder, "vault")), f => f.Contains("s3cret"));
    }

    [Fact]
    public void A_keyring_that_does_not_answer_is_not_used()
    {
        // An unexpected exit status and an executable that does not exist must both give null, not
        // an exception.
        Assert.Null(CredentialStore.OpenKeyring("BrigadeTest", FakeSecretTool(probeExit: 3)));
        Assert.Null(CredentialStore.OpenKeyring("BrigadeTest", Path.Combine(_folder, "missing-tool")));
    }
}
