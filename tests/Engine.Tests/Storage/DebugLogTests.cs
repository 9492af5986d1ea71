/*
 * Checks that log calls reach both the in-memory entries and the log file with the same messages
 * in the same order, and that a file that cannot be opened costs only the file, not the entries.
 */
namespace Brigade.Engine.Tests.Storage;

public sealed class DebugLogTests
{
    [Fact]
    public void Entries_go_to_the_file_in_the_data_folder_and_the_test_sink()
    {
        using var host = new HeadlessHost();
        var seen = new List<LogEntry>();
        host.Log.Logged += seen.Add;
        Debug.Log("hello");
        Debug.LogWarning("careful");
        Debug.LogError("broken");
        // The parts are joined with no separator, so text, number and text become
        // "setAttack(-12)".
        Debug.Log("setAttack(", -12, ")");
        Debug.Log("Action: ", 7);
        // Flushed before the file is read, so that all five lines are there to count.
        host.Log.Flush();

        Assert.Equal([LogLevel.Info, LogLevel.Warning, LogLevel.Error, LogLevel.Info, LogLevel.Info], seen.Select(e => e.Level));
        Assert.Equal(["hello", "careful", "broken", "setAttack(-12)", "Action: 7"], host.Log.Entries.Select(e => e.Message));
        var lines = File.ReadAllLines(Path.Combine(host.DataFolder, "log.txt"));
        Assert.Equal(5, lines.Length);
        // Level names are padded to five characters: WARN is followed by two spaces, ERROR by one.
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} WARN  careful$", lines[1]);
        Assert.EndsWith("ERROR broken", lines[2]);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} INFO  setAttack\(-12\)$", lines[3]);
        Assert.EndsWith(" INFO  Action: 7", lines[4]);
    }

    [Fact]
    public void An_unwritable_log_file_is_given_up_without_throwing()
    {
        var folder = Path.Combine(Path.GetTempPath(), "brigade-log-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The log path is a folder, so opening it as a file fails.
            var log = new DebugLog(folder);
            log.LogError("first");
            log.Log("second");
            Assert.Equal(["first", "second"], log.Entries.Select(e => e.Message));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
