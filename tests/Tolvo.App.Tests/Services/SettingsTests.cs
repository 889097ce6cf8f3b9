/*
 * Checks how settings and the sleep preference are read, cached, saved and set aside when they
 * cannot be read, and how FPSLimiter moves the platform's frame rate. Each test works on an
 * AppSandbox and its database. Settings.ResetForTests clears the shared settings before a test,
 * and LocalSettings.ResetData makes the next Load read from the database instead of handing back
 * the record held in memory.
 */
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;

namespace Tolvo.App.Tests.Services;

[Collection(AppStatics.Name)]
public sealed class SettingsTests
{
    static global::Tolvo.Engine.Graphics.IHostPlatform Platform => global::Tolvo.Engine.Graphics.Host.Platform;

    [Fact]
    public void AFirstLaunchHasTheDefaultsAndStoresNothing()
    {
        using var app = new AppSandbox();
        Settings.ResetForTests();
        var s = Settings.Instance;
        Assert.Equal((30, 0.8f, 0.8f, QualityLevel.Middle, false, false),
            (s.targetFrameRate, s.backgroundMusicVolume, s.environmentMusicVolume, s.qualityLevel, s.debugWindowOpen, s.isCheatMode));
        // Reading the defaults must not write them.
        Assert.False(LocalSettings.Has(LocalSettings.settingsKey));

        // Unsaved, a reload builds the defaults again; once saved, the store hands back the same record.
        s.targetFrameRate = 60;
        Assert.Equal(30, Settings.Load().targetFrameRate);
        Settings.Instance.targetFrameRate = 60;
        Settings.Instance.Save();
        // This change is not saved. Load still shows 25 because the store returns the same object;
        // after ResetData it is read from the database again and gives the saved 60.
        Settings.Instance.targetFrameRate = 25;
        Assert.Equal(25, Settings.Load().targetFrameRate);
        LocalSettings.ResetData();
        Assert.Equal(60, Settings.Load().targetFrameRate);
    }

    [Fact]
    public void TheLimiterDropsToFiveWhenIdleAndGivesTheUsersRateBack()
    {
        using var app = new AppSandbox();
        using var log = new AppStatics.LogCapture();
        Settings.ResetForTests();
        // This is the rate the limiter must give back after an idle spell.
        Platform.TargetFrameRate = 30;
        var limiter = FPSLimiter.Instance;
        app.Run(9);
        // The touch restarts the idle count: 18 s pass in all, but only 9 s since the touch, so
        // the rate stays at 30. Another 1.2 s makes 10.2 s and drops it to 5.
        limiter.ResetTouch();
        app.Run(9);
        Assert.Equal(30, Platform.TargetFrameRate);
        app.Run(1.2);
        Assert.Equal(5, Platform.TargetFrameRate);
        app.Run(1);
        Assert.Single(log.Lines, l => l.text == "Enter Low FPS mode");

        limiter.ResetTouch();
        // The second touch finds the rate already restored, so only one "Leave" line is logged.
        limiter.ResetTouch();
        Assert.Equal(30, Platform.TargetFrameRate);
        Assert.Single(log.Lines, l => l.text == "Leave Low FPS mode");

        app.Run(10.5);
        Assert.Equal(5, Platform.TargetFrameRate);
        // Switching the limiter off during low mode restores the rate at once, without a touch.
        limiter.Enabled = false;
        Assert.Equal(30, Platform.TargetFrameRate);
    }

    [Fact]
    public void A_stored_record_keeps_the_members_this_version_does_not_know_and_one_that_does_not_read_is_set_aside()
    {
        using var app = new AppSandbox();
        Settings.ResetForTests();
        var table = PersistenceManager.Instance.db.GetCollection(LocalSettings.tableName);
        var newer = new LiteDB.BsonDocument { ["targetFrameRate"] = 60, ["hdr"] = new LiteDB.BsonDocument { ["on"] = true } };
        // Written directly to the table, past LocalSettings, so ResetData must follow or a record
        // in memory could hide it.
        table.Upsert(new LiteDB.BsonDocument { ["_id"] = LocalSettings.settingsKey, ["value"] = newer });
        LocalSettings.ResetData();

        var settings = Settings.Load();
        Assert.Equal(60, settings.targetFrameRate);
        settings.targetFrameRate = 25;
        settings.Save();
        var stored = table.FindById(LocalSettings.settingsKey)["value"].AsDocument;
        // Saving changes the known member inside the stored document and leaves "hdr" as it was,
        // so running this version does not strip another's data.
        Assert.Equal(25, stored["targetFrameRate"].AsInt32);
        Assert.True(stored["hdr"]["on"].AsBoolean);

        // A record that does not read costs its defaults, not a start; it waits aside as it came.
        var broken = new LiteDB.BsonDocument { ["_id"] = LocalSettings.settingsKey, ["value"] = new LiteDB.BsonDocument { ["qualityLevel"] = "Ultra" } };
        table.Upsert(broken);
        LocalSettings.ResetData();
        Assert.Equal(QualityLevel.Middle, Settings.Load().qualityLevel);
        // The record leaves the settings table and is kept under the same id in the set-aside
        // table.
        Assert.False(LocalSettings.Has(LocalSettings.settingsKey));
        Assert.Equal(broken, PersistenceManager.Instance.db.GetCollection(LocalSettings.SetAsideTableName).FindById(LocalSettings.settingsKey));
    }

    [Fact]
    public void The_sleep_preference_keeps_another_versions_members_and_sets_aside_one_that_does_not_read()
    {
        using var app = new AppSandbox();
        var sleep = com.TolvoTech.Tolvo3D.Scripts.Modules.Activity.SleepManager.Instance;
        var documents = PersistenceManager.Instance.db.GetCollection(com.TolvoTech.Tolvo3D.Scripts.Modules.Activity.SleepManager.CollectionName);
        documents.Insert(new LiteDB.BsonDocument { ["tipShowCount"] = 2, ["sleepMusic"] = "sleep01", ["smartWake"] = true });

        Assert.Equal(2, sleep.GetPreference().tipShowCount);
        sleep.SetSnoozeDuration(NodaTime.Duration.FromMinutes(5));
        // Single also shows that the change updated the existing document and did not add a second
        // one.
        var stored = documents.FindAll().Single();
        Assert.Equal((2, "sleep01", true), (stored["tipShowCount"].AsInt32, stored["sleepMusic"].AsString, stored["smartWake"].AsBoolean));

        documents.DeleteAll();
        // Text where a number is expected makes the preference unreadable: the default 0 is
        // returned, and the document moves to the collection with the "Unreadable" suffix.
        documents.Insert(new LiteDB.BsonDocument { ["tipShowCount"] = "many" });
        Assert.Equal(0, sleep.GetPreference().tipShowCount);
        Assert.Equal(0, documents.Count());
        Assert.Equal("many", PersistenceManager.Instance.db.GetCollection(com.TolvoTech.Tolvo3D.Scripts.Modules.Activity.SleepManager.CollectionName + "Unreadable").FindAll().Single()["tipShowCount"].AsString);
    }
}
