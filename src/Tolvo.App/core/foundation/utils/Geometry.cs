/*
 * Collects the app's numeric helpers: convex hulls, track and map distances, basis decomposition,
 * rectangle arithmetic, soft drag limits, and random sampling. The classes are mostly independent
 * and keep no state of their own; the random ones draw from the shared Rng, so seeding it makes
 * their results repeat, and changing the number or order of draws changes later results. Units
 * differ between neighbours: RouteCalculator works in kilometres with latitude first,
 * LocationUtils in metres with longitude first in GetDistance.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using Tolvo.Engine.Graphics;

namespace com.TolvoTech.Tolvo3D.Scripts.Utils;

public static class ConvexHullCalculator
{
    /// <summary>Indices of the hull, counter-clockwise from the lowest leftmost point; null below three points.</summary>
    public static List<int>? GetConvexHull(IList<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 3) return null;
        // Sorting by X, then Y, lets one left-to-right pass build both chains; the original index
        // travels with each point because the result refers to the caller's list.
        var sorted = points.Select((p, i) => (p, i)).OrderBy(t => t.p.X).ThenBy(t => t.p.Y).ToList();
        var lower = new List<int>();
        var upper = new List<int>();
        foreach (var (p, i) in sorted)
        {
            while (lower.Count >= 2 && Cross(points[lower[^2]], points[lower[^1]], p) <= 0) lower.RemoveAt(lower.Count - 1);
            // The point goes on only after the loop above has removed earlier points that would
            // not make a strict left turn. The upper chain mirrors this with the opposite sign, so
            // points lying on a straight edge are left out of both.
            lower.Add(i);
            while (upper.Count >= 2 && Cross(points[upper[^2]], points[upper[^1]], p) >= 0) upper.RemoveAt(upper.Count - 1);
            upper.Add(i);
        }
        upper.Reverse();
        // Both chains hold the leftmost and rightmost points, so the reversed upper chain gives up
        // its first and last entries. When all points lie on one line, only its two end points
        // remain.
        return [.. lower, .. upper.Skip(1).Take(upper.Count - 2)];
    }

    /// <summary>
    /// Positive when o, a, b turn left, negative when they turn right, and 0 when they are in line.
    /// </summary>
    static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}

/// <summary>A geographic point in degrees.</summary>
public readonly record struct Location(double latitude, double longitude);

public static class RouteCalculator
{
    /// <summary>Kilometres.</summary>
    public const double EarthRadius = 6371.0;

    /// <summary>Kilometres along the track, smoothed over three points on each side.</summary>
    public static double CalculateRouteDistance(IList<Location>? locations)
    {
        if (locations == null || locations.Count < 2) return 0;
        // Averaging damps position jitter that would otherwise add length, but it also pulls the
        // ends of the track inwards, so a short track measures less than its raw points would.
        var smooth = ApplyMovingAverageFilter(locations, 3);
        var total = 0.0;
        for (var i = 1; i < smooth.Count; i++) total += CalculateDistance(smooth[i - 1], smooth[i]);
        return total;
    }

    public static List<Location> ApplyMovingAverageFilter(IList<Location> locations, int windowSize)
    {
        var result = new List<Location>(locations.Count);
        for (var i = 0; i < locations.Count; i++)
        {
            // The window reaches windowSize points to each side and is cut at the ends. With ten
            // points and a size of 3, index 0 averages points 0 to 3 (four), and index 5 averages
            // 2 to 8 (seven).
            int from = Math.Max(i - windowSize, 0), to = Math.Min(i + windowSize, locations.Count - 1);
            double lat = 0, lon = 0;
            for (var j = from; j <= to; j++) { lat += locations[j].latitude; lon += locations[j].longitude; }
            var n = to - from + 1;
            result.Add(new Location(lat / n, lon / n));
        }
        return result;
    }

    /// <summary>Great-circle kilometres (haversine).</summary>
    public static double CalculateDistance(Location a, Location b)
    {
        var dLat = ToRadians(b.latitude - a.latitude);
        var dLon = ToRadians(b.longitude - a.longitude);
        var h = Math.Pow(Math.Sin(dLat / 2), 2) +
                Math.Cos(ToRadians(a.latitude)) * Math.Cos(ToRadians(b.latitude)) * Math.Pow(Math.Sin(dLon / 2), 2);
        return 2 * Math.Atan2(Math.Sqrt(h), Math.Sqrt(1 - h)) * EarthRadius;
    }

    public static double ToRadians(double angle) => angle * Math.PI / 180;
}

public static class LocationUtils
{
    /// <summary>Metres.</summary>
    public const double EarthRadius = 6378137.0;

    const double MercatorHalfExtent = 20037508.342789244;

    /// <summary>Spherical Web Mercator metres.</summary>
    public static (double x, double y) GetMapPoint(double latitude, double longitude)
    {
        var x = longitude * MercatorHalfExtent / 180;
        // The equator gives tan 45° = 1, whose logarithm is 0, so y = 0. Towards the poles y grows
        // without limit, so callers need latitudes strictly between -90 and 90.
        var y = Math.Log(Math.Tan((latitude + 90) * Math.PI / 360)) / (Math.PI / 180) * MercatorHalfExtent / 180;
        return (x, y);
    }

    /// <summary>Metres between two points; longitude comes before latitude.</summary>
    public static float GetDistance(float firstLongitude, float firstLatitude, float secondLongitude, float secondLatitude)
    {
        // The same haversine formula as in RouteCalculator, but with this class's larger radius
        // and in metres, so the two results differ slightly even after converting units.
        double lat1 = Deg2Rad(firstLatitude), lat2 = Deg2Rad(secondLatitude);
        double dLon = Deg2Rad(firstLongitude) - Deg2Rad(secondLongitude);
        var s = Math.Pow(Math.Sin((lat1 - lat2) / 2), 2) + Math.Cos(lat1) * Math.Cos(lat2) * Math.Pow(Math.Sin(dLon / 2), 2);
        return (float)(2 * Math.Asin(Math.Sqrt(s)) * EarthRadius);
    }

    static double Deg2Rad(double d) => d * Math.PI / 180;
}

public readonly record struct Matrix2x2(float m00, float m01, float m10, float m11)
{
    /// <summary>
    /// The vectors become columns, so multiplying by (a, b) yields a·col0 + b·col1;
    /// DecomposeToBasis relies on this when it applies the inverse.
    /// </summary>
    public static Matrix2x2 FromColumns(Vector2 col0, Vector2 col1) => new(col0.X, col1.X, col0.Y, col1.Y);

    public Matrix2x2 inverse
    {
        get
        {
            var det = m00 * m11 - m01 * m10;
            if (MathF.Abs(det) < MathF.Max(1e-6f * MathF.Abs(det), float.Epsilon * 8))
                throw new ArithmeticException("Matrix is not invertible!");
            return new Matrix2x2(m11 / det, -m01 / det, -m10 / det, m00 / det);
        }
    }

    public static Vector2 operator *(Matrix2x2 m, Vector2 v) => new(m.m00 * v.X + m.m01 * v.Y, m.m10 * v.X + m.m11 * v.Y);
}

public static class VectorSpaceUtils
{
    /// <summary>The (a, b) with a·i + b·j = x.</summary>
    public static Vector2 DecomposeToBasis(Vector2 i, Vector2 j, Vector2 x) => Matrix2x2.FromColumns(i, j).inverse * x;

    /// <summary>The (a, b, c) with a·i + b·j + c·k = x; a dependent basis gives NaN or infinities.</summary>
    public static Vector3 DecomposeToBasis(Vector3 i, Vector3 j, Vector3 k, Vector3 x)
    {
        // Row-vector convention: the basis vectors are the matrix rows, so x = coords × M.
        var m = new Matrix4x4(i.X, i.Y, i.Z, 0, j.X, j.Y, j.Z, 0, k.X, k.Y, k.Z, 0, 0, 0, 0, 1);
        // Invert reports a singular matrix by returning false instead of throwing, so NaN marks
        // the failure here, whereas the two-dimensional overload throws.
        if (!Matrix4x4.Invert(m, out var inv)) return new Vector3(float.NaN);
        return Vector3.Transform(x, inv);
    }
}

public static class VectorExtensions
{
    /// <summary>Radians in (−π, π]; NaN for the zero vector.</summary>
    public static float Radian(this Vector2 v)
    {
        if (v.Length() == 0) return float.NaN;
        var n = v.Length() > 0.00001f ? v / v.Length() : Vector2.Zero;
        // Rounding can push a normalised X slightly past 1, where Acos would return NaN, hence the
        // clamp.
        var angle = MathF.Acos(Math.Clamp(n.X, -1, 1));
        // Acos covers only 0 to π, so the sign of Y picks the half: (0, -1) gives π/2 and then
        // -π/2.
        return v.Y < 0 ? -angle : angle;
    }

    public static float Angle(this Vector2 v) => v.Radian() * 180 / MathF.PI;
}

public static class RectUtils
{
    public static RectF GetBoundRect(RectF[] rects)
    {
        // Starting from opposite infinities lets the first rectangle set all four bounds. Pass at
        // least one, since with an empty array the infinities end up in the result.
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        foreach (var r in rects)
        {
            minX = MathF.Min(minX, r.X); minY = MathF.Min(minY, r.Y);
            maxX = MathF.Max(maxX, r.X + r.Width); maxY = MathF.Max(maxY, r.Y + r.Height);
        }
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }

    public static RectF GetBoundRect(Vector2[] positions)
    {
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        foreach (var p in positions)
        {
            minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
        }
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>Whether b lies strictly inside a; shared edges do not count.</summary>
    public static bool Encapsulates(RectF a, RectF b) =>
        a.X < b.X && a.Y < b.Y && a.X + a.Width > b.X + b.Width && a.Y + a.Height > b.Y + b.Height;

    public static RectF ExpandBy(this RectF rect, float margin) => rect.ExpandBy(margin, margin);

    /// <summary>
    /// The margin is added on both sides, hence twice in the size; a negative margin shrinks the
    /// rectangle about the same centre.
    /// </summary>
    public static RectF ExpandBy(this RectF rect, float xMargin, float yMargin) =>
        new(rect.X - xMargin, rect.Y - yMargin, rect.Width + 2 * xMargin, rect.Height + 2 * yMargin);

    /// <summary><paramref name="top"/> widens the side at the rectangle's y origin, <paramref name="bottom"/> the other.</summary>
    public static RectF ExpandBy(this RectF rect, float left, float top, float right, float bottom) =>
        new(rect.X - left, rect.Y - top, rect.Width + left + right, rect.Height + top + bottom);

    public static Vector2 TransformSpace(Vector2 vector, RectF oldContainer, RectF newContainer) =>
        new(Map(vector.X, oldContainer.X, oldContainer.X + oldContainer.Width, newContainer.X, newContainer.X + newContainer.Width),
            Map(vector.Y, oldContainer.Y, oldContainer.Y + oldContainer.Height, newContainer.Y, newContainer.Y + newContainer.Height));

    /// <summary>
    /// Both corners are mapped separately and clamped, so a rectangle that sticks out of the old
    /// container is cut off at the edge of the new one.
    /// </summary>
    public static RectF TransformSpace(RectF rect, RectF oldContainer, RectF newContainer)
    {
        var a = TransformSpace(new Vector2(rect.X, rect.Y), oldContainer, newContainer);
        var b = TransformSpace(new Vector2(rect.X + rect.Width, rect.Y + rect.Height), oldContainer, newContainer);
        return new RectF(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    static float Map(float v, float oldMin, float oldMax, float newMin, float newMax)
    {
        // A value outside the old range lands on the nearest end, and a range of zero length maps
        // to newMin instead of dividing by zero. From 10..20 to 0..100, 15 gives 50 and 25 gives
        // 100.
        var t = oldMax == oldMin ? 0 : Math.Clamp((v - oldMin) / (oldMax - oldMin), 0, 1);
        return newMin + (newMax - newMin) * t;
    }
}

public static class SoftRange
{
    /// <summary>The step to apply to a value dragged inside [min, max], softened within <paramref name="border"/> of either end.</summary>
    public static float Dx(float x, float dx, float min, float max, float? border = null)
    {
        var b = border ?? (max - min) / 10;
        // A step that would cross an end is dropped, not shortened. This also keeps the distance d
        // below above 0, so b / d stays finite.
        if (x + dx < min && dx < 0) dx = 0;
        if (dx > 0 && x + dx > max) return 0;
        float d;
        if (dx < 0 && x < min + b) d = x - min;
        else if (dx > 0 && x > max - b) d = max - x;
        else return dx;
        // The divisor is 1 at the inner edge of the border, so damping sets in without a jump, and
        // grows towards the end. For 0..100 with border 10, x = 95 and dx = 2 give d = 5 and 2 / e
        // ≈ 0.74.
        return dx / MathF.Exp(b / d - 1);
    }
}

public static class Probablity
{
    public static float Uniform(float min, float max) => Rng.Range(min, max);

    public static float Uniform01() => Rng.Range(0f, 1f);

    /// <summary>Box–Muller; u1 is drawn from (0, 1] so the logarithm stays finite.</summary>
    public static float stdNormal()
    {
        // Rng.Range includes both bounds, so this can come out as 0, which the next line replaces.
        var u1 = 1f - Rng.Range(0f, 1f);
        if (u1 <= 0) u1 = float.Epsilon;
        var u2 = Uniform01();
        return MathF.Sqrt(-2f * MathF.Log(u1)) * MathF.Sin(2f * MathF.PI * u2);
    }

    /// <summary>The second argument scales the draw as it is; it is not square-rooted.</summary>
    public static float Normal(float mean, float variance) => stdNormal() * variance + mean;
}

public static class WeightedRandomSelector
{
    /// <summary>An index drawn by weight; an item of weight 0 is never drawn while another has weight.</summary>
    public static int SelectOne<T>(IList<T> objects, IList<float> probabilities)
    {
        var total = 0f;
        for (var i = 0; i < objects.Count; i++) total += probabilities[i];
        // The draw falls into one of the stacked weight intervals. Weights 1, 0, 3 total 4; r =
        // 2.5 passes the first interval, skips the zero and stops at index 2, where the sum
        // reaches 4.
        var r = Rng.Range(0f, total);
        var sum = 0f;
        var lastPositive = -1;
        for (var i = 0; i < objects.Count; i++)
        {
            if (probabilities[i] <= 0) continue;
            lastPositive = i;
            sum += probabilities[i];
            if (r < sum) return i;
        }
        // r can equal the total; the draw then belongs to the last item that has any weight.
        return lastPositive >= 0 ? lastPositive : objects.Count - 1;
    }

    public static T[] SelectN<T>(T[] objects, float[] probabilities, int n)
    {
        if (objects.Length != probabilities.Length)
            throw new ArgumentException("Objects and probabilities arrays must have the same length.");
        if (n > objects.Length)
            throw new ArgumentException("The number of selections (n) cannot be greater than the number of objects.");
        // Works on copies, so the caller's arrays stay untouched. A drawn item leaves both lists
        // at the same index, which keeps weights matched to items and prevents the same position
        // being drawn twice; the result is in drawing order.
        var items = objects.ToList();
        var weights = probabilities.ToList();
        var result = new T[n];
        for (var k = 0; k < n; k++)
        {
            var i = SelectOne(items, weights);
            result[k] = items[i];
            items.RemoveAt(i);
            weights.RemoveAt(i);
        }
        return result;
    }
}

public static class ListRandomExtension
{
    public static T RandomOne<T>(this IList<T> list)
    {
        if (list.Count == 0) throw new ArgumentException("empty list");
        return list[Rng.Range(0, list.Count)];
    }

    /// <summary>A random cyclic permutation: no element keeps its place.</summary>
    public static void Shuffle<T>(this IList<T> array)
    {
        for (var i = array.Count - 1; i >= 1; i--)
        {
            // The upper bound i is excluded, so an element is never swapped with itself; allowing
            // j = i would let elements stay in place and break the single-cycle guarantee.
            var j = Rng.Range(0, i);
            (array[i], array[j]) = (array[j], array[i]);
        }
    }
}
