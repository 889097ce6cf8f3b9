using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.DayNight;
using com.TolvoTech.Tolvo3D.Scripts.Outerior;
using com.TolvoTech.Tolvo3D.Scripts.SceneLoad;
using Tolvo.App.Tests.Support;
using Tolvo.Engine;
using Tolvo.Engine.Assets;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Physics;
using Tolvo.Engine.Rendering;

namespace Tolvo.App.Tests.HomeScene;

/// <summary>The home scene drawn off screen at the phone's size, through the day.</summary>
[Collection(Services.AppStatics.Name)]
public sealed class HomeSceneRenderTests : IDisposable
{
    const int W = 432, H = 936;
    readonly AppSandbox sandbox = new();

    public HomeSceneRenderTests()
    {
        PhysicsWorld.Reset();
        Lighting.Reset();
        ShaderGlobals.Reset();
        AppAssets.Package ??= AssetPackage.Open(ContentFolder.Find()!);
        SceneManager.Register(SceneName.MainScene, () => new OuteriorBasementScene());
    }

    public void Dispose()
    {
        foreach (var p in RenderPasses.All.ToList()) RenderPasses.Remove(p);
        Runtime.Reset();
        PhysicsWorld.Reset();
        sandbox.Dispose();
    }

    /// <summary>Opens the home scene with the wall clock at a local time of 2026-12-18 and lets it settle.</summary>
    internal static LightController OpenAt(AppSandbox sandbox, int hour, int minute)
    {
        sandbox.Time.SetUtcNow(new DateTimeOffset(2026, 12, 18, hour, minute, 0, TimeSpan.FromHours(8)));
        MainThread.Bind();
        var load = SceneManager.Load(SceneName.MainScene);
        for (var i = 0; i < 60 && !load.IsCompleted; i++) Runtime.Tick(1 / 30.0);
        for (var i = 0; i < 30; i++) Runtime.Tick(1 / 30.0);
        return SceneManager.Active!.Root.GetComponentInChildren<LightController>()!;
    }

    static float Luma(byte[] rgba, float fx, float fy)
    {
        var x = (int)(fx * W);
        var y = (int)(fy * H);
        var i = (y * W + x) * 4;
        return 0.2126f * rgba[i] + 0.7152f * rgba[i + 1] + 0.0722f * rgba[i + 2];
    }

    [Theory]
    [InlineData(12, 0, "home-1200.png")]
    [InlineData(18, 30, "home-1830.png")]
    [InlineData(22, 0, "home-2200.png")]
    public void The_sky_follows_the_clock(int hour, int minute, string file)
    {
        var light = OpenAt(sandbox, hour, minute);
        SceneRenderer.Install();
        var pixels = OffscreenGl.Shared.Render(W, H);
        OffscreenGl.SavePng(pixels, W, H, file);

        var lantern = SceneManager.Active!.Root.Descendants().First(n => n.Name == "PointLights");
        var skyLuma = Luma(pixels, 0.2f, 0.1f);
        if (hour == 12)
        {
            Assert.False(light.IsNight);
            Assert.False(lantern.ActiveSelf);
            Assert.True(skyLuma > 140, $"a noon sky is bright, not {skyLuma}");
        }
        else if (hour == 22)
        {
            Assert.True(light.IsNight);
            Assert.True(lantern.ActiveSelf);
            Assert.True(skyLuma < 70, $"a night sky is dark, not {skyLuma}");
        }
    }
}
