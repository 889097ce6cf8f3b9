namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>Reports a page's views to analytics; without an id of its own it reports its node's name.</summary>
public sealed class UIPageTracker : Component
{
    public string pageId = "";

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(pageId)) pageId = Node.Name;
    }

    public void TrackOpen() => TrackOpen(Id);

    public void TrackClose() => TrackClose(Id);

    string Id => string.IsNullOrEmpty(pageId) ? Node.Name : pageId;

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
