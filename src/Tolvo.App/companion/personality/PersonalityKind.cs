/*
 * Maps four signed values to a named archetype read from a YAML asset. Load must run before any
 * GetByDims call, since the parsed table lives in one static field that is null until then. A
 * lookup reduces each raw value to its sign and returns the entry whose four signs match. The
 * loader is a strict parser: a missing key or a malformed number throws.
 */
using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using YamlDotNet.RepresentationModel;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Personalities;

/// <summary>A named archetype for one pattern of signs of the four personality values.</summary>
public sealed record PersonalityKind(int id, PersonalityKind.Dim[] dims, string name, string description)
{
    public enum Dim { Negative = -1, Positive = 1 }

    static PersonalityKind[]? _all;

    /// <summary>
    /// A failed read throws before the assignment, so a table loaded earlier stays in place.
    /// </summary>
    public static void Load() => _all = PersonalitiesLoader.LoadFromAsset();

    public static PersonalityKind[]? GetAll() => _all;

    /// <summary>The kind of four raw values; zero counts as positive.</summary>
    public static PersonalityKind GetByDims(float sleep, float exercise, float focus, float play) =>
        GetByDims(Sign(sleep), Sign(exercise), Sign(focus), Sign(play));

    /// <summary>
    /// The first match in table order wins, and a pattern with no entry makes First throw, so the
    /// asset has to cover all sixteen sign patterns.
    /// </summary>
    public static PersonalityKind GetByDims(Dim sleep, Dim exercise, Dim focus, Dim play) =>
        _all!.First(k => k.dims[0] == sleep && k.dims[1] == exercise && k.dims[2] == focus && k.dims[3] == play);

    static Dim Sign(float v) => v >= 0 ? Dim.Positive : Dim.Negative;

    public static class PersonalitiesLoader
    {
        public const string AddressablePath = "personalities.yaml";

        public static PersonalityKind[] LoadFromAsset() => Parse(AppAssets.LoadText(AddressablePath));

        /// <summary>Reads the kinds of a YAML text in file order; any fault in it fails the whole read.</summary>
        public static PersonalityKind[] Parse(string text)
        {
            using var reader = new StringReader(text);
            var stream = new YamlStream();
            stream.Load(reader);
            if (stream.Documents.Count == 0) throw new InvalidDataException("no YAML document");
            var root = (YamlMappingNode)stream.Documents[0].RootNode;
            var kinds = new List<PersonalityKind>();
            foreach (var (key, value) in root.Children)
            {
                var id = int.Parse(((YamlScalarNode)key).Value!, NumberStyles.Integer, CultureInfo.InvariantCulture);
                var entry = (YamlMappingNode)value;
                string Scalar(string name) => ((YamlScalarNode)entry.Children[new YamlScalarNode(name)]).Value ?? "";
                var name = Scalar("name");
                var description = Scalar("description");
                var bits = Scalar("dims");
                if (!bits.StartsWith("0b", StringComparison.Ordinal)) throw new InvalidDataException("bad dims");
                bits = bits[2..];
                if (bits.Length < 4) throw new InvalidDataException("bad dims: fewer than four signs");
                var dims = new Dim[4];
                // Digits are read left to right as sleep, exercise, focus, play: 0b1010 gives
                // positive, negative, positive, negative. Characters after the fourth are ignored,
                // and anything but 1 counts as negative.
                for (var i = 0; i < 4; i++) dims[i] = bits[i] == '1' ? Dim.Positive : Dim.Negative;
                kinds.Add(new PersonalityKind(id, dims, name, description));
            }
            return [.. kinds];
        }
    }
}
