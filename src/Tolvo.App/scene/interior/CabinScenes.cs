/*
 * Builds the cabin interiors in code instead of loading them from scene files. The base class lays
 * out one common room, and each sealed scene supplies only its name prefix, colours, grids,
 * creature spot and controller. Build reads those values, turns each grid description into a node
 * tree through Grid and hangs everything under the scene root. The cabin's controller later
 * searches that root by node name for the camera, the slots and the creature's spot, so the names
 * given here are a contract with PlacementSceneController.
 */
using Tolvo.Engine.Motion;
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Cameras;
using com.TolvoTech.Tolvo3D.Scripts.DayNight;
using com.TolvoTech.Tolvo3D.Scripts.Effects;
using com.TolvoTech.Tolvo3D.Scripts.Input;
using com.TolvoTech.Tolvo3D.Scripts.Placement;
using com.TolvoTech.Tolvo3D.Scripts.Quality;
using com.TolvoTech.Tolvo3D.Scripts.SceneLoad;
using com.TolvoTech.Tolvo3D.Scripts.TolvoCharacter;
using Tolvo.Engine.Physics;
using Tolvo.Engine.Rendering;

namespace com.TolvoTech.Tolvo3D.Scripts.Interior;

/// <summary>
/// A cabin seen from inside: an isometric room whose wall and floor are the cabin's two slots, a floor grid and two
/// wall grids that take furniture, and the creature's home spot "TolvoOrigin". The room stands on x, z in [-3, 3];
/// the back wall is at z = 3, the side wall at x = 3, and the camera looks in from the open corner.
/// </summary>
public abstract class CabinScene : Scene
{
    /// <summary>
    /// The skin and grid positions hang on these. The shells' inner faces lie at Half + 0.1 (centre
    /// at Half + 0.25, 0.3 thick) and the wall grids at Half - 0.02, so a grid stands 0.12 in front
    /// of its shell.
    /// </summary>
    public const float Half = 3, WallHeight = 4;

    protected abstract PlacementSceneController Controller();
    /// <summary>
    /// Must equal the controller's cabin name in lower case: the controller rebuilds the path
    /// "Room/" + prefix + "_wall_slot" from its own cabinName, and with a different prefix it would
    /// not find the slots.
    /// </summary>
    protected abstract string Prefix { get; }
    protected abstract string Sky { get; }
    protected abstract string Trim { get; }
    /// <summary>The grids: the floor, the back wall (left on screen) and the side wall (right on screen).</summary>
    protected abstract (PlacementSurface surface, Vector3 planeScale) FloorGrid();
    /// <summary>
    /// In planeScale X is the extent along the wall and Z the extent up it, as the wall's frame
    /// turns local z upwards; Y is the thickness direction and stays 1.
    /// </summary>
    protected abstract (PlacementSurface surface, Vector3 planeScale) LeftWallGrid();
    protected abstract (PlacementSurface surface, Vector3 planeScale) RightWallGrid();
    protected abstract Vector3 OriginPosition { get; }

    protected override void Build(Node root)
    {
        SceneRenderer.Install();
        // Orthographic because ScenesManager zooms cabin scenes through OrthographicSize. It takes
        // the size found after loading as the resting one: with its default zoomSize of 1 the view
        // starts at 10.4 and eases to 9.4. The sky type is written in full because the Sky
        // property hides its short name.
        var camera = new Camera { Orthographic = true, OrthographicSize = 9.4f, Near = 0.5f, Far = 60, Sky = Tolvo.Engine.Rendering.Sky.Gradient(Sky, "#2B2670", "#120F33", 0.55f) };
        FastBloomFeature.Attach(camera, new FastBlurVolume { BloomThreshold = 0.95f, BloomAmount = 0.8f, BloomDiffusion = 0.7f, BloomSoftness = 0.5f, SetBloomIterations = true, BloomIterations = 3 });
        // A yaw of 45 degrees looks along the diagonal from the open corner. The camera is about
        // 18.7 units from the room's centre on the ground, and a pitch of 32 degrees drops about
        // 11.7 over that, so the line of sight passes just under the centre of the floor. Change
        // position and pitch together to keep the room framed.
        var cameraNode = new Node("MainCamera") { LocalPosition = new Vector3(-13.2f, 11.4f, -13.2f), LocalEuler = new Vector3(32, 45, 0) }.With(camera).With(new InteriorCamera());
        var uiCamera = new Node("UICamera").With(new Camera { Depth = -100 });
        uiCamera.GetComponent<Camera>()!.Enabled = false;
        var light = new DirectionalLight { Intensity = 0.9f, ShadowResolution = 1024 };
        var lightNode = new Node("DirectionalLight") { LocalEuler = new Vector3(55, 20, 0) }.With(light);
        var shell = new Material("Shell") { BaseColor = Colors.Hex("#3E3592"), Roughness = 0.5f };
        var trim = new Material("Trim") { BaseColor = Colors.Hex(Trim), Roughness = 0.45f };
        // The controller finds the slots as direct children of a node called "Room", so neither
        // may be renamed or nested deeper on its own.
        var room = new Node("Room").Add(
            new Node("Base") { LocalPosition = new Vector3(0.1f, -0.38f, 0.1f) }.With(new MeshRenderer(Primitives.RoundedBox(new Vector3(6.6f, 0.5f, 6.6f), 0.2f), shell)),
            new Node("BackShell") { LocalPosition = new Vector3(0.1f, WallHeight / 2 - 0.1f, Half + 0.25f) }.With(new MeshRenderer(Primitives.RoundedBox(new Vector3(6.6f, WallHeight + 0.3f, 0.3f), 0.12f), shell)),
            new Node("SideShell") { LocalPosition = new Vector3(Half + 0.25f, WallHeight / 2 - 0.1f, 0.1f) }.With(new MeshRenderer(Primitives.RoundedBox(new Vector3(0.3f, WallHeight + 0.3f, 6.6f), 0.12f), shell)),
            new Node("TopTrimBack") { LocalPosition = new Vector3(0.1f, WallHeight + 0.05f, Half + 0.12f) }.With(new MeshRenderer(Primitives.RoundedBox(new Vector3(6.5f, 0.14f, 0.34f), 0.06f), trim)),
            new Node("TopTrimSide") { LocalPosition = new Vector3(Half + 0.12f, WallHeight + 0.05f, 0.1f) }.With(new MeshRenderer(Primitives.RoundedBox(new Vector3(0.34f, 0.14f, 6.5f), 0.06f), trim)),
            Slot(Prefix + "_wall_slot", Prefix + "_wall", Prefix + "_wall1"),
            Slot(Prefix + "_floor_slot", Prefix + "_floor", Prefix + "_floor1"));
        // Each grid method creates a new surface per call, so the result is kept and used for both
        // the placing and the grid; a second call would yield a different surface object.
        var floor = FloorGrid();
        var left = LeftWallGrid();
        var right = RightWallGrid();
        var surfaces = new Node("Surfaces").Add(
            Grid(floor.surface, Prefix + "_floor_grid", floor.planeScale, FloorPlace(floor.surface, floor.planeScale), Quaternion.Identity),
            Grid(left.surface, Prefix + "_wall_grid_left", left.planeScale, LeftPlace(left.surface, left.planeScale), WallFacing(new Vector3(1, 0, 0), new Vector3(0, 0, -1))),
            Grid(right.surface, Prefix + "_wall_grid_right", right.planeScale, RightPlace(right.surface, right.planeScale), WallFacing(new Vector3(0, 0, -1), new Vector3(-1, 0, 0))));
        // Named by the same constant that the controller's Start looks up before it hands the node
        // to CabinCreature.Enter.
        var origin = new Node(TolvoAnimationController.OriginName) { LocalPosition = OriginPosition, LocalEuler = new Vector3(0, 45, 0) };
        var interior = new LightController_Interior
        {
            shTopColor = new Gradient((0, Colors.Hex("#7A70E0") * 0.8f), (1, Colors.Hex("#D8DEFF") * 0.9f)),
            shMiddleColor = new Gradient((0, Colors.Hex("#6558C8") * 0.75f), (1, Colors.Hex("#D0CCF4") * 0.85f)),
            shBottomColor = new Gradient((0, Colors.Hex("#2E2680") * 0.7f), (1, Colors.Hex("#7A72C8") * 0.8f)),
        };
        // SceneController has to sit directly under the root, because its Start takes its node's
        // parent as the place to search. ClickManager targets furniture only; the grid quads are
        // on the "PlacementSurface" layer, so a tap whose nearest hit is a grid does nothing.
        root.Add(cameraNode, uiCamera, lightNode, room, surfaces, origin, new Node("Light").With(interior),
            new Node("ClickManager").With(new ClickManager { targetLayers = ["PlacementItem"] }),
            new Node("SceneController").With(Controller()),
            new Node("RenderSettings").With(new InteriorRenderSettingsController { sceneCamera = camera, sceneLight = light }));
    }

    /// <summary>A fixed slot showing its item's first skin until the layout says otherwise.</summary>
    static Node Slot(string surfaceId, string itemId, string skinId)
    {
        // For the sleep cabin's wall this loads "items/sleep_wall/sleep_wall1.prefab". An
        // ArgumentException from the loading leaves the slot empty but still gives it its
        // SpecialSurface, so the controller can find it; other exceptions end the build.
        var node = new Node(surfaceId);
        try { node.Add(GlobalPlacementData.LoadPrefab("items/" + itemId + "/" + skinId + ".prefab").Instantiate()); }
        catch (ArgumentException e) { Log.Exception(e, "[CabinScene] the slot's first look is missing"); }
        node.AddComponent(new SpecialSurface { surfaceId = surfaceId });
        return node;
    }

    /// <summary>
    /// A grid surface: the surface node (which holds the placed objects) and its plane, whose local scale turns plane
    /// units into scene units, with the grid's drawing and its finger collider on one thin quad.
    /// </summary>
    static Node Grid(PlacementSurface surface, string surfaceId, Vector3 planeScale, Vector3 position, Quaternion rotation)
    {
        // Quad centre and size are in plane units. A rectangle fills 0 to 1 from its corner, hence
        // the centre at 0.5. A triangle of side 1 reaches 0.577 above its centroid and 0.289
        // below, so its box is centred 0.144 up. A hexagon of side 1 measures 2 by 1.732, and its
        // quad is slightly larger. The number after the size picks the shape for the grid
        // material, and the vector carries its segment counts.
        var (quadCentre, quadSize, shape, size) = surface switch
        {
            PlacementRectangleSurface r => (new Vector3(0.5f, 0.01f, 0.5f), new Vector3(1, 0.004f, 1), 0, new Vector4(r.segments.x, r.segments.y, 0, 0)),
            PlacementTriangleSurface t => (new Vector3(0, 0.01f, 0.144f), new Vector3(1.08f, 0.004f, 0.96f), 1, new Vector4(t.edgeSegmets, t.cornerClip, 0, 0)),
            PlacementHexagonSurface h => (new Vector3(0, 0.01f, 0), new Vector3(2.05f, 0.004f, 1.8f), 2, new Vector4(h.edgeSegmets, 0, 0, 0)),
            _ => throw new ArgumentException("unknown grid shape", nameof(surface)),
        };
        var node = new Node(surfaceId) { LocalPosition = position, LocalRotation = rotation };
        // The scale sits on this child and not on the surface node, so objects placed under the
        // surface node are not stretched by it.
        var plane = new Node("Plane") { LocalScale = planeScale };
        var renderer = new MeshRenderer(Primitives.RoundedBox(Vector3.One, 0), PlacementMaterials.Grid(shape, size)) { CastShadows = false };
        // Refers to the plane and not to the quad carrying it, whose own offset and scale would
        // give coordinates other than plane units.
        var handler = new SurfaceRaycastHandler { planeTransform = plane };
        var quad = new Node("Grid") { LocalPosition = quadCentre, LocalScale = quadSize }
            .With(renderer)
            .With(new BoxCollider { LayerName = "PlacementSurface" })
            .With(handler);
        plane.Add(quad);
        node.Add(plane);
        // The surface is filled in before it is attached below, so it never joins the node without
        // its id, plane, renderer and handler.
        surface.surfaceId = surfaceId;
        surface.plane = plane;
        surface.surfaceRenderer = renderer;
        surface.raycastHandler = handler;
        node.AddComponent(surface);
        return node;
    }

    /// <summary>A wall's frame: x along the wall, y out of it into the room, z up.</summary>
    static Quaternion WallFacing(Vector3 along, Vector3 outward)
    {
        var up = Vector3.UnitY;
        // System.Numerics multiplies row vectors, so each row is where a local axis ends up. The
        // rows must form a rotation, which holds only if along × outward gives up: (1,0,0) ×
        // (0,0,-1) = (0,1,0). Reversing just one argument makes a mirror image, which no
        // quaternion can express.
        var m = new Matrix4x4(along.X, along.Y, along.Z, 0, outward.X, outward.Y, outward.Z, 0, up.X, up.Y, up.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    // Rectangles start at a corner; the lattice shapes are centred.
    static Vector3 FloorPlace(PlacementSurface s, Vector3 scale) =>
        s is PlacementRectangleSurface ? new Vector3(-scale.X / 2 + 0.15f, 0.02f, -scale.Z / 2 + 0.15f) : new Vector3(0.15f, 0.02f, 0.15f);

    /// <summary>
    /// A rectangle 5.4 wide runs from x = -2.6 to 2.8. A triangle is placed by its centroid, which
    /// lies 0.2887 of a side above its base, so lifting it by that much puts the base at 0.05,
    /// level with the rectangles.
    /// </summary>
    static Vector3 LeftPlace(PlacementSurface s, Vector3 scale) =>
        s is PlacementRectangleSurface ? new Vector3(-scale.X / 2 + 0.1f, 0.05f, Half - 0.02f) : new Vector3(0.1f, 0.05f + 0.2887f * scale.Z, Half - 0.02f);

    /// <summary>
    /// The start has the opposite sign to the back wall's because this wall's x axis runs towards
    /// -z: a width of 5.4 starts at z = 2.8 and ends at -2.6.
    /// </summary>
    static Vector3 RightPlace(PlacementSurface s, Vector3 scale) =>
        s is PlacementRectangleSurface ? new Vector3(Half - 0.02f, 0.05f, scale.X / 2 + 0.1f) : new Vector3(Half - 0.02f, 0.05f + 0.2887f * scale.Z, 0.1f);
}

[SceneName(SceneName.Sleep)]
public sealed class InteriorSleepModuleScene : CabinScene
{
    /// <summary>
    /// The controller starts its music in Awake, so the path has to be set as it is created.
    /// </summary>
    protected override PlacementSceneController Controller() => new SleepSceneController { musicPath = "Audio/BGM/Cabin/sleep.mp3" };
    protected override string Prefix => "sleep";
    protected override string Sky => "#3A2F96";
    protected override string Trim => "#F5F2FF";
    /// <summary>
    /// 5.5 units over 11 segments gives square cells of 0.5; change segments and scale together to
    /// keep that size.
    /// </summary>
    protected override (PlacementSurface, Vector3) FloorGrid() => (new PlacementRectangleSurface { segments = new(11, 11) }, new Vector3(5.5f, 1, 5.5f));
    /// <summary>
    /// Wall cells are square too, 5.4 / 9 = 3.6 / 6 = 0.6, though larger than the floor's.
    /// </summary>
    protected override (PlacementSurface, Vector3) LeftWallGrid() => (new PlacementRectangleSurface { segments = new(9, 6) }, new Vector3(5.4f, 1, 3.6f));
    protected override (PlacementSurface, Vector3) RightWallGrid() => (new PlacementRectangleSurface { segments = new(9, 6) }, new Vector3(5.4f, 1, 3.6f));
    protected override Vector3 OriginPosition => new(-1.2f, 0.85f, -1.3f);
}

/// <summary>The study: a hexagonal rug of a floor grid in the middle of the room.</summary>
[SceneName(SceneName.Focus)]
public sealed class InteriorFocusModuleScene : CabinScene
{
    protected override PlacementSceneController Controller() => new FocusSceneController { musicPath = "Audio/BGM/Cabin/focus.mp3" };
    protected override string Prefix => "focus";
    protected override string Sky => "#2F3F9A";
    protected override string Trim => "#DCEBFF";
    /// <summary>
    /// The scale is the hexagon's side, not its width: 2.8 makes it 5.6 across its corners, from x
    /// = -2.65 to 2.95 around the centre at 0.15. X and Z must match or the hexagon is distorted.
    /// </summary>
    protected override (PlacementSurface, Vector3) FloorGrid() => (new PlacementHexagonSurface { edgeSegmets = 5 }, new Vector3(2.8f, 1, 2.8f));
    protected override (PlacementSurface, Vector3) LeftWallGrid() => (new PlacementRectangleSurface { segments = new(9, 6) }, new Vector3(5.4f, 1, 3.6f));
    protected override (PlacementSurface, Vector3) RightWallGrid() => (new PlacementRectangleSurface { segments = new(9, 6) }, new Vector3(5.4f, 1, 3.6f));
    protected override Vector3 OriginPosition => new(-1.3f, 0.85f, -1.3f);
}

/// <summary>The gym: a gabled back wall whose grid is a triangle.</summary>
[SceneName(SceneName.Exercise)]
public sealed class InteriorExerciseModuleScene : CabinScene
{
    protected override PlacementSceneController Controller() => new ExerciseSceneController { musicPath = "Audio/BGM/Cabin/exercise.mp3" };
    protected override string Prefix => "exercise";
    protected override string Sky => "#4A2F8A";
    protected override string Trim => "#FFE7C7";
    protected override (PlacementSurface, Vector3) FloorGrid() => (new PlacementRectangleSurface { segments = new(11, 11) }, new Vector3(5.5f, 1, 5.5f));
    /// <summary>
    /// A side of 4.6 puts the base between x = -2.2 and 2.4. Equal X and Z keep the triangle
    /// equilateral, which the centroid offset in LeftPlace relies on.
    /// </summary>
    protected override (PlacementSurface, Vector3) LeftWallGrid() => (new PlacementTriangleSurface { edgeSegmets = 8, cornerClip = 1 }, new Vector3(4.6f, 1, 4.6f));
    protected override (PlacementSurface, Vector3) RightWallGrid() => (new PlacementRectangleSurface { segments = new(9, 6) }, new Vector3(5.4f, 1, 3.6f));
    protected override Vector3 OriginPosition => new(-1.2f, 0.85f, -1.3f);
}
