/*
 * Opens the settings page for a tester or an ordinary user and compares its controls, the platform
 * and the stored record. The record lives both in storage and in a static instance, so the tests
 * call ResetForTests after saving to force the next read to come from storage. App.Restart before
 * that reset stands for closing and relaunching the app. The constructor and Dispose both reset
 * the settings and user statics, so neither an earlier nor a later test sees this one's values.
 */
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Settings;
using Tolvo.App.Tests.Services;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;

namespace Tolvo.App.Tests.Onboarding;

using SettingsRecord = com.TolvoTech.Tolvo3D.Scripts.Core.Settings;

/// <summary>The settings page over a stored record: what it shows, applies at once and keeps.</summary>
[Collection(AppStatics.Name)]
public sealed class SettingsPageTests : IDisposable
{
    readonly Support.AppSandbox app = new();
    readonly FakeOverlays overlays = new();

    public SettingsPageTests()
    {
        User.Finger.InstallScreen(overlays);
        SettingsRecord.ResetForTests();
        UserManager.ResetForTests();
    }

    public void Dispose()
    {
        Overlays.Current = null;
        SettingsRecord.ResetForTests();
        UserManager.ResetForTests();
        Runtime.Reset();
        app.Dispose();
    }

    /// <summary>
    /// Builds a home scene with a settings page on its stack. The user is set first because
    /// isTestUser decides whether the developer section shows. Fire is replaced by a delegate that
    /// answers true to whatever it is given, and the ten ticks after InitializeData let the
    /// controls settle before a test reads their positions.
    /// </summary>
    static SettingsMainPageController Open(bool tester)
    {
        UserManager.SetCurrentUser(new com.TolvoTech.Tolvo3D.Scripts.Modules.User.User { id = "1", mobile = "13800000061", isTestUser = tester });
        var root = new Node("Home");
        Runtime.AddRoot(root);
        root.AddComponent<UserStateMachineManager>();
        var stack = UIManager.Create(root, "HomePages");
        var page = SettingsMainPageController.Install(stack);
        page.Fire = _ => true;
        Runtime.Tick(0.05);
        page.InitializeData();
        for (var i = 0; i < 10; i++) Runtime.Tick(0.05);
        return page;
    }

    [Fact]
    public void The_page_shows_the_stored_record_and_a_cheat_mode_left_on_stays_visibly_on()
    {
        // Saving and then dropping the static record makes the page load these values from
        // storage. On the strips, 60 frames is tab 2 and Low quality is tab 0.
        new SettingsRecord { targetFrameRate = 60, backgroundMusicVolume = 0.3f, qualityLevel = QualityLevel.Low, isCheatMode = true }.Save();
        SettingsRecord.ResetForTests();
        var page = Open(tester: true);
        Assert.Equal(2, page.frameRateSettingsTabbar.currentIndex);
        Assert.Equal(0, page.renderSettingsTabbar.currentIndex);
        Assert.Equal(0.3f, page.backgroundMusicVolumeProgressScrollBar.Progress, 3);
        Assert.True(page.cheatModeSwitcher.turnOn);
        Assert.True(page.developerSettingsSection.ActiveSelf);
        // Each knob stands on its own track, at its state's end.
        foreach (var sw in new[] { page.cheatModeSwitcher, page.debugWindowSwitcher })
            Assert.Equal((sw.turnOn ? sw.turnOnPos : sw.turnOffPos).WorldRect.Center, sw.togglePanel.WorldRect.Center);
        // The loop compares each knob only with its end marker; this ties the cheat mode knob to
        // the switch's own rectangle.
        Assert.True(page.cheatModeSwitcher.WorldRect.Contains(page.cheatModeSwitcher.togglePanel.WorldRect.Center));

        // A rate the page does not offer leaves the strip where it was.
        Assert.Null(SettingsMainPageController.FrameRateTab(45));
        Assert.Equal(1, SettingsMainPageController.FrameRateTab(30));
    }

    [Fact]
    public void Volume_and_frame_rate_apply_at_once_and_are_kept_and_only_testers_see_the_developer_section()
    {
        var page = Open(tester: false);
        Assert.False(page.developerSettingsSection.ActiveSelf);

        page.OnSetBackgroundMusicVolume(0.25f);
        Assert.Equal(0.25f, LulloSoundManager.GlobalMusicVolume, 3);
        page.SetHighFrameRate();
        Assert.Equal(60, Host.Platform.TargetFrameRate);

        // Volumes are stored as they change; the frame rate when the page closes.
        app.Restart();
        SettingsRecord.ResetForTests();
        Assert.Equal(0.25f, SettingsRecord.Load().backgroundMusicVolume, 3);
        Assert.Equal(30, SettingsRecord.Load().targetFrameRate);
        // The reset above discarded the record in memory, so the rate is set again on the fresh
        // instance; closing the page is what brings 60 into storage.
        SettingsRecord.Instance.targetFrameRate = 60;
        page.OnClosePage();
        app.Restart();
        SettingsRecord.ResetForTests();
        Assert.Equal(60, SettingsRecord.Load().targetFrameRate);

        // The quality already in force asks nothing; another one asks, and cancelling leaves the tab on it.
        page.SetRenderQuality(QualityLevel.Middle);
        Assert.Null(overlays.Open);
        page.SetRenderQuality(QualityLevel.High);
        Assert.Equal("切换画质", overlays.Open!.Title);
        // Cancelling the question leaves Middle in the stored record and the strip at index 1.
        overlays.Cancel();
        Assert.Equal(1, page.renderSettingsTabbar.currentIndex);
        Assert.Equal(QualityLevel.Middle, SettingsRecord.Load().qualityLevel);
    }
}
