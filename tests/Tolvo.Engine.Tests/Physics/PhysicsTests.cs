/*
 * Checks ray casts, overlap queries and trigger events against small scenes whose distances can be
 * worked out on paper. Place puts a collider on its own node under the shared root, after which
 * the tests query PhysicsWorld directly or tick the runtime and read what Recorder logged. Runtime
 * and PhysicsWorld are both static, so they are reset around a test, and the root is added only
 * after the resets.
 */
using Tolvo.Engine.Physics;

namespace Tolvo.Engine.Tests.Physics;

[Collection("Runtime")]
public sealed class PhysicsTests : IDisposable
{
    readonly Node root = new("Scene");

    public PhysicsTests()
    {
        Runtime.Reset();
        PhysicsWorld.Reset();
        Runtime.AddRoot(root);
    }

    public void Dispose()
    {
        Runtime.Reset();
        PhysicsWorld.Reset();
    }

    /// <summary>
    /// Position and angles are set before the node joins the root, so the collider enters the live
    /// scene already in place.
    /// </summary>
    T Place<T>(T collider, Vector3 position, Vector3 euler = default, string name = "n") where T : Collider
    {
        var n = new Node(name) { LocalPosition = position, LocalEuler = euler };
        n.AddComponent(collider);
        root.Add(n);
        return collider;
    }

    [Theory]
    [InlineData(0.0f, 0.3f, true)]    // through the middle of the box
    [InlineData(0.8f, 0.3f, false)]   // beside an unturned box
    [InlineData(0.0f, 1.6f, false)]   // above it
    public void Rays_hit_boxes_where_they_are(float x, float y, bool hits)
    {
        // The unit box reaches 0.5 from its centre in x and y, so x = 0.8 and y = 1.6 both pass
        // outside it.
        Place(new BoxCollider { Size = Vector3.One }, new Vector3(0, 0, 5));
        Assert.Equal(hits, PhysicsWorld.Raycast(new Ray(new Vector3(x, y, 0), Vector3.UnitZ), out _));
    }

    [Fact]
    public void An_oriented_box_turns_with_its_node_and_the_nearest_hit_wins()
    {
        // A long thin box turned 45 degrees about y reaches x = 0.8 at some depth; unturned it would not.
        var turned = Place(new BoxCollider { Size = new Vector3(3, 1, 0.2f) }, new Vector3(0, 0, 5), new Vector3(0, 45, 0), "turned");
        Assert.True(PhysicsWorld.Raycast(new Ray(new Vector3(0.8f, 0, 0), Vector3.UnitZ), out var hit));
        Assert.Same(turned, hit.Collider);
        // At x = 0.8 the turned box's centre line lies at z = 5 - 0.8 = 4.2, and its near face
        // about 0.14 before that, so the hit is near 4.06.
        Assert.InRange(hit.Distance, 4, 5);

        var near = Place(new SphereCollider { Radius = 0.5f, LayerName = "Front" }, new Vector3(0.8f, 0, 2), name: "near");
        var all = PhysicsWorld.RaycastAll(new Ray(new Vector3(0.8f, 0, 0), Vector3.UnitZ));
        Assert.Equal(["near", "turned"], all.Select(h => h.Node.Name));
        // The sphere's centre is 2 away along the ray and its radius is 0.5.
        Assert.Equal(1.5f, all[0].Distance, 3);
        // A mask without the sphere's layer looks through it; a length short of the box stops before it.
        Assert.True(PhysicsWorld.Raycast(new Ray(new Vector3(0.8f, 0, 0), Vector3.UnitZ), out hit, layerMask: 1 << Layers.Default));
        Assert.Same(turned, hit.Collider);
        Assert.False(PhysicsWorld.Raycast(new Ray(new Vector3(0.8f, 0, 0), Vector3.UnitZ), out _, maxDistance: 1, layerMask: 1 << Layers.Default));
        near.Node.SetActive(false);
        Assert.Single(PhysicsWorld.RaycastAll(new Ray(new Vector3(0.8f, 0, 0), Vector3.UnitZ)));
    }

    /// <summary>
    /// Logs trigger calls in arrival order by the other node's name, so the test can check order as
    /// well as content.
    /// </summary>
    sealed class Recorder : Component, ITriggerHandler
    {
        public readonly List<string> Events = [];
        public void OnTriggerEnter(Collider self, Collider other) => Events.Add("enter " + other.Node.Name);
        public void OnTriggerExit(Collider self, Collider other) => Events.Add("exit " + other.Node.Name);
    }

    [Fact]
    public void Triggers_report_enter_and_exit_on_fixed_steps()
    {
        var item = Place(new BoxCollider { Size = Vector3.One, IsTrigger = true }, Vector3.Zero, name: "item");
        var log = item.Node.AddComponent<Recorder>();
        var wall = Place(new BoxCollider { Size = new Vector3(1, 1, 1) }, new Vector3(3, 0, 0), new Vector3(0, 45, 0), "wall");
        Place(new SphereCollider { Radius = 0.3f }, new Vector3(0, 3, 0), name: "ball");

        Runtime.Tick(0.02);
        Assert.Empty(log.Events);
        item.Node.LocalPosition = new Vector3(2.0f, 0, 0); // the turned wall's corner reaches x = 3 - 0.707
        // The item's face is at x = 2.5 and the wall's corner at about 2.29, so they overlap by
        // 0.2.
        Runtime.Tick(0.02);
        Assert.Equal(["enter wall"], log.Events);
        Runtime.Tick(0.02);
        Assert.Single(log.Events); // staying inside reports nothing new
        // The item's top is now at 2.9 and the ball's bottom at 2.7. Leaving the wall and meeting
        // the ball fall in one tick, and the exit is expected first.
        item.Node.LocalPosition = new Vector3(0, 2.4f, 0);
        Runtime.Tick(0.02);
        Assert.Equal(["enter wall", "exit wall", "enter ball"], log.Events);
        root.Find("ball")!.Destroy(); // a destroyed collider leaves at once
        Assert.Equal("exit ball", log.Events[^1]);
    }

    [Theory]
    [InlineData("sphere", 1.2f, 0, true)]   // radii 0.5 + 0.8 reach 1.3
    [InlineData("sphere", 1.4f, 0, false)]
    [InlineData("box", 1.1f, 0, false)]     // its near face is 0.6 away
    [InlineData("box", 1.1f, 45, true)]     // turned, its corner comes to 0.39
    public void Overlap_queries_use_the_shapes(string shape, float x, float yaw, bool overlaps)
    {
        if (shape == "sphere") Place(new SphereCollider { Radius = 0.8f }, new Vector3(x, 0, 0));
        else Place(new BoxCollider { Size = Vector3.One }, new Vector3(x, 0, 0), new Vector3(0, yaw, 0));
        Assert.Equal(overlaps, PhysicsWorld.OverlapSphere(Vector3.Zero, 0.5f).Count == 1);
        // 0.35 is a half extent: turned 45 degrees, the query box's corner reaches 0.35 x 1.414 =
        // 0.495 along x, so close to the sphere's 0.5 that the same expected answers serve both
        // queries.
        Assert.Equal(overlaps, PhysicsWorld.OverlapBox(Vector3.Zero, new Vector3(0.35f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4)).Count == 1);
    }
}
