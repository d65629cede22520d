using System.Numerics;
using System.Text;
using Ludo.Platform.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ludo.Platform.Raylib;

/// <summary>The window's mouse (as one touch), keyboard, typed characters, wheel and clipboard.</summary>
public sealed class RaylibInput : IInputSource
{
    static readonly (Key key, KeyboardKey raylib)[] Keys = BuildKeys();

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
        if (RL.IsCursorOnScreen() || down) frame.pointer = new Vector2(p.X, height - p.Y);
        frame.pointerDown = down;
        frame.scroll = RL.GetMouseWheelMoveV();

        StringBuilder? typed = null;
        for (var guard = 0; guard < 256; guard++)
        {
            var cp = RL.GetCharPressed();
            if (cp <= 0) break;
            if (cp <= 0x10FFFF && !(cp >= 0xD800 && cp <= 0xDFFF)) (typed ??= new StringBuilder()).Append(char.ConvertFromUtf32(cp));
        }
        frame.typed = typed?.ToString() ?? "";

        foreach (var (key, raylib) in Keys)
        {
            if (RL.IsKeyPressed(raylib)) frame.pressed.Add(key);
            else if (RL.IsKeyPressedRepeat(raylib)) frame.repeated.Add(key);
            if (RL.IsKeyDown(raylib)) frame.held.Add(key);
        }
    }

    public string GetClipboardText() => RL.GetClipboardText_() ?? "";

    public void SetClipboardText(string text) => RL.SetClipboardText(text ?? "");
}
