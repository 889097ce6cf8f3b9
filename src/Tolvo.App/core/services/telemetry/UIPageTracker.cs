namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>Reports a page's views to analytics; without an id of its own it reports its node's name.</summary>
public sealed class UIPageTracker : Component
{
    public string pageId = "";

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(pageId)) pageId = Node.Name;
    }

    public void TrackOpen() => TrackOpen(pageId);

    public void TrackClose() => TrackClose(pageId);

    public static void TrackOpen(string pageId)
    {
        Analytics.PageBegin(pageId);
        Log.Info("UIPageTracker: Open " + pageId);
    }

    public static void TrackClose(string pageId)
    {
        Analytics.PageEnd(pageId);
        Log.Info("UIPageTracker: Close " + pageId);
    }
}
