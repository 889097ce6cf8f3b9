using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Assets;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Rendering.Tolvo.two_d;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.Engine.Rendering;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;
using Image = Tolvo.Engine.UI.Image;

namespace com.TolvoTech.Tolvo3D.Scripts.Tests;

/// <summary>
/// The small model seen twice: by the window's camera from the front, and by a second camera from above and to the
/// side, whose texture a <see cref="CameraDisplay"/> shows in a framed picture on the page.
/// </summary>
public sealed class CameraDisplayTestScene : Scene
{
    public const string DevName = "CameraDisplayTest";

    /// <summary>The second camera's picture, in pixels: a square, sharp at the frame's size on a phone-sized window.</summary>
    const int PicturePixels = 320;

    const float PictureSize = 460;

    internal CameraDisplayTestScene() { }

    public CameraDisplay? Display { get; private set; }

    protected override void Build(Node root)
    {
        SceneRenderer.Install();
        var sky = global::Tolvo.Engine.Rendering.Sky.Gradient("#3B3490", "#2B2670", "#120F33", 0.5f);
        var main = new Camera { FieldOfView = 30, Near = 0.5f, Far = 40, Sky = sky };
        var texture = new CameraTexture(PicturePixels, PicturePixels);
        // Drawn without samples, smoothed in the final pass: the cheaper way where the GPU is a software one.
        var side = new Camera
        {
            FieldOfView = 22, Near = 0.5f, Far = 40, Msaa = 1, Fxaa = true, TargetTexture = texture,
            Sky = global::Tolvo.Engine.Rendering.Sky.Gradient("#F7C6DA", "#B9B2F0", "#4A3F9E", 0.45f),
        };
        var sideNode = new Node("SideCamera").With(side);
        sideNode.LocalPosition = new Vector3(7.5f, 5.5f, -6.5f);
        sideNode.LocalEuler = new Vector3(36, -49, 0);
        root.Add(new Node("MainCamera") { LocalPosition = new Vector3(0, 0.4f, -14f), LocalEuler = new Vector3(2, 0, 0) }.With(main),
            sideNode,
            new Node("Sun") { LocalEuler = new Vector3(40, 25, 0) }.With(new DirectionalLight { Intensity = 0.9f, ShadowResolution = 1024 }));
        var model = TolvoModels.Build(root, DynamicAssets.Load<Texture2D>(TolvoModels.EmotionSheet));
        model.Node.LocalPosition = new Vector3(0, -1.6f, 0);

        var picture = new Image { Name = "SideView", Fit = ImageFit.Cover, Size = new Vector2(PictureSize), Corners = new Corners(Theme.CardRadius) };
        // Hidden until the display has shown the texture in it.
        picture.SetActive(false);
        var frame = new Box(picture)
        {
            Name = "SideViewFrame", Size = new Vector2(PictureSize + 16), Padding = new Thickness(8), Corners = new Corners(Theme.CardRadius + 8),
            Fill = SKColors.White.WithAlpha(230), Shadow = new Shadow(new SKColor(0x12, 0x0F, 0x33, 90), 36, new Vector2(0, -10)),
        };
        var page = ScenePage(Theme.Accent,
            Header("摄像机画面", left: BackButton(() => SceneManager.Load(DevScenes.MenuScene).Forget("[Dev] the menu failed to open"))),
            Spacer(Theme.Gap),
            frame,
            Spacer(Theme.GapSmall),
            Text("第二台摄像机从侧上方看到的托沃", Style.Caption.WithColor(Theme.TextSecondary)),
            Spacer());
        var host = new UIElement { Name = DevName, Anchor = Anchors.Fill };
        host.Add(page);
        UILayers.Pages.Add(host);
        Display = new CameraDisplay { renderTexture = texture, rawImage = picture, renderCamera = side };
        root.Add(new Node("CameraDisplay").With(Display), new Node("Page").With(new PageOfScene(host, texture)));
    }

    /// <summary>Takes the page and the camera's texture away with the scene.</summary>
    sealed class PageOfScene(UIElement element, CameraTexture texture) : Component
    {
        protected override void OnDestroy()
        {
            element.Destroy();
            texture.Dispose();
        }
    }
}
