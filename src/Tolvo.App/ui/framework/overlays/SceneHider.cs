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

    public void Hide()
    {
        foreach (var item in hideItems) item.SetActive(false);
        foreach (var panel in hideUI) panel.Disappear(null, 0, true).Forget("[SceneHider] fade failed");
    }

    public void Show()
    {
        foreach (var item in hideItems) item.SetActive(true);
        foreach (var panel in hideUI) panel.Appear(null, 0, true).Forget("[SceneHider] fade failed");
    }
}
