using com.TolvoTech.Tolvo3D.Scripts.Cameras;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.TolvoCharacter;
using Tolvo.Driver.Script;
using Tolvo.Engine;
using Tolvo.Engine.Rendering;
using Tolvo.Engine.UI;

namespace Tolvo.Driver.Child;

/// <summary>Reads the app's interface through the UI layer's inspector, as a user would see it.</summary>
sealed class UiProbe : IUiProbe
{
    const string NoInterface = "the app shows no interface";

    readonly HashSet<string> toasts = [];

    public IReadOnlyCollection<string> ToastsSeen => toasts;

    public void NoteToasts()
    {
        if (!UILayers.IsInstalled || UILayers.Toasts.Children.Count == 0) return;
        foreach (var t in UIInspector.VisibleTexts(UILayers.Toasts)) toasts.Add(t.Text);
    }

    public void ForgetToasts() => toasts.Clear();

    public (Vector2? Point, string Why) Find(Target target)
    {
        if (target is PointTarget p) return (new Vector2(p.X, p.Y), "");
        if (!UILayers.IsInstalled) return (null, NoInterface);
        var (element, why) = target switch
        {
            TextTarget t => FindText(t.Text),
            FieldTarget f => FindField(f.Field),
            _ => (null, $"{target} cannot be found"),
        };
        if (element == null) return (null, why);
        BringIntoView(element);
        return Reachable(element)
            ? (element.WorldRect.Center, "")
            : (null, $"{target} is covered by {UIInspector.HitTest(element.WorldRect.Center)?.Path ?? "nothing that takes the finger"}");
    }

    /// <summary>An exact match first, then a containing one; of those, the topmost that a finger reaches.</summary>
    static (UIElement?, string) FindText(string text)
    {
        var texts = UIInspector.VisibleTexts();
        var matches = texts.Where(t => t.Text == text).ToList();
        if (matches.Count == 0) matches = texts.Where(t => t.Text.Contains(text, StringComparison.Ordinal)).ToList();
        if (matches.Count == 0) return (null, $"no visible text contains \"{text}\"");
        for (var i = matches.Count - 1; i >= 0; i--)
            if (Reachable(matches[i].Element)) return (matches[i].Element, "");
        return (matches[^1].Element, "");
    }

    static (UIElement?, string) FindField(string field) => UIInspector.FindByField(field) switch
    {
        UIElement e => (e, ""),
        null => (null, $"no field named {field} holds a node"),
        var node => (null, $"#{field} holds {node.Name}, which is not an interface element"),
    };

    /// <summary>
    /// Whether a finger at the element's centre lands on it, inside it, or on what holds it: a label's button takes
    /// the tap meant for the label, but a mask or a dialog over it does not.
    /// </summary>
    static bool Reachable(UIElement element)
    {
        var hit = UIInspector.HitTest(element.WorldRect.Center);
        if (hit == null) return false;
        for (var x = hit; x != null; x = x.ParentElement)
            if (x == element) return true;
        for (var x = element.ParentElement; x != null; x = x.ParentElement)
            if (x == hit) return true;
        return false;
    }

    /// <summary>Scrolls every enclosing list so the element is inside it, at once.</summary>
    static void BringIntoView(UIElement element)
    {
        for (var parent = element.ParentElement; parent != null; parent = parent.ParentElement)
        {
            if (parent is not ScrollView list) continue;
            var inner = element.WorldRect;
            var outer = list.WorldRect;
            if (inner.Y < outer.Y || inner.Top > outer.Top || inner.X < outer.X || inner.Right > outer.Right)
                list.ScrollTo(element, 0);
        }
    }

    // A dialog lies above the masks and is answerable under them, as a user answers the mock sign-in's question
    // while the sign-in holds the loading mask.
    public bool Masked => UILayers.IsInstalled && Up(UILayers.Masks, blocking: true) && !Up(UILayers.Dialogs, blocking: true);

    static bool Up(UIElement layer, bool blocking) =>
        layer.Children.Any(c => c is UIElement { ActiveSelf: true, IsDestroyed: false, Alpha: > 0.01f } e && (!blocking || e.BlocksHits));

    public bool TakesInput
    {
        get
        {
            if (!UILayers.IsInstalled) return true;
            bool Shows(UIElement layer) => layer.Children.Any(c => c is UIElement { ActiveSelf: true, IsDestroyed: false, Alpha: > 0.01f });
            // The startup screen shows a page but waits for nothing from the user; a dialog over it does. Past it,
            // a page or a scene's camera (the home scene is tapped in 3D) takes the finger.
            var pastStartup = SceneManager.Active?.Name is not (GlobalInitializer.StartupScene or GlobalInitializer.ConfigurationScene);
            return !Masked && (pastStartup && (Shows(UILayers.Pages) || Camera.Main != null) || Shows(UILayers.Dialogs));
        }
    }

    public IReadOnlyList<string> VisibleTexts() =>
        UILayers.IsInstalled ? UIInspector.VisibleTexts().Select(t => t.Text).ToList() : [];

    public string Describe() => UILayers.IsInstalled ? (UIInspector.Describe() + CreatureBody()).TrimEnd() : $"({NoInterface})";

    /// <summary>
    /// The square on the virtual screen that the creature's main body ball fills and how far it is turned, as
    /// "creature X,Y WxH turned DEGREES", so that a picture can be read over the body and a spin seen; nothing while
    /// the creature is hidden, an opaque page covers the scene or no scene camera draws it.
    /// </summary>
    static string CreatureBody()
    {
        if (Tolvo.Engine.Graphics.RenderPasses.SceneCovered || !TolvoMainController.HasInstance || !TolvoMainController.Instance.show) return "";
        if (TolvoMainController.Instance.customizationController?.mainBall is not { } ball || !ball.Node.ActiveInHierarchy) return "";
        if ((SceneCameraGetter.mainCamera ?? Camera.Main) is not { Enabled: true } camera) return "";
        var centre = camera.WorldToScreenPoint(ball.Node.Position);
        if (centre.Z <= 0) return "";
        var edge = camera.WorldToScreenPoint(ball.Node.Position + camera.Node.Right * ball.GetRadius());
        var r = Vector2.Distance(new Vector2(centre.X, centre.Y), new Vector2(edge.X, edge.Y));
        // How far a finger has turned it from rest about its upright axis, in degrees.
        var model = TolvoMainController.Instance.tolvoTransform;
        var ahead = model == null ? Vector3.UnitZ : Vector3.Transform(Vector3.UnitZ, model.LocalRotation);
        var turned = MathF.Atan2(ahead.X, ahead.Z) * 180 / MathF.PI;
        return FormattableString.Invariant($"creature {centre.X - r:0},{centre.Y - r:0} {2 * r:0}x{2 * r:0} turned {turned:0}\n");
    }
}
