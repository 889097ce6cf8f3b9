/*
 * Builds a small blob creature and puts it on a demo stage with controls. The builder hangs three
 * siblings under one model node: a turning root whose box draws the surface, a node of moving
 * blobs, and a glow light. It then hands them to a controller, which packs the blobs for the
 * shader each frame. The scene adds a camera, a sun and that model, plus a page whose buttons stop
 * and resume the controller. A small component on the scene's root refreshes the page's state line
 * and removes the page when the scene is destroyed.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using com.TolvoTech.Tolvo3D.Scripts.Assets;
using Tolvo.Engine.Motion;
using Tolvo.Engine.Rendering;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Rendering.Tolvo.two_d;

/// <summary>The small model of the creature: a body with a crown bump, two bobbing hands and two cheeks.</summary>
public static class TolvoModels
{
    /// <summary>The emotion sheet the generator paints: four faces, two by two.</summary>
    public const string EmotionSheet = "Customization/Textures/Emotion/Faces";

    /// <summary>
    /// The sheet goes into the controller here because its Start hands it to the emotion material
    /// and the copy pass. The returned controller sits on the model node, so moving its Node moves
    /// the root, blobs and light together.
    /// </summary>
    public static TolvoModelController Build(Node parent, Texture? emotion)
    {
        var model = new Node("TolvoModel");
        parent.Add(model);
        var controller = new TolvoModelController { emotionTex = emotion };
        var root = new Node("TolvoRotationRoot");
        // The shader marches rays only inside this box, so a blob must stay within 1.6 of the root
        // on each axis. The hands reach furthest: 0.8 + 0.28 + 0.05 of bob = 1.13.
        var box = new BoundingBoxRenderer { Material = controller.shaderMaterial, Size = new Vector3(3.2f) };
        root.With(box);
        // The idle clip turns this node and not the root, so the blobs sway while the face keeps
        // pointing along the root's -z.
        var blobs = new Node("Blobs");
        var light = new PointLight { Intensity = 0.8f, Range = 4 };
        model.Add(root, blobs, new Node("EmissionLight") { LocalPosition = new Vector3(0, 0.4f, -1.2f) }.With(light));
        MetaBall Blob(string name, Vector3 at, float radius, string colour, bool flat = false, bool bob = false, float phase = 0)
        {
            // With isUI false the blob reports its world position, which the controller's
            // transform into root space expects. Here size is the reach of the bob; the radius is
            // the node's scale.
            var b = new MetaBall
            {
                color = SKColor.Parse(colour), isOnlyColor = flat, isUI = false, isCurvedMotion = bob,
                size = 0.05f, speed = 2.2f, xAmplitude = phase, yAmplitude = phase + 1.2f,
            };
            blobs.Add(new Node(name) { LocalPosition = at, LocalScale = new Vector3(radius) }.With(b));
            controller.metaBalls.Add(b);
            return b;
        }
        // The body must be added first: the blob at index 0 wears the face and tints the glow
        // light.
        Blob("Body", Vector3.Zero, 0.78f, "#9FD8F2");
        Blob("Crown", new Vector3(0, 0.66f, 0.12f), 0.3f, "#9FD8F2");
        Blob("LHand", new Vector3(-0.8f, -0.2f, 0), 0.28f, "#B9B2F0", bob: true);
        Blob("RHand", new Vector3(0.8f, -0.2f, 0), 0.28f, "#B9B2F0", bob: true, phase: 2.4f);
        Blob("Tail", new Vector3(0, -0.45f, 0.55f), 0.22f, "#B9B2F0");
        // Flat blobs only paint where they overlap the surface. This centre lies about 0.777 from
        // the body's centre, just under its 0.78 radius.
        Blob("LCheek", new Vector3(-0.44f, -0.16f, -0.62f), 0.12f, "#FF9EC7", flat: true);
        Blob("RCheek", new Vector3(0.44f, -0.16f, -0.62f), 0.12f, "#FF9EC7", flat: true);
        // It sways and breathes while it plays.
        var clip = new AnimationClip("Idle") { Loop = true }
            .SmoothKeys("Blobs", AnimatedProperty.Euler, (0, new Vector3(0, -14, -3)), (1.6f, new Vector3(0, 14, 3)), (3.2f, new Vector3(0, -14, -3)))
            .SmoothKeys("Blobs", AnimatedProperty.Position, (0, Vector3.Zero), (0.8f, new Vector3(0, 0.06f, 0)), (1.6f, Vector3.Zero), (2.4f, new Vector3(0, 0.06f, 0)), (3.2f, Vector3.Zero));
        var states = new AnimatorController();
        states.AddState("Idle", clip);
        var animator = new Animator(states);
        // The clip addresses "Blobs" by name beneath the animator's node, so the two must stay in
        // step.
        model.With(animator).With(controller);
        controller.animator = animator;
        controller.TolvoRotationRoot = root;
        controller.EmissionLight = light;
        return controller;
    }
}

/// <summary>
/// The model on a stage of its own, for the developer demos: a camera, a light, the model, and the two operations
/// that pages and animations bind to.
/// </summary>
public sealed class TolvoModelTestScene : Scene
{
    public const string DevName = "TolvoModelTest";

    // Registered by the developer start only.
    internal TolvoModelTestScene() { }

    public TolvoModelController? Model { get; private set; }

    protected override void Build(Node root)
    {
        SceneRenderer.Install();
        var camera = new Camera
        {
            FieldOfView = 30, Near = 0.5f, Far = 40,
            Sky = global::Tolvo.Engine.Rendering.Sky.Gradient("#3B3490", "#2B2670", "#120F33", 0.5f),
        };
        root.Add(new Node("MainCamera") { LocalPosition = new Vector3(0, 0.4f, -14f), LocalEuler = new Vector3(2, 0, 0) }.With(camera),
            new Node("Sun") { LocalEuler = new Vector3(40, 25, 0) }.With(new DirectionalLight { Intensity = 0.9f, ShadowResolution = 1024 }));
        Model = TolvoModels.Build(root, DynamicAssets.Load<Texture2D>(TolvoModels.EmotionSheet));
        Model.Node.LocalPosition = new Vector3(0, 0.9f, 0);
        var state = Text("动画播放中", Style.Caption.WithColor(Theme.TextSecondary));
        void Show() => state.Text = Model.IsPlaying ? "动画播放中" : "动画已停止";
        var page = ScenePage(Theme.Accent,
            Header("托沃小模型", left: BackButton(() => SceneManager.Load(Tests.DevScenes.MenuScene).Forget("[Dev] the menu failed to open"))),
            Spacer(),
            state,
            new Row(
                SecondaryButton(nameof(TolvoModelController.StopAnim), () => { Model.StopAnim(); Show(); }),
                SecondaryButton(nameof(TolvoModelController.ResumeAnim), () => { Model.ResumeAnim(); Show(); }))
            { Gap = Theme.Gap },
            Spacer(Theme.GapLarge * 2));
        var host = new UIElement { Name = "TolvoModelTest", Anchor = Anchors.Fill };
        host.Add(page);
        UILayers.Pages.Add(host);
        // The page hangs on the UI layer, outside the scene's nodes, so this node ties its
        // lifetime to the scene.
        root.Add(new Node("Page").With(new PageOfScene(host, Show)));
    }

    /// <summary>Keeps the page's state line up to date and takes the page away with the scene.</summary>
    sealed class PageOfScene(UIElement element, Action refresh) : Component
    {
        protected override void Update() => refresh();

        protected override void OnDestroy() => element.Destroy();
    }
}
