/*
 * Pins down the small static helpers: list splitting, ids, the loop guard, colours, enums,
 * geometry, weighted random draws and form links. The tests call each helper directly with literal
 * inputs, and many of those inputs are edge cases such as empty lists, values outside an enum or
 * areas past a grid. The loop counter and the random seed are static state, so the tests that need
 * them set them first.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Utils;
using Tolvo.Engine.Graphics;

namespace Tolvo.App.Tests.Foundation;

[Collection(Services.AppStatics.Name)]
public sealed class UtilityTests
{
    [Fact]
    public void Splitting_drops_separators_and_never_yields_empty_runs()
    {
        // The doubled and the trailing separator would each leave an empty run, yet only three
        // runs come back.
        string[] list = ["a", "|", "b", "c", "|", "|", "d", "|"];
        Assert.Equal([["a"], ["b", "c"], ["d"]], list.SplitBy(s => s == "|"));
        Assert.Empty(new List<int>().SplitBy(_ => true));
        Assert.Empty(new[] { 0, 0 }.SplitBy(x => x == 0));
    }

    /// <summary>
    /// The requested length is not always met: 30 gives 20 characters, and 0 gives the full 36 of a
    /// hyphenated GUID.
    /// </summary>
    [Theory]
    [InlineData(8, 8)]
    [InlineData(30, 20)]
    [InlineData(0, 36)]
    public void String_ids_are_guid_prefixes(int len, int expected) => Assert.Equal(expected, Tools.GenerateStringID(len).Length);

    /// <summary>
    /// Positive numbers shrink to their leading digit, 987 to 9, while -5 comes back with its sign.
    /// </summary>
    [Theory]
    [InlineData(7, 7)]
    [InlineData(42, 4)]
    [InlineData(987, 9)]
    [InlineData(-5, -5)]
    [InlineData(100, 1)]
    public void First_digit(int number, int digit) => Assert.Equal(digit, Tools.GetFirstDigitFromInt(number));

    [Fact]
    public void The_loop_guard_trips_on_the_ten_thousandth_call_of_a_busy_second()
    {
        // The counter is static, so it starts from zero here to make exactly 9999 calls pass and
        // the next one throw. It is cleared again at the end, or later callers would begin at the
        // limit.
        LoopDefender.currentIterations = 0;
        for (var i = 0; i < 9999; i++) LoopDefender.CheckLoop();
        Assert.Equal("无限循环", Assert.Throws<InvalidOperationException>(LoopDefender.CheckLoop).Message);
        LoopDefender.currentIterations = 0;
    }

    [Fact]
    public void Entities_and_cabins_have_their_texts()
    {
        Assert.Equal("Avatar/12", new Entity(EntityType.Avatar, "12").ToString());
        Assert.Equal("Cabin/Exercise", new Entity("cabin", "Exercise").ToString());
        Assert.Equal("专注舱", Cabin.Focus.Text());
        Assert.Throws<ArgumentOutOfRangeException>(() => Cabin.None.Text());
    }

    /// <summary>
    /// Six digits imply full alpha, eight carry alpha last (80 hex is 128), the # is optional, and
    /// text after the eighth digit is ignored.
    /// </summary>
    [Theory]
    [InlineData("#B7C1FF", 183, 193, 255, 255)]
    [InlineData("FFBE5C80", 255, 190, 92, 128)]
    [InlineData("#00000000tail", 0, 0, 0, 0)]
    public void Hex_colours(string text, int r, int g, int b, int a) =>
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a / 255f), ColorUtil.hex(text));

    [Theory]
    [InlineData("#FFF")]
    [InlineData("GG0000")]
    public void Malformed_hex_fails(string text) => Assert.ThrowsAny<Exception>(() => ColorUtil.hex(text));

    /// <summary>
    /// Hue is a fraction of a full turn, so blue at 240 degrees is 2/3. Lightness is the middle of
    /// the largest and smallest channel, (1 + 0) / 2 = 0.5 for blue. Grey has no spread between
    /// channels, which leaves hue and saturation at 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0.5f)]
    [InlineData(0f, 0f, 1f, 2f / 3f, 1f, 0.5f)]
    [InlineData(0.4f, 0.4f, 0.4f, 0f, 0f, 0.4f)]
    public void Rgb_to_hsl(float r, float g, float b, float h, float s, float l)
    {
        ColorUtil.RGBToHSL(new Color(r, g, b), out var hh, out var ss, out var ll);
        Assert.Equal(h, hh, 5);
        Assert.Equal(s, ss, 5);
        Assert.Equal(l, ll, 5);
    }

    [Fact]
    public void Hsl_round_trips_and_saturation_changes_are_opaque()
    {
        var red = ColorUtil.HSLToRGB(0, 1, 0.5f);
        Assert.Equal(1f, red.r, 5);
        Assert.Equal(0f, red.b, 5);
        // With zero saturation the hue of 0.7 has no effect, and all three channels equal the
        // lightness.
        Assert.Equal(new Color(0.3f, 0.3f, 0.3f, 1), ColorUtil.HSLToRGB(0.7f, 0, 0.3f));
        Assert.Equal(1f, new Color(1, 0, 0, 0.5f).ChangeSaturationAndBrightness(1, 1).a);
        // Red starts at lightness 0.5, so a brightness of 3 drives it past the top; the result
        // stops at white and no channel exceeds 1.
        Assert.Equal(new Color(1, 1, 1, 1), new Color(1, 0, 0, 1).ChangeSaturationAndBrightness(1, 3));
    }

    [Fact]
    public void Enum_operations()
    {
        Assert.Equal(ActivityType.Focus, EnumOperate.ParseEnum<ActivityType>("focus"));
        Assert.Equal("enumStr is null or empty", Assert.Throws<ArgumentException>(() => EnumOperate.ParseEnum<ActivityType>("")).Message);
        Assert.True(EnumOperate.GetCompare(CompareType.le, 3, 3));
        Assert.False(EnumOperate.GetCompare(CompareType.ne, 3, 3));
        // An operator outside the enum compares as false and does not throw.
        Assert.False(EnumOperate.GetCompare((CompareType)9, 1, 2));
        Assert.Equal(ModuleType.None, EnumOperate.ActivityToModule((ActivityType)7));
        Assert.Equal(HabitCheckInType.Exercise, EnumOperate.ActivityToHabitCheckIn(ActivityType.Exercise));
        // The same unknown activity maps to None for modules but throws here, so callers must
        // treat the two conversions differently.
        Assert.Throws<ArgumentException>(() => EnumOperate.ActivityToHabitCheckIn((ActivityType)7));
        Assert.Equal("Sleep", EnumOperate.GetDescription(ActivityType.Sleep));
    }

    [Fact]
    public void Distinct_by_key_and_the_bit_grid()
    {
        // The key is the first character, so A2 collides with A1 and the earlier item is kept.
        Assert.Equal(["A1", "B", "C"], new[] { "A1", "B", "A2", "C" }.MyDistinct(s => s[0]));

        var m = new BitMatrix(3, 2);
        Assert.True(m.TestArea(0, 0, 3, 2, false));
        // Bits are stored row by row: column 2 of row 1 in a grid 3 wide is 1 * 3 + 2 = 5.
        m[2, 1] = true;
        Assert.True(m.Bit(5));
        // The last numbers are a width and a height. A fill that runs past the edge is clipped to
        // columns 1 and 2, whereas a test area that runs past it, 1 + 3 > 3, fails.
        m.FillArea(1, 0, 5, 5, true);
        Assert.True(m.TestArea(1, 0, 2, 2, true));
        Assert.False(m.TestArea(1, 0, 3, 2, true));
        Assert.False(m[0, 0]);
        m.FillArea(0, 0, 0, 2, false);
        // An area of negative width holds no cells, so the test passes although the cell at 0, 0
        // is false.
        Assert.True(m.TestArea(0, 0, -1, 2, true));
    }

    [Fact]
    public void Geometry()
    {
        var square = new List<Vector2> { new(0, 0), new(1, 0), new(1, 1), new(0, 1), new(0.5f, 0.5f) };
        // The hull is given as indices into the input; point 4 lies inside the square and is left
        // out. On a straight line only the two ends remain.
        Assert.Equal([0, 1, 2, 3], ConvexHullCalculator.GetConvexHull(square));
        Assert.Equal([0, 2], ConvexHullCalculator.GetConvexHull([new(0, 0), new(1, 1), new(2, 2)]));
        Assert.Null(ConvexHullCalculator.GetConvexHull([new(0, 0)]));

        Assert.Equal(0, RouteCalculator.CalculateRouteDistance([new Location(0, 0), new Location(1, 0), new Location(2, 0)]));
        // One degree along the equator is about 6371 * pi / 180 = 111.19, so the distance is in
        // kilometres.
        Assert.Equal(111.19, RouteCalculator.CalculateDistance(new Location(0, 0), new Location(1, 0)), 2);
        var (x, y) = LocationUtils.GetMapPoint(0, 180);
        // Longitude 180 lands at pi * 6378137 metres, the edge of the Web Mercator map.
        Assert.Equal(20037508.342789244, x);
        Assert.Equal(0, y, 6);

        // The second column is twice the first, so the determinant is 0 and no inverse exists.
        Assert.Throws<ArithmeticException>(() => Matrix2x2.FromColumns(new(1, 0), new(2, 0)).inverse);
        // The result holds the weights of the basis vectors: 1 * (1, 0) + 2 * (1, 1) = (3, 2).
        Assert.Equal(new Vector2(1, 2), VectorSpaceUtils.DecomposeToBasis(new Vector2(1, 0), new Vector2(1, 1), new Vector2(3, 2)));
        Assert.Equal(new Vector3(1, 2, 3), VectorSpaceUtils.DecomposeToBasis(Vector3.UnitX, Vector3.UnitY, new Vector3(0, 0, 2), new Vector3(1, 2, 6)));

        Assert.Equal(-MathF.PI / 2, new Vector2(0, -1).Radian(), 5);
        Assert.Equal(MathF.PI, new Vector2(-1, 0).Radian(), 5);
        Assert.True(float.IsNaN(Vector2.Zero.Radian()));

        // A step of -1 passes whole at 50, shrinks to about -1/e at 5 and becomes 0 at 0.5, so
        // movement dies out towards the lower bound.
        Assert.Equal(-0.3679f, SoftRange.Dx(5, -1, 0, 100), 4);
        Assert.Equal(-1f, SoftRange.Dx(50, -1, 0, 100));
        Assert.Equal(0f, SoftRange.Dx(0.5f, -1, 0, 100));

        var r = new RectF(0, 0, 2, 2);
        // Containment is strict: a rectangle does not contain itself.
        Assert.False(RectUtils.Encapsulates(r, r));
        // The amounts go to left, top, right and bottom in turn, which makes the width 1 + 2 + 3 =
        // 6 and the height 2 + 2 + 5 = 9.
        Assert.Equal(new RectF(-1, -2, 6, 9), r.ExpandBy(1, 2, 3, 5));
        Assert.Equal(new RectF(0, 0, 3, 4), RectUtils.GetBoundRect([new RectF(0, 0, 1, 1), new RectF(2, 3, 1, 1)]));
        // x is halfway across the source and maps to 5; y = 9 lies beyond the source height of 2
        // and is held at the target's edge, 10.
        Assert.Equal(new Vector2(5, 10), RectUtils.TransformSpace(new Vector2(1, 9), r, new RectF(0, 0, 10, 10)));
    }

    [Fact]
    public void Random_draws()
    {
        Rng.Seed(7);
        var pair = new[] { "a", "b" };
        pair.Shuffle();
        Assert.Equal(["b", "a"], pair);

        // SelectOne returns an index, and index 2 has weight 0, so it must not turn up in 2000
        // draws.
        var picks = Enumerable.Range(0, 2000).Select(_ => WeightedRandomSelector.SelectOne(["x", "y", "z"], [1f, 1f, 0f])).ToHashSet();
        Assert.DoesNotContain(2, picks);
        // Three draws from three items give three different results, so SelectN draws without
        // putting items back.
        Assert.Equal(3, WeightedRandomSelector.SelectN(["x", "y", "z"], [1f, 2f, 3f], 3).Distinct().Count());
        Assert.Throws<ArgumentException>(() => WeightedRandomSelector.SelectN(["x"], [1f, 2f], 1));
        Assert.All(Enumerable.Range(0, 2000).Select(_ => Probablity.stdNormal()), v => Assert.True(float.IsFinite(v)));
        Assert.Equal("empty list", Assert.Throws<ArgumentException>(() => new List<int>().RandomOne()).Message);
    }

    /// <summary>
    /// The plus and the ampersand must be escaped, or they would be read as a space and as the
    /// start of a new field. An existing query is continued with &amp;, and the fragment stays
    /// last.
    /// </summary>
    [Theory]
    [InlineData("https://127.0.0.1/form/x", "https://127.0.0.1/form/x?prefill_mobile=138%2B1&hide_mobile=1&prefill_userid=u%261&hide_userid=1&prefill_device=")]
    [InlineData("https://127.0.0.1/form/x?lang=zh#top", "https://127.0.0.1/form/x?lang=zh&prefill_mobile=138%2B1&")]
    [InlineData("https://elsewhere.example/form", "https://elsewhere.example/form")]
    public void Feedback_fields_are_escaped_joined_and_only_for_the_form_host(string url, string expectedStart)
    {
        var result = FeishuQn.AddHiddenParams(url, "138+1", "u&1");
        Assert.StartsWith(expectedStart, result);
        if (url.Contains("#")) Assert.EndsWith("#top", result);
    }
}
