using System.Numerics;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Theme;

/// <summary>
/// A vertical list that scrolls under the finger and the wheel, clipped to its rectangle. It takes the spare height
/// of the column it is in. The content is a column; <see cref="Offset"/> is how far it has been scrolled, in units.
/// </summary>
public sealed class ScrollArea : Box
{
    float offset;

    public ScrollArea(Node?[] children)
    {
        Name = "Scroll";
        Flex = 1;
        ClipChildren = true;
        Hittable = true;
        Content = new Column(children) { Name = "Content", Anchor = Anchors.TopStretch, Gap = Theme.GapSmall };
        Add(Content);
        Dragged += e => ScrollBy(-e.Delta.Y);
        DragBegan += e => ScrollBy(-e.Delta.Y);
        // A positive wheel step scrolls down, a row at a time.
        WheelScrolled += e => { ScrollBy(e.WheelDelta * Theme.RowHeight); e.Handled = true; };
    }

    public Column Content { get; }

    /// <summary>Room below the last child, so that a floating button never covers it.</summary>
    public float BottomRoom { get => Content.Padding.Bottom; set => Content.Padding = new Thickness(0, 0, 0, value); }

    public float Offset
    {
        get => offset;
        set
        {
            var max = MathF.Max(0, Content.ActualSize.Y - ActualSize.Y);
            offset = Math.Clamp(value, 0, max);
            Content.Translation = new Vector2(0, offset);
        }
    }

    public void ScrollBy(float units) => Offset = offset + units;

    protected override void OnSizeChanged()
    {
        base.OnSizeChanged();
        Offset = offset;
    }
}
