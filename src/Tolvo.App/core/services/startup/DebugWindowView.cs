using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>
/// The debug window: the latest log lines in a panel over the lower part of the screen, shown while its node
/// is active (the settings' debug-window switch). Lines are drawn exactly as logged.
/// </summary>
public sealed class DebugWindowView : Component
{
    const int VisibleLines = 14;
    static readonly global::Tolvo.Engine.UI.Text.TextStyle LineStyle = Style.Caption with { Size = 26, LineHeight = 34 };

    Box? panel;
    Column? lines;
    bool dirty = true;

    protected override void OnEnable()
    {
        DebugLog.Changed += MarkDirty;
        if (!UILayers.IsInstalled) return;
        lines = new Column { Name = "DebugLines", Gap = 4 };
        panel = new Box(lines)
        {
            Name = "DebugWindow",
            Anchor = Anchors.BottomStretch,
            Height = 560,
            Fill = Theme.Scrim,
            Padding = new Thickness(Theme.Margin / 2, Theme.GapSmall),
            ClipChildren = true,
            // A view of the log only: the controls under it keep their touches.
            BlocksHits = false,
        };
        UILayers.Notices.Add(panel);
        dirty = true;
    }

    protected override void OnDisable()
    {
        DebugLog.Changed -= MarkDirty;
        panel?.Destroy();
        panel = null;
        lines = null;
    }

    void MarkDirty() => dirty = true;

    protected override void Update()
    {
        if (!dirty || lines == null) return;
        dirty = false;
        foreach (var child in lines.Children.ToArray()) child.Destroy();
        foreach (var (level, text) in DebugLog.Lines.TakeLast(VisibleLines))
        {
            var colour = level switch { LogLevel.Error => Theme.Alert, LogLevel.Warning => Theme.Exercise, _ => Theme.TextSecondary };
            var label = UserText(text.Split('\n')[0], LineStyle.WithColor(colour));
            label.MaxLines = 1;
            lines.Add(label);
        }
    }
}
