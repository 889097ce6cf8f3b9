/*
 * Throws dots out from the element's centre each time Play is called. Every dot gets its own move
 * and fade and destroys itself when the fade ends, so calls may overlap without sharing any state.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>A small burst of soft dots thrown out from the centre, fading as they fly.</summary>
public sealed class ParticleBurst : UIElement
{
    public int count = 10;
    public float reach = 150;
    public float seconds = 0.6f;
    public SKColor[] colours = [Theme.Accent, Theme.Play, Theme.Done, Theme.Coin];

    public ParticleBurst()
    {
        Name = nameof(ParticleBurst);
        Anchor = Anchors.Center;
        // Takes up no room; the dots spread beyond it.
        Size = Vector2.Zero;
        BlocksHits = false;
    }

    public void Play()
    {
        for (var i = 0; i < count; i++)
        {
            // One slice per dot, shifted by up to 0.6 of a slice: with 10 dots, 36° plus at most
            // 21.6°, so neighbours never swap places.
            var angle = MathF.Tau * (i + Rng.Value * 0.6f) / count;
            var size = Rng.Range(12f, 26f);
            var dot = new Box
            {
                Name = "Dot", Anchor = Anchors.Center, Size = new Vector2(size), Corners = Corners.Pill,
                Fill = colours[i % colours.Length], Shadows = [Shadow.Glow(colours[i % colours.Length].WithAlpha(120), size)], BlocksHits = false
            };
            Add(dot);
            var to = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach * Rng.Range(0.6f, 1f);
            dot.TranslateTo(to, seconds).SetEase(Ease.OutCubic);
            dot.FadeTo(0, seconds).SetEase(Ease.InQuad).OnComplete(dot.Destroy);
        }
    }
}
