/*
 * Checks the data folder against a real temporary directory: its permissions, its one-holder lock,
 * its default place, and the marker that tells a clean end from a crash. xUnit makes a new
 * instance for each test, so each has its own root, and Dispose deletes it with all it holds.
 */
namespace Tolvo.Desktop.Tests;

public sealed class DataFolderTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("tolvo-data-test-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void The_folder_is_made_for_its_owner_only()
    {
        var folder = Path.Combine(root, "nested", "Tolvo");
        DataFolder.Prepare(folder);
        Assert.True(Directory.Exists(folder));
        if (!OperatingSystem.IsWindows())
        {
            // Opened to everyone (0777) first, so the assertion shows that Prepare narrows a
            // folder that already exists to 0700, not just one it creates.
            File.SetUnixFileMode(folder, (UnixFileMode)0b111_111_111);
            DataFolder.Prepare(folder);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        }
    }

    [Fact]
    public void A_run_that_ended_without_closing_is_named_in_the_log_of_the_next()
    {
        Directory.CreateDirectory(Path.Combine(root, "logs"));
        var lines = new List<string>();
        Tolvo.Engine.Log.AddSink((_, m) => { lock (lines) if (m.Contains("ended without closing", StringComparison.Ordinal)) lines.Add(m); });
        RunMarker.Begin(root);
        RunMarker.End(root);
        // The first run was ended, so this Begin logs nothing. The Begin after it finds this run
        // still open and logs the message once.
        RunMarker.Begin(root);
        lock (lines) Assert.DoesNotContain(lines, l => l.Contains("ended without closing", StringComparison.Ordinal));
        // No End: the process died.
        RunMarker.Begin(root);
        lock (lines) Assert.Single(lines, l => l.Contains("ended without closing", StringComparison.Ordinal));
    }

    [Fact]
    public void One_app_at_a_time_holds_the_folder()
    {
        using (var first = DataFolder.TryLock(root))
        {
            Assert.NotNull(first);
            // A second try while the lock is held gives null and does not throw. Leaving the using
            // block frees the folder for the next holder.
            Assert.Null(DataFolder.TryLock(root));
        }
        using var again = DataFolder.TryLock(root);
        Assert.NotNull(again);
    }

    [Fact]
    public void The_default_folder_is_the_systems_per_user_data_folder()
    {
        var folder = DataFolder.Default();
        Assert.Equal("Tolvo", Path.GetFileName(folder));
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // An XDG_DATA_HOME that is set but empty counts as unset.
            var expected = string.IsNullOrEmpty(xdg)
                ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
                : xdg;
            Assert.Equal(Path.Combine(expected, "Tolvo"), folder);
        }
    }
}
