using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

public sealed partial class Spinner
{
    /// <summary>Height of one entry of a vertical drum, and the drum's default width.</summary>
    public const float RowPitch = 112;
    public const float DefaultWidth = 200;

    /// <summary>
    /// A drum of <paramref name="visible"/> entries: the band of the choice across its middle in a veil, entries above and
    /// below growing smaller and fainter towards the ends.
    /// </summary>
    public Spinner(int visible = 5, Direction axis = Direction.Vertical, float? length = null, float? breadth = null)
    {
        Name = nameof(Spinner);
        visibleItemCount = visible;
        direction = axis;
        var along = length ?? RowPitch * visible;
        var across = breadth ?? (axis == Direction.Vertical ? DefaultWidth : RowPitch * 1.25f);
        Size = axis == Direction.Vertical ? new Vector2(across, along) : new Vector2(along, across);
        var pitch = along / (visible + 1);
        band = new Box
        {
            Name = "Band",
            Anchor = Anchors.Center,
            Size = axis == Direction.Vertical ? new Vector2(across, pitch) : new Vector2(pitch * 1.4f, across),
            Corners = Corners.Pill,
            Fill = Theme.Control,
            OutlineColor = Theme.ControlOutline,
            OutlineWidth = Theme.Hairline,
            BlocksHits = false,
        };
        touchArea = new Box { Name = "TouchArea", Anchor = Anchors.Fill, Hittable = true, ClipChildren = true, Cursor = CursorShape.Hand };
        Add(band, touchArea);
        ItemTemplate = _ => DefaultRow(axis, along);
        OnFinger(FingerPhase.Down, OnFingerDown, touchArea);
        OnFinger(FingerPhase.Update, OnFingerUpdate, touchArea);
        OnFinger(FingerPhase.Up, OnFingerUp, touchArea);
    }

    /// <summary>
    /// The row clip of the drum: along the track from one end (0) through the centre (0.5) to the other (1), at full
    /// size and colour in the middle, shrinking to 70 % and fading out at the ends.
    /// </summary>
    public static (UIElement row, Label label, Clip clip) DefaultRow(Direction axis, float along)
    {
        var label = new Label("", Style.Heading) { Name = "Label", Anchor = Anchors.Center, Wrap = false, TextAlign = Tolvo.Engine.UI.Text.TextAlign.Center };
        var row = new UIElement(label) { Name = "Row", Anchor = Anchors.Center };
        var clip = new Clip(1, t => label.Color = Tween.LerpColor(Theme.TextSecondary, Theme.Text, Place(row, axis, along, t)));
        return (row, label, clip);
    }

    /// <summary>The band of the choice across the drum's middle.</summary>
    public Box band;

    /// <summary>
    /// Entries whose labels a <see cref="TextColorChanger"/> tints, so that a page recolours them by its base colour;
    /// new rows take <paramref name="colour"/> as it stands. Towards the ends the rows dim through its brightness.
    /// </summary>
    public Spinner WithTintedRows(Func<SKColor> colour)
    {
        var along = direction == Direction.Vertical ? Size.Y : Size.X;
        ItemTemplate = _ => TintedRow(direction, along, colour());
        return this;
    }

    static (UIElement row, Label label, Clip clip) TintedRow(Direction axis, float along, SKColor colour)
    {
        var label = new Label("", Style.Heading) { Name = "Label", Wrap = false, TextAlign = Tolvo.Engine.UI.Text.TextAlign.Center };
        var tint = new TextColorChanger(label) { baseColor = colour, Anchor = Anchors.Center };
        var row = new UIElement(tint) { Name = "Row", Anchor = Anchors.Center };
        var clip = new Clip(1, t =>
        {
            var eased = Place(row, axis, along, t);
            tint.brightness = 0.6f + 0.4f * eased;
        });
        return (row, label, clip);
    }

    /// <summary>Puts a row at <paramref name="t"/> along the track, scaled and faded; returns how near the centre it is, eased.</summary>
    static float Place(UIElement row, Direction axis, float along, float t)
    {
        var off = (0.5f - t) * along;
        row.Translation = axis == Direction.Vertical ? new Vector2(0, off) : new Vector2(-off, 0);
        var near = 1 - MathF.Min(1, MathF.Abs(t - 0.5f) * 2);
        var eased = Easing.Evaluate(Ease.OutQuad, near);
        row.Scale = new Vector2(0.7f + 0.3f * eased);
        row.Alpha = MathF.Min(1, eased * 1.25f);
        return eased;
    }

    /// <summary>Sets the entries of a manual picker.</summary>
    public Spinner WithEntries(IEnumerable<string> entries)
    {
        selectionType = SelectionType.Manual;
        selections = [.. entries];
        return this;
    }

    /// <summary>A picker of numbers from <paramref name="min"/> to <paramref name="max"/> by <paramref name="step"/>.</summary>
    public Spinner WithRange(float min, float max, float step, string format = "F0")
    {
        selectionType = SelectionType.Range;
        (rangeMin, rangeMax, rangeStep, numberFormat) = (min, max, step, format);
        return this;
    }

}
