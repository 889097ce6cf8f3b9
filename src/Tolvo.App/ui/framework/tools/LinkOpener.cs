using Tolvo.Engine.Graphics;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI;

/// <summary>
/// Opens the link under a tap in its text with the system's browser. Only web addresses (http and https) are
/// opened: a text's links come from agreements and mail, and must not start programs or open local files.
/// </summary>
public sealed class LinkOpener : Component
{
    Label? text;

    protected override void Start()
    {
        text = Node as Label ?? throw new InvalidOperationException("LinkOpener belongs on a text");
        text.LinkClicked += Open;
    }

    protected override void OnDestroy()
    {
        if (text != null) text.LinkClicked -= Open;
    }

    static void Open(string link)
    {
        if (!IsWebAddress(link))
        {
            Log.Warning("[LinkOpener] not a web address, left closed: " + link);
            return;
        }
        Host.Platform.OpenUrl(link);
    }

    /// <summary>
    /// Opens <paramref name="address"/> in the system's browser. Where none can be started the address goes to the
    /// clipboard and the user is told so, naming <paramref name="what"/>; an address of the built-in backend is
    /// said to work only while the app runs, since its port changes at every start.
    /// </summary>
    public static void OpenOrCopy(string address, string what)
    {
        if (Host.Platform.OpenUrl(address)) return;
        Log.Warning("[LinkOpener] no browser opened " + what);
        Host.Platform.SetClipboardText(address);
        var local = Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.IsLoopback;
        com.TolvoTech.Tolvo3D.Scripts.Core.Overlays.Current?.Toast(
            "未能打开浏览器，已复制" + what + "地址" + (local ? "\n地址在托沃运行时有效" : ""), 3);
    }

    public static bool IsWebAddress(string link) =>
        Uri.TryCreate(link.Trim(), UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
