using com.TolvoTech.Tolvo3D.Scripts.Common;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;

/// <summary>
/// Switches the main scene's objects off, and fades its overlay panels out at once, while a screen covers them;
/// and back on. It keeps no state: both can be called in any order, any number of times.
/// </summary>
public sealed class SceneHider : SingletonComponent<SceneHider>
{
    public readonly List<Node> hideItems = [];
    public readonly List<AlphaController> hideUI = [];

    /// <summary>Makes a scene's objects the ones to hide, in place of those of a scene that has gone.</summary>
    public void Track(Node item)
    {
        hideItems.RemoveAll(n => n.IsDestroyed);
        hideItems.Add(item);
    }

    public void Hide()
    {
        foreach (var item in hideItems) if (!item.IsDestroyed) item.SetActive(false);
        foreach (var panel in hideUI) panel.Disappear(null, 0, true).Forget("[SceneHider] fade failed");
    }

    public void Show()
    {
        foreach (var item in hideItems) if (!item.IsDestroyed) item.SetActive(true);
        foreach (var panel in hideUI) panel.Appear(null, 0, true).Forget("[SceneHider] fade failed");
    }
}
