using System.Numerics;
using System.Text;
using Ludo.Platform.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ludo.Platform.Raylib;

/// <summary>
/// The window's mouse (as one touch), keyboard, typed characters, wheel and clipboard. Every key press
/// since the last frame is read from the window's queue, in order; the main button's presses and
/// releases come from the X server's raw events where there is one (<see cref="X11Buttons"/>), kept
/// while the pointer is over the window, so a click quicker than a frame is not lost.
/// </summary>
public sealed class RaylibInput : IInputSource, IDisposable
{
    static readonly (Key key, KeyboardKey raylib)[] Keys = BuildKeys();
    static readonly Dictionary<int, Key> ByRaylib = Keys.ToDictionary(k => (int)k.raylib, k => k.key);

    readonly X11Buttons? _buttons = X11Buttons.TryOpen();
    readonly List<bool> _changes = [];
    bool _pressedHere;

    static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.KeypadEnter, KeyboardKey.KpEnter),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Tab, KeyboardKey.Tab),
            (Key.Space, KeyboardKey.Space), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        };
        for (var i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }

    public void Read(InputFrame frame)
    {
        var p = RL.GetMousePosition();
        var height = RL.GetScreenHeight();
        var down = RL.IsMouseButtonDown(MouseButton.Left);
        var over = RL.IsCursorOnScreen();
        if (over || down) frame.pointer = new Vector2(p.X, height - p.Y);
        frame.pointerDown = down;
        if (_buttons != null)
        {
            _changes.Clear();
            _buttons.Drain(_changes);
            foreach (var pressed in _changes)
            {
                // A press counts over the window; its release counts wherever it happens.
                if (pressed && !over) continue;
                if (!pressed && !_pressedHere) continue;
                _pressedHere = pressed;
                frame.pointerEdges.Add(new PointerEdge(pressed));
            }
        }
        frame.scroll = RL.GetMouseWheelMoveV();

        StringBuilder? typed = null;
        for (var guard = 0; guard < 256; guard++)
        {
            var cp = RL.GetCharPressed();
            if (cp <= 0) break;
            if (cp <= 0x10FFFF && !(cp >= 0xD800 && cp <= 0xDFFF)) (typed ??= new StringBuilder()).Append(char.ConvertFromUtf32(cp));
        }
        frame.typed = typed?.ToString() ?? "";

        // Every press since the last frame, in order, also of a key already released again.
        for (var guard = 0; guard < 256; guard++)
        {
            var code = RL.GetKeyPressed();
            if (code <= 0) break;
            if (ByRaylib.TryGetValue(code, out var key)) frame.pressed.Add(key);
        }
        foreach (var (key, raylib) in Keys)
        {
            if (!frame.pressed.Contains(key) && RL.IsKeyPressedRepeat(raylib)) frame.repeated.Add(key);
            if (RL.IsKeyDown(raylib)) frame.held.Add(key);
        }
    }

    public void Dispose() => _buttons?.Dispose();

    public string GetClipboardText() => RL.GetClipboardText_() ?? "";

    public void SetClipboardText(string text) => RL.SetClipboardText(text ?? "");
}
