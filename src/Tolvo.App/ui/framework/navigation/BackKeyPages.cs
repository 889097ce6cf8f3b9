using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI;

/// <summary>
/// Pages that a screen opens over its own page (a mail's details over the mail list, the contact page over the
/// settings, the agreements over either): the back key closes the topmost of them, as their own close button
/// would, before it leaves the screen. A page counts while it is open, covered or not; one closed by other means
/// drops out.
/// </summary>
public static class BackKeyPages
{
    static readonly List<(UIElement page, Action close, Func<bool> isOpen)> open = [];

    /// <summary>A page pushed on a page stack; open while the stack holds it.</summary>
    public static void Opened(UIManager stack, UIElement page, Action close) =>
        Opened(page, close, () => stack.pageStack.Contains(page) && !PageMotion.Of(page).Closing);

    /// <summary>A popup of its own; open while it is shown.</summary>
    public static void Opened(UIElement popup, Action close) =>
        Opened(popup, close, () => !popup.IsDestroyed && popup.ActiveInHierarchy);

    /// <summary>Anything else that lies over its screen, open while <paramref name="isOpen"/> says so.</summary>
    public static void Opened(UIElement page, Action close, Func<bool> isOpen)
    {
        open.RemoveAll(p => p.page == page);
        open.Add((page, close, isOpen));
    }

    /// <summary>Closes the topmost page still open; false when none is.</summary>
    public static bool CloseTop()
    {
        open.RemoveAll(p => p.page.IsDestroyed || !p.isOpen());
        if (open.Count == 0) return false;
        var (page, close, _) = open[^1];
        open.RemoveAt(open.Count - 1);
        Log.Info("[BackKeyPages] back closes " + page.Name);
        close();
        return true;
    }
}
