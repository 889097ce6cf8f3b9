using System.Numerics;
using Tolvo.Engine.Rendering;

namespace com.TolvoTech.Tolvo3D.Scripts.TolvoCharacter;

/// <summary>
/// The two portrait sets of the main scene, high above the island where nothing else is in view: the violet one with
/// its glowing stand for the creature's menu, the white one for the editor and the dressing page. Each camera looks
/// level, a little below the creature, so the creature sits in the upper part of the screen above the page.
/// </summary>
public static class CreaturePortraits
{
    public static readonly Vector3 Spot = new(0, 40, -30);

    public sealed record Set(Node root, Node purpleCamera, Node purplePlayer, Node whiteCamera, Node whitePlayer, Node platform,
        Material purpleSky, Material whiteSky);

    public static Set Build()
    {
        var root = new Node("CreaturePortraits");
        // Distances and lifts put the creature's centre about a fifth of the screen below its top edge.
        var purpleCamera = new Node("PorCameraPivot") { LocalPosition = Spot + new Vector3(0, -0.75f, -10.5f), LocalEuler = new Vector3(8, 0, 0) };
        var purplePlayer = new Node("PorPlayerPivot") { LocalPosition = Spot };
        var whiteCamera = new Node("PorInCameraPivot") { LocalPosition = Spot + new Vector3(0, -0.5f, -9.5f), LocalEuler = new Vector3(8, 0, 0) };
        var whitePlayer = new Node("PorInPlayerPivot") { LocalPosition = Spot };
        var platform = Platform();
        platform.LocalPosition = Spot + new Vector3(0, -1.2f, 0.2f);
        platform.SetActive(false);
        root.Add(purpleCamera, purplePlayer, whiteCamera, whitePlayer, platform);
        return new Set(root, purpleCamera, purplePlayer, whiteCamera, whitePlayer, platform,
            Sky.Gradient("#4A3FB8", "#2E2784", "#15123D", 0.45f),
            Sky.Gradient("#FFFFFF", "#F6F4FF", "#E6E2FF", 0.35f));
    }

    /// <summary>A round violet stand with a lit rim, like a small stage.</summary>
    static Node Platform()
    {
        static Material Lit(string name, string colour, string? glow = null, float glowIntensity = 0)
        {
            var m = new Material(name, Shader.Lit) { BaseColor = Colors.Hex(colour), Roughness = 0.45f };
            if (glow != null) m.Emission = Colors.Rgb(Colors.Hex(glow)) * glowIntensity;
            return m;
        }
        var node = new Node("Platform");
        node.Add(
            new Node("Base").With(new MeshRenderer(Primitives.Cylinder(1.35f, 0.32f, 0.14f), Lit("PlatformBase", "#5B4FD0"))),
            new Node("Deck") { LocalPosition = new Vector3(0, 0.17f, 0) }.With(new MeshRenderer(Primitives.Cylinder(1.2f, 0.04f, 0.02f), Lit("PlatformDeck", "#8D82F2"))),
            new Node("Rim") { LocalPosition = new Vector3(0, 0.2f, 0) }.With(new MeshRenderer(Primitives.Torus(1.02f, 0.035f), Lit("PlatformRim", "#EDEAFF", "#C9C2FF", 1.6f))));
        return node;
    }
}
