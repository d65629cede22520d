using System.Numerics;
using Ludo.Platform;

namespace Ludo.Client.Core.Ui.Animations;

/// <summary>Jitters its object around where it started, within a circle of radius <see cref="power"/>.</summary>
public class ShakeObject : Component
{
    public float power = 0.7f;
    public Vector3 startPosition;

    protected override void Start() => startPosition = transform.localPosition;

    protected override void Update()
    {
        var offset = InsideUnitCircle(Random.Shared) * power;
        transform.localPosition = new Vector3(startPosition.X + offset.X, startPosition.Y + offset.Y, transform.localPosition.Z);
    }

    /// <summary>A uniformly random point inside the unit circle.</summary>
    internal static Vector2 InsideUnitCircle(Random random)
    {
        double angle = random.NextDouble() * Math.PI * 2;
        double radius = Math.Sqrt(random.NextDouble());
        return new Vector2((float)(Math.Cos(angle) * radius), (float)(Math.Sin(angle) * radius));
    }
}
