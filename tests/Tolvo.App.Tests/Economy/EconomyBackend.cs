using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Items;
using com.TolvoTech.Tolvo3D.Scripts.Progression;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Unlock;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using Tolvo.App.Tests.Services;
using Tolvo.App.Tests.Support;
using Tolvo.Engine;
using Tolvo.Engine.Assets;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Input;
using Tolvo.Engine.UI;
using Tolvo.Server;

namespace Tolvo.App.Tests.Economy;

/// <summary>
/// A signed-in user against the real backend on loopback, with the interface installed so that its dialogs can be
/// tapped. The content is a copy whose mail table the test writes.
/// </summary>
public sealed class EconomyBackend : IDisposable
{
    sealed class LoginScene : Scene { protected override void Build(Node root) { } }

    public readonly Support.AppSandbox app = new();
    public readonly FakeOverlays overlays = new();
    readonly List<SmsMessage> sms = [];
    readonly string content;
    ServerHandle? server;

    /// <param name="mailsJson">The backend's mail table: what every user receives.</param>
    public EconomyBackend(string mailsJson = "[]")
    {
        content = Path.Combine(app.DataPath, "content");
        Copy(ContentFolder.Find() ?? throw new DirectoryNotFoundException("content"), content);
        File.WriteAllText(Path.Combine(content, "server", "mails.json"), mailsJson);
        HttpTransport.Use(new SocketsHttpHandler());
        Overlays.Current = overlays;
        SceneManager.Register(UserManager.LoginScene, () => new LoginScene());
        UserManager.ResetForTests();
        UserManager.DestroySingleton();
        UnlockManager.ClearCache();
        Inventory.ResetForTests();
        DropOverlays();
        UserModule.Register();
        PersistenceManager.RegisterJsonTypes();
        GlobalInitializer.ResetForTests();
        GlobalInitializer.SetApiErrorCallback();
    }

    /// <summary>The overlay singletons belong to the interface of one run.</summary>
    static void DropOverlays()
    {
        CoinPaymentController.DestroySingleton();
        SeveralAwardsController.DestroySingleton();
        com.TolvoTech.Tolvo3D.Scripts.UI.Overlay.DialogController.DestroySingleton();
        com.TolvoTech.Tolvo3D.Scripts.UI.GlobalUIMask.DestroySingleton();
    }

    static void Copy(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    public void Dispose()
    {
        Overlays.Current = null;
        UserManager.ResetForTests();
        Inventory.ResetForTests();
        server?.DisposeAsync().AsTask().Wait();
        DropOverlays();
        Runtime.Reset();
        app.Dispose();
    }

    /// <summary>Runs a body on the app's loop as a new user who has signed in.</summary>
    public T Run<T>(string phone, Func<Task<T>> body) => MainLoop.Run(async () =>
    {
        Host.Platform = new HeadlessPlatform();
        UISystem.Install();
        server = await TolvoServer.StartAsync(new ServerOptions
        {
            DataDirectory = Path.Combine(app.DataPath, "server"),
            ContentDirectory = content,
            TimeProvider = app.Time,
            DeveloperMode = true,
            Seed = 7,
        });
        server.SmsSent += m => { lock (sms) sms.Add(m); };
        AppConfig.BackendHost = server.BaseUrl.AbsoluteUri;
        AppConfig.ApiKey = server.ApiKey;
        // The copy serves the backend its mail table; the app reads the build's own package.
        TestPackage.Use();
        await UserManager.Instance.SendSms(phone, MobileVerifyCodeUsage.login);
        string code;
        lock (sms) code = sms.Last(m => m.PhoneNumber == phone).Code;
        await UserManager.Instance.LoginByMobile(phone, code);
        return await body();
    });

    /// <summary>Grants or takes coins on the backend, as a reward would, and reads the balance back.</summary>
    public static async Task AddCoins(int amount)
    {
        await ApiClient.GameItem.UseEffect("AddCoin(" + amount + ")");
        await UserManager.Instance.GetUserGameData();
    }

    public static double Coins => UserManager.userData!.currency!.coin;

    public static double Shards => UserManager.userData!.currency!.shard;

    /// <summary>The texts a user sees now, markup stripped.</summary>
    public static List<string> Visible()
    {
        UILayout.Run();
        return UIInspector.VisibleTexts().Select(t => t.Text).ToList();
    }

    /// <summary>Waits a little for the frames that the navigation lock and the fades take.</summary>
    /// <summary>
    /// Half a second of frames, then frames until no request has been in flight for a while: the backend answers in
    /// real time, which a loaded machine can stretch past any fixed number of frames.
    /// </summary>
    public static async Task Settle()
    {
        await Frame.Delay(0.5);
        for (int quiet = 0, frames = 0; quiet < 8 && frames < 20000; frames++)
        {
            await Frame.NextFrame();
            quiet = com.TolvoTech.Tolvo3D.Scripts.Common.HttpTransport.Pending > 0 ? 0 : quiet + 1;
        }
    }

    /// <summary>Taps the visible text, or the element held in the field of that name.</summary>
    public static async Task Tap(string textOrField)
    {
        UILayout.Run();
        var target = UIInspector.FindByField(textOrField) as UIElement
            ?? UIInspector.VisibleTexts().LastOrDefault(t => t.Text == textOrField)?.Element
            ?? throw new InvalidOperationException("nothing to tap: " + textOrField + " among " + string.Join(" | ", Visible()));
        var p = target.WorldRect.Center;
        UIInput.Handle(new PointerDown(p, PointerButton.Left));
        UIInput.Handle(new PointerUp(p, PointerButton.Left));
        await Settle();
    }

    public static string GalleryFolder
    {
        get
        {
            var dir = Path.Combine(AppContext.BaseDirectory, "gallery");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }
}
