using Tolvo.Engine.Graphics;

namespace Tolvo.Engine.UI;

/// <summary>
/// The named roots of the interface, bottom to top over the 3D scene: pages, bottom bar, tour, masks and spinner,
/// dialogs, toasts, host notices. Each is a full-screen element; children are stretched over it by default.
/// </summary>
public static class UILayers
{
    static UIElement? root;

    public static UIElement Root => root ?? throw new InvalidOperationException("UI is not installed: call UISystem.Install");
    public static UIElement Pages { get; private set; } = null!;
    public static UIElement BottomBar { get; private set; } = null!;
    public static UIElement Tour { get; private set; } = null!;
    public static UIElement Masks { get; private set; } = null!;
    public static UIElement Dialogs { get; private set; } = null!;
    public static UIElement Toasts { get; private set; } = null!;
    public static UIElement Notices { get; private set; } = null!;

    public static bool IsInstalled => root is { IsDestroyed: false };

    internal static void Create()
    {
        root = Layer("UI");
        root.Anchor = new AnchorPreset(Vector2.Zero, Vector2.Zero, Vector2.Zero);
        root.Size = new(Screen.Width, Screen.Height);
        Runtime.AddRoot(root);
        root.Add(
            Pages = Layer(nameof(Pages)),
            BottomBar = Layer(nameof(BottomBar)),
            Tour = Layer(nameof(Tour)),
            Masks = Layer(nameof(Masks)),
            Dialogs = Layer(nameof(Dialogs)),
            Toasts = Layer(nameof(Toasts)),
            Notices = Layer(nameof(Notices)));
    }

    static UIElement Layer(string name) => new() { Name = name };
}
