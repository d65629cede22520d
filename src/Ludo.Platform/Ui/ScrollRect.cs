/*
 * Pans a content rect under a viewport by adding to its anchoredPosition, with the measuring done
 * in the viewport's local space. Dragging, the wheel, the normalized position setters and the
 * per-frame glide each work out a view-space delta, which MoveContentInView applies before raising
 * onValueChanged. CalculateOffset tells how far a proposed move would leave the edges, and
 * movementType decides whether that is removed, softened or sprung back. During a drag OnDrag
 * places the content and LateUpdate only measures its speed; once OnEndDrag clears the flag,
 * LateUpdate spends that speed on the glide.
 */
using System.Numerics;

namespace Ludo.Platform.Ui;

/// <summary>
/// A scrolling view: <see cref="content"/> moves inside <see cref="viewport"/> (which should carry a
/// <see cref="RectMask2D"/> or <see cref="Mask"/>) by dragging and by the mouse wheel, on the enabled
/// axes. After a drag it glides on (<see cref="inertia"/>) and, with <see cref="MovementType.Elastic"/>,
/// a pull past an edge springs back; <see cref="MovementType.Clamped"/> never passes the edges.
/// <see cref="normalizedPosition"/> is 0 at the left / bottom and 1 at the right / top.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public sealed class ScrollRectEvent : UiEvent<Vector2> { }

    /// <summary>
    /// Content speed in view-space units per second, measured by LateUpdate during a drag and used
    /// up by it afterwards.
    /// </summary>
    Vector2 _velocity;
    bool _dragging;
    Vector2 _pointerStartWorld;
    /// <summary>
    /// The content's top left corner in view space when the drag began; OnDrag aims from here, not
    /// from the previous event.
    /// </summary>
    Vector2 _contentStart;
    Vector2 _prevPosition;
    /// <summary>
    /// False until a frame of the current drag has stored _prevPosition, so no speed is taken from
    /// a position left by an earlier drag.
    /// </summary>
    bool _hasPrev;

    public RectTransform? content { get; set; }

    /// <summary>The visible area; the scroll rect's own rect when not set.</summary>
    public RectTransform? viewport { get; set; }

    public bool horizontal { get; set; }
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds a pull past an edge takes to spring back.</summary>
    public float elasticity { get; set; } = 0.1f;

    public bool inertia { get; set; } = true;

    /// <summary>The share of speed kept after one second of gliding.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Design units one wheel step moves.</summary>
    public float scrollSensitivity { get; set; } = 40;

    public ScrollRectEvent onValueChanged { get; } = new();

    public Vector2 velocity { get => _velocity; set => _velocity = value; }

    public bool isDragging => _dragging;

    RectTransform View => viewport ?? transform;

    protected override void OnEnable() => UiSystem.Attach(this);

    /// <summary>
    /// With the flag cleared, a later OnDrag returns early until a new OnBeginDrag, and with no
    /// speed left an old glide does not resume on enabling.
    /// </summary>
    protected override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    // ----- geometry: content bounds in the viewport's local space -----

    Rect ViewBounds() => View.rect;

    /// <summary>
    /// Takes the content's corners through world space into the view's local space and boxes them.
    /// All four are needed because rotation or a negative scale can make any corner the extreme
    /// one.
    /// </summary>
    Rect ContentBounds()
    {
        if (content == null) return default;
        var m = content.localToWorldMatrix * View.worldToLocalMatrix;
        var r = content.rect;
        Span<Vector2> c = [new(r.xMin, r.yMin), new(r.xMax, r.yMin), new(r.xMax, r.yMax), new(r.xMin, r.yMax)];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in c)
        {
            var q = Vector2.Transform(p, m);
            x0 = MathF.Min(x0, q.X); y0 = MathF.Min(y0, q.Y);
            x1 = MathF.Max(x1, q.X); y1 = MathF.Max(y1, q.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>How far the content must move (in view space) to come back within the edges.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted || content == null) return Vector2.Zero;
        var view = ViewBounds();
        var b = ContentBounds();
        // Tests the bounds as they would be after the move; a zero delta asks about the content
        // where it is now.
        b = new Rect(b.x + delta.X, b.y + delta.Y, b.width, b.height);
        var offset = Vector2.Zero;
        if (horizontal) offset.X = AxisOffset(b.xMin, b.xMax, view.xMin, view.xMax, left: true);
        if (vertical) offset.Y = AxisOffset(b.yMin, b.yMax, view.yMin, view.yMax, left: false);
        return offset;
    }

    /// <summary>
    /// Signed move that brings the content's edge back to the view's, or 0 when the content covers
    /// the view. For a view from 0 to 100, content from 20 to 320 gives -20 and content from -250
    /// to 50 gives 50.
    /// </summary>
    static float AxisOffset(float cMin, float cMax, float vMin, float vMax, bool left)
    {
        var cSize = cMax - cMin;
        var vSize = vMax - vMin;
        if (cSize < vSize)
        {
            // Smaller content rests at the left (horizontal) or at the top (vertical).
            return left ? vMin - cMin : vMax - cMax;
        }
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0;
    }

    /// <summary>The content's position as fractions of the room it can scroll: (0,0) left and bottom, (1,1) right and top.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        // The axes move one after the other, so listeners can be called twice, the first time with
        // only X changed.
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    float GetNormalized(int axis)
    {
        if (content == null) return 0;
        var view = ViewBounds();
        var b = ContentBounds();
        float cMin = axis == 0 ? b.xMin : b.yMin, cSize = axis == 0 ? b.width : b.height;
        float vMin = axis == 0 ? view.xMin : view.yMin, vSize = axis == 0 ? view.width : view.height;
        // Without room to scroll the division below would blow up, so the answer is just 1 or 0,
        // by whether the content starts before the view.
        if (cSize <= vSize || cSize - vSize < 1e-4f) return vMin > cMin ? 1 : 0;
        var n = (vMin - cMin) / (cSize - vSize);
        return float.IsFinite(n) ? n : 0;
    }

    void SetNormalized(float value, int axis)
    {
        if (content == null || !float.IsFinite(value)) return;
        var view = ViewBounds();
        var b = ContentBounds();
        float cMin = axis == 0 ? b.xMin : b.yMin, cSize = axis == 0 ? b.width : b.height;
        float vMin = axis == 0 ? view.xMin : view.yMin, vSize = axis == 0 ? view.width : view.height;
        var room = cSize - vSize;
        // Inverse of GetNormalized: for a view from 0 to 100 and content 300 long, room is 200, so
        // 0.25 puts the content's low edge at -50. The value is not limited to 0..1, so others can
        // place the content past an edge.
        var wanted = vMin - value * room;
        var move = wanted - cMin;
        if (MathF.Abs(move) < 1e-5f) return;
        var delta = axis == 0 ? new Vector2(move, 0) : new Vector2(0, move);
        MoveContentInView(delta);
        // Ends the glide on this axis, or LateUpdate would carry the content away from the
        // position just set; the other axis keeps its speed.
        _velocity = axis == 0 ? _velocity with { X = 0 } : _velocity with { Y = 0 };
    }

    /// <summary>Moves the content by a view-space delta.</summary>
    void MoveContentInView(Vector2 delta)
    {
        // A zero delta stops before the event, so frames without movement do not reach listeners.
        if (content == null || delta == Vector2.Zero) return;
        var viewToContentParent = View.localToWorldMatrix * (content.parent?.worldToLocalMatrix ?? Matrix3x2.Identity);
        // The delta is a direction, not a point, so the matrices' translation must be left out;
        // only their rotation and scale convert it to the parent's units.
        var d = Vector2.TransformNormal(delta, viewToContentParent);
        if (!float.IsFinite(d.X) || !float.IsFinite(d.Y)) return;
        content.anchoredPosition += d;
        onValueChanged.Invoke(normalizedPosition);
    }

    Vector2 ContentPositionInView()
    {
        var b = ContentBounds();
        return new Vector2(b.xMin, b.yMax);
    }

    // ----- events -----

    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content == null) return;
        _dragging = true;
        // From the press, so the distance before the drag was recognised is not lost.
        _pointerStartWorld = eventData.pressWorldPosition;
        _contentStart = ContentPositionInView();
        _hasPrev = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content == null) return;
        var viewFromWorld = View.worldToLocalMatrix;
        var startLocal = Vector2.Transform(_pointerStartWorld, viewFromWorld);
        var nowLocal = Vector2.Transform(eventData.worldPosition, viewFromWorld);
        var pointerDelta = nowLocal - startLocal;
        // Aiming from the drag's start keeps rounding and rubber-band shortening from adding up
        // over many events.
        var target = _contentStart + pointerDelta;
        var current = ContentPositionInView();
        var delta = target - current;
        if (!horizontal) delta.X = 0;
        if (!vertical) delta.Y = 0;

        var offset = CalculateOffset(delta);
        // Adding the offset puts the content exactly on the edge; subtracting RubberDelta, which
        // has the offset's sign, then lets a reduced part of the pull through.
        if (movementType == MovementType.Elastic)
        {
            var view = ViewBounds();
            // Past an edge the content follows less and less (rubber band).
            if (offset.X != 0) delta.X = delta.X + offset.X - RubberDelta(offset.X, view.width);
            if (offset.Y != 0) delta.Y = delta.Y + offset.Y - RubberDelta(offset.Y, view.height);
        }
        else if (movementType == MovementType.Clamped) delta += offset;
        MoveContentInView(delta);
    }

    /// <summary>
    /// Shortens a pull past the edge, keeping its sign and staying below the view's size however
    /// far the pointer goes. With a view of 100, a pull of 50 gives (1 - 1 / 1.275) * 100, about
    /// 21.6.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0) return 0;
        return (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);
    }

    /// <summary>
    /// Keeps _velocity, which the glide or spring in LateUpdate starts from.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content == null) return;
        var d = eventData.scrollDelta;
        d.Y *= -1;
        if (vertical && !horizontal)
        {
            // With one axis enabled, the stronger wheel direction drives it. A scrollDelta of (3,
            // 1) becomes (3, -1) after the flip, then (0, 3), which is 120 units at the default
            // sensitivity.
            if (MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = d.X;
            d.X = 0;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = d.Y;
            d.Y = 0;
        }
        // Wheel away from the user shows what is above: the content moves down.
        var delta = d * scrollSensitivity;
        if (movementType == MovementType.Clamped) delta += CalculateOffset(delta);
        MoveContentInView(delta);
        if (movementType == MovementType.Elastic)
        {
            // The wheel does not pull past the edges.
            var back = CalculateOffset(Vector2.Zero);
            // This second move raises onValueChanged again, after the call that reported the
            // overshoot.
            if (back != Vector2.Zero) MoveContentInView(back);
        }
    }

    protected override void LateUpdate()
    {
        if (content == null) return;
        var dt = Time.unscaledDeltaTime;
        // Written this way to reject NaN as well as zero; the speed measurement below divides by
        // dt.
        if (!(dt > 0)) return;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var delta = Vector2.Zero;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var vel = axis == 0 ? _velocity.X : _velocity.Y;
                var d = 0f;
                if (movementType == MovementType.Elastic && off != 0)
                {
                    // Spring back to the edge.
                    var pos = 0f;
                    var target = off;
                    // The spring runs from 0 to the offset, so its result is directly this frame's
                    // step.
                    var next = SmoothDamp(pos, target, ref vel, elasticity, dt);
                    // Damping only creeps towards the edge, so the last half unit is taken in one
                    // step and the spring comes to rest.
                    if (MathF.Abs(target - next) < 0.5f)
                    {
                        next = target;
                        vel = 0;
                    }
                    d = next;
                }
                else if (inertia)
                {
                    // The power makes the loss independent of frame rate: at 0.135, a speed of
                    // 1000 is 135 after one second, whether in 30 frames or 60.
                    vel *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                    d = vel * dt;
                }
                else vel = 0;
                if (axis == 0) { delta.X = d; _velocity.X = vel; }
                else { delta.Y = d; _velocity.Y = vel; }
            }
            if (!horizontal) { delta.X = 0; _velocity.X = 0; }
            if (!vertical) { delta.Y = 0; _velocity.Y = 0; }
            if (movementType == MovementType.Clamped) delta += CalculateOffset(delta);
            MoveContentInView(delta);
        }
        if (_dragging && inertia)
        {
            var now = ContentPositionInView();
            if (_hasPrev)
            {
                var v = (now - _prevPosition) / dt;
                // Blends in the newest speed to smooth out jitter: a sixth of it at 60 frames a
                // second, all of it from 0.1 seconds up. Holding the pointer still lets the speed
                // fade before release.
                _velocity = Vector2.Lerp(_velocity, v, Math.Clamp(dt * 10, 0, 1));
            }
            _prevPosition = now;
            _hasPrev = true;
        }
        else if (!_dragging)
        {
            _hasPrev = false;
        }
    }

    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // Keeps an elasticity of 0 from dividing by zero; the spring then closes almost at once.
        smoothTime = Math.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }
}
