using System.Numerics;
using Tolvo.Engine.Physics;
using Tolvo.Engine.Rendering;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Input;

/// <summary>A tappable scene object: cabins, the creature, ore, the ship, placed furniture. Listeners use <see cref="onClick"/>.</summary>
public class ClickHandler : Component
{
    public event Action? onClick;

    public virtual void triggerClick()
    {
        Log.Info("Clicked Object '" + Node.Name + "'");
        onClick?.Invoke();
    }
}

/// <summary>
/// Hands a tap on the 3D scene to the <see cref="ClickHandler"/> of the nearest object under the finger, when that
/// object lies on one of <see cref="targetLayers"/>. Only the nearest hit counts: anything in front blocks the tap.
/// Taps that began over the interface, and swipes, never reach the scene.
/// </summary>
public sealed class ClickManager : Component
{
    public List<string> targetLayers = [];

    protected override void OnEnable() => Fingers.Tapped += OnTap;

    protected override void OnDisable() => Fingers.Tapped -= OnTap;

    void OnTap(Finger f)
    {
        if (f.StartedOverUI || f.IsSwipe) return;
        Dispatch(f.Position);
    }

    /// <summary>Casts from the main camera through a point of the virtual screen; true when a handler took the tap.</summary>
    public bool Dispatch(Vector2 screenPoint)
    {
        var camera = Camera.Main;
        if (camera == null) return false;
        var layers = targetLayers.Select(Layers.Get).ToHashSet();
        var hits = PhysicsWorld.RaycastAll(camera.ScreenPointToRay(screenPoint));
        if (hits.Count == 0) return false;
        var nearest = hits.MinBy(h => h.Distance);
        if (!layers.Contains(nearest.Collider.Layer)) return false;
        var handler = nearest.Node.GetComponent<ClickHandler>() ?? nearest.Node.GetComponentInParent<ClickHandler>();
        if (handler == null) return false;
        handler.triggerClick();
        return true;
    }
}

/// <summary>Turns a finger ray into a point on a flat surface, in the surface's own x and z.</summary>
public class PlaneRaycastHandler : Component
{
    public Node? planeTransform;

    public Vector2 GetLocalPoint(Ray ray, Camera? camera = null)
    {
        var plane = planeTransform ?? Node;
        var up = plane.Up;
        var n = up.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(up);
        var p = Node.Position;
        var d = Vector3.Dot(n, ray.Direction);
        if (MathF.Abs(d) < 1e-6f) throw new ArgumentException("the ray does not hit the plane");
        var t = (Vector3.Dot(n, p) - Vector3.Dot(n, ray.Origin)) / d;
        if (!(t > 0)) throw new ArgumentException("the ray does not hit the plane");
        var local = plane.InverseTransformPoint(ray.GetPoint(t));
        return new Vector2(local.X, local.Z);
    }
}
