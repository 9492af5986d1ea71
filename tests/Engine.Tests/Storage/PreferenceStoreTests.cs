/*
 * Checks that typed preferences survive a trip through the file, that damaged files are set aside,
 * and that the static Preferences follow the current host. The first two tests build a store on a
 * path in a private temporary folder, save it, then open a second store on the same path, so
 * values must come from disk and not from memory. The third works through the host's data folder
 * instead.
 */
namespace Brigade.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "brigade-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly DebugLog _log = new(null);

    public PreferenceStoreTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string PathOf() => Path.Combine(_folder, PreferenceStore.DefaultFileName);

    [Fact]
    public void Typed_values_survive_a_save_and_a_fresh_load()
    {
        var store = new PreferenceStore(PathOf(), _log);
        store.SetInt("FirstStart", 1);
        store.SetFloat("volume", 0.35f);
        store.SetString("lang", "en");
        store.SetString("name", "Имя \"quoted\"");
        store.SetInt("gone", 5);
        store.DeleteKey("gone");
        Assert.True(store.IsDirty);
        store.Save();
        Assert.False(store.IsDirty);

        var again = new PreferenceStore(PathOf(), _log);
        Assert.Equal(1, again.GetInt("FirstStart"));
        Assert.Equal(0.35f, again.GetFloat("volume"));
        Assert.Equal("en", again.GetString("lang"));
        Assert.Equal("Имя \"quoted\"", again.GetString("name"));
        Assert.False(again.HasKey("gone"));
        // A key holds one type: asked as another, it gives the default.
        Assert.Equal(7, again.GetInt("lang", 7));
        Assert.Equal("", again.GetString("FirstStart"));
    }

    /// <summary>
    /// The cases cover broken JSON, a root that is not an object, values of the wrong kind and an
    /// empty file. The number 99999999999 is above the int maximum of 2147483647, so it counts as
    /// damage and is not wrapped or clamped.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"a\":\"text\"}}")]
    [InlineData("{\"ints\":{\"a\":99999999999}}")]
    [InlineData("{\"strings\":5}")]
    [InlineData("")]
    public void A_damaged_file_is_moved_aside_and_logged_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(PathOf(), content);
        var store = new PreferenceStore(PathOf(), _log);
        Assert.False(store.HasKey("a"));
        Assert.Equal(3, store.GetInt("a", 3));
        // Moving the damaged file leaves the path free, and the later Save writes a new file
        // there.
        Assert.False(File.Exists(PathOf()));
        var aside = Assert.Single(Directory.GetFiles(_folder, "*.damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("damaged"));

        store.SetInt("a", 1);
        store.Save();
        Assert.Equal(1, new PreferenceStore(PathOf(), _log).GetInt("a"));
    }

    [Fact]
    public void The_static_store_belongs_to_the_host_data_folder()
    {
        using var host = new HeadlessHost();
        Preferences.SetString("lang", "pl");
        Preferences.Save();
        Assert.True(File.Exists(Path.Combine(host.DataFolder, PreferenceStore.DefaultFileName)));
        Assert.Equal(host.DataFolder, Persistence.DataFolder);

        // Creating a second host points the static store at that host's folder, so the key saved
        // under the first is not seen.
        using var other = new HeadlessHost();
        Assert.False(Preferences.HasKey("lang"));
    }
}
