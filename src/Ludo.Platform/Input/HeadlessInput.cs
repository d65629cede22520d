using System.Numerics;
using Ludo.Platform.Ui;

namespace Ludo.Platform.Input;

/// <summary>
/// Drives the pointer and the keyboard of a <see cref="HeadlessHost"/> as a player would. Points are
/// screen pixels from the bottom left, y up (<see cref="ScreenPointOf"/> gives an object's centre). Each
/// pointer helper runs one frame so the UI sees the change:
/// <code>
/// host.Tap("Canvas/modal_layer/CommonModal/panel/green_btn");   // press and release on its centre
/// host.Press(p); host.Move(q); host.Release(q);                 // a drag
/// host.TypeText("Ali"); host.PressKey(Key.Enter);
/// </code>
/// </summary>
public static class HeadlessInput
{
    /// <summary>The scripted source of the host's input (installed if another source was set).</summary>
    public static ScriptedInput Script(this HeadlessHost host)
    {
        var state = InputState.For(host.Engine);
        UiSystem.For(host.Engine);
        if (state.source is not ScriptedInput s)
        {
            s = new ScriptedInput();
            state.source = s;
        }
        return s;
    }

    /// <summary>The screen point of the centre of the object at <paramref name="path"/>; throws when no active object has that path.</summary>
    public static Vector2 ScreenPointOf(this HeadlessHost host, string path)
    {
        var obj = Resolve(path);
        return UiSystem.For(host.Engine).ScreenPointOf(obj);
    }

    /// <summary>The screen rectangle (origin bottom left) the rect of the object at <paramref name="path"/> covers, turned or not.</summary>
    public static (Vector2 min, Vector2 max) ScreenRectOf(this HeadlessHost host, string path)
    {
        var obj = Resolve(path);
        var t = obj.transform;
        var mapping = UiSystem.For(host.Engine).MappingFor(obj);
        var r = t.rect;
        Span<Vector2> screen = [new(r.xMin, r.yMin), new(r.xMax, r.yMin), new(r.xMin, r.yMax), new(r.xMax, r.yMax)];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in screen)
        {
            var p = mapping.WorldToScreen(t.TransformPoint(corner));
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>
    /// Presses and releases on the centre of the object at <paramref name="path"/> (two frames). Returns
    /// whether the press reached that object (or something inside it) rather than something drawn over it.
    /// Throws when there is no active object with that path.
    /// </summary>
    public static bool Tap(this HeadlessHost host, string path)
    {
        var obj = Resolve(path);
        var ui = UiSystem.For(host.Engine);
        var point = ui.ScreenPointOf(obj);
        var top = ui.events.ObjectAt(point);
        Tap(host, point);
        return top != null && top.IsChildOf(obj);
    }

    /// <summary>Presses and releases at a screen point (two frames).</summary>
    public static void Tap(this HeadlessHost host, Vector2 point)
    {
        Press(host, point);
        Release(host, point);
    }

    /// <summary>A press and a release on the object's centre that both fall within one frame; runs two frames.</summary>
    public static void QuickClick(this HeadlessHost host, string path)
    {
        host.Script().QuickClick(UiSystem.For(host.Engine).ScreenPointOf(Resolve(path)));
        host.Step();
        host.Step();
    }

    /// <summary>Keys pressed and released again before the next frame, in order (a quick run of taps); runs as many frames.</summary>
    public static void QuickKeys(this HeadlessHost host, params Key[] keys)
    {
        var s = host.Script();
        foreach (var key in keys) s.Press(key);
        for (var i = 0; i < Math.Max(1, keys.Length); i++) host.Step();
    }

    public static void Press(this HeadlessHost host, Vector2 point)
    {
        var s = host.Script();
        s.pointer = point;
        s.pointerDown = true;
        host.Step();
    }

    /// <summary>Moves the pointer (held or not) in <paramref name="steps"/> even frames.</summary>
    public static void Move(this HeadlessHost host, Vector2 point, int steps = 1)
    {
        var s = host.Script();
        var from = s.pointer;
        steps = Math.Max(1, steps);
        for (var i = 1; i <= steps; i++)
        {
            s.pointer = Vector2.Lerp(from, point, i / (float)steps);
            host.Step();
        }
    }

    public static void Release(this HeadlessHost host, Vector2 point)
    {
        var s = host.Script();
        s.pointer = point;
        s.pointerDown = false;
        host.Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in steps and releases there.</summary>
    public static void Drag(this HeadlessHost host, Vector2 from, Vector2 to, int steps = 5)
    {
        Press(host, from);
        Move(host, to, steps);
        Release(host, to);
    }

    /// <summary>Turns the wheel over a point (positive y is away from the user) for one frame.</summary>
    public static void Scroll(this HeadlessHost host, Vector2 point, float wheelY)
    {
        var s = host.Script();
        s.pointer = point;
        s.pendingScroll = new Vector2(0, wheelY);
        host.Step();
    }

    /// <summary>Types text (one frame).</summary>
    public static void TypeText(this HeadlessHost host, string text)
    {
        host.Script().Type(text ?? "");
        host.Step();
    }

    /// <summary>Presses a key for one frame; with <paramref name="control"/> Ctrl is held meanwhile.</summary>
    public static void PressKey(this HeadlessHost host, Key key, bool control = false)
    {
        var s = host.Script();
        if (control) s.Hold(Key.LeftControl, true);
        s.Press(key);
        host.Step();
        if (control) s.Hold(Key.LeftControl, false);
    }

    public static void SetClipboard(this HeadlessHost host, string text) => host.Script().clipboardText = text ?? "";

    static SceneObject Resolve(string path)
    {
        var obj = SceneObject.Find(path);
        if (obj == null || !obj.activeInHierarchy) throw new InvalidOperationException($"No active object at \"{path}\".");
        return obj;
    }
}
