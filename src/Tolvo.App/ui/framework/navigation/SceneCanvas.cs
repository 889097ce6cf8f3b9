using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI;

/// <summary>
/// A full-screen element in one of the interface layers that belongs to a scene: it is destroyed with the scene's
/// root, as the pages of an unloaded scene must go with it.
/// </summary>
public static class SceneCanvas
{
    public static UIElement Create(Node sceneRoot, UIElement layer, string name)
    {
        var canvas = new UIElement { Name = name, Anchor = Anchors.Fill };
        layer.Add(canvas);
        sceneRoot.AddComponent(new Owner(canvas));
        return canvas;
    }

    sealed class Owner(UIElement canvas) : Component
    {
        protected override void OnDestroy() => canvas.Destroy();
    }
}
