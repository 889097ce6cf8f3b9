using System.Diagnostics;
using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using LiteDB;
using Tolvo.Driver.Child;

namespace Tolvo.Driver;

public static partial class Soak
{
    const double Mb = 1024.0 * 1024.0;

    /// <summary>How long each visit stays at home before its memory is read, and in the cabin after.</summary>
    static readonly TimeSpan AtHomeFor = TimeSpan.FromSeconds(30), InCabinFor = TimeSpan.FromSeconds(20);

    /// <summary>How long a page may take to show after the tap that opens it.</summary>
    static readonly TimeSpan ShowsWithin = TimeSpan.FromSeconds(20);

    /// <summary>
    /// <c>./dev soak --memory MINUTES</c>: the app as <c>./run</c> runs it, on a real clock with its window off screen
    /// and every frame drawn, going from home into one cabin after another for that long. Its resident memory is read
    /// at home before every visit, nothing collected first; the reading at a third of the run and the last one must
    /// be within 5 % of each other, and afterwards the local database must still read whole.
    /// </summary>
    public static List<string> MemoryOverTime(int minutes, TextWriter progress)
    {
        var findings = new List<string>();
        var data = Directory.CreateTempSubdirectory("tolvo-soak-memory-").FullName;
        try
        {
            // The two cabins a new user has yet to earn are opened for the account, and every cabin's first entry,
            // an achievement, is taken here, so the live run finds only the cabins.
            var others = string.Concat(Bench.Cabins.Skip(1).Select(c => $"wait 1s\ntap {c}\nsee \"布置舱室\"\nwait 1s\ntap #returnButton\nsee \"{Bench.AtHome}\"\n"));
            Bench.Prepare(data, $"""
                account 13900000017
                {Bench.UnlockCabins}
                {Bench.FirstEntry}
                {others}
                wait 2s
                quit
                """, dev: true);
            var readings = new List<(double Minutes, Dictionary<string, long> Held)>();
            using (var app = Bench.LiveApp.Start(data))
            {
                app.WaitForScene(StartupController.MainScene);
                var run = Stopwatch.StartNew();
                for (var visit = 0; run.Elapsed < TimeSpan.FromMinutes(minutes); visit++)
                {
                    Thread.Sleep(AtHomeFor);
                    var held = app.Memory();
                    readings.Add((run.Elapsed.TotalMinutes, held));
                    progress.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"minute {run.Elapsed.TotalMinutes:0.0} visit {visit}: {string.Join(", ", held.Select(h => $"{h.Key} {h.Value / Mb:0.0}"))} MB"));
                    if (Visit(app, Bench.Cabins[visit % Bench.Cabins.Length]) is { } lost)
                        findings.Add($"minute {run.Elapsed.TotalMinutes:0.0}, visit {visit}: {lost}");
                }
                app.Quit();
            }
            if (readings.Count >= 2)
            {
                var third = readings.First(r => r.Minutes >= minutes / 3.0 || r == readings[^1]);
                var last = readings[^1];
                var growth = ((double)last.Held["resident"] / third.Held["resident"] - 1) * 100;
                progress.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"resident at minute {third.Minutes:0.0}: {third.Held["resident"] / Mb:0.0} MB, at minute {last.Minutes:0.0}: {last.Held["resident"] / Mb:0.0} MB ({growth:+0.0;-0.0} %)"));
                if (Math.Abs(growth) > 5) findings.Add(string.Create(CultureInfo.InvariantCulture, $"the resident memory changed by {growth:0.0} % from minute {third.Minutes:0.0} to minute {last.Minutes:0.0}"));
            }
            findings.AddRange(DatabaseDamage(data));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
        return findings;
    }

    /// <summary>Into a cabin and back home as a user goes; null when it went so, or what went wrong.</summary>
    static string? Visit(Bench.LiveApp app, string cabin)
    {
        try
        {
            app.Press($"tap {cabin}");
            if (!Shows(app, "布置舱室")) return $"the cabin at {cabin} did not open";
            Thread.Sleep(InCabinFor);
            app.Press("tap #returnButton");
            return Shows(app, Bench.AtHome) ? null : "the way back from the cabin did not lead home";
        }
        catch (DriveException e)
        {
            // Whatever stood in the way is put away as a user would, so the next visit starts from home.
            for (var i = 0; i < 3; i++)
            {
                try { app.Press("key Escape"); }
                catch (DriveException) { }
                Thread.Sleep(1500);
            }
            return e.Message;
        }
    }

    static bool Shows(Bench.LiveApp app, string text)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < ShowsWithin)
        {
            if (app.Texts().Contains(text, StringComparison.Ordinal)) return true;
            Thread.Sleep(500);
        }
        return false;
    }

    /// <summary>A local database set aside as damaged, or a collection of it that no longer reads through.</summary>
    static List<string> DatabaseDamage(string data)
    {
        var folder = Path.Combine(data, PersistenceManager.FolderName);
        var found = Directory.EnumerateFiles(folder, "tolvo3d.damaged-*").Select(f => $"the local database was set aside as damaged: {f}").ToList();
        using var db = new LiteDatabase(new ConnectionString { Filename = Path.Combine(folder, PersistenceManager.FileName), ReadOnly = true });
        foreach (var name in db.GetCollectionNames())
        {
            try { _ = db.GetCollection(name).FindAll().Count(); }
            catch (LiteException e) { found.Add($"the local database's collection {name} does not read: {e.Message}"); }
        }
        return found;
    }
}
