using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ludo.Platform.Input;

/// <summary>Keys the game and its text fields listen to. <see cref="Escape"/> is the back key.</summary>
public enum Key
{
    None,
    Escape, Enter, KeypadEnter, Backspace, Delete, Tab, Space,
    Left, Right, Up, Down, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>A finger on the screen (the mouse is finger 0). Positions are screen pixels from the bottom left, y up.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase, Vector2 rawPosition);

/// <summary>The main button went down or up, where the pointer then was (null: where it is now).</summary>
public readonly record struct PointerEdge(bool down, Vector2? position = null);

/// <summary>What an input source reports for one frame.</summary>
public sealed class InputFrame
{
    /// <summary>
    /// The presses and releases of the main button since the last frame, in order, when the source
    /// knows them (a press and a release may both fall between two frames); empty when the source
    /// only knows the state now (<see cref="pointerDown"/>).
    /// </summary>
    public List<PointerEdge> pointerEdges { get; } = [];

    /// <summary>Where the pointer is, in screen pixels from the bottom left, y up; null when it is not over the window.</summary>
    public Vector2? pointer { get; set; }

    /// <summary>Whether the main (left) button or the finger is down.</summary>
    public bool pointerDown { get; set; }

    /// <summary>Wheel movement this frame (y positive away from the user).</summary>
    public Vector2 scroll { get; set; }

    /// <summary>Characters typed this frame, in order.</summary>
    public string typed { get; set; } = "";

    /// <summary>Keys that went down since the last frame, in order (a key pressed and released again meanwhile too).</summary>
    public List<Key> pressed { get; } = [];

    /// <summary>Keys that repeat this frame because they are held (for editing keys).</summary>
    public List<Key> repeated { get; } = [];

    /// <summary>Keys held down now.</summary>
    public HashSet<Key> held { get; } = [];
}

/// <summary>Where input comes from: the window's mouse and keyboard, or a script in tests.</summary>
public interface IInputSource
{
    /// <summary>Fills the frame's input; called once a frame in the input phase.</summary>
    void Read(InputFrame frame);

    string GetClipboardText();

    void SetClipboardText(string text);
}

/// <summary>
/// The input of one engine: the mouse as one touch (began, moved, stationary, ended), keys pressed,
/// held and released, typed text, the wheel and the clipboard. Read once a frame in the input phase,
/// before the UI's pointer events. The static <see cref="Input"/> facade reads the current engine's.
/// No press or release is lost: what fell between two frames is played one change a frame, in
/// order (a quick click is pressed in one frame and released in the next; a key pressed twice goes
/// down in two frames).
/// </summary>
public sealed class InputState
{
    static readonly ConditionalWeakTable<Engine, InputState> All = new();
    static readonly Lock Gate = new();

    readonly InputFrame _frame = new();
    readonly HashSet<Key> _heldBefore = [];
    readonly HashSet<Key> _released = [];
    readonly List<Touch> _touches = [];
    readonly Queue<PointerEdge> _pendingEdges = new();
    readonly List<Key> _pendingKeys = [];
    Vector2? _lastPointer;
    bool _wasDown;
    Vector2 _lastTouchPosition;

    InputState(Engine engine)
    {
        this.engine = engine;
        engine.AddSystem(FramePhase.Input, Poll, "input");
    }

    /// <summary>The last one asked for: the input facade asks every frame, mostly for the same engine.</summary>
    static volatile InputState? _last;

    public static InputState For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (_last is { } last && last.engine == engine) return last;
        lock (Gate)
        {
            if (!All.TryGetValue(engine, out var s))
            {
                s = new InputState(engine);
                All.Add(engine, s);
            }
            _last = s;
            return s;
        }
    }

    public Engine engine { get; }

    /// <summary>The source read each frame; by default a script the tests drive (<see cref="ScriptedInput"/>).</summary>
    public IInputSource source { get; set; } = new ScriptedInput();

    /// <summary>Kept for callers that switch multi-touch; the pointer stays one touch either way.</summary>
    public bool multiTouchEnabled { get; set; }

    public IReadOnlyList<Touch> touches => _touches;

    /// <summary>The pointer's position now (the last known one when it left the window).</summary>
    public Vector2 pointerPosition => _lastPointer ?? Vector2.Zero;

    public bool pointerDown => _frame.pointerDown;
    public bool pointerPressedThisFrame { get; private set; }
    public bool pointerReleasedThisFrame { get; private set; }
    public Vector2 scrollDelta => _frame.scroll;
    public string typedText => _frame.typed;

    public bool GetKeyDown(Key key) => _frame.pressed.Contains(key);
    public bool GetKey(Key key) => _frame.held.Contains(key) || _frame.pressed.Contains(key);
    public bool GetKeyUp(Key key) => _released.Contains(key);

    /// <summary>Went down this frame or repeats because it is held.</summary>
    public bool GetKeyDownOrRepeat(Key key) => _frame.pressed.Contains(key) || _frame.repeated.Contains(key);

    public bool control => GetKey(Key.LeftControl) || GetKey(Key.RightControl);

    public string clipboard
    {
        get
        {
            try { return source.GetClipboardText() ?? ""; }
            catch (Exception e) { Debug.LogWarning($"The clipboard couldn't be read: {e.Message}"); return ""; }
        }
        set
        {
            try { source.SetClipboardText(value ?? ""); }
            catch (Exception e) { Debug.LogWarning($"The clipboard couldn't be written: {e.Message}"); }
        }
    }

    void Poll()
    {
        _heldBefore.Clear();
        foreach (var k in _frame.held) _heldBefore.Add(k);
        foreach (var k in _frame.pressed) _heldBefore.Add(k);
        _frame.pointer = null;
        _frame.scroll = Vector2.Zero;
        _frame.typed = "";
        _frame.pressed.Clear();
        _frame.repeated.Clear();
        _frame.held.Clear();
        var wasDown = _frame.pointerDown;
        _frame.pointerEdges.Clear();
        try { source.Read(_frame); }
        catch (Exception e)
        {
            engine.Report(e);
            _frame.pointerDown = false;
        }
        ReplayPointer(wasDown);
        ReplayKeys();
        if (!float.IsFinite(_frame.scroll.X) || !float.IsFinite(_frame.scroll.Y)) _frame.scroll = Vector2.Zero;
        if (_frame.pointer is { } p && float.IsFinite(p.X) && float.IsFinite(p.Y)) _lastPointer = p;
        _released.Clear();
        foreach (var k in _heldBefore)
            if (!_frame.held.Contains(k) && !_frame.pressed.Contains(k)) _released.Add(k);

        pointerPressedThisFrame = _frame.pointerDown && !wasDown;
        pointerReleasedThisFrame = !_frame.pointerDown && wasDown;
        _touches.Clear();
        var pos = pointerPosition;
        if (pointerPressedThisFrame)
        {
            _touches.Add(new Touch(0, pos, Vector2.Zero, TouchPhase.Began, pos));
        }
        else if (_frame.pointerDown)
        {
            var delta = pos - _lastTouchPosition;
            _touches.Add(new Touch(0, pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, pos));
        }
        else if (pointerReleasedThisFrame)
        {
            _touches.Add(new Touch(0, pos, pos - _lastTouchPosition, TouchPhase.Ended, pos));
        }
        _lastTouchPosition = pos;
        _wasDown = _frame.pointerDown;
        _keyboard?.Feed(this);
    }

    internal bool wasDown => _wasDown;

    /// <summary>Takes one change of the main button a frame from what the source reported, so none is lost.</summary>
    void ReplayPointer(bool wasDown)
    {
        foreach (var edge in _frame.pointerEdges) _pendingEdges.Enqueue(edge);
        // Bounded: a source flooding edges can only delay the pointer, not keep it from the present.
        while (_pendingEdges.Count > 64) _pendingEdges.Dequeue();
        while (_pendingEdges.TryDequeue(out var edge))
        {
            if (edge.down == wasDown) continue;
            _frame.pointerDown = edge.down;
            if (edge.position is { } at) _frame.pointer = at;
            return;
        }
    }

    static bool IsModifier(Key key) => key is Key.LeftShift or Key.RightShift or Key.LeftControl or Key.RightControl or Key.LeftAlt or Key.RightAlt;

    static int Plain(List<Key> keys)
    {
        var n = 0;
        foreach (var k in keys)
            if (!IsModifier(k)) n++;
        return n;
    }

    /// <summary>
    /// Keys pressed since the last frame go down one a frame, in order (modifiers with the key after
    /// them), so a quick run of taps is seen whole and in its order.
    /// </summary>
    void ReplayKeys()
    {
        if (_pendingKeys.Count == 0 && Plain(_frame.pressed) <= 1) return;
        _pendingKeys.AddRange(_frame.pressed);
        if (_pendingKeys.Count > 256) _pendingKeys.RemoveRange(0, _pendingKeys.Count - 256);
        _frame.pressed.Clear();
        int taken = 0;
        while (taken < _pendingKeys.Count)
        {
            var key = _pendingKeys[taken++];
            _frame.pressed.Add(key);
            if (!IsModifier(key)) break;
        }
        _pendingKeys.RemoveRange(0, taken);
        // A key waiting for its turn is still down until then, so it is not reported released before it went down.
        foreach (var k in _pendingKeys) _frame.held.Add(k);
    }

    TouchScreenKeyboard? _keyboard;

    /// <summary>The open on-screen keyboard stand-in, or null.</summary>
    public TouchScreenKeyboard? keyboard => _keyboard;

    internal void OpenKeyboard(TouchScreenKeyboard k)
    {
        var old = _keyboard;
        _keyboard = k;
        if (old != null && old != k) old.Close(TouchScreenKeyboard.Status.LostFocus);
    }

    internal void CloseKeyboard(TouchScreenKeyboard k)
    {
        if (_keyboard == k) _keyboard = null;
    }
}

/// <summary>Input driven by code: tests (through the host helpers) and headless runs.</summary>
public sealed class ScriptedInput : IInputSource
{
    readonly Queue<Key> _keys = new();
    readonly System.Text.StringBuilder _typed = new();
    readonly HashSet<Key> _held = [];

    public Vector2 pointer { get; set; }
    public bool pointerDown { get; set; }
    public Vector2 pendingScroll { get; set; }
    public string clipboardText { get; set; } = "";

    readonly List<PointerEdge> _edges = [];

    public void Type(string text) => _typed.Append(text);

    /// <summary>A press and a release at <paramref name="point"/> that both fall before the next frame (a touchpad tap).</summary>
    public void QuickClick(Vector2 point)
    {
        _edges.Add(new PointerEdge(true, point));
        _edges.Add(new PointerEdge(false, point));
        pointer = point;
    }

    /// <summary>The key goes down in the next frame (and is released the frame after unless held with <see cref="Hold"/>).</summary>
    public void Press(Key key) => _keys.Enqueue(key);

    public void Hold(Key key, bool down)
    {
        if (down) _held.Add(key);
        else _held.Remove(key);
    }

    public void Read(InputFrame frame)
    {
        frame.pointer = pointer;
        frame.pointerDown = pointerDown;
        frame.scroll = pendingScroll;
        pendingScroll = Vector2.Zero;
        frame.typed = _typed.ToString();
        _typed.Clear();
        while (_keys.Count > 0) frame.pressed.Add(_keys.Dequeue());
        frame.pointerEdges.AddRange(_edges);
        _edges.Clear();
        foreach (var k in _held) frame.held.Add(k);
    }

    public string GetClipboardText() => clipboardText;

    public void SetClipboardText(string text) => clipboardText = text;
}

/// <summary>The current engine's input, with the names games expect.</summary>
public static class Input
{
    static InputState? S => Engine.Current is { } e ? InputState.For(e) : null;

    public static int touchCount => S?.touches.Count ?? 0;

    public static Touch GetTouch(int index)
    {
        var t = S?.touches;
        if (t == null || index < 0 || index >= t.Count) throw new ArgumentOutOfRangeException(nameof(index), "No touch with that index this frame.");
        return t[index];
    }

    public static Touch[] touches => S?.touches.ToArray() ?? [];

    public static bool multiTouchEnabled
    {
        get => S?.multiTouchEnabled ?? false;
        set { if (S is { } s) s.multiTouchEnabled = value; }
    }

    /// <summary>The pointer in screen pixels from the bottom left.</summary>
    public static Vector3 mousePosition => S is { } s ? new Vector3(s.pointerPosition, 0) : Vector3.Zero;

    public static Vector2 mouseScrollDelta => S?.scrollDelta ?? Vector2.Zero;

    /// <summary>Button 0 is the main button (the touch); other buttons are not tracked.</summary>
    public static bool GetMouseButton(int button) => button == 0 && (S?.pointerDown ?? false);
    public static bool GetMouseButtonDown(int button) => button == 0 && (S?.pointerPressedThisFrame ?? false);
    public static bool GetMouseButtonUp(int button) => button == 0 && (S?.pointerReleasedThisFrame ?? false);

    public static bool GetKeyDown(Key key) => S?.GetKeyDown(key) ?? false;
    public static bool GetKey(Key key) => S?.GetKey(key) ?? false;
    public static bool GetKeyUp(Key key) => S?.GetKeyUp(key) ?? false;

    /// <summary>The back key (Escape) went down this frame.</summary>
    public static bool backKeyDown => GetKeyDown(Key.Escape);

    /// <summary>Text typed this frame.</summary>
    public static string inputString => S?.typedText ?? "";
}
