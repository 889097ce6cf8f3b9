using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Cameras;
using com.TolvoTech.Tolvo3D.Scripts.SceneLoad;
using com.TolvoTech.Tolvo3D.Scripts.TolvoCharacter;
using Tolvo.App.Tests.Framework;
using Tolvo.Engine;
using Tolvo.Engine.Rendering;
using Tolvo.Engine.UI;

namespace Tolvo.App.Tests.HomeScene;

[Collection(Services.AppStatics.Name)]
public sealed class SceneChangeTests : FrameworkFixture
{
    sealed class Ready(int frames) : Component, ISceneController
    {
        int left = frames;
        /// <summary>
        /// With 0 frames this is true before the first update, so the home stage never delays its
        /// load.
        /// </summary>
        public bool isInitialized => left <= 0;
        public int loads;
        public Task OnLoadScene() { loads++; return Task.CompletedTask; }
        public Task LoadSceneFromStartUp() => Task.CompletedTask;
        /// <summary>
        /// Each newly built stage replaces the controller in Awake, so the manager waits on the
        /// incoming scene and not on the old one.
        /// </summary>
        protected override void Awake() => ScenesManager.Instance.SceneController = this;
        protected override void Update() => left--;
    }

    sealed class Stage(bool orthographic, int readyAfter) : global::Tolvo.Engine.Scene
    {
        protected override void Build(Node root) => root.Add(
            new Node("MainCamera").With(new Camera { Orthographic = orthographic, OrthographicSize = 5, FieldOfView = 40 }),
            new Node("UICamera").With(new Camera { Depth = -100 }),
            new Node("Controller").With(new Ready(readyAfter)));
    }

    public SceneChangeTests()
    {
        SceneManager.Register(SceneName.MainScene, () => new Stage(false, 0));
        SceneManager.Register(SceneName.Sleep, () => new Stage(true, 90));
    }

    public override void Dispose()
    {
        ScenesManager.DestroySingleton();
        TolvoMainController.DestroySingleton();
        base.Dispose();
    }

    [Fact]
    public void A_transition_zooms_holds_input_until_the_cabin_is_ready_and_ignores_a_second_one()
    {
        var manager = ScenesManager.Instance;
        var changes = new List<(string, string)>();
        manager.LoadSceneFromStartUp(SceneName.MainScene);
        Run(0.5);
        Assert.Equal(SceneName.MainScene, manager.currentScene);
        // Subscribed after the start-up load, so the list holds only changes made by later
        // transitions.
        manager.onSceneChanged += (a, b) => changes.Add((a, b));
        // Kept by reference, because mainCamera will later return the camera of the sleep scene.
        var homeCamera = SceneCameraGetter.mainCamera!;
        var creature = TolvoMainController.Instance;
        Assert.True(creature.show);

        var taps = 0;
        var button = new Box { Anchor = Anchors.Fill, Hittable = true, OnClick = () => taps++ };
        UILayers.Pages.Add(button);
        Tap(new Vector2(540, 1170));
        Assert.Equal(1, taps);

        manager.LoadScene(SceneName.Sleep);
        Frames();
        Tap(new Vector2(540, 1170));
        // Asked for during a running transition, this must have no effect: the list later holds a
        // single change, to Sleep.
        manager.LoadScene(SceneName.MainScene);
        Run(0.5);
        // The home camera has narrowed from 40 to 20 degrees; zero decimals allow for the exact
        // frame on which the zoom ends.
        Assert.Equal(20, homeCamera.FieldOfView, 0);
        Run(1.0);
        // The cabin is not ready yet: the curtain stays and takes every touch, and the creature waits hidden.
        Tap(new Vector2(540, 1170));
        // Still 1, so neither the tap at the start of the transition nor the one during the wait
        // reached the button.
        Assert.Equal(1, taps);
        Assert.Empty(changes);
        Assert.False(creature.show);

        Run(2.0);
        Assert.Equal(SceneName.Sleep, manager.currentScene);
        Assert.Equal([(SceneName.MainScene, SceneName.Sleep)], changes);
        Assert.Equal(5, SceneCameraGetter.mainCamera!.OrthographicSize, 2);
        Assert.True(creature.show);
        Tap(new Vector2(540, 1170));
        Assert.Equal(2, taps);
    }
}
