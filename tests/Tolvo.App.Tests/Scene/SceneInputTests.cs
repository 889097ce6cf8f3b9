/*
 * Covers the ways input moves or leaves the home scene: orbiting and zooming the camera, tapping
 * objects and going back with Escape, together with the light's hour arithmetic and the opening
 * flight. Tests that need a view share World, which puts a camera into the running loop; the light
 * tests call the calculations directly. Physics, GoBackDetector and GlobalUIMask are process-wide,
 * so Dispose resets them before the base fixture goes down.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Cameras;
using com.TolvoTech.Tolvo3D.Scripts.DayNight;
using com.TolvoTech.Tolvo3D.Scripts.Input;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using Tolvo.App.Tests.Framework;
using Tolvo.Engine;
using Tolvo.Engine.Input;
using Tolvo.Engine.Physics;
using Tolvo.Engine.Rendering;
using Tolvo.Engine.UI;

namespace Tolvo.App.Tests.HomeScene;

[Collection(Services.AppStatics.Name)]
public sealed class SceneInputTests : FrameworkFixture
{
    public SceneInputTests() => PhysicsWorld.Reset();

    public override void Dispose()
    {
        PhysicsWorld.Reset();
        GoBackDetector.DestroySingleton();
        GlobalUIMask.DestroySingleton();
        base.Dispose();
    }

    /// <summary>
    /// The camera stands 10 units in front of the origin, so an object at the origin lies on its
    /// axis, in the middle of the view.
    /// </summary>
    static (Node root, Camera camera) World()
    {
        var root = new Node("World");
        Runtime.AddRoot(root);
        var camera = new Camera { FieldOfView = 40 };
        var camNode = new Node("MainCamera") { LocalPosition = new Vector3(0, 0, -10) }.With(camera);
        root.Add(camNode);
        return (root, camera);
    }

    [Fact]
    public void Dragging_orbits_slows_beyond_20_degrees_never_passes_30_and_coasts()
    {
        var (root, camera) = World();
        var center = new Node("Center");
        var controller = new CameraController { targetCamera = camera, rotateCenter = center, minFocalLen = 35, maxFocalLen = 60, zoomBorder = 4 };
        root.Add(center, new Node("Controller").With(controller));
        Frames();
        var steps = new List<(float at, float step)>();
        for (var i = 0; i < 200; i++)
        {
            // The angle before each step is stored with the step's size, so that the slowing can
            // be judged by where the step began.
            var before = controller.currentDeltaAngleX;
            controller.Step(50, 0, 1);
            steps.Add((before, controller.currentDeltaAngleX - before));
            Assert.InRange(controller.currentDeltaAngleX, 0, 30);
        }
        // A drag of 50 turns 0.5 degrees, so it takes about 40 steps to reach 20 degrees. The band
        // from 20 to 21 is left unchecked, since slowing only begins there.
        Assert.All(steps.Where(s => s.at < 20), s => Assert.Equal(0.5f, s.step, 3));
        Assert.All(steps.Where(s => s.at > 21), s => Assert.True(s.step < 0.45f, $"at {s.at} a step of {s.step} did not slow"));
        Assert.True(controller.currentDeltaAngleX > 25);

        // Once the finger stops the camera keeps turning for a while, then rests.
        var moved = camera.Node.Position;
        controller.Step(0, 0, 1);
        Assert.NotEqual(moved, camera.Node.Position);
        // After 300 idle steps the position must repeat exactly, so the coasting has to end and
        // not just become ever smaller.
        for (var i = 0; i < 300; i++) controller.Step(0, 0, 1);
        var rest = camera.Node.Position;
        controller.Step(0, 0, 1);
        Assert.Equal(rest, camera.Node.Position);

        // The wheel zooms within its field-of-view range.
        for (var i = 0; i < 100; i++) controller.Step(0, 0, 0.9f);
        // A factor of 0.9 widens the view, so from the initial 40 it can only grow towards the
        // limit of 60.
        Assert.InRange(camera.FieldOfView, 40, 60);
        Assert.True(camera.FieldOfView > 50);
    }

    [Fact]
    public void Returning_to_the_orbit_starts_from_the_scene_pose_with_no_offsets()
    {
        var (root, camera) = World();
        var center = new Node("Center");
        var controller = new CameraController { targetCamera = camera, rotateCenter = center };
        root.Add(center, new Node("Controller").With(controller));
        Frames();
        var start = camera.Node.Position;
        for (var i = 0; i < 100; i++) controller.Step(50, 0, 1);
        // No frame runs between the two lines, so the offsets and the pose must be reset by the
        // switch itself.
        controller.Enabled = false;
        controller.Enabled = true;
        Assert.Equal(0, controller.currentDeltaAngleX);
        Assert.Equal(start, camera.Node.Position);
    }

    /// <summary>
    /// The expected shares agree with (1 + cos(15° * (hour - 12))) / 2: 18:30 gives (1 + cos 97.5°)
    /// / 2 = 0.43 and 22:00 gives 0.07. In these cases night means a share below one half; exactly
    /// 0.5 at 18:00 is still day.
    /// </summary>
    [Theory]
    [InlineData(12, 0, 1.0f, false)]
    [InlineData(18, 0, 0.5f, false)]
    [InlineData(18, 30, 0.43f, true)]
    [InlineData(22, 0, 0.07f, true)]
    [InlineData(6, 30, 0.57f, false)]
    [InlineData(0, 0, 0.0f, true)]
    public void The_sky_phase_follows_the_hour(int hour, int minute, float percentage, bool night)
    {
        var light = new LightController { Timeline = LightController.HourOf(new NodaTime.LocalDateTime(2026, 12, 18, hour, minute)) };
        new Node("Sky").AddComponent(light);
        // The node is not in the running loop, so no frame does this work and the two steps are
        // called by hand, location before elevation.
        light.ComputeSunMoonLocation();
        light.EvaluateSunMoonElevation();
        Assert.Equal(percentage, light.m_sunElevationPrecent, 2);
        Assert.Equal(night, light.IsNight);
    }

    /// <summary>
    /// 23.9 + 0.5 is 24.4, which becomes 0 and not 0.4: the hour lands on midnight and the rest is
    /// discarded.
    /// </summary>
    [Theory]
    [InlineData(23.9f, 0.5f, 0f)]
    [InlineData(10f, 0.5f, 10.5f)]
    public void The_animated_hour_drops_its_overshoot_past_midnight(float from, float add, float expected) =>
        Assert.Equal(expected, LightController.Advance(from, add), 3);

    /// <summary>
    /// 350 degrees is the same as -10, a light from below, and is left alone; only small positive
    /// angles are raised.
    /// </summary>
    [Theory]
    [InlineData(4, 10)]
    [InlineData(10, 10)]
    [InlineData(11, 11)]
    [InlineData(350, 350)]
    public void A_light_too_flat_is_raised_to_10_degrees(float x, float expected) =>
        Assert.Equal(expected, LightController.ClampLightPitch(x));

    [Fact]
    public void A_tap_reaches_the_ore_but_not_through_a_button_over_it()
    {
        var (root, camera) = World();
        var ore = new Node("GoldOre").With(new SphereCollider { Radius = 1, LayerName = "SceneObject" });
        var clicked = 0;
        var handler = ore.AddComponent<ClickHandler>();
        handler.onClick += () => clicked++;
        // The line from the camera to the rock's centre passes about 0.86 from the centre of this
        // sphere, within its radius of 1 and nearer to the camera.
        var blocker = new Node("Wall") { LocalPosition = new Vector3(3, 0, -3) }.With(new SphereCollider { Radius = 1, LayerName = "Default" });
        var other = new Node("Rock") { LocalPosition = new Vector3(3, 0, 0) }.With(new SphereCollider { Radius = 1, LayerName = "SceneObject" });
        // Adding 100 tells a click on the rock apart from one on the ore in the shared counter.
        other.AddComponent<ClickHandler>().onClick += () => clicked += 100;
        root.Add(ore, blocker, other, new Node("Clicks").With(new ClickManager { targetLayers = ["SceneObject"] }));
        Frames();
        var orePoint = new Vector2(camera.WorldToScreenPoint(ore.Position).X, camera.WorldToScreenPoint(ore.Position).Y);

        Tap(orePoint);
        Assert.Equal(1, clicked);

        // Its empty handler does nothing, so only the box's being hittable can keep the tap from
        // the ore.
        var button = new Box { Width = 300, Height = 300, Anchor = Anchors.Center, Hittable = true, OnClick = () => { } };
        UILayers.Pages.Add(button);
        Tap(orePoint);
        Assert.Equal(1, clicked);
        // The button goes first, so that it cannot be what stops the next tap.
        button.Destroy();

        // An object of another layer in front blocks the tappable one behind it.
        var rockPoint = camera.WorldToScreenPoint(other.Position);
        Tap(new Vector2(rockPoint.X, rockPoint.Y));
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void Escape_goes_back_only_while_interactive_and_nothing_holds_input()
    {
        var detector = GoBackDetector.Instance;
        var backs = 0;
        detector.AddGoBackEvent(() => backs++);
        void Escape() { UIInput.Handle(new KeyDown(KeyCode.Escape, KeyMods.None, false)); Frames(); }

        detector.interactive = false;
        Escape();
        Assert.Equal(0, backs);

        detector.interactive = true;
        GlobalUIMask.Instance.Show();
        Escape();
        Assert.Equal(0, backs);
        GlobalUIMask.Instance.Hide();

        // A dialog is answered, not gone back from under.
        var answer = com.TolvoTech.Tolvo3D.Scripts.UI.Overlay.DialogController.Instance.ShowAsync("舱室解锁", "完成成就“闪亮新锐”之后解锁！", "前往", "取消");
        // The task is not awaited, because it completes only after an answer, and the test itself
        // must run the frames that lead there.
        Frames();
        Escape();
        Assert.Equal(0, backs);
        Tap(UIInspector.VisibleTexts().Last(t => t.Text == "取消").Rect.Center);
        // Closing takes time; input is held until it is over, so Escape is tried only after this.
        Run(0.5);
        Assert.True(answer.IsCompleted);

        Escape();
        Assert.Equal(1, backs);
        Run(0.2);
        Escape();
        // A second Escape 0.2 s after an accepted one is dropped. The next comes about 0.6 s after
        // the accepted one and counts again.
        Assert.Equal(1, backs);
        Run(0.4);
        Escape();
        Assert.Equal(2, backs);

        // A dialog closed from code gives back input back too.
        var dialog = com.TolvoTech.Tolvo3D.Scripts.UI.Overlay.DialogController.Instance;
        dialog.Show("离开", "是否放弃修改？", "放弃", null);
        Frames();
        // An open dialog holds Escape off by clearing the same flag the test set by hand above;
        // Hide must restore it, or no later press would count.
        Assert.False(detector.interactive);
        dialog.Hide();
        Run(0.5);
        Escape();
        Assert.Equal(3, backs);
    }

    [Fact]
    public void The_fly_in_sweeps_in_for_about_3_seconds_and_ends_on_the_resting_pose()
    {
        var (root, camera) = World();
        var center = new Node("Center");
        var movie = new com.TolvoTech.Tolvo3D.Scripts.Outerior.OpeningMovie { cameraNode = camera.Node, lookAt = center };
        root.Add(center, new Node("Movie").With(movie));
        Frames();
        // Read before Play, which moves the camera away; this is the pose the flight has to return
        // to.
        var rest = camera.Node.Position;
        var stopped = 0;
        movie.Stopped += () => stopped++;
        movie.Play();
        Frames();
        Assert.True(Vector3.Distance(rest, camera.Node.Position) > 5, "the flight starts far from the resting pose");
        Run(2.5);
        Assert.Equal(0, stopped);
        Run(0.7);
        // About 3.2 s have passed, so the end falls between 2.5 and 3.2 s, and the event must be
        // raised exactly once.
        Assert.Equal(1, stopped);
        // Exact equality means the flight must finish by setting the resting pose, not by stopping
        // close to it.
        Assert.Equal(rest, camera.Node.Position);
    }
}
