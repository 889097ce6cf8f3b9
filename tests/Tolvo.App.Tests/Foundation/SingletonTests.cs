/*
 * Exercises two kinds of singleton: one kept as a component on a node, made when Instance is first
 * read, and one that is a plain object with a Release hook. Both hold their instance in static
 * state that outlives a test. Dispose therefore clears the Manager slot before the sandbox goes,
 * and the Store test empties its own slot at its start and end.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using Tolvo.App.Tests.Support;
using Tolvo.Engine;

namespace Tolvo.App.Tests.Foundation;

[Collection(Services.AppStatics.Name)]
public sealed class SingletonTests : IDisposable
{
    readonly AppSandbox app = new();

    public void Dispose()
    {
        Manager.DestroySingleton();
        app.Dispose();
    }

    sealed class Manager : SingletonComponent<Manager>;

    sealed class Store : Singleton<Store>
    {
        public int released;
        public override void Release() => released++;
    }

    [Fact]
    public void A_component_singleton_is_made_once_on_its_own_lasting_root()
    {
        var first = Manager.Instance;
        Assert.Same(first, Manager.Instance);
        var root = Assert.Single(Runtime.Roots, r => r.Name == "Manager");
        Assert.Same(root, first.Node);
        Assert.Null(root.Scene);
    }

    [Fact]
    public void A_newer_duplicate_replaces_the_older_and_keeps_the_slot()
    {
        var older = Manager.Instance;
        var scene = new Node("Level");
        Runtime.AddRoot(scene);
        var newer = scene.Add(new Node("Holder")).Find("Holder")!.AddComponent<Manager>();

        Assert.True(older.IsDestroyed);
        Assert.Same(newer, Manager.Instance);
        Assert.True(app.Logged("Duplicate Instantiate Singleton"));
        // Both scene paths are logged, so a maintainer can tell which node held the replaced
        // component.
        Assert.True(app.Logged("already exist: $/Manager\nnewly created: $/Level/Holder"));
        Assert.False(older.Node.IsDestroyed);
    }

    [Fact]
    public void Destroying_a_component_singleton_leaves_its_node_and_the_next_read_makes_a_new_one()
    {
        var first = Manager.Instance;
        Manager.DestroySingleton();
        Assert.True(first.IsDestroyed);
        Assert.False(first.Node.IsDestroyed);
        // HasInstance has to be read before Instance, because reading Instance makes a new
        // component and fills the slot again.
        Assert.False(Manager.HasInstance);
        Assert.NotSame(first, Manager.Instance);
        Assert.False(Manager.isDestroy);
    }

    [Fact]
    public void A_plain_singleton_is_released_once_and_then_made_fresh()
    {
        Store.DestroySingleton();
        var first = Store.Instance;
        Store.DestroySingleton();
        // The second call finds the slot empty, so Release does not run again and the count stays
        // at 1.
        Store.DestroySingleton();
        Assert.Equal(1, first.released);
        Assert.NotSame(first, Store.Instance);
        Store.DestroySingleton();
    }
}
