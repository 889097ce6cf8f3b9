using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine;
using Tolvo.Engine.Input;
using Tolvo.Engine.UI;
using Tolvo.Server;

namespace Tolvo.App.Tests.User;

/// <summary>The real backend on loopback, with the SMS codes it would have sent, and the account module set up fresh.</summary>
sealed class LocalBackend : IDisposable
{
    public readonly ServerHandle Server;
    readonly List<SmsMessage> sms = [];

    /// <summary>The envelope code that requests to a path get instead of an answer; 0 answers normally.</summary>
    public Func<string, int> FailWith { get; set; } = _ => 0;

    sealed class Faults(LocalBackend owner) : IRequestFaults
    {
        public FaultDecision Decide(string path) =>
            owner.FailWith(path) is var code and not 0 ? new FaultDecision(FaultKind.ErrorCode, ErrorCode: code) : FaultDecision.Pass;
    }

    /// <param name="time">The backend's clock, in the app's zone; by default the computer's.</param>
    public LocalBackend(string dataPath, int seed, bool developer = false, Action<ServedCall>? served = null, TimeProvider? time = null)
    {
        // Off the main thread's context, which nobody may be draining yet.
        Server = Task.Run(() => TolvoServer.StartAsync(new ServerOptions
        {
            DataDirectory = Path.Combine(dataPath, "server"),
            ContentDirectory = TestContent.Folder,
            Seed = seed,
            DeveloperMode = developer,
            Faults = new Faults(this),
            Served = served,
            TimeProvider = time ?? TimeProvider.System,
            TimeZone = time is null ? null : NodaTime.DateTimeZoneProviders.Tzdb["Asia/Shanghai"],
        })).GetAwaiter().GetResult();
        Server.SmsSent += m => { lock (sms) sms.Add(m); };
        HttpTransport.Use(new SocketsHttpHandler());
        AppConfig.BackendHost = Server.BaseUrl.AbsoluteUri;
        AppConfig.ApiKey = Server.ApiKey;
        AppConfig.WebHost = Server.BaseUrl.AbsoluteUri;
        Support.TestPackage.Use();

        UserManager.ResetForTests();
        UserManager.DestroySingleton();
        UserPolicyController.DestroySingleton();
        GlobalInitializer.ResetForTests();
        UserModule.Register();
        PersistenceManager.RegisterJsonTypes();
        GlobalInitializer.SetApiErrorCallback();
    }

    public int SmsCount { get { lock (sms) return sms.Count; } }

    public string LastCode(string phone)
    {
        lock (sms) return sms.Last(m => m.PhoneNumber == phone).Code;
    }

    public void Dispose()
    {
        UserManager.ResetForTests();
        Task.Run(() => Server.DisposeAsync().AsTask()).Wait();
    }
}

/// <summary>What a finger and a keyboard do on the login pages.</summary>
static class Finger
{
    /// <summary>A headless screen on this thread, with the complete pictures and overlays that record what they show.</summary>
    public static void InstallScreen(Services.FakeOverlays overlays)
    {
        MainThread.Bind();
        Tolvo.Engine.Graphics.Host.Platform = new Tolvo.Engine.Graphics.HeadlessPlatform();
        UISystem.Install();
        TestContent.UseForPictures();
        Overlays.Current = overlays;
    }

    /// <summary>Taps the node held in a field of that name, or else the visible text.</summary>
    public static void Tap(string fieldOrText)
    {
        UILayout.Run();
        var target = UIInspector.FindByField(fieldOrText) as UIElement
            ?? UIInspector.VisibleTexts().First(t => t.Text == fieldOrText).Element;
        var p = target.WorldRect.Center;
        UIInput.Handle(new PointerDown(p, PointerButton.Left));
        UIInput.Handle(new PointerUp(p, PointerButton.Left));
        Runtime.Tick(0.05);
    }

    /// <summary>Replaces the text of a login row.</summary>
    public static void Type(string row, string text)
    {
        var f = ((InputPanel)UIInspector.FindByField(row)!).inputField;
        f.Text = "";
        f.Focus();
        f.Insert(text);
    }
}
