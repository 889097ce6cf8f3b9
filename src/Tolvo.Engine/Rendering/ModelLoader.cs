/*
 * Turns a YAML model description into a tree of node definitions once, then builds live node trees
 * from it as often as asked. Parse loads the YAML and hands its top mapping to a new Reader, which
 * takes materials first, then parts, then the nodes, since nodes look both up by name. The result
 * is a ModelTemplate, whose Instantiate walks the definitions and makes new nodes and colliders
 * around the same meshes and materials. Problems found while reading become a ModelFormatException
 * carrying a file name and line, so a bad model fails at load and not when it is instantiated.
 */
using System.Globalization;
using Tolvo.Engine.Physics;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Tolvo.Engine.Rendering;

/// <summary>A malformed model file; the message starts with the file name and line.</summary>
public sealed class ModelFormatException(string file, int line, string problem)
    : Exception($"{file}:{line}: {problem}")
{
    public string File { get; } = file;
    public int Line { get; } = line;
    /// <summary>
    /// The bare problem, without the file name and line that the exception's message puts before
    /// it.
    /// </summary>
    public string Problem { get; } = problem;
}

/// <summary>
/// A model read from its YAML form: a tree of rounded primitives with transforms, named palette materials, colliders,
/// tags and named children. Instantiating it builds nodes with mesh renderers and colliders; meshes and materials
/// are shared by every instance, so copies draw as one instanced batch.
/// </summary>
/// <remarks>
/// Top level: <c>materials</c> (name to { color, roughness or gloss, emission, emissionIntensity, alpha, shadows }),
/// optional <c>parts</c> (name to node, placed with <c>use</c>), and the root node's own keys. A node has
/// <c>name, position, rotation</c> (Euler degrees applied z, x, y), <c>scale</c> (number or list), <c>material</c>,
/// at most one shape (<c>box, sphere, capsule, cylinder, torus, lathe, extrude</c>), <c>shadows</c>, <c>collider</c>
/// (one or a list: { shape: sphere|box, radius|size, center, layer, trigger }), <c>tag</c>, <c>use</c> and
/// <c>children</c>. Profiles and outlines are lists of [x, y] or [x, y, corner radius].
/// </remarks>
public sealed class ModelTemplate
{
    /// <summary>
    /// Read again by each Instantiate and by Meshes, so it must not change once the template is
    /// built.
    /// </summary>
    readonly NodeDef root;

    internal ModelTemplate(string file, NodeDef root, IReadOnlyDictionary<string, Material> materials)
    {
        File = file;
        this.root = root;
        Materials = materials;
    }

    public string File { get; }
    /// <summary>
    /// The same objects the node definitions refer to, not copies: a change to one reaches the
    /// nodes already built with it and those built later.
    /// </summary>
    public IReadOnlyDictionary<string, Material> Materials { get; }

    /// <summary>A new node tree of the model, not yet parented.</summary>
    public Node Instantiate() => Build(root);

    /// <summary>The meshes the model's nodes draw, each once.</summary>
    public IEnumerable<Mesh> Meshes => Walk(root).Select(d => d.Mesh).OfType<Mesh>().Distinct();

    /// <summary>
    /// Yields a definition before its descendants, with children in the order they were added. A
    /// mesh can turn up several times, since the reader gives equal shapes one mesh, which is why
    /// Meshes filters repeats.
    /// </summary>
    static IEnumerable<NodeDef> Walk(NodeDef def) => def.Children.SelectMany(Walk).Prepend(def);

    /// <summary>
    /// Recurses down the definitions, so the node tree has the same shape and child order as the
    /// model.
    /// </summary>
    static Node Build(NodeDef def)
    {
        var node = new Node(def.Name) { Tag = def.Tag };
        node.LocalPosition = def.Position;
        node.LocalEuler = def.Rotation;
        node.LocalScale = def.Scale;
        // A node may name a material and have no shape; it then gets no renderer, and the material
        // is not passed down to its children. A shape without a material is already refused by
        // ReadNode.
        if (def.Mesh != null && def.Material != null)
            node.AddComponent(new MeshRenderer(def.Mesh, def.Material) { CastShadows = def.Shadows });
        // Calling the factory makes a new collider for this node, so instances do not share one
        // component.
        foreach (var c in def.Colliders) node.AddComponent(c());
        foreach (var child in def.Children) node.Add(Build(child));
        return node;
    }
}

/// <summary>
/// A node as read from the file, between the YAML and the live Node. The initial values are what a
/// node gets when the key is left out: unit scale, shadows on, no mesh.
/// </summary>
internal sealed class NodeDef
{
    public string Name = "Node";
    public string? Tag;
    public Vector3 Position;
    public Vector3 Rotation;
    public Vector3 Scale = Vector3.One;
    public Mesh? Mesh;
    public Material? Material;
    public bool Shadows = true;
    /// <summary>
    /// Factories rather than colliders, because one definition serves many instances. Their values
    /// are read and checked at load, so calling one parses nothing.
    /// </summary>
    public readonly List<Func<Collider>> Colliders = [];
    public readonly List<NodeDef> Children = [];
}

/// <summary>
/// Keeps no state between calls. Meshes and materials are shared within one parsed model, but
/// parsing the same text twice gives two separate sets.
/// </summary>
public static class ModelLoader
{
    static readonly string[] ShapeKeys = ["box", "sphere", "capsule", "cylinder", "torus", "lathe", "extrude"];
    /// <summary>
    /// Must stay below ShapeKeys: static fields are initialised in the order they are written, and
    /// this set spreads that array into itself.
    /// </summary>
    static readonly HashSet<string> NodeKeys = ["name", "position", "rotation", "scale", "material", "shadows", "collider", "tag", "use", "children", .. ShapeKeys];

    /// <summary>
    /// Directories are dropped, so "models/crate.yaml" appears as "crate.yaml" in errors and its
    /// root node is called "crate" unless it has a name. Failures to read the file itself pass
    /// through unchanged.
    /// </summary>
    public static ModelTemplate LoadFile(string path) => Parse(System.IO.File.ReadAllText(path), Path.GetFileName(path));

    /// <summary>Reads a model; <paramref name="file"/> names it in errors.</summary>
    public static ModelTemplate Parse(string yaml, string file)
    {
        var stream = new YamlStream();
        // Syntax errors are turned into the same exception as errors of content, so a caller has
        // one type to catch for a malformed model.
        try { stream.Load(new StringReader(yaml)); }
        catch (YamlException e) { throw new ModelFormatException(file, (int)e.Start.Line, e.Message); }
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode top)
            throw new ModelFormatException(file, 1, "a model is a mapping with materials and a root node");
        return new Reader(file).Read(top);
    }

    /// <summary>
    /// Holds the state of a single parse and is dropped afterwards, so nothing has to be reset when
    /// an error cuts the reading short.
    /// </summary>
    sealed class Reader(string file)
    {
        readonly Dictionary<string, Material> materials = [];
        /// <summary>
        /// Kept as YAML and read anew at each use, so each use has its own definitions. Since the
        /// names are gathered before any node is read, a part may use one written further down.
        /// </summary>
        readonly Dictionary<string, YamlMappingNode> parts = [];
        /// <summary>
        /// Meshes by the text of their shape, so that equal shapes in a model share one mesh and
        /// can be drawn together.
        /// </summary>
        readonly Dictionary<string, Mesh> meshes = [];
        /// <summary>
        /// The parts being read at this moment, outermost first in time; it exists to catch
        /// circular use.
        /// </summary>
        readonly Stack<string> using_ = [];

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers can write it in throw
        /// expressions.
        /// </summary>
        ModelFormatException Error(YamlNode at, string problem) => new(file, (int)at.Start.Line, problem);

        public ModelTemplate Read(YamlMappingNode top)
        {
            if (Get(top, "materials") is { } mats)
            {
                if (mats is not YamlMappingNode mm) throw Error(mats, "materials must map names to materials");
                foreach (var (k, v) in mm.Children) materials[Scalar(k)] = ReadMaterial(Scalar(k), v);
            }
            if (Get(top, "parts") is { } ps)
            {
                if (ps is not YamlMappingNode pm) throw Error(ps, "parts must map names to nodes");
                foreach (var (k, v) in pm.Children)
                    parts[Scalar(k)] = v as YamlMappingNode ?? throw Error(v, $"part '{Scalar(k)}' must be a node");
            }
            // The root's keys share the top mapping with materials and parts, which ReadNode would
            // refuse as unknown, so they are filtered out here.
            var rootMap = new YamlMappingNode();
            foreach (var (k, v) in top.Children)
                if (Scalar(k) is not ("materials" or "parts")) rootMap.Add(k, v);
            // When only materials or parts are present, the unfiltered mapping is passed on
            // purpose of the error: its first key is refused as unknown, with its line. An
            // entirely empty mapping gives a bare root node.
            var root = ReadNode(rootMap.Children.Count > 0 ? rootMap : top, Path.GetFileNameWithoutExtension(file));
            return new ModelTemplate(file, root, materials);
        }

        Material ReadMaterial(string name, YamlNode node)
        {
            if (node is not YamlMappingNode map) throw Error(node, $"material '{name}' must be a mapping");
            var m = new Material(name);
            var color = Vector4.One;
            foreach (var (k, v) in map.Children)
            {
                switch (Scalar(k))
                {
                    case "color": color = Color(v); break;
                    case "roughness": m.Roughness = Math.Clamp(Number(v), 0, 1); break;
                    // The inverse of roughness: a gloss of 0.8 becomes a roughness of 0.2. If both
                    // keys are given, the later one wins.
                    case "gloss": m.Roughness = 1 - Math.Clamp(Number(v), 0, 1); break;
                    // Colour and intensity are multiplied together, so they wait until after the
                    // loop, where their order in the file no longer matters.
                    case "emission": break;
                    case "emissionIntensity": break;
                    case "alpha": color.W = Math.Clamp(Number(v), 0, 1); break;
                    case "shadows": m.CastShadows = Bool(v); break;
                    default: throw Error(k, $"unknown material key '{Scalar(k)}' (color, roughness, gloss, emission, emissionIntensity, alpha, shadows)");
                }
            }
            if (Get(map, "alpha") == null && Get(map, "color") is { } c) color.W = Color(c).W;
            m.BaseColor = color;
            if (Get(map, "emission") is { } e)
            {
                // Without an intensity the colour is used as it is; white with an intensity of 3
                // gives (3, 3, 3). An intensity without an emission colour has no effect.
                var intensity = Get(map, "emissionIntensity") is { } i ? Number(i) : 1;
                m.Emission = Colors.Rgb(Color(e)) * intensity;
            }
            return m;
        }

        /// <summary>
        /// Reads one node and, through children and use, everything below it. The default name
        /// stands unless the node has a name or uses a part.
        /// </summary>
        NodeDef ReadNode(YamlMappingNode map, string defaultName)
        {
            var def = new NodeDef { Name = defaultName };
            // Handled ahead of the other keys, so the part is always the first child, and a name
            // given on the node replaces the part's name wherever it is written.
            if (Get(map, "use") is { } use)
            {
                var partName = Scalar(use);
                if (!parts.TryGetValue(partName, out var part)) throw Error(use, $"no part named '{partName}'");
                // If part a uses b and b uses a, the stack holds both when a comes up again.
                // Without this check the reading would recurse until the stack overflowed. Using a
                // part twice side by side is fine, as it is popped in between.
                if (using_.Contains(partName)) throw Error(use, $"part '{partName}' uses itself");
                using_.Push(partName);
                var inner = ReadNode(part, partName);
                using_.Pop();
                // The part hangs below this node instead of merging with it, so its own transform
                // is kept and this node's transform applies on top.
                def.Children.Add(inner);
                def.Name = partName;
            }
            YamlNode? shape = null;
            string? shapeKey = null;
            foreach (var (k, v) in map.Children)
            {
                var key = Scalar(k);
                // Also guards the default case below: a key that gets past this and has no case of
                // its own is taken for a shape. A new node key therefore needs both an entry in
                // NodeKeys and a case.
                if (!NodeKeys.Contains(key)) throw Error(k, $"unknown key '{key}'");
                switch (key)
                {
                    case "name": def.Name = Scalar(v); break;
                    case "tag": def.Tag = Scalar(v); break;
                    case "position": def.Position = Vec3(v); break;
                    case "rotation": def.Rotation = Vec3(v); break;
                    // A single number scales evenly: 2 becomes (2, 2, 2).
                    case "scale": def.Scale = v is YamlScalarNode ? new Vector3(Number(v)) : Vec3(v); break;
                    case "shadows": def.Shadows = Bool(v); break;
                    case "material":
                        var mn = Scalar(v);
                        def.Material = materials.TryGetValue(mn, out var mat) ? mat : throw Error(v, $"no material named '{mn}'");
                        break;
                    case "collider":
                        if (v is YamlSequenceNode seq) foreach (var c in seq) def.Colliders.Add(ReadCollider(c));
                        else def.Colliders.Add(ReadCollider(v));
                        break;
                    case "children":
                        if (v is not YamlSequenceNode kids) throw Error(v, "children must be a list of nodes");
                        // Counts named children too, so the third child of "lamp" defaults to
                        // "lamp.2" whatever the first two are called. The prefix is the name known
                        // so far, so a name key takes effect here only if it stands before
                        // children.
                        var index = 0;
                        foreach (var kid in kids)
                            def.Children.Add(ReadNode(kid as YamlMappingNode ?? throw Error(kid, "a child must be a node"), $"{def.Name}.{index++}"));
                        break;
                    case "use": break;
                    default:
                        if (shape != null) throw Error(k, $"a node has one shape, and this one already has '{shapeKey}'");
                        shape = v;
                        shapeKey = key;
                        break;
                }
            }
            // Left until the loop is done, because the material may be written after the shape.
            if (shape != null)
            {
                if (def.Material == null) throw Error(shape, $"the {shapeKey} needs a material");
                def.Mesh = ReadShape(shapeKey!, shape);
            }
            return def;
        }

        Mesh ReadShape(string kind, YamlNode node)
        {
            // An empty value is not a mapping, so a shape with only default sizes is written with
            // braces, as in "box: {}".
            if (node is not YamlMappingNode map) throw Error(node, $"{kind} takes a mapping of its sizes");
            // For example "box:size=[1,2,1];radius=0.1". It compares text in file order, so 1 and
            // 1.0, or the same keys in another order, give separate meshes. Only shapes that were
            // built without error are stored under it.
            var keyText = kind + ":" + string.Join(";", map.Children.Select(kv => $"{Scalar(kv.Key)}={Flat(kv.Value)}"));
            if (meshes.TryGetValue(keyText, out var cached)) return cached;
            // Accepts zero and negative numbers, unlike Positive. It suits radius and bevel, which
            // the generators clamp to the range that fits; counts are cut to whole numbers by the
            // casts below.
            float Num(string key, float fallback)
            {
                var v = Get(map, key);
                return v == null ? fallback : Number(v);
            }
            // Refuses unknown keys, so a misspelt size is reported instead of quietly falling back
            // to its default.
            void Allow(params string[] keys)
            {
                foreach (var (k, _) in map.Children)
                    if (!keys.Contains(Scalar(k))) throw Error(k, $"{kind} has no '{Scalar(k)}' (it takes {string.Join(", ", keys)})");
            }
            Mesh mesh;
            switch (kind)
            {
                case "box":
                    Allow("size", "radius", "segments");
                    // One number makes a cube, and no size at all a unit cube.
                    var size = Get(map, "size") is { } s ? (s is YamlScalarNode ? new Vector3(Number(s)) : Vec3(s)) : Vector3.One;
                    mesh = Primitives.RoundedBox(size, Num("radius", 0), (int)Num("segments", 4));
                    break;
                case "sphere":
                    Allow("radius", "segments");
                    mesh = Primitives.Sphere(Positive(map, "radius", 0.5f), (int)Num("segments", 8));
                    break;
                case "capsule":
                    Allow("radius", "height", "segments");
                    mesh = Primitives.Capsule(Positive(map, "radius", 0.25f), Positive(map, "height", 1), (int)Num("segments", 6));
                    break;
                case "cylinder":
                    Allow("radius", "height", "bevel", "segments");
                    mesh = Primitives.Cylinder(Positive(map, "radius", 0.5f), Positive(map, "height", 1), Num("bevel", 0.05f), (int)Num("segments", 48));
                    break;
                case "torus":
                    Allow("radius", "thickness", "segments", "sides");
                    mesh = Primitives.Torus(Positive(map, "radius", 0.5f), Positive(map, "thickness", 0.1f), (int)Num("segments", 48), (int)Num("sides", 20));
                    break;
                case "lathe":
                    Allow("profile", "segments");
                    var (profile, pr) = Points(map, "profile", 2);
                    mesh = Primitives.Lathe(profile, pr, (int)Num("segments", 48));
                    break;
                // Reached for extrude. A shape added to ShapeKeys without its own case would also
                // land here and be read as an outline.
                default:
                    Allow("outline", "depth", "bevel", "segments");
                    var (outline, or) = Points(map, "outline", 3);
                    // Here segments counts the steps of the rounded rim, not the points along the
                    // outline.
                    mesh = Primitives.Extrude(outline, or, Positive(map, "depth", 0.2f), Num("bevel", 0.03f), (int)Num("segments", 4));
                    break;
            }
            meshes[keyText] = mesh;
            return mesh;
        }

        /// <summary>
        /// The fallback is returned unchecked, so it must itself be above 0.
        /// </summary>
        float Positive(YamlMappingNode map, string key, float fallback)
        {
            var v = Get(map, key);
            if (v == null) return fallback;
            var n = Number(v);
            if (n <= 0) throw Error(v, $"{key} must be above 0");
            return n;
        }

        (List<Vector2>, List<float>) Points(YamlMappingNode map, string key, int min)
        {
            var v = Get(map, key) ?? throw Error(map, $"missing '{key}'");
            if (v is not YamlSequenceNode seq || seq.Children.Count < min) throw Error(v, $"{key} needs at least {min} points like [x, y]");
            var pts = new List<Vector2>();
            // Runs parallel to the points, with 0 where none was given, so that index i means the
            // same corner in both lists.
            var round = new List<float>();
            foreach (var p in seq)
            {
                if (p is not YamlSequenceNode ps || ps.Children.Count is < 2 or > 3) throw Error(p, "a point is [x, y] or [x, y, corner radius]");
                pts.Add(new Vector2(Number(ps[0]), Number(ps[1])));
                round.Add(ps.Children.Count == 3 ? Number(ps[2]) : 0);
            }
            return (pts, round);
        }

        /// <summary>
        /// Checks everything now and returns a factory that closes over the finished values, so a
        /// wrong collider is reported at load with its line.
        /// </summary>
        Func<Collider> ReadCollider(YamlNode node)
        {
            if (node is not YamlMappingNode map) throw Error(node, "a collider is a mapping with a shape");
            var shapeNode = Get(map, "shape") ?? throw Error(node, "a collider needs a shape: sphere or box");
            var shape = Scalar(shapeNode);
            var center = Get(map, "center") is { } c ? Vec3(c) : Vector3.Zero;
            var layer = Get(map, "layer") is { } l ? Scalar(l) : "Default";
            var trigger = Get(map, "trigger") is { } t && Bool(t);
            foreach (var (k, _) in map.Children)
                if (Scalar(k) is not ("shape" or "center" or "layer" or "trigger" or "radius" or "size"))
                    throw Error(k, $"a collider has no '{Scalar(k)}'");
            switch (shape)
            {
                case "sphere":
                    var radius = Positive(map, "radius", 0.5f);
                    return () => new SphereCollider { Center = center, Radius = radius, LayerName = layer, IsTrigger = trigger };
                case "box":
                    var size = Get(map, "size") is { } s ? Vec3(s) : Vector3.One;
                    return () => new BoxCollider { Center = center, Size = size, LayerName = layer, IsTrigger = trigger };
                default:
                    throw Error(shapeNode, $"unknown collider shape '{shape}' (sphere or box)");
            }
        }

        /// <summary>
        /// Works with a new key node because YAML scalar nodes compare by content. Null means the
        /// key is absent; a key written without a value still returns a node.
        /// </summary>
        static YamlNode? Get(YamlMappingNode map, string key) =>
            map.Children.TryGetValue(new YamlScalarNode(key), out var v) ? v : null;

        string Scalar(YamlNode n) => n is YamlScalarNode s && s.Value != null ? s.Value : throw Error(n, "expected a single value");

        /// <summary>
        /// Writes a value as compact text for the mesh key, nested lists and mappings included. It
        /// never throws, so faulty values are left for the readers that follow to report.
        /// </summary>
        static string Flat(YamlNode n) => n switch
        {
            YamlScalarNode s => s.Value ?? "",
            YamlSequenceNode q => "[" + string.Join(",", q.Children.Select(Flat)) + "]",
            YamlMappingNode m => "{" + string.Join(",", m.Children.Select(kv => Flat(kv.Key) + ":" + Flat(kv.Value))) + "}",
            _ => "",
        };

        /// <summary>
        /// The invariant culture makes 0.5 read the same where the decimal sign is a comma. The
        /// finite check refuses NaN, infinity and numbers too large for a float, such as 1e39,
        /// before they reach the geometry.
        /// </summary>
        float Number(YamlNode n)
        {
            var text = Scalar(n);
            return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)
                ? f : throw Error(n, $"'{text}' is not a number");
        }

        /// <summary>
        /// Case matters: "True" is refused.
        /// </summary>
        bool Bool(YamlNode n) => Scalar(n) switch
        {
            "true" or "yes" or "on" => true,
            "false" or "no" or "off" => false,
            var t => throw Error(n, $"'{t}' is not true or false"),
        };

        Vector3 Vec3(YamlNode n)
        {
            if (n is not YamlSequenceNode s || s.Children.Count != 3) throw Error(n, "expected [x, y, z]");
            return new Vector3(Number(s[0]), Number(s[1]), Number(s[2]));
        }

        /// <summary>
        /// Gives linear colour with alpha untouched by the conversion: "#FF000080" becomes (1, 0,
        /// 0, 0.502), and without alpha digits the last value is 1.
        /// </summary>
        Vector4 Color(YamlNode n)
        {
            // Unquoted, a # starts a YAML comment and the value is lost.
            if (n is YamlScalarNode { Value: null or "" }) throw Error(n, "a colour needs quotes, like \"#RRGGBB\"");
            var text = Scalar(n);
            return Colors.TryHex(text, out var c) ? c : throw Error(n, $"'{text}' is not a colour like \"#RRGGBB\"");
        }
    }
}
