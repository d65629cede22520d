/*
 * Stores one corner and a size, from which edges, centre and hit tests are computed on each read.
 */
using System.Numerics;

namespace Ludo.Platform;

/// <summary>An axis-aligned rectangle: <see cref="x"/>, <see cref="y"/> is the minimum corner (y grows upwards).</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    /// <summary>
    /// Corners are not sorted: xMin 5 with xMax 2 gives width -3.
    /// </summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width / 2, y + height / 2);
    public Vector2 position => new(x, y);

    /// <summary>
    /// Edges count as inside, so a zero-size rect still contains its corner.
    /// </summary>
    public bool Contains(Vector2 point) =>
        point.X >= x && point.X <= x + width && point.Y >= y && point.Y <= y + height;

    /// <summary>
    /// Strict, unlike Contains: x spans 0 to 2 and 2 to 4 only touch, giving false.
    /// </summary>
    public bool Overlaps(Rect other) =>
        other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;
}
