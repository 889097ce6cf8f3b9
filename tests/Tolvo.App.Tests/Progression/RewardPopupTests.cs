/*
 * Plays the reward overlays by hand, without a main loop or a real backend. The constructor resets
 * the runtime and installs an off-screen display, Definitions supplies a loaded AchievementSystem,
 * and Frames advances time and layout between taps. Results are read from the visible texts, from
 * the controllers' queues and finished flags, or from rendered pixels. AwardController shows
 * queued awards one at a time, SeveralAwardsController shows a payout as a grid, and the two must
 * take turns on screen.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Unlock;
using com.TolvoTech.Tolvo3D.Scripts.Progression;
using SkiaSharp;
using Tolvo.App.Tests.Services;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Tolvo.App.Tests.Progression;

/// <summary>The reward overlays drawn off screen, and the badge of every achievement.</summary>
[Collection(AppStatics.Name)]
public sealed class RewardPopupTests : IDisposable
{
    readonly FakeOverlays overlays = new();

    public RewardPopupTests()
    {
        Runtime.Reset();
        User.Finger.InstallScreen(overlays);
        Support.TestPackage.Use();
        AwardController.MayShow = () => true;
    }

    public void Dispose()
    {
        AchievementSystem.DestroySingleton();
        CounterManager.DestroySingleton();
        UnlockManager.ClearCache();
        Overlays.Current = null;
        Runtime.Reset();
    }

    /// <summary>
    /// Pictures for a person to look at are written here, beside the test binaries; no assertion
    /// reads them back.
    /// </summary>
    static string GalleryFolder => Path.Combine(AppContext.BaseDirectory, "gallery");

    /// <summary>
    /// Advances n steps of 0.05 seconds, so Frames(20) is one second. Layout runs once at the end,
    /// so what is read or drawn next reflects the last step.
    /// </summary>
    static void Frames(int n)
    {
        for (var i = 0; i < n; i++) Runtime.Tick(0.05);
        UILayout.Run();
    }

    /// <summary>
    /// Loads the definitions with the given unlocks and one completed to-do. The unlocks are set
    /// before RefreshCurrentLevel because the level score is computed from them.
    /// </summary>
    static AchievementSystem Definitions(params Entity[] unlocked)
    {
        UnlockManager.SetForTests(unlocked);
        CounterManager.Instance.Set("ModuleCounter_Todo", new Counter { key = "ModuleCounter_Todo", count = 1 });
        var system = AchievementSystem.Instance;
        system.LoadDefinitions();
        system.RefreshCurrentLevel();
        return system;
    }

    static void NoTextCut()
    {
        foreach (var t in UIInspector.VisibleTexts())
            Assert.False(t.Element is Label { IsTruncated: true }, "cut short: " + t.Text);
    }

    [Fact]
    public void Every_achievement_has_a_badge_that_draws()
    {
        var system = Definitions();
        Assert.Equal(46, system.achievements.Count);
        const int cell = 256, columns = 8;
        // Rounds the division up so that a partly filled last row gets space: 46 badges in 8
        // columns give 53 / 8 = 6 rows.
        var rows = (system.achievements.Count + columns - 1) / columns;
        using var surface = SKSurface.Create(new SKImageInfo(cell * columns, cell * rows));
        surface.Canvas.Clear(new SKColor(0x17, 0x14, 0x3F));
        var i = 0;
        foreach (var id in system.achievements.Keys)
        {
            var picture = com.TolvoTech.Tolvo3D.Scripts.UI.Themes.ThemePictures.Get(RewardPictures.Achievement(id));
            Assert.True(picture != null, "no badge for " + id);
            surface.Canvas.Save();
            // The operators run left to right, so the column or row is found before the scaling:
            // badge 9 lands at column 1, row 1, which is (256, 256).
            surface.Canvas.Translate(i % columns * cell, i / columns * cell);
            surface.Canvas.DrawPicture(picture);
            surface.Canvas.Restore();
            i++;
        }
        Directory.CreateDirectory(GalleryFolder);
        using var png = surface.Snapshot().Encode(SKEncodedImageFormat.Png, 90);
        File.WriteAllBytes(Path.Combine(GalleryFolder, "achievement-badges.png"), png.ToArray());
    }

    [Fact]
    public void The_popup_shows_the_achievement_then_closes_and_confirms_after_its_fade()
    {
        var system = Definitions();
        var ua = new UserAchievement("todo-1n", Clock.Now) { achievement = system.achievements["todo-1n"] };
        var closed = 0;
        // The task is not awaited because only the Frames calls below move it forward; waiting
        // here would never end. Gold is given twice to show that equal awards merge: 10 + 10
        // becomes x20 in a single cell.
        SeveralAwardsController.Instance.OnGain(
            [new() { iconId = "gold", count = 10 }, new() { iconId = "Lottery Ticket", count = 1 }, new() { iconId = "gold", count = 10 }], null).Forget();
        Frames(4);
        Directory.CreateDirectory(GalleryFolder);
        UIRenderer.SavePng(UILayers.Root, Path.Combine(GalleryFolder, "reward-grid.png"), 0.5f);
        Assert.Equal(["x20", "x1"], UIInspector.VisibleTexts().Select(t => t.Text).Where(t => t.StartsWith('x')));
        SeveralAwardsController.Instance.OnClickPanel();
        Frames(30);
        SeveralAwardsController.Instance.OnClickPanel();
        Frames(20);
        Assert.True(SeveralAwardsController.Instance.finished);

        var popup = AwardController.Instance;
        popup.OnGainAward(new AwardUIEffectItemData
        {
            title = ua.achievement!.name, description = ua.achievement.description, iconId = "todo-1n", onFinished = () => closed++,
        }, 1).Forget();
        Frames(4);

        Assert.Contains(UIInspector.VisibleTexts(), t => t.Text == "万事开头");
        UIRenderer.SavePng(UILayers.Root, Path.Combine(GalleryFolder, "award-popup.png"), 0.5f);
        NoTextCut();
        popup.OnClickPanel();
        Frames(1);
        // One frame after the tap the popup is still on its way out, so onFinished must not have
        // run yet.
        Assert.Equal(0, closed);
        Frames(40);
        // By now the popup has had two more seconds, and this tap must leave it closed. The
        // counter must be exactly 1, so the two taps together run the callback once.
        popup.OnClickPanel();
        Frames(30);
        Assert.Equal(1, closed);
        Assert.True(popup.finished);
        Assert.Empty(popup.awardItems);
    }

    [Fact]
    public void The_light_behind_an_award_turns_and_its_badge_is_drawn()
    {
        var system = Definitions();
        AwardController.Instance.OnGainAward(new AwardUIEffectItemData
        {
            title = system.achievements["todo-1n"].name, description = "", iconId = "todo-1n", onFinished = () => { },
        }, 1).Forget();
        Frames(4);
        var light = (UIElement)UILayers.Root.Find("RotateLight")!;
        // The wait between the two pictures is 15 / 24 / 0.05 = 12.5 ticks, which MathF.Round
        // takes to the even 12, or 0.6 seconds of turning.
        using var before = Pixels(light);
        // A ray is 30 degrees from the next: after 15 degrees the rays lie where the gaps were.
        Frames((int)MathF.Round(15f / 24 / 0.05f));
        using var after = Pixels(light);
        using var badge = Pixels((UIElement)UILayers.Root.Find("Badge")!);

        var moved = 0;
        // Samples every fourth pixel in both directions. An alpha change of 8 or less is ignored,
        // so slight differences at the edges do not count as movement.
        for (var y = 0; y < before.Height; y += 4)
            for (var x = 0; x < before.Width; x += 4)
                if (Math.Abs(before.GetPixel(x, y).Alpha - after.GetPixel(x, y).Alpha) > 8) moved++;
        Assert.True(moved > 200, $"the rays barely moved: {moved} samples changed");
        Assert.True(badge.GetPixel(badge.Width / 2, badge.Height / 2).Alpha > 200, "no badge drawn");
    }

    /// <summary>
    /// Renders one element at half size, so coordinates in the result are half those of the layout.
    /// The surface and image are released here; the caller owns the bitmap and must dispose it.
    /// </summary>
    static SKBitmap Pixels(UIElement element)
    {
        using var surface = UIRenderer.RenderToSurface(element, 0.5f);
        using var image = surface.Snapshot();
        return SKBitmap.FromImage(image);
    }

    [Fact]
    public void A_jump_of_two_levels_shows_one_tip_from_the_level_before_it()
    {
        var system = Definitions(LevelScoreTests.Score195);
        Assert.Equal((195f, 1), (system.currentLevelScore, system.currentLevel));
        // The tip is created while the level is still 1, before the unlocks change, because level
        // 1 is what it has to show as the old level.
        var tip = LevelUpTipPageController.Instance;
        Frames(2);
        UnlockManager.SetForTests([.. LevelScoreTests.Score195, .. LevelScoreTests.Plus315]);
        // 195 + 315 = 510 passes the thresholds of both 200 and 500, so the level goes from 1 to 3
        // in one refresh.
        system.RefreshCurrentLevel();
        // The backend granted level-2 and level-3: each popup asks for the tip as it closes.
        tip.Initialize().Forget();
        Frames(20);
        UIRenderer.SavePng(UILayers.Root, Path.Combine(GalleryFolder, "level-up-tip.png"), 0.5f);
        var texts = UIInspector.VisibleTexts().Select(t => t.Text).ToList();
        Assert.Equal(3, tip.newLevel);
        Assert.Contains("梦想启航", texts);
        Assert.Contains("闪亮新锐", texts);
        // The name of level 2 must not appear: the tip goes from the old level straight to the
        // newest one.
        Assert.DoesNotContain("渐入佳境", texts);
        NoTextCut();
        tip.OnClose();
        Frames(20);
        // The second popup's request arrives after the jump has been shown. The level has not
        // changed since, so no tip may open.
        tip.Initialize().Forget();
        Frames(20);
        Assert.DoesNotContain(UIInspector.VisibleTexts(), t => t.Text == "闪亮新锐");
    }

    [Fact]
    public void Achievements_raised_again_by_each_refresh_queue_one_popup_each_in_order()
    {
        var system = Definitions();
        UserAchievement Raised(string id) => new(id, Clock.Now) { achievement = system.achievements[id] };
        var popup = AwardController.Instance;
        // Each round builds new objects for the same ids, so repeats have to be recognised by id
        // and not by reference. Nine announcements must leave three entries, in the order of the
        // first round.
        for (var refresh = 0; refresh < 3; refresh++)
            popup.OnGainAchievement([Raised("todo-1n"), Raised("focus-1n"), Raised("other-click-ship")]);
        Frames(2);
        Assert.Equal(["todo-1n", "focus-1n", "other-click-ship"], popup.awardItems.Select(i => i.iconId));
        Assert.Contains(UIInspector.VisibleTexts(), t => t.Text == "万事开头");
    }

    [Fact]
    public void The_next_popup_waits_until_the_grid_of_what_the_last_one_paid_has_closed()
    {
        var system = Definitions();
        UserAchievement Raised(string id) => new(id, Clock.Now) { achievement = system.achievements[id] };
        var popup = AwardController.Instance;
        var grid = SeveralAwardsController.Instance;
        popup.OnGainAchievement([Raised("todo-1n"), Raised("todo-before-10T")]);
        // Two seconds let the first popup become closable, since a tap that comes too early would
        // not close it.
        Frames(40);
        popup.OnClickPanel();
        Frames(30);
        var texts = UIInspector.VisibleTexts().Select(t => t.Text).ToList();
        // The tap confirmed the first achievement and its payout grid is now open. The second
        // achievement's title must stay hidden until that grid is tapped away.
        Assert.Contains("恭喜获得", texts);
        Assert.DoesNotContain("晨间效率", texts);
        grid.OnClickPanel();
        Frames(30);
        Assert.True(grid.finished);
        Assert.Contains(UIInspector.VisibleTexts(), t => t.Text == "晨间效率");
    }

    [Fact]
    public void A_payout_handed_over_while_an_achievement_shows_waits_for_its_tap_and_never_lies_over_it()
    {
        var system = Definitions();
        var popup = AwardController.Instance;
        var grid = SeveralAwardsController.Instance;
        popup.OnGainAchievement([new UserAchievement("todo-1n", Clock.Now) { achievement = system.achievements["todo-1n"] }]);
        Frames(40);
        grid.OnGain([new AwardUIEffectItemData { iconId = "gold", count = 41 }]).Forget();
        Frames(30);
        // finished being true here means that the grid has not opened: the payout is held back
        // while the achievement is on screen.
        Assert.True(grid.finished);
        Assert.DoesNotContain(UIInspector.VisibleTexts(), t => t.Text == "恭喜获得");

        popup.OnClickPanel();
        Frames(30);
        Assert.True(popup.finished);
        Assert.False(grid.finished);
        // The waiting payout of 41 comes first once the achievement has closed. The odd amount
        // tells it apart from what the achievement itself pays.
        Assert.Contains(UIInspector.VisibleTexts(), t => t.Text == "x41");
        // Each tap closes the one on screen; what the achievement paid comes next, on its own.
        grid.OnClickPanel();
        Frames(30);
        Assert.DoesNotContain(UIInspector.VisibleTexts(), t => t.Text == "x41");
        Assert.Contains(UIInspector.VisibleTexts(), t => t.Text == "恭喜获得");
    }

    [Fact]
    public void A_new_sign_in_takes_its_announcements_to_the_popups_again()
    {
        _ = AchievementController.Instance;
        AchievementSystem.DestroySingleton();
        var next = AchievementSystem.Instance;
        // The fresh system starts without a handler, so the popup queued at the end can only be
        // due to the hookup made by Init.
        Assert.Null(next.onAchievementsUnlocked);
        // The popups take over as the load begins; the backend here sends no counters, so it goes no further. The
        // load starts outside the runner's context, which would otherwise wait for everything it began.
        com.TolvoTech.Tolvo3D.Scripts.Common.HttpTransport.Use(new Support.FakeBackend(), disposeHandler: false);
        var context = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        // The continuation reads t.Exception so that the expected failure of the load counts as
        // observed. The finally block puts the runner's context back even if Init throws at once.
        try { _ = next.Init().ContinueWith(t => t.Exception, TaskScheduler.Default); }
        finally { SynchronizationContext.SetSynchronizationContext(context); }
        // Called without waiting for Init, so the hookup has to happen in the part that runs
        // before its first real wait.
        next.OnUnlockAchievements([new("todo-1n", Clock.Now)]);
        Assert.Equal(["todo-1n"], AwardController.Instance.awardItems.Select(i => i.iconId));
        // Dispose does not cover this controller, so the test destroys it here to keep it out of
        // the tests that follow.
        AchievementController.DestroySingleton();
    }
}
