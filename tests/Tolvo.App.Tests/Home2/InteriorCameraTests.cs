/*
 * Checks the cabin camera by calling its drag, pinch and mode switches directly and reading back
 * angles, field of view and position. Rig puts a camera and its controller on one node and ticks
 * once before a test uses them. Drags pass their own time step, while the glides advance only
 * through Runtime.Tick, so no real time is involved. Dispose clears the runtime's roots between
 * tests.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Cameras;
using Tolvo.Engine;
using Tolvo.Engine.Rendering;

namespace Tolvo.App.Tests.Home2;

/// <summary>The cabin camera's drag, pinch and glide back, frame by frame.</summary>
[Collection(Services.AppStatics.Name)]
public sealed class InteriorCameraTests : IDisposable
{
    public void Dispose() => Runtime.Reset();

    static (InteriorCamera rig, Camera camera) Rig(float yaw)
    {
        var camera = new Camera { FieldOfView = 50 };
        var rig = new InteriorCamera { maxRotationAngle = 15 };
        var node = new Node("MainCamera") { LocalEuler = new Vector3(30, yaw, 0), LocalPosition = new Vector3(0, 5, -8) }.With(camera).With(rig);
        Runtime.AddRoot(node);
        Runtime.Tick(0.02);
        rig.mainCamera = camera;
        return (rig, camera);
    }

    [Fact]
    public void A_drag_turns_within_the_cone_and_smooths_and_a_pinch_aims_within_the_limits()
    {
        var (rig, camera) = Rig(40);
        // Dragging 54 to the right lowers the target yaw by 6 degrees, from 40 to 34. The current
        // yaw covers only a third of that in this step and stands at 38.
        rig.Drag(new Vector2(54, 0), 1 / 30f);
        Assert.Equal(34, rig.targetYRotation, 3);
        Assert.Equal(40 - 6 / 3f, rig.currentYRotation, 3);
        // With a start yaw of 40 and a limit of 15, the target must stop at 25 and 55 however long
        // the drag goes on.
        for (var i = 0; i < 200; i++) rig.Drag(new Vector2(i % 2 == 0 ? 400 : 0, 0), 1 / 30f);
        Assert.Equal(25, rig.targetYRotation, 3);
        for (var i = 0; i < 200; i++) rig.Drag(new Vector2(-400, 0), 1 / 30f);
        Assert.Equal(55, rig.targetYRotation, 3);

        rig.Pinch(1, 1);
        // From 50 the aim is the upper limit 15, approached at the zoom rate.
        Assert.Equal(50 + (15 - 50) * 0.5f, camera.FieldOfView, 3);
    }

    [Fact]
    public void The_overview_and_back_glide_to_their_poses()
    {
        var (rig, camera) = Rig(40);
        // Moves the camera off its start pose first, so that the return has something to undo.
        rig.Drag(new Vector2(200, 100), 1 / 30f);
        rig.SwitchToUIMode();
        // 30 ticks of 0.02 make 0.6 seconds, by which time the glide must have arrived.
        for (var i = 0; i < 30; i++) Runtime.Tick(0.02);
        Assert.Equal(70, camera.FieldOfView, 2);
        Assert.Equal(37, MathUtil.ToEuler(rig.Node.Rotation).X, 1);
        rig.SwitchToNormalMode();
        for (var i = 0; i < 30; i++) Runtime.Tick(0.02);
        Assert.Equal(50, camera.FieldOfView, 2);
        Assert.True(Vector3.Distance(rig.initialPosition, rig.Node.Position) < 1e-3f);
        Assert.Equal(40, MathUtil.ToEuler(rig.Node.Rotation).Y, 1);
    }
}
