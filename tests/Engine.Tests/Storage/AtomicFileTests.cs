/*
 * Checks that replacing a file leaves the old content or the new content whole, whether the write
 * completes, throws or dies with its process. Two tests start a separate writer program, since a
 * test cannot kill its own process and go on checking. The third calls AtomicFile directly. Each
 * test has its own temporary folder, so a plain listing of it reveals any leftover temporary file.
 */
using System.Diagnostics;

namespace Brigade.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "brigade-atomic-" + Guid.NewGuid().ToString("N"));

    public AtomicFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static Process StartWriter(params string[] args)
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Brigade.Engine.AtomicWriter.dll");
        // An unset or empty variable falls back to "dotnet", which is then found through the
        // search path.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(writer);
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    [Fact]
    public async Task A_writer_killed_mid_write_leaves_the_old_file_whole()
    {
        var path = Path.Combine(_folder, "model.json");
        var old = "{\"gold\":120,\"cards\":[1,2,3]}";
        File.WriteAllText(path, old);

        using var child = StartWriter(path, "hang");
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        // Waits until the child reports that it is writing; killing it earlier would prove
        // nothing. The timeout cancels the wait after 60 seconds instead of hanging the run.
        var said = await child.StandardOutput.ReadLineAsync(timeout.Token);
        Assert.Equal("writing", said);
        var temp = Assert.Single(Directory.GetFiles(_folder, "*.tmp"));
        Assert.True(new FileInfo(temp).Length > 0);

        child.Kill(entireProcessTree: true);
        // Kill does not wait for the process to end, and a file still held open may refuse
        // deletion on some systems, so the cleanup comes after the exit.
        await child.WaitForExitAsync(timeout.Token);

        Assert.Equal(old, File.ReadAllText(path));
        Assert.Equal(1, AtomicFile.CleanLeftovers(path));
        Assert.Equal([path], Directory.GetFiles(_folder));
    }

    [Fact]
    public void A_completed_write_in_another_process_replaces_the_file()
    {
        var path = Path.Combine(_folder, "model.json");
        File.WriteAllText(path, "old");
        using var child = StartWriter(path, "новое содержимое");
        Assert.True(child.WaitForExit(60_000));
        Assert.Equal(0, child.ExitCode);
        Assert.Equal("новое содержимое", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(_folder));
    }

    [Fact]
    public void A_failing_write_keeps_the_old_file_and_removes_its_temporary()
    {
        var path = Path.Combine(_folder, "prefs.json");
        File.WriteAllText(path, "keep me");
        Assert.Throws<InvalidOperationException>(() => AtomicFile.Write(path, s =>
        {
            // Some bytes are written before the throw, so the temporary file has content to be
            // discarded.
            s.Write("partial"u8);
            throw new InvalidOperationException("serializer failed");
        }));
        Assert.Equal("keep me", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(_folder));

        // The folder "new" does not exist yet, so the write has to create it.
        AtomicFile.WriteAllText(Path.Combine(_folder, "new", "file.txt"), "made");
        Assert.Equal("made", File.ReadAllText(Path.Combine(_folder, "new", "file.txt")));
    }
}
