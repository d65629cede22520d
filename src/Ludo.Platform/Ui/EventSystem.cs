using System.Numerics;
using System.Runtime.CompilerServices;
using Ludo.Platform.Input;

namespace Ludo.Platform.Ui;

/// <summary>A pointer event, as handlers receive it. Positions are screen pixels from the bottom left, y up.</summary>
public sealed class PointerEventData
{
    public int pointerId { get; internal set; }
    public Vector2 position { get; internal set; }
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    public Vector2 scrollDelta { get; internal set; }

    /// <summary>The object under the pointer when the event was raised (the graphic hit).</summary>
    public SceneObject? pointerCurrentRaycast { get; internal set; }

    /// <summary>The object that received the press (and will get the click).</summary>
    public SceneObject? pointerPress { get; internal set; }

    /// <summary>The object that is dragged.</summary>
    public SceneObject? pointerDrag { get; internal set; }

    public bool dragging { get; internal set; }
    public bool eligibleForClick { get; internal set; }
    public float clickTime { get; internal set; }

    /// <summary>A handler can mark the event used; others may check it.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    /// <summary>The position in the world (design units) of the canvas the event happened on.</summary>
    public Vector2 worldPosition { get; internal set; }

    /// <summary>Where the press was, in the world.</summary>
    public Vector2 pressWorldPosition { get; internal set; }

    /// <summary>The world movement since the last event.</summary>
    public Vector2 worldDelta { get; internal set; }

    /// <summary>Everything as a new event's at the point, for a kept instance handed out again.</summary>
    internal void Reset(Vector2 pos, SceneObject? hit, Vector2 world)
    {
        pointerId = 0;
        position = pos;
        delta = Vector2.Zero;
        pressPosition = pos;
        scrollDelta = Vector2.Zero;
        pointerCurrentRaycast = hit;
        pointerPress = null;
        pointerDrag = null;
        dragging = false;
        eligibleForClick = false;
        clickTime = 0;
        used = false;
        worldPosition = world;
        pressWorldPosition = world;
        worldDelta = Vector2.Zero;
    }

    /// <summary>Lets go of the objects of an event that is over, so a kept instance holds no tree (a scene left by a tap) until the next one.</summary>
    internal void LetGo()
    {
        pointerCurrentRaycast = null;
        pointerPress = null;
        pointerDrag = null;
    }
}

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(); }

/// <summary>
/// Turns the pointer into UI events, once a frame in the input phase. A press goes to the top-most
/// raycast target (the last drawn at the point) and bubbles up its parents to the first handler; a
/// click is a press and a release over the same handler. Moving further than <see cref="dragThreshold"/>
/// pixels starts a drag on the first drag handler up the chain (a scroll view), which cancels the
/// press's click. The wheel scrolls the first scroll handler under the pointer. Pressing selects the
/// first select handler (an input field) and deselects the one selected before.
/// </summary>
public sealed class EventSystem
{
    readonly UiSystem _ui;
    PointerEventData? _pointer;
    SceneObject? _hovered;
    Vector2 _hoverAt = new(float.NaN, float.NaN);
    long _hoverStructure = -1;

    internal EventSystem(UiSystem ui) => _ui = ui;

    /// <summary>The current engine's event system.</summary>
    public static EventSystem? current => UiSystem.Current?.events;

    /// <summary>Pixels the pointer must move before a press becomes a drag.</summary>
    public float dragThreshold { get; set; } = 10;

    public SceneObject? currentSelectedGameObject { get; private set; }

    /// <summary>Switch off to ignore the pointer (touches still reach <see cref="Input"/>).</summary>
    public bool sendPointerEvents { get; set; } = true;

    public void SetSelectedGameObject(SceneObject? obj)
    {
        if (obj == currentSelectedGameObject) return;
        var old = currentSelectedGameObject;
        currentSelectedGameObject = obj;
        if (old != null && !old.IsDestroyed)
            foreach (var h in Handlers<IDeselectHandler>(old)) Safe(() => h.OnDeselect());
        if (obj != null && !obj.IsDestroyed)
            foreach (var h in Handlers<ISelectHandler>(obj)) Safe(() => h.OnSelect());
    }

    /// <summary>Whether the pointer is over a raycast target of the UI.</summary>
    public bool IsPointerOverGameObject() => _ui.TopmostAt(_ui.input.pointerPosition) != null;

    /// <summary>The top-most raycast target under a screen point, or null.</summary>
    public SceneObject? ObjectAt(Vector2 screenPoint) => _ui.TopmostAt(screenPoint)?.graphic.gameObject;

    // Runs at taps only, too seldom for the JIT to optimise it later: optimised at its first call (as the others so marked here).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Process()
    {
        var input = _ui.input;
        if (currentSelectedGameObject is { } sel && (sel.IsDestroyed || !sel.activeInHierarchy)) SetSelectedGameObject(null);
        // A destroyed object hears no exit: forgetting it changes nothing but what it holds.
        if (_hovered is { IsDestroyed: true }) _hovered = null;
        if (!sendPointerEvents)
        {
            if (_pointer != null) Cancel();
            return;
        }
        var pos = input.pointerPosition;
        SceneObject? hit;
        var pressed = input.pointerPressedThisFrame;
        var released = input.pointerReleasedThisFrame && _pointer != null;
        // Hovering: look while something hears it, and again only when the pointer moved, is held
        // or what is shown changed shape. Otherwise only a press, a release or the wheel needs the
        // target; a release over a pressed object looks once its press effect is undone (in Release).
        var hover = _ui.engine.HoverListeners > 0;
        var look = hover
            ? pressed || released || _pointer != null || input.scrollDelta != Vector2.Zero || pos != _hoverAt || UiChanges.Structure != _hoverStructure
            : pressed || input.scrollDelta != Vector2.Zero || (released && !LooksAgainOnRelease(_pointer!));
        if (look)
        {
            hit = ObjectAt(pos);
            _hoverAt = pos;
            _hoverStructure = UiChanges.Structure;
        }
        else hit = hover ? _hovered : null;

        UpdateHover(hit, pos);

        if (pressed) Press(hit, pos);
        else if (_pointer != null && input.pointerDown) Move(pos);
        if (released && _pointer != null)
        {
            var over = Release(hit, pos);
            if (!hover) _hovered = over;
        }

        if (input.scrollDelta != Vector2.Zero && hit != null)
        {
            var target = First<IScrollHandler>(hit);
            if (target != null)
            {
                var data = NewData(pos, hit);
                data.scrollDelta = input.scrollDelta;
                Safe(() => target.OnScroll(data));
                data.LetGo();
            }
        }
    }

    // The event data handed out, two kept instances: one for the press under way (from the press to
    // its release), one for what is heard only during its call (hover, wheel). No handler keeps an event
    // past its call, so each is reset and handed out again rather than made anew for every press.
    readonly PointerEventData _pressData = new(), _passingData = new();

    /// <summary>The kept press data, reset for a new press at the point.</summary>
    PointerEventData PressData(Vector2 pos, SceneObject? hit) => Fill(_pressData, pos, hit);

    /// <summary>The kept data of an event heard only during its call, reset.</summary>
    PointerEventData NewData(Vector2 pos, SceneObject? hit) => Fill(_passingData, pos, hit);

    PointerEventData Fill(PointerEventData data, Vector2 pos, SceneObject? hit)
    {
        var mapping = hit != null ? _ui.MappingFor(hit) : _ui.defaultMapping;
        data.Reset(pos, hit, mapping.ScreenToWorld(pos));
        return data;
    }

    void UpdateHover(SceneObject? hit, Vector2 pos)
    {
        if (hit != _hovered) ChangeHover(hit, pos);
    }

    // Apart from UpdateHover, so a frame that keeps the hover makes none of the handlers' closures.
    void ChangeHover(SceneObject? hit, Vector2 pos)
    {
        var old = _hovered;
        _hovered = hit;
        // With nothing that hears the hover the change is only kept.
        if (_ui.engine.HoverListeners == 0) return;
        var data = NewData(pos, hit);
        if (old != null && !old.IsDestroyed)
            SendUp<IPointerExitHandler>(old, data, static (h, d) => h.OnPointerExit(d));
        if (hit != null)
            SendUp<IPointerEnterHandler>(hit, data, static (h, d) => h.OnPointerEnter(d));
        data.LetGo();
    }

    void Press(SceneObject? hit, Vector2 pos)
    {
        var data = PressData(pos, hit);
        data.eligibleForClick = true;
        data.clickTime = Time.unscaledTime;
        _pointer = data;
        if (hit == null)
        {
            SetSelectedGameObject(null);
            return;
        }
        var selectable = FirstObject<ISelectHandler>(hit);
        if (selectable != currentSelectedGameObject) SetSelectedGameObject(selectable);

        var downTarget = FirstObject<IPointerDownHandler>(hit);
        var clickTarget = FirstObject<IPointerClickHandler>(hit);
        if (downTarget != null)
        {
            Send<IPointerDownHandler>(downTarget, data, static (h, d) => h.OnPointerDown(d));
        }
        data.pointerPress = downTarget ?? clickTarget;
        data.pointerDrag = FirstObject<IDragHandler>(hit);
        if (data.pointerDrag != null)
            Send<IInitializePotentialDragHandler>(data.pointerDrag, data, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    void Move(Vector2 pos)
    {
        var data = _pointer!;
        var mapping = data.pointerDrag != null ? _ui.MappingFor(data.pointerDrag) : _ui.defaultMapping;
        data.delta = pos - data.position;
        data.worldDelta = data.delta / mapping.scale;
        data.position = pos;
        data.worldPosition = mapping.ScreenToWorld(pos);
        if (data.pointerDrag is not { } drag || drag.IsDestroyed) return;
        if (!data.dragging && Vector2.Distance(pos, data.pressPosition) >= dragThreshold)
        {
            data.dragging = true;
            Send<IBeginDragHandler>(drag, data, static (h, d) => h.OnBeginDrag(d));
            if (data.pointerPress != drag && data.pointerPress is { } press && !press.IsDestroyed)
            {
                // Dragging something else (a list under a button): the button's press ends without a click.
                Send<IPointerUpHandler>(press, data, static (h, d) => h.OnPointerUp(d));
                data.eligibleForClick = false;
                data.pointerPress = null;
            }
        }
        if (data.dragging && data.delta != Vector2.Zero)
            Send<IDragHandler>(drag, data, static (h, d) => h.OnDrag(d));
    }

    /// <summary>Whether the release of <paramref name="data"/> looks for its target itself, after the press's up handlers.</summary>
    static bool LooksAgainOnRelease(PointerEventData data) => data.pointerPress is { IsDestroyed: false };

    /// <summary>Ends the press; returns the object under the pointer as the release found it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    SceneObject? Release(SceneObject? hit, Vector2 pos)
    {
        var data = _pointer!;
        _pointer = null;
        if (pos != data.position) { data.delta = pos - data.position; data.position = pos; }
        data.pointerCurrentRaycast = hit;
        if (data.pointerPress is { } press && !press.IsDestroyed)
        {
            Send<IPointerUpHandler>(press, data, static (h, d) => h.OnPointerUp(d));
            // Look again once the press effect is undone: a shrunk button must not lose a release at its edge.
            hit = ObjectAt(pos);
            data.pointerCurrentRaycast = hit;
            var clickOnRelease = hit != null ? FirstObject<IPointerClickHandler>(hit) : null;
            if (data.eligibleForClick && clickOnRelease == press)
                Send<IPointerClickHandler>(press, data, static (h, d) => h.OnPointerClick(d));
        }
        if (data.dragging && data.pointerDrag is { } drag && !drag.IsDestroyed)
            Send<IEndDragHandler>(drag, data, static (h, d) => h.OnEndDrag(d));
        data.LetGo();
        return hit;
    }

    void Cancel()
    {
        var data = _pointer!;
        _pointer = null;
        if (data.pointerPress is { } press && !press.IsDestroyed)
            Send<IPointerUpHandler>(press, data, static (h, d) => h.OnPointerUp(d));
        if (data.dragging && data.pointerDrag is { } drag && !drag.IsDestroyed)
            Send<IEndDragHandler>(drag, data, static (h, d) => h.OnEndDrag(d));
        data.LetGo();
    }

    // Lists for the handlers of one send: a handler that makes another send (or turns handlers on
    // and off) meanwhile gets a list of its own.
    readonly Stack<List<object>> _sendLists = new();

    /// <summary>Calls the enabled handlers of the type on the object itself, as they stand when the send begins; one that throws is reported and the next still called.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Send<T>(SceneObject obj, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var list = _sendLists.Count > 0 ? _sendLists.Pop() : new List<object>();
        try
        {
            var components = obj.ComponentList;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].isActiveAndEnabled) list.Add(components[i]);
            for (var i = 0; i < list.Count; i++)
            {
                try { call((T)list[i], data); }
                catch (Exception e) { UiErrors.Report(e); }
            }
        }
        finally
        {
            list.Clear();
            _sendLists.Push(list);
        }
    }

    /// <summary><see cref="Send{T}"/> to the object, then to each of its parents in turn.</summary>
    void SendUp<T>(SceneObject obj, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        for (var o = obj; o != null; o = o.parent)
            Send(o, data, call);
    }

    /// <summary>Enabled handlers of the type on the object itself.</summary>
    static List<T> Handlers<T>(SceneObject obj) where T : class
    {
        var list = new List<T>();
        foreach (var c in obj.components)
            if (c is T t && c.isActiveAndEnabled) list.Add(t);
        return list;
    }

    /// <summary>Whether the object has an enabled handler of the type.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool HasHandler<T>(SceneObject obj) where T : class
    {
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T && components[i].isActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The object or its nearest ancestor with an enabled handler of the type.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static SceneObject? FirstObject<T>(SceneObject obj) where T : class
    {
        for (var o = obj; o != null; o = o.parent)
            if (HasHandler<T>(o)) return o;
        return null;
    }

    static T? First<T>(SceneObject obj) where T : class
    {
        var o = FirstObject<T>(obj);
        return o == null ? null : Handlers<T>(o)[0];
    }

    static void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) { UiErrors.Report(e); }
    }
}
