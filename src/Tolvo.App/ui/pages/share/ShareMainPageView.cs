using com.TolvoTech.Tolvo3D.Scripts.Progression;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using SkiaSharp;

namespace com.TolvoTech.Tolvo3D.Scripts.Share;

/// <summary>
/// The share panel: builds a card picture, shows it, and sends it to a social channel or into the gallery. A
/// share that succeeds counts once as the user action "share". Only the results of this panel's own requests are
/// answered, so two panels never toast or count one share twice.
/// </summary>
public sealed partial class ShareMainPageView : Component, IPageLayout
{
    public const string Album = "托沃";
    /// <summary>The card is a PNG, and its gallery copy is named as one.</summary>
    public const string GalleryFileName = "share.png";

    public Action? onShareFinished;
    public ModelScreenshotController? currentSharePanel;
    public UIManager uiManager = null!;

    /// <summary>Makes the card that this panel shares; the account page's panel makes the account card.</summary>
    public Func<ModelScreenshotController> cardTemplate = null!;

    public ScreenshotResult? screenshotResult;
    readonly HashSet<int> ownRequests = [];
    IShareChannels? subscribed;
    bool shown;

    public SKImage? currentScreenshot => screenshotResult?.texture;

    /// <summary>Adds the panel to a stack; it hears the share results from its first showing until it is destroyed.</summary>
    public static ShareMainPageView Install(UIManager stack, Func<ModelScreenshotController> card) =>
        stack.AddPage(new ShareMainPageView { uiManager = stack, cardTemplate = card });

    // Only a panel that was shown can have asked for a share, and only a shown one is told of its destruction: a
    // panel that listened from its installation kept every page of its scene alive after the scene was gone.
    protected override void Awake()
    {
        subscribed = ShareHost.Channels;
        subscribed.ShareResult += ShareHandler;
    }

    protected override void Start()
    {
        closeButton.Pro().onClick += () => Disappear().Forget("[Share] closing the panel failed");
        outsideArea.Pro().onClick += () => Disappear().Forget("[Share] closing the panel failed");
        foreach (var (button, platform) in Channels()) button.Pro().onClick += () => ShareTo(platform);
        saveButton.Pro().AddAsyncListener(SaveImage);
    }

    protected override void OnDestroy()
    {
        if (subscribed != null) subscribed.ShareResult -= ShareHandler;
    }

    /// <summary>
    /// Builds a new card and shows the panel. A card that fails or reports no success says "截图失败" and still runs
    /// <paramref name="finished"/>, so an opener waiting for it to close itself is released.
    /// </summary>
    public async Task Initialize(Action? finished)
    {
        onShareFinished = finished;
        try
        {
            currentSharePanel = cardTemplate();
            screenshotResult = await currentSharePanel.Initialize();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Exception(e, "initialize share panel failed");
            if (currentSharePanel is { Node.IsDestroyed: false }) currentSharePanel.Node.Destroy();
            screenshotResult = new ScreenshotResult(false, null, null);
        }
        if (screenshotResult.success && screenshotResult.texture != null)
        {
            Appear();
            screenshotImage.Source = screenshotResult.texture;
            return;
        }
        ToastController.Instance.Show("截图失败", 1.5f);
        screenshotResult = null;
        onShareFinished?.Invoke();
    }

    /// <summary>Opens the panel with no finish callback, for a developer control.</summary>
    public void TestIntialize() => Initialize(null).Forget("[Share] opening the panel failed");

    public void Appear()
    {
        shown = true;
        uiManager.PopupOver(this, () => Disappear().Forget("[Share] closing the panel failed"));
    }

    public async Task Disappear()
    {
        if (!shown) return;
        shown = false;
        uiManager.Back();
        await Frame.Delay(UIManager.NavigationSeconds);
        onShareFinished?.Invoke();
    }

    public ShareContent MakeShareContent() =>
        new(ShareContent.ImageType, screenshotResult?.imagePath ?? throw new InvalidOperationException("No card to share"));

    public void ShareTo(SharePlatform platform)
    {
        try
        {
            var id = (subscribed ?? ShareHost.Channels).Share(MakeShareContent(), platform);
            ownRequests.Add(id);
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "ShareTo: platofrm={0} reqId={1}", platform, id));
        }
        catch (Exception e)
        {
            Log.Exception(e, "open share platform failed");
            ToastController.Instance.Show("分享失败", 1.5f);
        }
    }

    public void ShareHandler(int reqid, ShareResponseState state, SharePlatform platform, IReadOnlyDictionary<string, string> data)
    {
        // Every panel hears every result; each request is answered once, by the panel that made it.
        if (!ownRequests.Remove(reqid)) return;
        switch (state)
        {
            case ShareResponseState.Success:
                ToastController.Instance.Show("分享成功", 1.5f);
                UserActionManager.Instance.AddSimpleAction(SimpleUserAction.Kind.Share, 1).Forget("[Share] reporting the share failed");
                break;
            case ShareResponseState.Fail:
                ToastController.Instance.Show("分享失败", 1.5f);
                break;
            case ShareResponseState.Cancel:
                ToastController.Instance.Show("分享取消", 1.5f);
                break;
        }
    }

    /// <summary>"保存成功" only once the gallery says the copy exists; its own failure says "保存失败".</summary>
    public async Task SaveImage()
    {
        var gallery = ShareHost.Gallery;
        if (!await gallery.RequestWritePermission())
        {
            ToastController.Instance.Show("请授予相册读写权限", 1.5f);
            return;
        }
        var answer = new TaskCompletionSource<(bool ok, string? path)>(TaskCreationOptions.RunContinuationsAsynchronously);
        try
        {
            var file = screenshotResult?.imagePath ?? throw new InvalidOperationException("No card to save");
            gallery.SaveImageToGallery(file, Album, GalleryFileName, (ok, path) => answer.TrySetResult((ok, path)));
        }
        catch (Exception e)
        {
            Log.Exception(e, "save image to local failed");
            ToastController.Instance.Show("保存失败", 1.5f);
            return;
        }
        var (saved, where) = await answer.Task;
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "SaveImageToGallery: success={0}, path={1}", saved, where));
        ToastController.Instance.Show(saved ? "保存成功" : "保存失败", 1.5f);
    }
}
