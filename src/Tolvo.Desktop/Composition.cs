namespace Tolvo.Desktop;

/// <summary>
/// The one place that puts the product into a started window: the embedded backend on a loopback port (or
/// <c>--server</c>), the app's start-up with the data folder, the shortcut and the developer options, and the
/// desktop forms of the phone host. Everything before this point is platform; everything it starts is the app's.
/// </summary>
static class Composition
{
    public static void Start(AppSession session)
    {
        var o = session.Options;
        Host.PhoneHost.Launch(session.DataDir, o.Server, o.Dev, o.Scene, o.Shortcut, session.Seed);
    }
}
