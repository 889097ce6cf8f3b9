/*
 * Opens the real home scene under a fake clock and checks it in two ways: by the pixels of an
 * off-screen render and by the state of its components. Each test installs a headless platform and
 * the UI, prepares its static data, then calls OpenAt, which loads the scene and ticks it until it
 * settles. Unlock records, user data and daily coins are process-wide, so they are put back in
 * finally blocks, while Dispose clears the render passes, the loop and the sandbox. The sky test
 * also saves each picture as a PNG for viewing.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.DayNight;
using com.TolvoTech.Tolvo3D.Scripts.Home;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.Outerior;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using com.TolvoTech.Tolvo3D.Scripts.SceneLoad;
using SkiaSharp;
using Tolvo.App.Tests.Support;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Physics;
using Tolvo.Engine.Rendering;
using Tolvo.Engine.Tests.Rendering;
using Tolvo.Engine.UI;

namespace Tolvo.App.Tests.HomeScene;

/// <summary>The home scene drawn off screen at the phone's size, through the day.</summary>
[Collection(Services.AppStatics.Name)]
public sealed class HomeSceneRenderTests : IDisposable
{
    /// <summary>
    /// The render, the bitmap and the index arithmetic in Luma share this size, so they must change
    /// together.
    /// </summary>
    const int W = 432, H = 936;
    readonly AppSandbox sandbox = new();

    public HomeSceneRenderTests()
    {
        // These are static and outlive a test, so leftovers of an earlier scene are cleared before
        // a new one is built.
        PhysicsWorld.Reset();
        Lighting.Reset();
        ShaderGlobals.Reset();
        TestPackage.Use();
        SceneManager.Register(SceneName.MainScene, () => new OuteriorBasementScene());
    }

    public void Dispose()
    {
        // ToList takes a copy, because removing a pass changes the collection being walked.
        foreach (var p in RenderPasses.All.ToList()) RenderPasses.Remove(p);
        Runtime.Reset();
        PhysicsWorld.Reset();
        sandbox.Dispose();
    }

    /// <summary>Opens the home scene with the wall clock at a local time of 2026-12-18 and lets it settle.</summary>
    internal static LightController OpenAt(AppSandbox sandbox, int hour, int minute)
    {
        // The +8 offset makes the arguments China time: hour 12 is 04:00 UTC.
        sandbox.Time.SetUtcNow(new DateTimeOffset(2026, 12, 18, hour, minute, 0, TimeSpan.FromHours(8)));
        MainThread.Bind();
        var load = SceneManager.Load(SceneName.MainScene);
        // Loading advances with the ticks, so it is pumped by hand for at most 60 frames, or 2 s;
        // the 30 frames after it give the scene one more second to settle.
        for (var i = 0; i < 60 && !load.IsCompleted; i++) Runtime.Tick(1 / 30.0);
        for (var i = 0; i < 30; i++) Runtime.Tick(1 / 30.0);
        return SceneManager.Active!.Root.GetComponentInChildren<LightController>()!;
    }

    /// <summary>
    /// Brightness from 0 to 255 at a point given as fractions of the picture, with small fy near
    /// the top. Both fractions must stay below 1 to index inside the buffer. For 0.2 and 0.1 the
    /// pixel is x 86, y 93, and its bytes start at (93 * 432 + 86) * 4 = 161048.
    /// </summary>
    static float Luma(byte[] rgba, float fx, float fy)
    {
        var x = (int)(fx * W);
        var y = (int)(fy * H);
        var i = (y * W + x) * 4;
        return 0.2126f * rgba[i] + 0.7152f * rgba[i + 1] + 0.0722f * rgba[i + 2];
    }

    /// <summary>The 3D frame with the interface drawn over it, as the screen shows them.</summary>
    static void SaveWithInterface(byte[] rgba, string file)
    {
        using var bmp = new SKBitmap(new SKImageInfo(W, H, SKColorType.Rgba8888, SKAlphaType.Premul));
        // One flat copy works because a row of four-byte pixels takes exactly W * 4 bytes, the
        // layout of the rendered buffer.
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, bmp.GetPixels(), rgba.Length);
        // The factor shrinks the interface from its Screen.Width layout to the W pixels of the
        // picture.
        using var ui = UIRenderer.RenderToSurface(UILayers.Root, W / Screen.Width);
        using var uiImage = ui.Snapshot();
        using (var canvas = new SKCanvas(bmp)) canvas.DrawImage(uiImage, 0, 0, new SKSamplingOptions(SKFilterMode.Linear));
        var dir = Path.Combine(AppContext.BaseDirectory, "renders");
        Directory.CreateDirectory(dir);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(Path.Combine(dir, file), data.ToArray());
    }

    [Theory]
    [InlineData(12, 0, "home-1200.png")]
    [InlineData(18, 30, "home-1830.png")]
    [InlineData(22, 0, "home-2200.png")]
    public void The_sky_follows_the_clock(int hour, int minute, string file)
    {
        Host.Platform = new HeadlessPlatform();
        UISystem.Install();
        // The rest cabin is still highlighted: its scan lines show.
        LocalSettings.Set(CabinEffectController.Key(com.TolvoTech.Tolvo3D.Scripts.Common.Cabin.Sleep), true);
        var light = OpenAt(sandbox, hour, minute);
        // A fixed state and a sink that accepts everything let the bar be drawn without a state
        // machine.
        Runtime.AddRoot(new Node("Home").With(new BottomBarController { CurrentState = () => "Normal", Fire = _ => true }));
        for (var i = 0; i < 10; i++) Runtime.Tick(1 / 30.0);
        SceneRenderer.Install();
        var pixels = GlFixture.Shared.Render(W, H);
        SaveWithInterface(pixels, file);

        // The search must also yield inactive nodes, since at noon this one is expected to be
        // switched off.
        var lantern = SceneManager.Active!.Root.Descendants().First(n => n.Name == "PointLights");
        // One sky sample serves as the baseline: it is checked against the hour and star pixels
        // are measured from it.
        var skyLuma = Luma(pixels, 0.2f, 0.1f);
        // The sky is drawn small and then sharp over the screen: the sun or moon keeps a bright disc, and at night
        // stars stand out of the dark one by one.
        float brightest = 0;
        var stars = 0;
        // Steps of about one pixel cover the upper sky. Rounding may repeat or skip a pixel, so
        // the star count is approximate and is compared with a loose limit.
        for (var fy = 0.03f; fy < 0.3f; fy += 1f / H)
            for (var fx = 0.02f; fx < 0.98f; fx += 1f / W)
            {
                var l = Luma(pixels, fx, fy);
                brightest = MathF.Max(brightest, l);
                if (fx < 0.5f && fy > 0.2f && l > skyLuma + 60) stars++; // beside and below the ship
            }
        Assert.True(brightest > 220, $"the sun or moon shows, brightest {brightest}");
        // The 18:30 case enters neither branch: its picture is saved and only the bright disc is
        // checked.
        if (hour == 12)
        {
            Assert.False(light.IsNight);
            Assert.False(lantern.ActiveSelf);
            Assert.True(skyLuma > 140, $"a noon sky is bright, not {skyLuma}");
            Assert.Equal(0, stars);
        }
        else if (hour == 22)
        {
            Assert.True(light.IsNight);
            Assert.True(lantern.ActiveSelf);
            Assert.True(skyLuma < 70, $"a night sky is dark, not {skyLuma}");
            Assert.True(stars > 20, $"stars shine at night, {stars} bright pixels");
        }
    }

    [Fact]
    public void Only_unlocked_cabins_first_show_scan_lines_and_a_locked_one_explains_itself()
    {
        Host.Platform = new HeadlessPlatform();
        UISystem.Install();
        var records = new Dictionary<string, com.TolvoTech.Tolvo3D.Scripts.Modules.Unlock.UserUnlockRecord>
        {
            ["Cabin/Sleep"] = new(new com.TolvoTech.Tolvo3D.Scripts.Common.Entity(com.TolvoTech.Tolvo3D.Scripts.Common.EntityType.Cabin, "Sleep"), NodaTime.Instant.FromUnixTimeSeconds(0)),
        };
        // Set through reflection by name, so renaming the property fails here at run time and not
        // at compile time. It comes before OpenAt because the cabins decide on their first scan
        // lines as the scene starts.
        typeof(com.TolvoTech.Tolvo3D.Scripts.Modules.Unlock.UnlockManager).GetProperty("records")!.SetValue(null, records);
        try
        {
            OpenAt(sandbox, 12, 0);
            var root = SceneManager.Active!.Root;
            // OpenAt goes through SceneManager, so the ScenesManager singleton is handed its
            // controller here, before the click.
            ScenesManager.Instance.SceneController = root.GetComponentInChildren<MainSceneController>();
            var effects = root.GetComponentsInChildren<CabinEffectController>().ToDictionary(e => e.cabin);
            Assert.True(effects[com.TolvoTech.Tolvo3D.Scripts.Common.Cabin.Sleep].isScanlineOn);
            Assert.False(effects[com.TolvoTech.Tolvo3D.Scripts.Common.Cabin.Focus].isScanlineOn);
            Assert.False(LocalSettings.Get<bool>(CabinEffectController.Key(com.TolvoTech.Tolvo3D.Scripts.Common.Cabin.Exercise)));

            var focus = root.Descendants().First(n => n.Name == "FocusCabin").GetComponent<CabinClickHandler>()!;
            // Switched on by hand, so that finding it off afterwards proves the click on a locked
            // cabin cleared it.
            effects[com.TolvoTech.Tolvo3D.Scripts.Common.Cabin.Focus].isScanlineOn = true;
            focus.triggerClick();
            for (var i = 0; i < 20; i++) Runtime.Tick(1 / 30.0);
            Assert.Contains(UIInspector.VisibleTexts(), t => t.Text == "完成成就“闪亮新锐”之后解锁！");
            Assert.False(effects[com.TolvoTech.Tolvo3D.Scripts.Common.Cabin.Focus].isScanlineOn);
        }
        finally
        {
            // Runs even when an assertion fails, so the made-up unlock records do not reach the
            // next test.
            com.TolvoTech.Tolvo3D.Scripts.Modules.Unlock.UnlockManager.ClearCache();
            ScenesManager.DestroySingleton();
        }
    }

    [Fact]
    public void The_cabin_gauges_fill_with_todays_coins_over_each_cap_once_the_user_is_loaded()
    {
        Host.Platform = new HeadlessPlatform();
        UISystem.Install();
        // Replaces the whole static Current object, so each call sets all three coin counts at
        // once.
        static void Coins(int exercise, int focus, int sleep) =>
            typeof(DailyActivityInfo).GetProperty("Current")!.SetValue(null,
                new DailyActivityInfo { ExerciseCoin = exercise, FocusCoin = focus, SleepCoin = sleep });
        try
        {
            OpenAt(sandbox, 12, 0);
            var gauges = SceneManager.Active!.Root.GetComponentsInChildren<CabinGauge>().ToDictionary(g => g.cabin);
            Assert.Equal(3, gauges.Count);
            // Before the user's data is loaded the gauges keep what they show.
            Coins(100, 140, 20);
            for (var i = 0; i < 3; i++) Runtime.Tick(1 / 30.0);
            // These coins would fill the focus gauge, yet it still shows its starting 0.5 because
            // userData has not been set.
            Assert.Equal(0.5f, gauges[Cabin.Focus].Fill);

            // From here the gauges follow the coins. The rows imply caps of 140 for focus and 20
            // for sleep: 70 / 140 and 10 / 20 give 0.5, and 25 / 20 = 1.25 is cut to 1 in Fill.
            UserManager.userData = new UserGameData();
            foreach (var (exercise, focus, sleep, fills) in new (int, int, int, float[])[]
                     {
                         (0, 70, 10, [0, 0.5f, 0.5f]),
                         (100, 139, 25, [1, 139 / 140f, 1]),
                     })
            {
                Coins(exercise, focus, sleep);
                for (var i = 0; i < 3; i++) Runtime.Tick(1 / 30.0);
                // The floats are compared exactly, which is why the expected value is written as
                // the division 139 / 140f and not as a rounded decimal.
                Assert.Equal(fills, new[] { Cabin.Exercise, Cabin.Focus, Cabin.Sleep }.Select(c => gauges[c].Fill).ToArray());
            }
            // Over the cap the tube is full and the share is kept as it is.
            Assert.Equal(1.25f, gauges[Cabin.Sleep].LiquidHight);
        }
        finally
        {
            UserManager.userData = null;
            DailyActivityInfo.ResetForTests();
        }
    }
}
