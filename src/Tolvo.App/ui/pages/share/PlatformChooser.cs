using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Share;

/// <summary>
/// The channels' own chooser: a small card of platforms at a point of the screen over a scrim. A platform tapped
/// closes it and is answered; a tap beside the card closes it as a cancel. Each choice is answered once.
/// </summary>
public sealed partial class PlatformChooser : Component
{
    Action<SharePlatform>? chosen;
    Action? cancelled;

    /// <summary>The chooser's platforms in the order shown.</summary>
    public IReadOnlyList<SharePlatform> Platforms { get; private set; } = [];

    /// <summary>Shows the chooser in the dialogs layer with its top left corner at <paramref name="at"/>.</summary>
    public static PlatformChooser Show(IReadOnlyList<SharePlatform> platforms, Vector2 at, Action<SharePlatform> onChosen, Action onCancelled)
    {
        if (platforms.Count == 0) throw new ArgumentException("A chooser needs at least one platform", nameof(platforms));
        var view = Layout(platforms, at, out var buttons);
        var chooser = view.AddComponent<PlatformChooser>();
        chooser.Platforms = platforms;
        chooser.chosen = onChosen;
        chooser.cancelled = onCancelled;
        for (var i = 0; i < buttons.Count; i++)
        {
            var platform = platforms[i];
            buttons[i].Pro().onClick += () => chooser.Close(platform);
        }
        view.Pro().onClick += () => chooser.Close(null);
        UILayers.Dialogs.Add(view);
        return chooser;
    }

    /// <summary>Closes the chooser and answers the platform chosen, or the cancel for none.</summary>
    void Close(SharePlatform? platform)
    {
        if (Node.IsDestroyed) return;
        var (onChosen, onCancelled) = (chosen, cancelled);
        chosen = null;
        cancelled = null;
        Node.Destroy();
        if (platform is { } p) onChosen?.Invoke(p);
        else onCancelled?.Invoke();
    }
}
