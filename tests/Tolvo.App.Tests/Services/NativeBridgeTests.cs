/*
 * Drives the static native bridge against a desktop host that works in a temporary folder, and
 * checks what comes back to the caller, what lands on disk and what the window shows. The
 * constructor resets the frame loop, builds the host and then passes it to NativeSDKReal.Init,
 * because bridge calls reach a host only through that static; Dispose ends the focus guard and
 * removes the folder. Some tests bypass the bridge and use CalendarFiles, GalleryExport or
 * AndroidAuthManager directly. The bridge, notices, splash and sound settings are static, so the
 * class belongs to the AppStatics collection, whose tests xUnit does not run in parallel with one
 * another.
 */
using com.TolvoTech.Tolvo3D.Scripts.Core;
using Tolvo.Desktop.Host;

namespace Tolvo.App.Tests.Services;

[Collection(AppStatics.Name)]
public sealed class NativeBridgeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives every test its own folder and
    /// no file from one can change the names or counts seen by another.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "tolvo-host-" + Guid.NewGuid().ToString("N"));
    readonly DesktopNativeHost host;

    public NativeBridgeTests()
    {
        AppStatics.FreshLoop("2026-05-01T12:00:00Z");
        // The "start_focus" argument is the launch shortcut that the widget and shortcut test
        // later reads back as StartFocus.
        host = new DesktopNativeHost(folder, 2026122801, "start_focus");
        NativeSDKReal.Init(host);
    }

    public void Dispose()
    {
        NativeSDKReal.DeactivateFocusingGuard();
        // A missing folder raises DirectoryNotFoundException, which is an IOException, so a test
        // that created no files still cleans up quietly.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void OneAnswerRunsOnlyTheRequestsPendingAtThatMoment()
    {
        var log = new List<string>();
        host.Denied.Add(NativePermission.Location);
        // Location is in Denied and Calendar is not, so the two requests get different answers.
        // The log must hold one entry for each: a second "denied 1" would mean that the first
        // request's callbacks stayed pending and ran again with the second answer.
        NativeSDKReal.RequestPermission(NativePermission.Location, () => log.Add("granted 1"), () => log.Add("denied 1"));
        NativeSDKReal.RequestPermission(NativePermission.Calendar, () => log.Add("granted 2"), () => log.Add("denied 2"));
        Assert.Equal(["denied 1", "granted 2"], log);
        Assert.Throws<ArgumentOutOfRangeException>(() => NativeSDKReal.HasPermission(NativePermission.IOSFamilyControl));
    }

    [Fact]
    public async Task AnAsyncRequestAnswersFalseForAnUnknownPermission()
    {
        // The permission that makes HasPermission throw comes back here as a plain false, so a
        // caller that awaits the answer needs no catch.
        Assert.False(await NativeSDK.RequestPermissionAsync(NativePermission.IOSFamilyControl));
        Assert.True(await NativeSDK.RequestPermissionAsync(NativePermission.Pedometer));
    }

    [Fact]
    public void TheFocusGuardIsOnOrOffAndOneDeactivationEndsIt()
    {
        NativeSDKReal.ActivateFocusingGuard();
        // The second activation shows that the guard is a switch and not a counter. A counter
        // would still stand at 1 after the single deactivation below, and the notice would return
        // in the background.
        NativeSDKReal.ActivateFocusingGuard();
        // With the guard on, going to the background posts the notice and coming back withdraws
        // it.
        host.SetForeground(false);
        Assert.Contains(HostNotices.Current, n => n.Id == DesktopNativeHost.FocusNoticeId);
        host.SetForeground(true);
        Assert.DoesNotContain(HostNotices.Current, n => n.Id == DesktopNativeHost.FocusNoticeId);

        NativeSDKReal.DeactivateFocusingGuard();
        host.SetForeground(false);
        Assert.DoesNotContain(HostNotices.Current, n => n.Id == DesktopNativeHost.FocusNoticeId);
        host.SetForeground(true);
    }

    [Fact]
    public void TheSplashCoversTheWindowUntilTheStartUpHidesItThenFadesAway()
    {
        Support.TestPackage.Use();
        global::Tolvo.Engine.Graphics.Host.Platform = new global::Tolvo.Engine.Graphics.HeadlessPlatform();
        global::Tolvo.Engine.UI.UISystem.Install();
        // Showing is static, so a splash left by an earlier test is dismissed before this one
        // begins.
        SplashScreen.Dismiss();
        SplashScreen.Show(host);
        // Fifty ticks of 0.02 s make one second in which nobody hides the splash, so time alone
        // must not end it.
        for (var i = 0; i < 50; i++) global::Tolvo.Engine.Runtime.Tick(0.02);
        Assert.True(SplashScreen.Showing);
        host.hideSplash();
        // The fade needs frames to run. The loop stops as soon as the splash is gone and allows it
        // one second at most.
        for (var i = 0; i < 50 && SplashScreen.Showing; i++) global::Tolvo.Engine.Runtime.Tick(0.02);
        Assert.False(SplashScreen.Showing);
        // A host whose splash is gone shows none again.
        SplashScreen.Show(host);
        Assert.False(SplashScreen.Showing);
    }

    [Fact]
    public void CalendarEventsBecomeFilesAndRemindAtTheirTime()
    {
        var start = AppStatics.At("2026-05-01T13:00:00Z");
        var id = NativeSDKReal.AddCalendarEvent("【托沃TODO】 读书", "", start, start + NodaTime.Duration.FromHours(1), 10);
        Assert.NotNull(id);
        var ics = File.ReadAllText(Path.Combine(folder, "Calendar", $"tolvo-{id}.ics"));
        Assert.Contains("BEGIN:VEVENT", ics);
        Assert.Contains("读书", ics);
        // A string that is no event's id answers false instead of throwing, and so does an id
        // whose event has already been removed.
        Assert.False(NativeSDKReal.RemoveCalendarEvent("abc"));
        Assert.True(NativeSDKReal.RemoveCalendarEvent(id!));
        Assert.False(NativeSDKReal.RemoveCalendarEvent(id!));
    }

    /// <summary>
    /// Single throws unless exactly one line starts with "UID:", so the helper also proves that the
    /// file has one event identity. Splitting on "\r\n" makes it depend on the CRLF line ends that
    /// iCalendar requires.
    /// </summary>
    static string Uid(string ics) => ics.Split("\r\n").Single(l => l.StartsWith("UID:", StringComparison.Ordinal))[4..];

    /// <summary>
    /// Cuts the nine characters of "SEQUENCE:" and parses the rest, so "SEQUENCE:2" gives 2.
    /// </summary>
    static int Sequence(string ics) => int.Parse(ics.Split("\r\n").Single(l => l.StartsWith("SEQUENCE:", StringComparison.Ordinal))[9..],
        System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void An_event_is_known_by_its_account_and_todo_and_its_deletion_is_a_cancellation_a_calendar_program_takes()
    {
        var calendar = Path.Combine(folder, "Calendar");
        var start = AppStatics.At("2026-05-01T13:00:00Z").ToUnixTimeMilliseconds();
        const string key = "todo-6f1e.user-100000001";
        var first = new CalendarFiles(calendar);
        var id = first.Add("【托沃TODO】 读书", "读书", start, start + 3_600_000, 0, key);
        var live = File.ReadAllText(first.FileOf(id));
        Assert.Equal((key + "@tolvo", 0), (Uid(live), Sequence(live)));
        Assert.DoesNotContain("STATUS:CANCELLED", live);

        // Another account's to-do, and events without a key in two data folders, never share a UID.
        var other = first.Add("【托沃TODO】 读书", "读书", start, start + 3_600_000, 0, "todo-6f1e.user-100000002");
        var elsewhere = new CalendarFiles(Path.Combine(folder, "Elsewhere"));
        // The two keyless events agree in title, text and times, so nothing in their content can
        // be what keeps their UIDs apart.
        var loose = new[] { first.Add("a", "", start, start, 0), elsewhere.Add("a", "", start, start, 0) };
        Assert.Equal(4, new[] { Uid(live), Uid(File.ReadAllText(first.FileOf(other))),
            Uid(File.ReadAllText(first.FileOf(loose[0]))), Uid(File.ReadAllText(elsewhere.FileOf(loose[1]))) }.Distinct().Count());

        // Deleted, the file stays as the event's cancellation, after a restart too; the to-do's next event outranks it.
        Assert.True(first.Delete(id));
        var cancel = File.ReadAllText(first.FileOf(id));
        Assert.Contains("METHOD:CANCEL", cancel);
        Assert.Contains("STATUS:CANCELLED", cancel);
        // The cancellation keeps the UID and raises the sequence from 0 to 1. Calendar programs
        // match an event by its UID and let the higher sequence win, so a new UID or an unchanged
        // number would leave the old event standing.
        Assert.Equal((key + "@tolvo", 1), (Uid(cancel), Sequence(cancel)));
        // A second instance over the same folder plays the restart: it must learn from the stored
        // files that the event is no longer live.
        var restarted = new CalendarFiles(calendar);
        Assert.False(restarted.IsLive(id));
        Assert.False(restarted.Delete(id));
        var again = restarted.Add("【托沃TODO】 读书", "读书", start, start + 3_600_000, 0, key);
        Assert.NotEqual(id, again);
        // The new event has its own id and file but the same UID, and its sequence continues from
        // the cancellation: 0 when added, 1 when cancelled, 2 now.
        Assert.Equal((key + "@tolvo", 2), (Uid(File.ReadAllText(restarted.FileOf(again))), Sequence(File.ReadAllText(restarted.FileOf(again)))));
    }

    [Fact]
    public void WidgetsShortcutsAndTheExerciseRecordAreHonest()
    {
        NativeSDKReal.SetTodoWidgetData(new[] { new { content = "读书" } });
        Assert.Equal("[{\"content\":\"读书\"}]", File.ReadAllText(Path.Combine(folder, "Widgets", "todo.json")));
        // No temporary file may remain beside the finished one once the data is written.
        Assert.Empty(Directory.GetFiles(Path.Combine(folder, "Widgets"), "*.tmp*"));

        Assert.Equal(NativeShortcutAction.StartFocus, NativeSDK.GetAndClearShortcutAction());
        // Reading the action clears it, so one launch shortcut cannot start two focus sessions.
        Assert.Equal(NativeShortcutAction.None, NativeSDK.GetAndClearShortcutAction());

        Assert.Null(NativeSDKReal.GetExerciseRecordData());
        // Ending a record that was never begun must pass without an exception; the data is null
        // until Begin has run.
        NativeSDKReal.EndExerciseRecord();
        NativeSDKReal.BeginExerciseRecord();
        var data = NativeSDKReal.GetExerciseRecordData()!;
        Assert.Contains("\"distance\":0.0", data);
        Assert.Contains("\"step\":0", data);
    }

    [Fact]
    public void GalleryExportNeverOverwrites()
    {
        var first = GalleryExport.Save([1], "share.png", folder);
        var second = GalleryExport.Save([2], "share.png", folder);
        // The directory part of the name is dropped, so the file stays inside the folder. It then
        // meets the two earlier files and becomes "share (3).png".
        var third = GalleryExport.Save([3], "../share.png", folder);
        Assert.Equal(["share (2).png", "share (3).png", "share.png"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        Assert.Equal([1], File.ReadAllBytes(first));
        Assert.NotEqual(first, second);
        Assert.StartsWith(folder, third);
    }

    [Fact]
    public void TheAlarmLoopsWhateverTheEffectsVolumeAndRaisesTheWindow()
    {
        global::Tolvo.Engine.Audio.AudioEngine.StartSilent("tests");
        var clip = new global::Tolvo.Engine.Audio.AudioClip("alarm", new float[4410], 1, 44100);
        // The alarm clip comes in through the host's constructor, so this test builds a second
        // host and makes it the bridge's current one.
        var alarmHost = new DesktopNativeHost(folder, 2026122801, alarmClip: () => clip);
        NativeSDKReal.Init(alarmHost);
        // With the effects silenced, a full product of source and bus volume below can only mean
        // that the alarm does not follow this setting.
        LulloSoundManager.SetMusicVolume(MusicType.Sound, 0);
        AlarmCtrl.Instance.Play();
        global::Tolvo.Engine.Runtime.Tick(0.02);
        Assert.True(alarmHost.AlarmRinging);
        var source = global::Tolvo.Engine.Runtime.Roots.Single(r => r.Name == "Alarm").GetComponent<global::Tolvo.Engine.Audio.AudioSource>()!;
        Assert.True(source.Loop);
        Assert.Equal(1, source.Volume * source.Bus.EffectiveVolume);
        AlarmCtrl.Instance.Stop();
        global::Tolvo.Engine.Runtime.Tick(0.02);
        Assert.False(alarmHost.AlarmRinging);
        // The volume setting is static and outlives the test, so it goes back to 1 for those that
        // follow.
        LulloSoundManager.SetMusicVolume(MusicType.Sound, 1);
    }

    [Theory]
    [InlineData("success", "P", "P", null)]
    [InlineData("cancelled", "x", null, typeof(TaskCanceledException))]
    [InlineData("error", "E", null, typeof(NativeAuthException))]
    [InlineData("odd", "x", null, typeof(NativeAuthException))]
    public async Task SignInAnswersAreInterpreted(string word, string payload, string? expected, Type? failure)
    {
        var auth = new AndroidAuthManager(new ScriptedAuth(word, payload));
        Assert.False(auth.IsSupported(com.TolvoTech.Tolvo3D.Scripts.Common.LoginPlatform.apple));
        var task = auth.Authorize(com.TolvoTech.Tolvo3D.Scripts.Common.LoginPlatform.mobile);
        for (var i = 0; i < 3 && !task.IsCompleted; i++) global::Tolvo.Engine.Runtime.Tick(0.02);
        if (failure == null) Assert.Equal(expected, await task);
        else
        {
            var e = await Assert.ThrowsAnyAsync<Exception>(() => task);
            // IsType demands the exact type, so a cancellation must arrive as
            // TaskCanceledException and not merely as a base class of it.
            Assert.IsType(failure, e);
        }
    }

    sealed class ScriptedAuth(string word, string payload) : INativeAuthHost
    {
        public bool isSupported(string platform) => platform == "ONE_KEY_MOBILE";
        /// <summary>
        /// Answers before authorize returns, so the manager has to be ready for the result by the
        /// time it makes this call.
        /// </summary>
        public void authorize(string platform, IAuthResultListener listener) => listener.onAuthResult(word, payload);
    }
}
