using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Assets;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using SkiaSharp;
using Tolvo.Engine.Assets;
using Tolvo.Engine.Rendering;

namespace com.TolvoTech.Tolvo3D.Scripts.Share;

/// <summary>The account card: avatar, nickname, id and the invitation code, on one of two skies; "account.png".</summary>
public sealed class PersonalAccountPageShareController : ModelScreenshotController
{
    public PersonalAccountPageShareUIView personalAccountPageShareUIView = null!;

    public static string share_img_path => Path.Combine(AppPaths.TemporaryCachePath, "account.png");

    /// <summary>A card built off screen, hidden from the window; it destroys itself once captured.</summary>
    public static PersonalAccountPageShareController Create()
    {
        var view = new PersonalAccountPageShareUIView();
        var root = view.Layout();
        var card = root.AddComponent<PersonalAccountPageShareController>();
        card.personalAccountPageShareUIView = view;
        card.screenshotData.Add(new ScreenshotData { cam = new UICardCamera(root), size = (ShareCardLook.Width, ShareCardLook.Height) });
        return card;
    }

    public override async Task<ScreenshotResult> Initialize()
    {
        await personalAccountPageShareUIView.Initialize();
        var success = await BlitUICamera();
        Node.Destroy();
        return new ScreenshotResult(success, currentScreenshot, share_img_path);
    }

    public async Task<bool> BlitUICamera()
    {
        screenshotData[0].path = share_img_path;
        await TakeScreenshot(screenshotData[0]);
        return true;
    }
}

/// <summary>
/// The appearance card: the companion as a camera of the card sees it in the scene, with the owner's name and the
/// invitation code; "appearance.png".
/// </summary>
public sealed class AppearanceEditPageShareController : ModelScreenshotController
{
    public AppearanceEditPageShareUIView appearanceEditPageShareUIView = null!;
    public Camera? companionCamera;

    public static string share_img_path => Path.Combine(AppPaths.TemporaryCachePath, "appearance.png");

    /// <summary>Companion picture size in pixels; the card shows it at this size.</summary>
    public const int PhotoWidth = 700, PhotoHeight = 700;

    /// <summary>The photo's backdrop: a lighter night than the card's sky, so the creature stands out on it.</summary>
    static readonly Vector4 PhotoBackdrop = new(0.27f, 0.24f, 0.52f, 1);

    /// <summary>Camera distance in front of the creature when no main camera shows it.</summary>
    const float DefaultDistance = 3.2f;

    /// <summary>
    /// A card whose camera looks at <paramref name="companion"/> from the front. The camera draws only for the
    /// card's own capture.
    /// </summary>
    public static AppearanceEditPageShareController Create(Node companion)
    {
        var view = new AppearanceEditPageShareUIView();
        var root = view.Layout();
        var card = root.AddComponent<AppearanceEditPageShareController>();
        card.appearanceEditPageShareUIView = view;
        var sceneRoot = companion;
        while (sceneRoot.Parent != null) sceneRoot = sceneRoot.Parent;
        var cameraNode = new Node("ShareCamera");
        sceneRoot.Add(cameraNode);
        // The photo frames the creature as the portrait view on screen does: from the main camera's distance, with
        // its lens, straight in front of the face.
        var main = Camera.Main is { Orthographic: false } seen ? seen : null;
        var distance = main != null ? Vector3.Distance(main.Node.Position, companion.Position) : DefaultDistance;
        if (!(distance > 0.5f) || !float.IsFinite(distance)) distance = DefaultDistance;
        cameraNode.Position = companion.Position + new Vector3(0, 0.1f, -distance);
        card.companionCamera = new Camera { FieldOfView = main?.FieldOfView ?? 28, Enabled = false, ClearColor = PhotoBackdrop };
        cameraNode.AddComponent(card.companionCamera);
        card.screenshotData.Add(new ScreenshotData { cam = new SceneCardCamera(card.companionCamera), size = (PhotoWidth, PhotoHeight) });
        card.screenshotData.Add(new ScreenshotData { cam = new UICardCamera(root), size = (ShareCardLook.Width, ShareCardLook.Height) });
        return card;
    }

    public override async Task<ScreenshotResult> Initialize()
    {
        await appearanceEditPageShareUIView.Initialize();
        await Frame.NextFrame();
        await BlitMainCamera();
        appearanceEditPageShareUIView.SetScreenshotImage(currentScreenshot!);
        await Frame.NextFrame();
        var success = await BlitUICamera();
        Node.Destroy();
        return new ScreenshotResult(success, currentScreenshot, share_img_path);
    }

    /// <summary>The card's camera stands in the scene, not under the card: it goes with the card, also after a failure.</summary>
    protected override void OnDestroy()
    {
        if (companionCamera is { Node.IsDestroyed: false }) companionCamera.Node.Destroy();
        companionCamera = null;
    }

    public async Task BlitMainCamera()
    {
        screenshotData[0].path = null;
        await TakeScreenshot(screenshotData[0]);
    }

    public async Task<bool> BlitUICamera()
    {
        screenshotData[1].path = share_img_path;
        await TakeScreenshot(screenshotData[1]);
        return true;
    }
}

/// <summary>What both cards show of the user.</summary>
static class ShareCardData
{
    public static async Task WaitForUser()
    {
        while (UserManager.user == null) await Frame.NextFrame();
    }

    public static Sprite? Avatar() =>
        UserManager.userProfile?.avatar is { Length: > 0 } id ? AddressableSpriteGetter.GetUserAvatorSprite(id) : null;

    public static string Name() => UserManager.userProfile?.nickName is { Length: > 0 } name ? name : "未命名";

    public static string Id() => "ID：" + UserManager.user!.id;
}

public sealed partial class PersonalAccountPageShareUIView
{
    public async Task Initialize()
    {
        await ShareCardData.WaitForUser();
        LoadAvators();
        backgroundImage.Sprite = Rng.Range(0, 2) == 0 ? backgroundImage1 : backgroundImage2;
        userNameText.Text = ShareCardData.Name();
        userIdText.Text = ShareCardData.Id();
        qrCodeImage.Source = await ScreenShotTool.GenerateQRCode();
    }

    public void LoadAvators() => userAvatarImage.Sprite = ShareCardData.Avatar();
}

public sealed partial class AppearanceEditPageShareUIView
{
    public SKImage? screenshot;

    public async Task Initialize()
    {
        await ShareCardData.WaitForUser();
        LoadAvators();
        userNameText.Text = ShareCardData.Name();
        descriptionText.Text = "快来看看！\n这是我的托沃！";
        var qr = await ScreenShotTool.GenerateQRCode();
        userIdText.Text = ShareCardData.Id();
        qrCodeImage.Source = qr;
    }

    public void LoadAvators() => userAvatarImage.Sprite = ShareCardData.Avatar();

    public void SetScreenshotImage(SKImage picture)
    {
        screenshot = picture;
        screenShotImage.Source = picture;
    }
}
