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

    public static bool IsWebAddress(string link) =>
        Uri.TryCreate(link.Trim(), UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
