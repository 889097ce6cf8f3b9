namespace Tolvo.Engine.Tests.Rendering;

public sealed class TransformTests
{
    [Theory]
    [InlineData(90, 0, 0, 0, -1, 0)]   // pitching down by x turns +z forward to -y
    [InlineData(0, 90, 0, 1, 0, 0)]    // yaw by y turns +z to +x (left-handed, clockwise from above)
    [InlineData(0, 0, 90, 0, 0, 1)]    // roll leaves forward alone
    [InlineData(90, 90, 0, 0, -1, 0)]  // x before y: pitched down first, the yaw then turns nothing visible
    public void Forward_follows_the_left_handed_z_x_y_convention(float x, float y, float z, float fx, float fy, float fz)
    {
        var n = new Node { LocalEuler = new Vector3(x, y, z) };
        Assert.True(Vector3.Distance(new Vector3(fx, fy, fz), n.Forward) < 1e-4f, $"forward {n.Forward}");
    }

    [Fact]
    public void Euler_z_applies_before_x_and_y()
    {
        // Roll 90 then yaw 90: +x goes to +y by the roll and stays up through the yaw.
        var n = new Node { LocalEuler = new Vector3(0, 90, 90) };
        Assert.True(Vector3.Distance(Vector3.UnitY, n.Right) < 1e-4f, $"right {n.Right}");
    }

    [Fact]
    public void A_child_turns_within_its_parent()
    {
        var parent = new Node { LocalEuler = new Vector3(0, 90, 0) };
        var child = new Node { LocalEuler = new Vector3(90, 0, 0) };
        parent.Add(child);
        // The child pitches down in its parent's frame: still down in the world.
        Assert.True(Vector3.Distance(-Vector3.UnitY, child.Forward) < 1e-4f, $"forward {child.Forward}");
        // The rotation agrees with the world matrix.
        var fromMatrix = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, child.WorldMatrix));
        Assert.True(Vector3.Distance(fromMatrix, child.Forward) < 1e-4f);
        child.Rotation = Quaternion.Identity;
        Assert.True(Vector3.Distance(Vector3.UnitZ, child.Forward) < 1e-4f, $"after setting: {child.Forward}");
    }
}
