/*
 * Checks that Camera's conversions between screen points, rays and world points agree in both
 * projections, using a camera on a lone node so that no scene or renderer is needed.
 */
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Rendering;

namespace Tolvo.Engine.Tests.Rendering;

public sealed class CameraTests
{
    static Camera At(Vector3 position, Vector3 euler, bool orthographic)
    {
        var camera = new Camera { Orthographic = orthographic, OrthographicSize = 4, FieldOfView = 40 };
        var node = new Node("cam") { LocalPosition = position, LocalEuler = euler };
        node.AddComponent(camera);
        return camera;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Screen_points_and_world_points_map_back_and_forth(bool orthographic)
    {
        var camera = At(new Vector3(1, 2, -8), new Vector3(15, 10, 0), orthographic);
        var centre = camera.ScreenPointToRay(new Vector2(Screen.Width / 2, Screen.Height / 2));
        Assert.True(Vector3.Distance(camera.Node.Forward, centre.Direction) < 1e-4f, $"{centre.Direction}");

        // A point right of and above the middle of the view lands right of and above the screen's middle (y up).
        var world = camera.Node.Position + camera.Node.Forward * 6 + camera.Node.Right * 0.5f + camera.Node.Up * 0.8f;
        var screen = camera.WorldToScreenPoint(world);
        Assert.True(screen.X > Screen.Width / 2 && screen.Y > Screen.Height / 2, $"{screen}");
        // Z is the depth along the view direction: the steps right and up add nothing to the 6
        // forward.
        Assert.Equal(6, screen.Z, 3);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Projects the point onto the ray, which relies on a direction of unit length; what
        // remains is the distance by which the ray misses it.
        var closest = ray.Origin + ray.Direction * Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(world, closest) < 1e-3f);
    }

    [Fact]
    public void An_orthographic_view_is_its_size_high_and_its_rays_are_parallel()
    {
        var camera = At(Vector3.Zero, Vector3.Zero, orthographic: true);
        var top = camera.ScreenPointToRay(new Vector2(Screen.Width / 2, Screen.Height));
        var corner = camera.ScreenPointToRay(new Vector2(0, 0));
        // OrthographicSize is half the height of the view: with 4, the top edge lies at y = 4 and
        // the left edge at -4 times the aspect.
        Assert.Equal(4, top.Origin.Y, 3);
        Assert.Equal(-4 * Camera.Aspect, corner.Origin.X, 3);
        Assert.True(Vector3.Distance(Vector3.UnitZ, corner.Direction) < 1e-5f);
    }
}
