namespace Ludo.Client.Economy;

/// <summary>The spin wheel's motion: still, speeding up, at top speed, slowing to the winning segment.</summary>
public enum SpinWheelState { None = 0, Accelerate = 1, ConstSpin = 2, Decelerate = 3 }

/// <summary>
/// The spin wheel's kinematics, integrated once per frame with the frame's duration; no scene object
/// and no clock of its own. The wheel speeds up from 200 degrees per second at 400 degrees per second
/// squared until it passes 700, then turns at that speed until the winning segment is known, and then
/// slows with the constant deceleration that would stop it in 4 seconds at least three whole turns on,
/// with the segment at the stop position (segment i at i × 45 degrees). A wheel that has lost all its
/// speed before the stop creeps on at 10 degrees per second. Angles are absolute degrees that grow
/// without wrapping, and never shrink.
/// </summary>
public sealed class SpinWheelMotion
{
    public const float MAX_ANGULAR_V = 700;
    public const float StartAcceleration = 400;
    public const float StartSpeed = 200;
    public const float CreepSpeed = 10;
    public const float SegmentAngle = 45;

    /// <summary>Four whole turns beyond the current one: at least three more before the stop.</summary>
    public const float ExtraTurns = 1440;

    /// <summary>The seconds the planned deceleration would take at its constant rate.</summary>
    public const float StopSeconds = 4;

    public SpinWheelState spinState;
    public float angularA;
    public float angularV;
    public float currAbsAngle;
    public float finalAngle;

    /// <summary>The winning segment; -1 until the reply names it.</summary>
    public int resultItemIndex = -1;

    /// <summary>True while the wheel turns.</summary>
    public bool IsMoving => spinState != SpinWheelState.None;

    /// <summary>Starts a spin from the wheel's current angle (the winning segment not yet known).</summary>
    public void Start(float currentAngle, float startSpeed = StartSpeed)
    {
        spinState = SpinWheelState.Accelerate;
        angularA = StartAcceleration;
        angularV = float.IsFinite(startSpeed) ? startSpeed : StartSpeed;
        currAbsAngle = float.IsFinite(currentAngle) ? currentAngle : 0;
        resultItemIndex = -1;
    }

    /// <summary>Stops the wheel where it is (a failed reply, or the screen reset).</summary>
    public void Stop() => spinState = SpinWheelState.None;

    /// <summary>
    /// The server named the winning segment. At top speed the deceleration starts at once (true);
    /// while still speeding up it starts in the frame the speed passes 700 (false).
    /// </summary>
    public bool SetResult(int index)
    {
        resultItemIndex = index;
        if (spinState != SpinWheelState.ConstSpin) return false;
        ShowResult();
        return true;
    }

    /// <summary>The absolute stop angle for a winning segment, planned at <paramref name="current"/>.</summary>
    public static float FinalAngleFor(float current, int index) =>
        MathF.Truncate(current / 360) * 360 + index * SegmentAngle + ExtraTurns;

    /// <summary>Plans the deceleration towards the winning segment; nothing while it is unknown.</summary>
    public void ShowResult()
    {
        if (resultItemIndex == -1) return;
        spinState = SpinWheelState.Decelerate;
        finalAngle = FinalAngleFor(currAbsAngle, resultItemIndex);
        angularA = (finalAngle - currAbsAngle - StopSeconds * angularV) / (2 * StopSeconds);
    }

    /// <summary>
    /// One frame of <paramref name="dt"/> seconds: the wheel's rotation to show, and true in the frame
    /// it comes to rest on <see cref="finalAngle"/>.
    /// </summary>
    public bool Step(float dt, out float rotation)
    {
        rotation = currAbsAngle;
        if (spinState == SpinWheelState.None) return false;
        if (!float.IsFinite(dt) || dt < 0) dt = 0;
        angularV += angularA * dt;
        // A slowing wheel never turns back: the frame's advance is at least nothing.
        currAbsAngle += MathF.Max(0, angularV * dt + angularA / 2 * dt * dt);
        if (spinState == SpinWheelState.Decelerate && currAbsAngle >= finalAngle)
        {
            spinState = SpinWheelState.None;
            rotation = finalAngle;
            return true;
        }
        rotation = currAbsAngle;
        if (angularV > MAX_ANGULAR_V)
        {
            spinState = SpinWheelState.ConstSpin;
            angularA = 0;
            ShowResult();
        }
        else if (angularV < 0)
        {
            angularA = 0;
            angularV = CreepSpeed;
        }
        return false;
    }
}
