/*
 * Checks two sources of meshes: models parsed from YAML text and shapes generated in code. The
 * model tests parse a string into a template, instantiate it and look nodes up by name, or expect
 * a parse failure that carries a file name and a line. The shape tests walk the index and normal
 * arrays of generated meshes to prove them closed and facing outwards. Nothing is rendered here,
 * so no OpenGL context is needed.
 */
using Tolvo.Engine.Physics;
using Tolvo.Engine.Rendering;

namespace Tolvo.Engine.Tests.Rendering;

[Collection("Runtime")]
public sealed class ModelTests
{
    /// <summary>
    /// The values are chosen to be checked by the first test: the part "post" is used twice to show
    /// sharing, and the crate turns about two axes to show the rotation order.
    /// </summary>
    const string Valid = """
        materials:
          paint: { color: "#FF8000", gloss: 0.8 }
          lamp: { color: "#FFFFFF", emission: "#FFD080", emissionIntensity: 2 }
        parts:
          post:
            children:
              - { name: Pole, cylinder: { radius: 0.1, height: 1 }, material: paint }
        name: Yard
        children:
          - name: Crate
            box: { size: [1, 1, 1], radius: 0.1 }
            material: paint
            position: [1, 0.5, 0]
            rotation: [0, 90, 90]
            collider: { shape: box, size: [1, 1, 1], layer: Props }
            tag: crate
          - { use: post, position: [-1, 0, 0] }
          - { use: post, position: [-2, 0, 0] }
          - { name: Bulb, sphere: { radius: 0.2 }, material: lamp, collider: { shape: sphere, radius: 0.2, trigger: true } }
        """;

    [Fact]
    public void A_model_builds_named_nodes_with_renderers_colliders_and_shared_meshes()
    {
        var template = ModelLoader.Parse(Valid, "yard.yaml");
        var root = template.Instantiate();
        Assert.Equal("Yard", root.Name);

        var crate = root.Find("Crate")!;
        Assert.Equal("crate", crate.Tag);
        Assert.Equal(new Vector3(1, 0.5f, 0), crate.LocalPosition);
        // Rotation is z, then x, then y: the roll takes +x up and the yaw keeps it there.
        Assert.True(Vector3.Distance(Vector3.UnitY, crate.Right) < 1e-4f);
        // IsType demands exactly BoxCollider, although the lookup asks for the base type, and
        // hands back the cast object for the layer check.
        var box = Assert.IsType<BoxCollider>(crate.GetComponent<Collider>());
        Assert.Equal("Props", box.LayerName);

        var paint = template.Materials["paint"];
        // Gloss is the opposite of roughness: 1 - 0.8 = 0.2. The last argument is the number of
        // decimals compared.
        Assert.Equal(0.2f, paint.Roughness, 3);
        // Red is FF, which is 1 whether or not the loader converts colours to linear light, so
        // this check does not depend on that conversion.
        Assert.Equal(1f, paint.BaseColor.X, 3);
        // Red FF is 1, and 1 times the intensity 2 gives 2, so emission is not clamped to 1.
        Assert.Equal(2f, template.Materials["lamp"].Emission.X, 3); // emission colour times its intensity

        // Two uses of one part share one mesh, so they draw as one instanced batch.
        var poles = root.Descendants().Where(n => n.Name == "Pole").Select(n => n.GetComponent<MeshRenderer>()!).ToList();
        Assert.Equal(2, poles.Count);
        Assert.Same(poles[0].Mesh, poles[1].Mesh);
        Assert.Same(poles[0].Material, poles[1].Material);
        // A second instance must get the same mesh object too: meshes belong to the template, not
        // to one instantiated tree.
        Assert.Same(poles[0].Mesh, template.Instantiate().Find("Pole")!.GetComponent<MeshRenderer>()!.Mesh);

        Assert.True(root.Find("Bulb")!.GetComponent<SphereCollider>()!.IsTrigger);
    }

    [Theory]
    [InlineData("materials: { a: { color: \"#FFF\" } }\nchildren:\n  - { box: { size: [1, 1, 1] } }", 3, "needs a material")]
    [InlineData("materials: { a: { color: \"#FFF\" } }\nchildren:\n  - { cube: { size: 1 }, material: a }", 3, "unknown key 'cube'")]
    [InlineData("materials: { a: { color: \"#FFF\" } }\nchildren:\n  - { sphere: { radius: -1 }, material: a }", 3, "radius must be above 0")]
    [InlineData("materials: { a: { color: \"#FFF\" } }\nchildren:\n  - { sphere: { radius: 1 }, material: b }", 3, "no material named 'b'")]
    [InlineData("materials:\n  a: { color: \"#FFF\" }\n  b: { color: red }", 3, "not a colour")]
    [InlineData("materials: {}\nchildren:\n  - position: [1, 2]", 3, "expected [x, y, z]")]
    [InlineData("materials:\n  a:\n    color: #FFFFFF", 3, "needs quotes")]
    [InlineData("materials: {}\nchildren:\n  - { use: tree }", 3, "no part named 'tree'")]
    [InlineData("materials: { a: { color: \"#FFF\" } }\nchildren:\n  - { box: { size: 1, radius: x }, material: a }", 3, "'x' is not a number")]
    [InlineData("materials: { a: { color: \"#FFF\" } }\nchildren:\n  - { collider: { shape: cone } }", 3, "unknown collider shape 'cone'")]
    [InlineData("materials: {}\nname: a\nname: b", 3, "")]
    [InlineData("parts:\n  loop: { use: loop }\nuse: loop", 2, "uses itself")]
    public void A_malformed_model_names_its_file_and_line(string yaml, int line, string problem)
    {
        var e = Assert.Throws<ModelFormatException>(() => ModelLoader.Parse(yaml, "bad.yaml"));
        Assert.Equal("bad.yaml", e.File);
        Assert.Equal(line, e.Line);
        // The message itself must start with the place, since the File and Line properties are
        // lost when only the text is logged.
        Assert.StartsWith($"bad.yaml:{line}: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// Rows with a radius or bevel of 0 sit beside rounded ones, because a zero-width rounding
    /// could leave collapsed triangles that the test below would count as misfacing.
    /// </summary>
    public static TheoryData<string, Mesh> Shapes => new()
    {
        { "rounded box", Primitives.RoundedBox(new Vector3(2, 1, 1.5f), 0.3f) },
        { "sharp box", Primitives.RoundedBox(Vector3.One, 0) },
        { "sphere", Primitives.Sphere(1) },
        { "capsule", Primitives.Capsule(0.3f, 1.5f) },
        { "cylinder", Primitives.Cylinder(1, 0.5f, 0.1f) },
        { "torus", Primitives.Torus(1, 0.25f) },
        { "lathe with rounded corners", Primitives.Lathe([new(0, 0), new(1, 0), new(1, 1), new(0, 1.5f)], [0, 0.2f, 0.4f, 0]) },
        { "bevelled star", Primitives.Extrude(Star(), null, 0.2f, 0.04f) },
        { "flat extrusion", Primitives.Extrude([new(0, 0), new(1, 0), new(1, 1), new(0, 1)], [0, 0.2f, 0.2f, 0], 0.3f, 0) },
    };

    /// <summary>
    /// Ten corners, 36 degrees apart, run counter-clockwise from the top and alternate between
    /// radius 1 and 0.45. Corner 0 is (0, 1); corner 1, at 126 degrees, is about (-0.26, 0.36).
    /// </summary>
    static Vector2[] Star() => [.. Enumerable.Range(0, 10).Select(i =>
    {
        var r = i % 2 == 0 ? 1f : 0.45f;
        var a = MathF.PI / 2 + i * MathF.PI / 5;
        return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
    })];

    /// <summary>
    /// Every primitive is closed (each edge, by position, is shared by exactly two triangles), its normals are unit
    /// length, and its triangles face the way its normals point.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitives_are_closed_and_face_outwards(string shape, Mesh mesh)
    {
        // Without this an empty mesh would pass, as the loops below would find nothing wrong. Even
        // a plain box has 12 triangles.
        Assert.True(mesh.TriangleCount > 8, shape);
        var edges = new Dictionary<(Vector3, Vector3), int>();
        // Vertices are often doubled at one position to carry different normals, so edges are
        // matched by position. Rounding to four decimals absorbs float noise between such doubles.
        static Vector3 Key(Vector3 p) => new(MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4));
        var misfacing = 0;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var ids = new[] { mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2] };
            var p = ids.Select(i => mesh.Positions[i]).ToArray();
            var n = ids.Aggregate(Vector3.Zero, (acc, i) => acc + mesh.Normals[i]);
            // The cross product gives the side the winding faces, and the summed vertex normals
            // give the side it should face. A triangle without area gives 0 and counts as
            // misfacing as well.
            if (Vector3.Dot(Vector3.Cross(p[1] - p[0], p[2] - p[0]), n) <= 0) misfacing++;
            for (var e = 0; e < 3; e++)
            {
                var (a, b) = (Key(p[e]), Key(p[(e + 1) % 3]));
                // An edge whose ends round to one point has no length and no neighbour to be
                // matched with.
                if (a == b) continue;
                // Neighbouring triangles run along their shared edge in opposite directions.
                // Ordering the ends by X, then Y, then Z gives both the same key: (0,0,0) to
                // (1,0,0) and its reverse count as one edge.
                var k = a.X < b.X || (a.X == b.X && (a.Y < b.Y || (a.Y == b.Y && a.Z < b.Z))) ? (a, b) : (b, a);
                edges[k] = edges.GetValueOrDefault(k) + 1;
            }
        }
        Assert.Equal(0, misfacing);
        Assert.All(mesh.Normals, n => Assert.Equal(1, n.Length(), 3));
        // A count of 1 means a hole in the surface; 3 or more means that extra triangles meet at
        // the edge.
        var open = edges.Where(e => e.Value != 2).ToList();
        Assert.True(open.Count == 0, $"{shape}: {open.Count} edges not shared by two triangles, e.g. {string.Join(" ", open.Take(3).Select(e => $"{e.Key}x{e.Value}"))}");
        // Normals point away from the middle for these solid shapes (the torus's from its tube).
        if (shape != "torus" && shape != "bevelled star")
        {
            // The offset from the middle is projected on the normal, so a sphere's vertex gives
            // its radius. The small negative limit allows for rounding where the two are at right
            // angles.
            var c = mesh.LocalBounds.Center;
            var inward = mesh.Positions.Zip(mesh.Normals).Count(pn => Vector3.Dot(pn.First - c, pn.Second) < -1e-3f);
            Assert.Equal(0, inward);
        }
    }
}
