using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Assets;
using com.TolvoTech.Tolvo3D.Scripts.Cameras;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.DayNight;
using com.TolvoTech.Tolvo3D.Scripts.Effects;
using com.TolvoTech.Tolvo3D.Scripts.Input;
using com.TolvoTech.Tolvo3D.Scripts.Progression;
using com.TolvoTech.Tolvo3D.Scripts.Quality;
using com.TolvoTech.Tolvo3D.Scripts.SceneLoad;
using com.TolvoTech.Tolvo3D.Scripts.TolvoCharacter;
using Tolvo.Engine.Rendering;

namespace com.TolvoTech.Tolvo3D.Scripts.Outerior;

/// <summary>
/// The home scene: the station on its floating island under the day's sky. Names of the nodes are the ones the
/// main-screen tour and the driver find: "ExerciseCabin", "FocusCabin", "SleepCabin", "Lantern", "Ship", the ores.
/// </summary>
[SceneName(SceneName.MainScene)]
public sealed class OuteriorBasementScene : Scene
{
    public const string StationModel = "Models/Station/station.yaml";

    /// <summary>The camera's resting pose: in front of the island, looking down on the three cabins.</summary>
    public static readonly Vector3 CameraPosition = new(0, 7.1f, -15.0f);
    public static readonly Vector3 CameraEuler = new(21, 0, 0);
    public const float CameraFieldOfView = 40;
    /// <summary>How far the sky is lifted, so a camera looking down on the island still sees a whole sky above it.</summary>
    const float SkyLift = 46 * MathUtil.Deg2Rad;

    protected override void Build(Node root)
    {
        // The 3D pass draws before the interface; installing it again is harmless.
        SceneRenderer.Install();
        var station = DynamicAssets.Load<ModelTemplate>(StationModel)!.Instantiate();
        var sky = new Material("HomeSky", SkyShaders.Sky);
        sky.SetVector("_SkyLift", new Vector4(MathF.Cos(SkyLift), MathF.Sin(SkyLift), 0, 0));
        // The sky's gradient, glow and clouds are smooth: they are worked out at a quarter of the size, the discs and
        // stars at full.
        var camera = new Camera { FieldOfView = CameraFieldOfView, Near = 0.5f, Far = 80, Sky = sky, SkyResolution = 0.25f };
        // The scene's bloom: bright discs, the lantern and the night lights glow; its quality profile sets the amount.
        FastBloomFeature.Attach(camera, new FastBlurVolume { BloomThreshold = 1.0f, BloomAmount = 0.55f, BloomDiffusion = 0.7f, BloomSoftness = 0.5f, SetBloomIterations = true, BloomIterations = 3 });
        var cameraNode = new Node("MainCamera") { LocalPosition = CameraPosition, LocalEuler = CameraEuler }.With(camera);
        var uiCamera = new Node("UICamera").With(new Camera { Depth = -100 });
        uiCamera.GetComponent<Camera>()!.Enabled = false;
        var light = new DirectionalLight { Intensity = 1, ShadowResolution = 1024, ShadowSoftness = 3 };
        var lightNode = new Node("DirectionalLight") { LocalEuler = new Vector3(50, 30, 0) }.With(light);
        var center = new Node("RotateCenter") { LocalPosition = new Vector3(0, 0.4f, 0.3f) };

        var scores = WireCabins(station);
        UI.Overlay.SceneHider.Instance.Track(station);
        var lanternLights = WireLantern(station);

        var lightController = new LightController
        {
            SkyboxMaterial = sky, DirectionalLight = light, UseSystemTime = true, UseTimeline = true,
            Lenttern = station.Descendants().First(n => n.Name == "Globe").GetComponent<MeshRenderer>()!.Material,
            PointLights = lanternLights,
        };
        StationLook.Apply(lightController);
        var window = station.Descendants().First(n => n.Name == "Window").GetComponent<MeshRenderer>()!.Material!;
        lightController.NightWindows.Add((window, window.Emission * 0.6f, window.Emission * 3.2f));
        Lighting.FogEnabled = true;
        Lighting.FogEnd = 70;

        var achievements = new MainSceneAchievementsController();
        foreach (var name in new[] { "GoldOre", "PinkOre", "MintOre" })
            achievements.clickOreHandlers.Add(FindNode(station, name).AddComponent<ClickHandler>());
        var ship = FindNode(station, "Ship");
        achievements.clickShipHandlers.Add(ship.AddComponent<ClickHandler>());
        ship.AddComponent(new Bob { Amplitude = 0.18f, Period = 5 });
        var n = 0;
        foreach (var cloud in FindNode(station, "Clouds").Children) cloud.AddComponent(new Bob { Amplitude = 0.1f, Period = 7, Phase = n++ * 2 });

        var controllerNode = new Node("CameraController").With(new CameraController
        {
            targetCamera = camera, rotateCenter = center,
            minDeltaAngleX = -30, maxDeltaAngleX = 30, rotateBorderX = 10,
            // Vertical drags only orbit here: the lift range is closed so no drag can carry the camera into a cabin.
            minDeltaHeight = 0, maxDeltaHeight = 0, liftBorder = 0.0001f,
            minFocalLen = 35, maxFocalLen = 60, zoomBorder = 4,
        });
        var movie = new OpeningMovie { cameraNode = cameraNode, lookAt = center };
        var controller = new Node("MainSceneController").With(movie).With(new MainSceneController { mainSceneLoadMovie = movie });
        // Every tappable thing of the station answers a tap with a click: the cabins, the ores and the ship.
        var sounds = controller.AddComponent(new MainSceneClickSoundController());
        foreach (var handler in station.Descendants().Select(d => d.GetComponent<ClickHandler>()).OfType<ClickHandler>())
            handler.onClick += () => sounds.PlaySound(MainSceneClickSoundController.ClickSound);
        var clicks = new Node("ClickManager").With(new ClickManager { targetLayers = ["Cabin", "SceneObject"] });
        controller.Add(new Node("MainSceneAchievements").With(achievements));
        // The companion stands in the clearing before the cabins, looking at the camera.
        var playerPivot = new Node("BasePlayerPivot") { LocalPosition = new Vector3(0.05f, 0.62f, -1.5f) };
        var portraits = CreaturePortraits.Build();
        var background = new Node("TolvoBackground").With(new TolvoMainSceneBackgroundController
        {
            MainCameraTransform = cameraNode, CameraController = controllerNode,
            BaseCameraPivot = new Node("BaseCameraPivot") { LocalPosition = CameraPosition, LocalEuler = CameraEuler },
            BasePlayerPivot = playerPivot,
            PorCameraPivot = portraits.purpleCamera, PorPlayerPivot = portraits.purplePlayer,
            PorInCameraPivot = portraits.whiteCamera, PorInPlayerPivot = portraits.whitePlayer,
            Platform = portraits.platform, PurpleSky = portraits.purpleSky, WhiteSky = portraits.whiteSky,
            RingBlur = PostBlur.Attach(camera, new PostBlur { blurRadius = 8, softenEdge1 = 0.3f, softenEdge2 = 0.45f, shade = 0.15f, meridionalPosition = 0.23f }),
        });
        root.Add(playerPivot, background, portraits.root);
        root.Add(ArrivalRing.Build(cameraNode, center, playerPivot.LocalPosition - new Vector3(0, 0.3f, 0),
            Vector3.Distance(CameraPosition, center.LocalPosition)));
        root.Add(new Node("Environment").With(lightController).With(scores).With(new ShaderTime { Sky = sky }),
            lightNode, cameraNode, uiCamera, center, station, controllerNode, clicks, controller,
            new Node("HomeScreen").With(new HomeScreen()));
        root.Add(new Node("RenderSettings").With(HomeQuality(camera, light)));
    }

    /// <summary>
    /// The three qualities of the home scene: High adds 4x anti-aliasing and the sharpest shadows, Low drops bloom and
    /// shadows. Night keeps the day's profile.
    /// </summary>
    static MainSceneRenderSettingsController HomeQuality(Camera camera, DirectionalLight light)
    {
        var high = new PostProfile("HomeHigh", true, 0.6f, 1.0f);
        var middle = new PostProfile("HomeMiddle", true, 0.55f, 1.0f);
        var low = new PostProfile("HomeLow", false, 0, 1.0f);
        return new MainSceneRenderSettingsController
        {
            sceneCamera = camera, sceneLight = light,
            dayvolume = new PostVolume { camera = camera },
            dayhighQualityProfile = high, daymiddleQualityProfile = middle, daylowQualityProfile = low,
            nighthighQualityProfile = high, nightmiddleQualityProfile = middle, nightlowQualityProfile = low,
        };
    }

    static Node FindNode(Node root, string name) =>
        root.Descendants().FirstOrDefault(n => n.Name == name) ?? throw new InvalidOperationException("The station has no node " + name);

    static TagsScores WireCabins(Node station)
    {
        var scores = new TagsScores();
        foreach (var (cabin, name) in new[] { (Cabin.Exercise, "ExerciseCabin"), (Cabin.Focus, "FocusCabin"), (Cabin.Sleep, "SleepCabin") })
        {
            var node = FindNode(station, name);
            var dome = node.Descendants().First(d => d.Name == "Dome");
            var renderer = dome.GetComponent<MeshRenderer>()!;
            // Each cabin's dome gets its own material: its scan lines switch alone.
            var own = new Material(name + "Dome", SkyShaders.ScanlineSurface);
            own.SetVector("_BaseColor", renderer.Material!.BaseColor);
            own.SetFloat("_Roughness", renderer.Material.Roughness);
            own.SetVector("_Emission", Vector4.Zero);
            own.SetVector("_ScanlineColor", cabin switch
            {
                Cabin.Exercise => Colors.Hex("#FFC46E") * 0.9f,
                Cabin.Focus => Colors.Hex("#8FD4FF") * 0.9f,
                _ => Colors.Hex("#B6BEFF") * 0.9f,
            });
            renderer.Material = own;
            var effect = dome.AddComponent(new CabinEffectController { cabin = cabin, material = own });
            node.AddComponent(new CabinClickHandler { cabin = cabin, cabinEffectController = effect });
            var gauge = FindIn(node, "Fill").AddComponent(new CabinGauge { cabin = cabin });
            if (cabin == Cabin.Exercise) scores.ExerciseScore = gauge;
            else if (cabin == Cabin.Focus) scores.FocusScore = gauge;
            else scores.SleepScore = gauge;
        }
        return scores;
    }

    static Node FindIn(Node root, string name) => root.Descendants().First(n => n.Name == name);

    static Node WireLantern(Node station)
    {
        var lantern = FindNode(station, "Lantern");
        var lights = new Node("PointLights") { LocalPosition = new Vector3(0, 1.25f, 0) }
            .With(new PointLight { Color = new Vector3(1, 0.82f, 0.5f), Intensity = 1.3f, Range = 2.0f });
        lantern.Add(lights);
        // Warm light spills from the doors at night too.
        foreach (var name in new[] { "ExerciseCabin", "FocusCabin", "SleepCabin" })
        {
            var cabin = FindNode(station, name);
            var door = cabin.TransformPoint(new Vector3(0, 0.7f, -1.1f));
            lights.Add(new Node(name + "Glow") { Position = door }.With(new PointLight { Color = new Vector3(1, 0.8f, 0.45f), Intensity = 1.2f, Range = 1.3f }));
        }
        return lights;
    }
}

/// <summary>The clock that the sky's stars and clouds and the cabins' scan lines animate by.</summary>
public sealed class ShaderTime : Component
{
    public Material? Sky;

    protected override void Update()
    {
        var t = (float)(Frame.Time % 3600);
        ShaderGlobals.SetFloat("_G_Time", t);
        Sky?.SetFloat("_SkyTime", t);
    }
}
