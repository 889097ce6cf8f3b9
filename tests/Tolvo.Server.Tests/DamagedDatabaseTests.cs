namespace Tolvo.Server.Tests;

/// <summary>A database file that is not one, or is malformed, stops the start untouched; the copy of the last clean start brings it back.</summary>
public sealed class DamagedDatabaseTests
{
    static string NewFolder() => Path.Combine(Path.GetTempPath(), "tolvo-server-tests", Guid.NewGuid().ToString("N"));

    static Task<ServerHandle> Start(string dir) => TolvoServer.StartAsync(new ServerOptions { DataDirectory = dir, Seed = 7, Log = _ => { } });

    [Theory]
    [InlineData("cut to half")]
    [InlineData("zeros over its tables")]
    [InlineData("random bytes")]
    public async Task A_damaged_file_stops_the_start_untouched_and_names_the_copy_of_the_last_clean_start(string damage)
    {
        var dir = NewFolder();
        var file = Path.Combine(dir, "tolvo-server.db");
        await using (var s = await TestServer.Start(dataDir: dir))
        {
            var token = await s.NewUser();
            await s.Ok("POST", "/store/buy?currency=coin", new { commodityId = "Lottery Ticket", num = 2 }, token);
            // The copy is taken at a start that finds a sound file, before the start writes to it.
            await s.Restart();
            await s.Ok("POST", "/store/buy?currency=coin", new { commodityId = "Lottery Ticket", num = 1 }, token);
            await s.Handle.DisposeAsync();

            var whole = File.ReadAllBytes(file);
            var damaged = damage switch
            {
                "cut to half" => whole[..(whole.Length / 2)],
                "zeros over its tables" => [.. whole[..4096], .. new byte[whole.Length - 8192], .. whole[^4096..]],
                _ => new byte[whole.Length],
            };
            if (damage == "random bytes") new Random(3).NextBytes(damaged);
            File.WriteAllBytes(file, damaged);

            var e = await Assert.ThrowsAsync<DamagedDatabaseException>(() => Start(dir));
            Assert.Equal(damaged, File.ReadAllBytes(file));
            Assert.Equal(Path.GetFullPath(file), e.DatabasePath);
            Assert.Contains(file, e.Message, StringComparison.Ordinal);
            Assert.Contains(e.LastGoodCopy, e.Message, StringComparison.Ordinal);
            Assert.False(File.Exists(file + "-wal") && new FileInfo(file + "-wal").Length > 0);

            // The message's way back: the copy put in place of the damaged file is the account as that start found it.
            File.Copy(e.LastGoodCopy, file, overwrite: true);
            await s.Restart();
            Assert.Equal(2, await s.ItemCount(token, "Lottery Ticket"));
        }
    }

    [Fact]
    public async Task Without_an_earlier_copy_the_message_says_to_move_the_file_away()
    {
        var dir = NewFolder();
        Directory.CreateDirectory(dir);
        var junk = new byte[40000];
        new Random(5).NextBytes(junk);
        File.WriteAllBytes(Path.Combine(dir, "tolvo-server.db"), junk);
        try
        {
            var e = await Assert.ThrowsAsync<DamagedDatabaseException>(() => Start(dir));
            Assert.False(File.Exists(e.LastGoodCopy));
            Assert.Contains("move the damaged file away", e.Message, StringComparison.Ordinal);
            Assert.DoesNotContain(e.LastGoodCopy, e.Message, StringComparison.Ordinal);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_file_left_with_its_log_by_a_kill_is_no_damage(bool withSharedMemory)
    {
        var dir = NewFolder();
        var file = Path.Combine(dir, "tolvo-server.db");
        await using var s = await TestServer.Start(dataDir: dir);
        var token = await s.NewUser();
        await s.Ok("POST", "/store/buy?currency=coin", new { commodityId = "Lottery Ticket", num = 2 }, token);
        // The files as a kill leaves them: the last changes only in the log beside the file.
        string[] parts = withSharedMemory ? ["", "-wal", "-shm"] : ["", "-wal"];
        var left = parts.ToDictionary(p => p, p => File.ReadAllBytes(file + p));
        Assert.NotEmpty(left["-wal"]);
        await s.Handle.DisposeAsync();
        foreach (var p in new[] { "", "-wal", "-shm" }) File.Delete(file + p);
        foreach (var (p, bytes) in left) File.WriteAllBytes(file + p, bytes);

        await s.Restart();
        Assert.Equal(2, await s.ItemCount(token, "Lottery Ticket"));
    }
}
