/*
 * Checks how placement surfaces turn a point into a grid coordinate, round it, and decide what
 * lies inside. Three shared surfaces, a 4 by 3 rectangle, a clipped triangle of 8 segments and a
 * hexagon of 3, serve the facts and theories, which only query them. The last test covers the
 * per-item adjustment that comes after a coordinate has been chosen.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Placement;

namespace Tolvo.App.Tests.Furnishing;

public sealed class SurfaceGeometryTests
{
    static readonly PlacementRectangleSurface Rectangle = new() { segments = new(4, 3) };
    static readonly PlacementTriangleSurface Triangle = new() { edgeSegmets = 8, cornerClip = 1 };
    static readonly PlacementHexagonSurface Hexagon = new() { edgeSegmets = 3 };

    /// <summary>
    /// The rows fit a point in 0..1 multiplied by the segment count: 0.375 * 4 = 1.5 and 0.625 * 4
    /// = 2.5 both round to 2, the even neighbour.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 2, 2)]
    [InlineData(0.375f, 0f, 2, 0)]
    [InlineData(0.625f, 0f, 2, 0)]
    public void A_rectangle_rounds_a_finger_point_half_to_even(float px, float py, int x, int y)
    {
        var coord = Rectangle.LocalPoint2ShapeCoord(new Vector2(px, py));
        Assert.Equal(new Vector2Int(x, y), Rectangle.RoundCoordToInt(coord));
    }

    [Fact]
    public void Each_shape_has_its_inside_and_its_default()
    {
        // Half of 4 by 3 in whole numbers: 3 / 2 gives 1. The far corner (4, 3) itself still
        // counts as inside.
        Assert.Equal(new Vector2Int(2, 1), Rectangle.GetDefaultCoord());
        Assert.True(Rectangle.IsCoordInShape(new Vector2(4, 3)));
        Assert.False(Rectangle.IsCoordInShape(new Vector2(4.01f, 0)));

        // A corner clip of 1 takes the end points of the bottom edge, so x runs from 1 to 7 there.
        Assert.False(Triangle.IsCoordInShape(new Vector2(0, 0)));
        Assert.True(Triangle.IsCoordInShape(new Vector2(1, 0)));
        Assert.True(Triangle.IsCoordInShape(new Vector2(7, 0)));
        Assert.False(Triangle.IsCoordInShape(new Vector2(8, 0)));
        Assert.Equal(new Vector2Int(2, 2), Triangle.GetDefaultCoord());

        Assert.True(Hexagon.IsCoordInShape(new Vector2(3, -3)));
        Assert.True(Hexagon.IsCoordInShape(new Vector2(-3, 0)));
        // Both 2s are within the edge of 3, but their sum of 4 is not: a hexagon also bounds x +
        // y.
        Assert.False(Hexagon.IsCoordInShape(new Vector2(2, 2)));
        Assert.Equal(new Vector2Int(0, 0), Hexagon.GetDefaultCoord());
    }

    [Fact]
    public void A_triangle_maps_its_grid_to_the_plane_and_back()
    {
        // With an edge of length 1, steps (1, 0) and (1/2, √3/2) over 8 segments give (0.375,
        // 0.2165). Subtracting the centroid (0.5, 0.2887) leaves the expected point, so the local
        // origin is the centroid.
        var p = Triangle.ShapeCoord2LocalPoint(new Vector2(2, 2));
        Assert.Equal(-0.125f, p.X, 4);
        Assert.Equal(-0.0721688f, p.Y, 4);
        var back = Triangle.LocalPoint2ShapeCoord(p);
        Assert.Equal(2, back.X, 3);
        Assert.Equal(2, back.Y, 3);
    }

    /// <summary>
    /// The ties 0.5 and 1.5 go to 0 and 1; half-to-even rounding, as the rectangle uses, would give
    /// 2 for the second.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.2f, 0, 0)]
    [InlineData(0.35f, 0.25f, 1, 0)]
    [InlineData(0.5f, 0f, 0, 0)]
    [InlineData(1.5f, 0f, 1, 0)]
    public void Lattice_rounding_takes_the_nearest_candidate_and_the_earlier_on_a_tie(float x, float y, int rx, int ry) =>
        Assert.Equal(new Vector2Int(rx, ry), Hexagon.RoundCoordToInt(new Vector2(x, y)));

    [Fact]
    public void A_door_keeps_to_the_floor_line_and_other_pieces_keep_their_point()
    {
        var door = Item("door_x", "door");
        var lamp = Item("lamp_x", "device");
        // Only y is forced to 0; the x the user chose survives.
        Assert.Equal(new Vector2Int(4, 0), UserPlacementLogic.ItemSpecificCoordModifier(door, new Vector2Int(4, 3)));
        Assert.Equal(new Vector2Int(4, 3), UserPlacementLogic.ItemSpecificCoordModifier(lamp, new Vector2Int(4, 3)));
    }

    static PlaceableItem Item(string id, string kind) => new(id, id, ["wall"], [], kind);
}
