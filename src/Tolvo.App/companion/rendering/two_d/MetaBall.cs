using System.Numerics;
using SkiaSharp;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Rendering.Tolvo.two_d;

/// <summary>
/// One coloured blob of a flat metaball picture. It may bob on a curve; the picture reads <see cref="newPosition"/>.
/// One flag stops every blob in the app at once.
/// </summary>
#pragma warning disable CA1051, IDE1006, CA2211
public sealed class MetaBall : Component
{
    public static bool stopped;

    public float totalTime;
    /// <summary>Drawn flat on top of the melted blobs (an eye, a highlight).</summary>
    public bool isOnlyColor;
    public SKColor color = SKColors.White;
    public bool isCurvedMotion;
    public float speed = 0.5f;
    public float size = 4;
    /// <summary>Phase offsets in radians of the x and y waves.</summary>
    public float xAmplitude = 4, yAmplitude = 0.5f;
    public Vector3 newPosition;
    public bool isUI = true;

    /// <summary>The blob's element on a page; a blob of a model is a plain node.</summary>
    UIElement? Element => Node as UIElement;

    /// <summary>The blob's radius: on a page half its width times its scale, on a model its local scale's x.</summary>
    public float Radius => Element is { } e ? e.Width * 0.5f * e.Scale.X : Node.LocalScale.X;

    protected override void Update()
    {
        if (stopped) return;
        totalTime += Frame.DeltaTime;
        var p = Element is { } e
            ? isUI ? new Vector3(e.AnchoredPosition, 0) : new Vector3(e.WorldPosition, 0)
            : isUI ? Node.LocalPosition : Node.Position;
        newPosition = isCurvedMotion
            ? new Vector3(p.X + size * MathF.Sin(totalTime * speed + xAmplitude), p.Y + size * MathF.Sin(totalTime * speed + yAmplitude), p.Z)
            : p;
    }
}
#pragma warning restore CA1051, IDE1006, CA2211
