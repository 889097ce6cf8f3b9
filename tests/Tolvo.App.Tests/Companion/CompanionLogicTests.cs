/*
 * Tests the companion's logic without its pages: the saved look, hair and hat rules, ball layout,
 * material contents, quality choice, animation and personality data. Tests that need a body call
 * Creature, which builds a small scene with a camera and returns the customization controller;
 * they then apply a configuration with UpdateConf and read the result from metaBallsMat or the
 * ball lists. The scene, the main camera and the current personality are static, so the
 * constructor and Dispose reset the runtime around each test, and Dispose clears the other two.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Assets;
using com.TolvoTech.Tolvo3D.Scripts.Cameras;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Accessory;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Personalities;
using com.TolvoTech.Tolvo3D.Scripts.Modules.TolvoCustomization;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using com.TolvoTech.Tolvo3D.Scripts.Rendering.Tolvo;
using com.TolvoTech.Tolvo3D.Scripts.TolvoCharacter;
using com.TolvoTech.Tolvo3D.Scripts.Utils;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tolvo.Engine;
using Tolvo.Engine.Assets;

namespace Tolvo.App.Tests.Companion;

[Collection(Services.AppStatics.Name)]
public sealed class CompanionLogicTests : IDisposable
{
    public CompanionLogicTests()
    {
        Runtime.Reset();
        Support.TestPackage.Use();
    }

    public void Dispose()
    {
        Personality.current = null;
        SceneCameraGetter.mainCamera = null;
        Runtime.Reset();
    }

    /// <summary>
    /// Uses the converters that PersistenceManager registers, so the JSON checked here follows the
    /// same conversion rules as saved data.
    /// </summary>
    static JsonSerializerSettings Json()
    {
        var s = new JsonSerializerSettings();
        foreach (var c in PersistenceManager.jsonConverters) s.Converters.Add(c);
        return s;
    }

    [Fact]
    public void The_saved_look_keeps_its_defaults_by_name_and_no_seed_key()
    {
        // The seed set on the outer object shows up inside conf, as 77, and not as a key beside
        // it. answerIdMap is written as an explicit null and not left out.
        var data = new TolvoCustomizationData { seed = 77 };
        var json = JObject.Parse(JsonConvert.SerializeObject(data, Json()));
        Assert.Equal(JTokenType.Null, json["answerIdMap"]!.Type);
        Assert.Null(json["seed"]);
        var conf = (JObject)json["conf"]!;
        // Pins the number of saved keys, so adding or removing a serialized member of the
        // configuration also means changing this count.
        Assert.Equal(35, conf.Count);
        Assert.Equal(("Polygon", "Cube", "Snow", "Ellipse2", "Mohawk", 77),
            ((string)conf["mainBodyTexture"]!, (string)conf["handShapeType"]!, (string)conf["eyesBackgroundTexType"]!,
             (string)conf["floatingBallsMotionType"]!, (string)conf["hairType"]!, (int)conf["seed"]!));
        // Only bodyScale is present in this JSON. The other members have to keep their initial
        // values, such as 0.32 for floatingBallsScale, and not fall back to zero.
        var back = JsonConvert.DeserializeObject<TolvoCustomizationData>("""{"conf":{"bodyScale":0.9}}""", Json())!;
        Assert.Equal((0.9f, 0.32f, BallShapeType.Cube), (back.conf!.bodyScale, back.conf.floatingBallsScale, back.conf.handShapeType));
    }

    /// <summary>
    /// BothSides overlaps Left and Right but not Middle, and None overlaps nothing, so such a hat
    /// leaves the hair alone.
    /// </summary>
    [Theory]
    [InlineData(HairPosition.BothSides, HairPosition.Left, true)]
    [InlineData(HairPosition.BothSides, HairPosition.Right, true)]
    [InlineData(HairPosition.BothSides, HairPosition.Middle, false)]
    [InlineData(HairPosition.None, HairPosition.Middle, false)]
    public void Hair_and_hats_conflict_when_they_share_a_side(HairPosition hat, HairPosition hair, bool conflict) =>
        Assert.Equal(conflict, hat.ConflictsWith(hair));


    [Fact]
    public void The_hair_table_reads_columns_by_header_and_refuses_a_repeated_hair()
    {
        // The columns stand in reverse order here, so they must be found by header name. A
        // position may be given by name or by number, and 2 reads as Middle.
        var map = HairTable.Parse("position,id\nBothSides,PlaneHair\n2,Mohawk\n");
        Assert.Equal((HairPosition.BothSides, HairPosition.Middle), (map[HairType.PlaneHair].position, map[HairType.Mohawk].position));
        Assert.Throws<InvalidDataException>(() => HairTable.Parse("id,position\nMohawk,Middle\nMohawk,Left\n"));
    }
    [Fact]
    public void Floating_balls_are_stable_for_a_seed_and_grow_along_the_row()
    {
        var conf = new TolvoCharacterConfiguration { seed = 1234, floatingBallsCount = 4, floatingBallsColor = new(0.5f, 0.5f, 0.5f, 1) };
        var a = FloatingBalls.Layout(conf, 4);
        Assert.Equal(a, FloatingBalls.Layout(conf, 4));
        Assert.NotEqual(a, FloatingBalls.Layout(new TolvoCharacterConfiguration { seed = 1235, floatingBallsCount = 4 }, 4));
        var ratios = a.Select(b => b.size / a[^1].size).ToArray();
        // Sizes rise in equal steps of 0.225 relative to the last ball: 0.325, 0.55, 0.775, 1.
        // Dividing by the last size takes the overall scale out of the comparison.
        Assert.Equal([0.325f, 0.55f, 0.775f, 1f], ratios.Select(r => MathF.Round(r, 3)));
        Hsv.FromRgb(a[0].color, out _, out var s, out _);
        Assert.Equal(0.5f, s, 3); // a grey base colour still gives coloured balls
        // A scale of 0 is the edge case: the speed must still come out as a finite number, neither
        // infinity nor NaN.
        var none = FloatingBalls.Layout(new TolvoCharacterConfiguration { floatingBallsScale = 0, floatingBallsCount = 3 }, 3);
        Assert.All(none, b => Assert.True(float.IsFinite(b.speed)));
    }

    /// <summary>
    /// Builds a scene holding a camera and the creature. The nodes join the runtime and the camera
    /// is made the main one before TolvoModel.Build runs, so the model is built inside a live
    /// scene.
    /// </summary>
    static TolvoCustomizationController Creature()
    {
        var camera = new Node("MainCamera").With(new Tolvo.Engine.Rendering.Camera());
        var root = new Node("Scene");
        Runtime.AddRoot(root);
        var tolvo = new Node("Tolvo");
        root.Add(camera, tolvo);
        SceneCameraGetter.mainCamera = camera.GetComponent<Tolvo.Engine.Rendering.Camera>();
        return TolvoModel.Build(tolvo);
    }

    /// <summary>
    /// With no hair, 7 drawn balls less 3 floating ones leave 4 for the body. HorseTail gives 4 + 1
    /// + 4 = 9, and 40 floating balls are cut off at the limit of 20.
    /// </summary>
    [Theory]
    [InlineData(3, HairType.None, 7)]
    [InlineData(1, HairType.HorseTail, 9)]
    [InlineData(40, HairType.Mohawk, 20)]
    public void Every_ball_count_is_drawn_up_to_twenty(int floating, HairType hair, int drawn)
    {
        var c = Creature();
        c.UpdateConf(new TolvoCharacterConfiguration { floatingBallsCount = floating, hairType = hair });
        Assert.Equal(drawn, c.PackBalls());
        // One list in one material: body, then floating balls, then hair, and the count switch counts them all.
        Assert.Equal(drawn, c.metaBallsMat.GetInt("_BallCount"));
        // A sphere-count keyword is set only for 4 to 11 balls: 7 gives _SPHERECOUNT_7, while 20
        // gives no such keyword.
        Assert.Equal(drawn is >= 4 and <= 11 ? ["_SPHERECOUNT_" + drawn] : [],
            c.metaBallsMat.Keywords.Where(k => k.StartsWith("_SPHERECOUNT_", StringComparison.Ordinal)));
        // Each entry packs the position into X, Y, Z and the radius into W. Since body balls come
        // first and hair last, the limit cuts from the end of the list.
        var order = c.bodyBallsList.Concat(c.floatingBallsList).Concat(c.hairBallsList).Take(drawn)
            .Select(b => new Vector4(b.Node.Position, b.GetRadius()));
        Assert.Equal(order, c.metaBallsMat.GetVectorArray("_Spheres")!.Take(drawn));
        Assert.Equal(floating > 0, c.floatingBallsList.Count > 0);
        Assert.DoesNotContain(c.Node.Descendants(), n => n != c.Node && n.GetComponent<Tolvo.Engine.Rendering.BoundingBoxRenderer>() != null);
    }

    /// <summary>Every member that names a texture, with the folder it is read from.</summary>
    static IEnumerable<(string slot, string path, Action<TolvoCharacterConfiguration> choose)> TextureChoices()
    {
        // Skips the member with value 0 and turns each of the others into a slot, a path made of
        // folder plus member name, and an action that sets it. Renaming an enum member therefore
        // also changes the picture it looks for.
        static IEnumerable<(string, string, Action<TolvoCharacterConfiguration>)> Of<T>(string slot, string folder, Action<TolvoCharacterConfiguration, T> set)
            where T : struct, Enum =>
            Enum.GetValues<T>().Where(m => Convert.ToInt32(m, System.Globalization.CultureInfo.InvariantCulture) != 0)
                .Select(m => (slot, folder + m, (Action<TolvoCharacterConfiguration>)(c => set(c, m))));
        return Of<MainBodyTexture>("_RefractTex", TolvoCustomizationController.MainBodyPath, (c, m) => c.mainBodyTexture = m)
            .Concat(Of<EyesBackgroundTexType>("_EyesBackgroundTex", TolvoCustomizationController.EyeBackGroundPath, (c, m) => c.eyesBackgroundTexType = m))
            .Concat(Of<FaceShapeType>("_FaceShapeTex", TolvoCustomizationController.FaceShapePath, (c, m) => c.faceShapeType = m))
            .Concat(Of<FacePaintType>("_FacePaintTex", TolvoCustomizationController.FacePaintPath, (c, m) => c.facePaintType = m));
    }

    [Fact]
    public void Every_texture_member_has_its_picture_in_the_package()
    {
        var choices = TextureChoices().ToList();
        // The total over the four enums is pinned, so a new texture member must be counted here
        // and must have its picture in the package.
        Assert.Equal(24, choices.Count);
        var missing = choices.Where(t => !DynamicAssets.Exists(t.path) || DynamicAssets.Load<Tolvo.Engine.Rendering.Texture2D>(t.path) is not { Width: > 0 })
            .Select(t => t.path).ToList();
        Assert.Empty(missing);
        // Loaded again, the package hands out the texture it decoded, so a choice in the editor reads no file.
        var first = choices[0].path;
        Assert.Same(DynamicAssets.Load<Tolvo.Engine.Rendering.Texture2D>(first), DynamicAssets.Load<Tolvo.Engine.Rendering.Texture2D>(first));
    }

    [Fact]
    public void A_texture_choice_puts_its_picture_and_its_switch_on_the_material_and_none_clears_both()
    {
        var c = Creature();
        foreach (var (slot, path, choose) in TextureChoices())
        {
            // All four slots start at Normal, which puts no texture on the material, and then one
            // is overridden. The controller is reused for each choice, so this also checks that
            // the previous picture and keyword are removed.
            var look = new TolvoCharacterConfiguration
            {
                mainBodyTexture = MainBodyTexture.Normal, eyesBackgroundTexType = EyesBackgroundTexType.Normal,
                faceShapeType = FaceShapeType.Normal, facePaintType = FacePaintType.Normal,
            };
            choose(look);
            c.UpdateConf(look);
            Assert.Same(DynamicAssets.Load<Tolvo.Engine.Rendering.Texture2D>(path), c.metaBallsMat.GetTexture(slot));
            // Only the chosen slot is switched on: the others hold nothing.
            Assert.Equal([MetaballShader.TextureKeyword(slot)],
                c.metaBallsMat.Keywords.Where(k => MetaballShader.TextureSlots.Any(s => MetaballShader.TextureKeyword(s) == k)));
            Assert.All(MetaballShader.TextureSlots.Where(s => s != slot), s => Assert.Null(c.metaBallsMat.GetTexture(s)));
        }
    }

    [Fact]
    public void Fewer_floating_balls_keep_the_first_objects_and_hidden_hair_leaves_no_balls()
    {
        var c = Creature();
        c.UpdateConf(new TolvoCharacterConfiguration { floatingBallsCount = 5 });
        // The copy is taken before the count falls from 5 to 2. The same two Ball objects must
        // remain, which shows that the list is trimmed and not rebuilt.
        var first = c.floatingBallsList.Take(2).ToArray();
        c.UpdateConf(new TolvoCharacterConfiguration { floatingBallsCount = 2, eyesGradientType = EyesGradientType.HalfSplit });
        Assert.Equal(first, c.floatingBallsList);
        Assert.Equal((0.5f, 1f), (c.metaBallsMat.GetFloat("_GradientOffset"), c.metaBallsMat.GetFloat("_GradientPower")));
        c.SetShowHair(false);
        Assert.Empty(c.hairBallsParent!.Children);
    }

    [Theory]
    [InlineData(1f, 0.004f, 1f)]
    [InlineData(-1f, 0.001f, 3.5f)]
    public void Exercise_moves_and_sizes_the_tail(float raw, float height, float scale)
    {
        var c = Creature();
        // dims holds sleep, exercise, focus and play in that order, each from -1 to 1. The second
        // entry drives the tail, and the -1 at the end puts play at score 0 for the colour check
        // below.
        Personality.current = new Personality { dims = [0, raw, 0, -1] };
        c.ApplyPersonality();
        Assert.Equal(height, c.tailBall!.Node.LocalPosition.Y, 5);
        Assert.Equal(scale, c.tailBall.Node.LocalScale.X, 4);
        c.UpdateConf(new TolvoCharacterConfiguration());
        c.PackBalls();
        // Play 0 leaves each ball 60 % of its lightness: the creature stays itself, only duller, never black.
        var balls = c.bodyBallsList.Take(4).ToArray();
        var colours = c.metaBallsMat.GetVectorArray("_Colors")!;
        for (var i = 0; i < balls.Length; i++)
        {
            // Both colours are converted to HSL because only lightness is compared. Each ball's
            // own lightness times 0.6 must match the packed colour to two decimals.
            ColorUtil.RGBToHSL(balls[i].Color, out _, out _, out var own);
            ColorUtil.RGBToHSL(new Color(colours[i].X, colours[i].Y, colours[i].Z, 1), out _, out _, out var shown);
            Assert.Equal(own * 0.6f, shown, 2);
        }
    }

    [Fact]
    public void Quality_follows_big_camera_moves_and_is_chosen_even_up_close()
    {
        var c = Creature();
        TolvoCustomizationController.qualitySource = () => QualityLevel.High;
        string Chosen() => c.metaBallsMat.Keywords.Single(k => k.StartsWith("_PERFORMANCE_", StringComparison.Ordinal));
        // The first call, at distance 3, must already choose a level. The steps from 3 to 20 and
        // from 20 to 12 switch it, while the small step from 12 to 16 leaves HIGH in place.
        c.EvaluateQuality(3);
        Assert.Equal("_PERFORMANCE_HIGH", Chosen());
        c.EvaluateQuality(20);
        Assert.Equal("_PERFORMANCE_MIDDLE", Chosen());
        c.EvaluateQuality(12);
        Assert.Equal("_PERFORMANCE_HIGH", Chosen());
        c.EvaluateQuality(16);
        Assert.Equal("_PERFORMANCE_HIGH", Chosen());
    }

    [Fact]
    public void Editing_furniture_during_an_interaction_keeps_the_creature_out_of_sight_until_editing_ends() =>
        Support.MainLoop.Run(async () =>
        {
            var root = new Node("Cabin");
            Runtime.AddRoot(root);
            // The node carries the controller's OriginName and stands away from zero, so returning
            // to it can be told apart from merely being reset.
            var origin = new Node(TolvoAnimationController.OriginName) { Position = new Vector3(1, 0, 2) };
            var creature = new Node("Tolvo") { Position = origin.Position };
            var movement = new TolvoAnimationController { origin = origin, isInAnim = true };
            root.Add(origin, creature.With(movement));
            // Disallowing animation in the middle of an interaction ends it and parks the creature
            // at Y = -100. The frames that follow give the controller time to act, and allowing
            // animation again puts the creature back at its origin.
            movement.SetAllowAnim(false);
            await Frame.Delay(3);
            Assert.Equal((-100f, false), (creature.Position.Y, movement.isInAnim));
            movement.SetAllowAnim(true);
            Assert.Equal(origin.Position, creature.Position);
            creature.Destroy();
            return true;
        });

    [Fact]
    public void A_ball_id_is_set_once()
    {
        var b = new Ball { BallId = 3 };
        // The second assignment is ignored without an exception, so a caller cannot tell from the
        // setter that the id stayed at 3.
        b.BallId = 4;
        Assert.Equal(3, b.BallId);
    }

    [Fact]
    public void Personality_scores_kinds_and_the_kinds_file()
    {
        var p = new Personality { dims = [-1, 1, 0, 0.5f] };
        // A raw value from -1 to 1 maps to a score of (raw + 1) * 50, so 0.5 becomes 75.
        Assert.Equal((0f, 100f, 50f, 75f), (p.dimSleep, p.dimExercise, p.dimFocus, p.dimPlay));
        Assert.Equal("娱乐", PersonalityDim.Play.Text());
        Assert.Throws<ArgumentOutOfRangeException>(() => ((PersonalityDim)4).Text());

        var kinds = PersonalityKind.PersonalitiesLoader.Parse("""
            1: {name: a, description: x, dims: 0b1010}
            2: {name: b, description: y, dims: 0b10101}
            3: {name: c, description: z, dims: 0bxxxx}
            """);
        // Digits are read from the left and those after the fourth are ignored, so 0b10101 gives
        // the same kinds as 0b1010. A character other than 1, as in 0bxxxx, counts as Negative.
        Assert.Equal(kinds[0].dims, kinds[1].dims);
        Assert.All(kinds[2].dims, d => Assert.Equal(PersonalityKind.Dim.Negative, d));
        // These entries are refused for a wrong prefix, for only three digits, and for a missing
        // description.
        foreach (var bad in new[] { "1: {name: a, description: x, dims: 1b1010}", "1: {name: a, description: x, dims: 0b101}", "1: {name: a, dims: 0b1111}" })
            Assert.ThrowsAny<Exception>(() => PersonalityKind.PersonalitiesLoader.Parse(bad));

        var file = PersonalityKind.PersonalitiesLoader.Parse(File.ReadAllText(Path.Combine(ContentFolder.Find()!, "ModuleData", "personalities.yaml")));
        // Four dimensions with two states give 2^4 = 16 combinations, and the shipped file must
        // cover each of them.
        Assert.Equal(16, file.Select(k => string.Concat(k.dims.Select(d => d == PersonalityKind.Dim.Positive ? '1' : '0'))).Distinct().Count());
    }
}
