using com.TolvoTech.Tolvo3D.Scripts.Common;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI;

/// <summary>
/// The one full-screen input mask, over the pages and under the dialogs. It is a switch, not a count: the page
/// stacks, scene loading and the other callers share it, and whichever hides it last wins.
/// </summary>
public sealed class GlobalUIMask : SingletonComponent<GlobalUIMask>
{
    /// <summary>The panel that swallows every touch while it is active.</summary>
    public UIElement? maskPanel;

    protected override void Awake()
    {
        base.Awake();
        if (maskPanel == null && UILayers.IsInstalled) maskPanel = FullScreenBlocker.Create(UILayers.Masks, "GlobalUIMask");
    }

    protected override void OnDestroy()
    {
        maskPanel?.Destroy();
        base.OnDestroy();
    }

    public bool IsShown => maskPanel is { ActiveSelf: true, IsDestroyed: false };

    public void Show() => maskPanel?.SetActive(true);

    public void Hide() => maskPanel?.SetActive(false);
}

/// <summary>An invisible full-screen panel that takes every touch and wheel.</summary>
public static class FullScreenBlocker
{
    public static UIElement Create(UIElement layer, string name)
    {
        // Being the topmost hit, it receives the press, the drag and the wheel, and nothing below it does.
        var panel = new Box { Name = name, Anchor = Anchors.Fill, Hittable = true };
        panel.SetActive(false);
        layer.Add(panel);
        return panel;
    }
}
