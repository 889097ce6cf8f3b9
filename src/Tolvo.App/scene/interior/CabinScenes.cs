using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Cameras;
using com.TolvoTech.Tolvo3D.Scripts.DayNight;
using com.TolvoTech.Tolvo3D.Scripts.Quality;
using com.TolvoTech.Tolvo3D.Scripts.SceneLoad;
using Tolvo.Engine.Motion;
using Tolvo.Engine.Rendering;

namespace com.TolvoTech.Tolvo3D.Scripts.Interior;

/// <summary>
/// A cabin seen from inside: an isometric room (floor and two walls, a round window onto space) lit by the time of
/// day the home scene last showed. Its furniture is placed by the furnishing logic.
/// </summary>
public abstract class CabinScene : Scene
{
    protected abstract PlacementSceneController Controller();
    protected abstract string Wall { get; }
    protected abstract string Floor { get; }

    protected override void Build(Node root)
    {
        // The 3D pass draws before the interface; installing it again is harmless.
        SceneRenderer.Install();
        var camera = new Camera { Orthographic = true, OrthographicSize = 5.2f, Near = 0.5f, Far = 60, Sky = Sky.Gradient("#3A2F96", "#2B2670", "#120F33", 0.55f) };
        var cameraNode = new Node("MainCamera") { LocalPosition = new Vector3(-14, 12.5f, -14), LocalEuler = new Vector3(32, 45, 0) }.With(camera).With(new InteriorCamera());
        var uiCamera = new Node("UICamera").With(new Camera { Depth = -100 });
        uiCamera.GetComponent<Camera>()!.Enabled = false;
        var light = new DirectionalLight { Intensity = 0.9f, ShadowResolution = 1024 };
        var lightNode = new Node("DirectionalLight") { LocalEuler = new Vector3(55, 20, 0) }.With(light);
        var wall = new Material("Wall") { BaseColor = Colors.Hex(Wall), Roughness = 0.8f };
        var floor = new Material("Floor") { BaseColor = Colors.Hex(Floor), Roughness = 0.7f };
        var trim = new Material("Trim") { BaseColor = Colors.Hex("#F5F2FF"), Roughness = 0.6f };
        var space = new Material("Space") { BaseColor = Colors.Hex("#1B1848"), Roughness = 0.3f, Emission = Colors.Rgb(Colors.Hex("#2B2670")) * 0.5f };
        var room = new Node("Room").Add(
            new Node("Floor") { LocalPosition = new Vector3(0, -0.15f, 0) }.With(new MeshRenderer(Primitives.RoundedBox(new Vector3(6, 0.3f, 6), 0.12f), floor)),
            new Node("BackWall") { LocalPosition = new Vector3(0, 1.9f, 3.1f) }.With(new MeshRenderer(Primitives.RoundedBox(new Vector3(6.2f, 4.2f, 0.2f), 0.1f), wall)),
            new Node("SideWall") { LocalPosition = new Vector3(3.1f, 1.9f, 0) }.With(new MeshRenderer(Primitives.RoundedBox(new Vector3(0.2f, 4.2f, 6.2f), 0.1f), wall)),
            new Node("Porthole") { LocalPosition = new Vector3(3.0f, 2.4f, 0.8f), LocalEuler = new Vector3(0, 90, 90) }.With(new MeshRenderer(Primitives.Torus(0.7f, 0.12f), trim)),
            new Node("PortholeView") { LocalPosition = new Vector3(3.02f, 2.4f, 0.8f), LocalScale = new Vector3(0.1f, 1.3f, 1.3f) }.With(new MeshRenderer(Primitives.Sphere(0.5f), space)));
        var interior = new LightController_Interior
        {
            shTopColor = new Gradient((0, Colors.Hex("#7A70E0") * 0.8f), (1, Colors.Hex("#D8DEFF") * 0.9f)),
            shMiddleColor = new Gradient((0, Colors.Hex("#6558C8") * 0.75f), (1, Colors.Hex("#D0CCF4") * 0.85f)),
            shBottomColor = new Gradient((0, Colors.Hex("#2E2680") * 0.7f), (1, Colors.Hex("#7A72C8") * 0.8f)),
        };
        root.Add(cameraNode, uiCamera, lightNode, room, new Node("Light").With(interior), new Node("SceneController").With(Controller()),
            new Node("RenderSettings").With(new InteriorRenderSettingsController { sceneCamera = camera, sceneLight = light }));
    }
}

[SceneName(SceneName.Exercise)]
public sealed class InteriorExerciseModuleScene : CabinScene
{
    protected override PlacementSceneController Controller() => new ExerciseSceneController();
    protected override string Wall => "#F1C9A0";
    protected override string Floor => "#E8D8FF";
}

[SceneName(SceneName.Focus)]
public sealed class InteriorFocusModuleScene : CabinScene
{
    protected override PlacementSceneController Controller() => new FocusSceneController();
    protected override string Wall => "#A9C8F5";
    protected override string Floor => "#DCE4FF";
}

[SceneName(SceneName.Sleep)]
public sealed class InteriorSleepModuleScene : CabinScene
{
    protected override PlacementSceneController Controller() => new SleepSceneController();
    protected override string Wall => "#A9A2F0";
    protected override string Floor => "#D4D0FF";
}
