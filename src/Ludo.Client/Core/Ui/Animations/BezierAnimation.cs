using System.Collections;
using System.Numerics;
using Ludo.Platform;

namespace Ludo.Client.Core.Ui.Animations;

/// <summary>
/// Flies its object along a cubic Bezier curve from <see cref="p0"/> to <see cref="target"/> in the
/// plane z = 0, then destroys the object. The control points are read anew every frame, so moving
/// them bends the flight.
/// </summary>
public class BezierAnimation : Component
{
    /// <summary>Progress per second of game time; 1 makes a flight last one second.</summary>
    public float mfRate = 1;

    /// <summary>Progress of the current flight, from 0; the flight ends once it reaches 1.</summary>
    public float t;

    public RectTransform? p0;
    public RectTransform? p1;
    public RectTransform? p2;
    public RectTransform? target;

    /// <summary>Starts the flight from the beginning; set the control points first.</summary>
    public void DoAnim(bool animateScale)
    {
        mfRate = 1;
        t = 0;
        StartCoroutine(Flight(animateScale));
    }

    IEnumerator Flight(bool animateScale)
    {
        while (true)
        {
            if (t >= 1)
            {
                Destroy(gameObject);
                yield break;
            }
            t += mfRate * Time.deltaTime;
            transform.position = GetPointAtTime(t);
            if (animateScale)
            {
                float s = 1 - t * t;
                transform.localScale = new Vector3(s, s, s);
            }
            yield return null;
        }
    }

    /// <summary>The curve's point at <paramref name="t"/>, with z always 0.</summary>
    public Vector3 GetPointAtTime(float t) =>
        PointOnCurve(PositionOf(p0), PositionOf(p1), PositionOf(p2), PositionOf(target), t);

    /// <summary>B(t) = u³·P0 + 3u²t·P1 + 3ut²·P2 + t³·P3 with u = 1 − t, flattened to z = 0.</summary>
    public static Vector3 PointOnCurve(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t)
    {
        float u = 1 - t;
        var point = u * u * u * a + 3 * u * u * t * b + 3 * u * t * t * c + t * t * t * d;
        return point with { Z = 0 };
    }

    // A missing control point counts as the world origin.
    static Vector3 PositionOf(RectTransform? point) => point?.position ?? Vector3.Zero;
}
