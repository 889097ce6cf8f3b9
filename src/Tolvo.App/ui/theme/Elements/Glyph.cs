using SkiaSharp;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Themes;

/// <summary>
/// A line icon drawn in one colour. The drawing is vector, so it is sharp at any window scale; its colour can change
/// at any time (a tab turning selected) without reloading anything.
/// </summary>
public sealed class Glyph : UIElement
{
    Icon icon;

    public Glyph(Icon icon, float size, SKColor colour)
    {
        this.icon = icon;
        Name = "Glyph" + icon;
        Colour = colour;
        Width = size;
        Height = size;
        BlocksHits = false;
    }

    public Icon Icon
    {
        get => icon;
        set { icon = value; Repaint(); }
    }

    public SKColor Colour { get; set { field = value; Repaint(); } }

    protected override void Draw(DrawContext ctx) =>
        ThemePictures.Draw(ctx, ThemePictures.Get(icon.Path()), ctx.Bounds, Colour);
}

/// <summary>A full-colour picture (an empty state's illustration), scaled to fit its rectangle.</summary>
public sealed class PictureView : UIElement
{
    public PictureView(Illustration picture, float size)
    {
        Picture = picture;
        Name = "Picture" + picture;
        Width = size;
        Height = size;
        BlocksHits = false;
    }

    public Illustration Picture { get; set { field = value; Repaint(); } }

    protected override void Draw(DrawContext ctx) =>
        ThemePictures.Draw(ctx, ThemePictures.Get(Picture.Path()), ctx.Bounds, tint: null);
}
