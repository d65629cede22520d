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
    // The key table and the button buffer are plain arrays of the game's own types: framework
    // collections over them would be compiled on the first frame, the code compiled ahead has none.
    readonly record struct KeyMapping(Key Game, KeyboardKey Window);

    static readonly KeyMapping[] Keys = BuildKeys();

    readonly X11Buttons? _buttons = X11Buttons.TryOpen();
    readonly bool[] _changes = new bool[32];
    bool _pressedHere;

    static KeyMapping[] BuildKeys()
    {
        KeyMapping[] named =
        [
            new(Key.Escape, KeyboardKey.Escape), new(Key.Enter, KeyboardKey.Enter), new(Key.KeypadEnter, KeyboardKey.KpEnter),
            new(Key.Backspace, KeyboardKey.Backspace), new(Key.Delete, KeyboardKey.Delete), new(Key.Tab, KeyboardKey.Tab),
            new(Key.Space, KeyboardKey.Space), new(Key.Left, KeyboardKey.Left), new(Key.Right, KeyboardKey.Right),
            new(Key.Up, KeyboardKey.Up), new(Key.Down, KeyboardKey.Down), new(Key.Home, KeyboardKey.Home), new(Key.End, KeyboardKey.End),
            new(Key.PageUp, KeyboardKey.PageUp), new(Key.PageDown, KeyboardKey.PageDown),
            new(Key.LeftShift, KeyboardKey.LeftShift), new(Key.RightShift, KeyboardKey.RightShift),
            new(Key.LeftControl, KeyboardKey.LeftControl), new(Key.RightControl, KeyboardKey.RightControl),
            new(Key.LeftAlt, KeyboardKey.LeftAlt), new(Key.RightAlt, KeyboardKey.RightAlt),
        ];
        var keys = new KeyMapping[named.Length + 26 + 10 + 12];
        named.CopyTo(keys, 0);
        var n = named.Length;
        for (var i = 0; i < 26; i++) keys[n++] = new(Key.A + i, KeyboardKey.A + i);
        for (var i = 0; i < 10; i++) keys[n++] = new(Key.Alpha0 + i, KeyboardKey.Zero + i);
        for (var i = 0; i < 12; i++) keys[n++] = new(Key.F1 + i, KeyboardKey.F1 + i);
        return keys;
    }

    /// <summary>The game's key for a window key code; <see cref="Key.None"/> for one the game doesn't use.</summary>
    static Key KeyOf(int code)
    {
        foreach (var k in Keys)
            if ((int)k.Window == code) return k.Game;
        return Key.None;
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
            int count;
            do
            {
                count = _buttons.Drain(_changes);
                for (var i = 0; i < count; i++)
                {
                    var pressed = _changes[i];
                    // A press counts over the window; its release counts wherever it happens.
                    if (pressed && !over) continue;
                    if (!pressed && !_pressedHere) continue;
                    _pressedHere = pressed;
                    frame.pointerEdges.Add(new PointerEdge(pressed));
                }
            }
            while (count == _changes.Length);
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
            if (KeyOf(code) is var key and not Key.None) frame.pressed.Add(key);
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
