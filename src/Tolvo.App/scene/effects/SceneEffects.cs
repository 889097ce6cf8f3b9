using System.Globalization;
using System.Numerics;
using Tolvo.Engine.Motion;
using Tolvo.Engine.Rendering;

namespace com.TolvoTech.Tolvo3D.Scripts.Effects;

/// <summary>
/// An indicator that fades in and plays its animation forward as the camera comes closer to a pivot: fully shown at
/// <see cref="minDistance"/> or closer, hidden at <see cref="maxDistance"/> or farther. In movie mode its animation
/// shows the progress set from outside.
/// </summary>
public sealed class IndicatorController : Component
{
    public Animator? animator;
    public Node? Pivot;
    public Node? mainCamera;
    public float minDistance = 5, maxDistance = 15;
    public string animationName = "Show";
    public int animationLayer;
    public bool isMovie;
    public float MovieProgress;
    public MeshRenderer? meshRenderer;
    float distance = float.NaN;

    /// <summary>The last distance to the pivot, formatted only when asked for.</summary>
    public string debugInfo => float.IsNaN(distance) ? "" : string.Format(CultureInfo.InvariantCulture, "distance={0:F2}", distance);

    /// <summary>The closeness of a distance: 1 at the near end or closer, 0 at the far end or farther.</summary>
    public static float Closeness(float distance, float near, float far) =>
        near == far ? 0 : Math.Clamp((distance - far) / (near - far), 0, 1);

    protected override void Update()
    {
        if (isMovie)
        {
            animator?.Play(animationName, MovieProgress);
            return;
        }
        if (Pivot == null || mainCamera == null) return;
        var d = Vector3.Distance(Pivot.Position, mainCamera.Position);
        var t = Closeness(d, minDistance, maxDistance);
        meshRenderer?.Material?.SetFloat("_Alpha", t);
        animator?.Play(animationName, t);
        distance = d;
    }
}

/// <summary>An authoring tool: merges the meshes of an object's direct children into one mesh on the object.</summary>
public sealed class MeshCombiner : Component
{
    public bool setParentToChildrenCenter = true;

    /// <summary>
    /// The object may first move to its children's centre; the merged mesh is then built in the object's final
    /// space, so it stays where the children are.
    /// </summary>
    public Mesh? CombineChildMeshes()
    {
        var renderer = Node.GetComponent<MeshRenderer>() ?? Node.AddComponent(new MeshRenderer());
        if (setParentToChildrenCenter) SetParentToChildrenCenter();
        Matrix4x4.Invert(Node.WorldMatrix, out var toParent);
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<uint>();
        foreach (var child in Node.Children)
        {
            if (child == Node || child.GetComponent<MeshRenderer>()?.Mesh is not { } mesh) continue;
            var m = child.WorldMatrix * toParent;
            var first = (uint)positions.Count;
            positions.AddRange(mesh.Positions.Select(p => Vector3.Transform(p, m)));
            normals.AddRange(mesh.Normals.Select(n => Vector3.Normalize(Vector3.TransformNormal(n, m))));
            indices.AddRange(mesh.Indices.Select(i => i + first));
            renderer.Material ??= child.GetComponent<MeshRenderer>()!.Material;
        }
        var combined = new Mesh(Node.Name + " combined", [.. positions], [.. normals], [.. indices]);
        renderer.Mesh = combined;
        return combined;
    }

    void SetParentToChildrenCenter()
    {
        var children = Node.Children.ToList();
        if (children.Count == 0) return;
        var centre = children.Aggregate(Vector3.Zero, (sum, c) => sum + c.Position) / children.Count;
        // The children stay where they are in the world while their parent moves.
        var placed = children.Select(c => (c, c.Position)).ToList();
        Node.Position = centre;
        foreach (var (c, p) in placed) c.Position = p;
    }
}
