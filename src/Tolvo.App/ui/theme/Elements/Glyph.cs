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
    SKPicture? picture;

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
        set
        {
            if (icon == value) return;
            icon = value;
            picture = null;
            Repaint();
        }
    }

    public SKColor Colour { get; set { field = value; Repaint(); } }

    readonly RasterCache<(SKPicture, SKColor?)> pixels = new();

    protected override void Draw(DrawContext ctx) =>
        ThemePictures.Draw(ctx, pixels, picture ??= ThemePictures.Get(icon.Path()), ctx.Bounds, Colour);

    protected override void OnDestroyed()
    {
        pixels.Dispose();
        base.OnDestroyed();
    }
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

    SKPicture? drawing;
    Illustration picture;

    public Illustration Picture
    {
        get => picture;
        set
        {
            picture = value;
            drawing = null;
            Repaint();
        }
    }

    readonly RasterCache<(SKPicture, SKColor?)> pixels = new();

    protected override void Draw(DrawContext ctx) =>
        ThemePictures.Draw(ctx, pixels, drawing ??= ThemePictures.Get(picture.Path()), ctx.Bounds, tint: null);

    protected override void OnDestroyed()
    {
        pixels.Dispose();
        base.OnDestroyed();
    }
}
