using System.Text;

namespace Ludo.Platform.Input;

public enum TouchScreenKeyboardType { Default, ASCIICapable, NumberPad }

/// <summary>
/// The phone's on-screen keyboard, on the desktop keyboard: while it is open (<see cref="active"/>),
/// typed characters go into <see cref="text"/> (only ASCII with <see cref="TouchScreenKeyboardType.ASCIICapable"/>,
/// digits with <see cref="TouchScreenKeyboardType.NumberPad"/>, at most <see cref="characterLimit"/>),
/// Backspace removes the last character, Enter finishes (<see cref="Status.Done"/>) and Escape cancels.
/// The game polls <see cref="status"/> each frame. One keyboard is open at a time; opening another
/// closes the first as having lost focus.
/// </summary>
public sealed class TouchScreenKeyboard
{
    public enum Status { Visible, Done, Canceled, LostFocus }

    readonly StringBuilder _text;
    readonly InputState _input;

    TouchScreenKeyboard(InputState input, string text, TouchScreenKeyboardType type, int limit)
    {
        _input = input;
        keyboardType = type;
        characterLimit = Math.Max(0, limit);
        _text = new StringBuilder();
        Append(text ?? "");
    }

    /// <summary>Always true: the desktop keyboard stands in.</summary>
    public static bool isSupported => true;

    public static TouchScreenKeyboard Open(string text, TouchScreenKeyboardType keyboardType = TouchScreenKeyboardType.Default,
        bool autocorrection = true, bool multiline = false, bool secure = false, bool alert = false, string textPlaceholder = "", int characterLimit = 0)
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("No engine is running.");
        var input = InputState.For(engine);
        var keyboard = new TouchScreenKeyboard(input, text, keyboardType, characterLimit);
        input.OpenKeyboard(keyboard);
        return keyboard;
    }

    public TouchScreenKeyboardType keyboardType { get; }

    /// <summary>0 is no limit.</summary>
    public int characterLimit { get; }

    public Status status { get; private set; } = Status.Visible;

    public bool active
    {
        get => status == Status.Visible;
        set
        {
            if (value || status != Status.Visible) return;
            Close(Status.LostFocus);
        }
    }

    public bool wasCanceled => status == Status.Canceled;

    public string text
    {
        get => _text.ToString();
        set
        {
            _text.Clear();
            Append(value ?? "");
        }
    }

    internal void Close(Status how)
    {
        if (status != Status.Visible) return;
        status = how;
        _input.CloseKeyboard(this);
    }

    /// <summary>Takes this frame's typing.</summary>
    internal void Feed(InputState input)
    {
        if (status != Status.Visible) return;
        if (input.GetKeyDown(Key.Escape))
        {
            Close(Status.Canceled);
            return;
        }
        Append(input.typedText);
        if (input.GetKeyDownOrRepeat(Key.Backspace) && _text.Length > 0)
        {
            var cut = _text.Length > 1 && char.IsLowSurrogate(_text[^1]) && char.IsHighSurrogate(_text[^2]) ? 2 : 1;
            _text.Length -= cut;
        }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter)) Close(Status.Done);
    }

    void Append(string typed)
    {
        foreach (var r in typed.EnumerateRunes())
        {
            var v = r.Value;
            if (v < 0x20 || v == 0x7F || (v >= 0x80 && v < 0xA0)) continue;
            if (keyboardType == TouchScreenKeyboardType.ASCIICapable && v >= 0x80) continue;
            if (keyboardType == TouchScreenKeyboardType.NumberPad && v is not (>= '0' and <= '9')) continue;
            var s = r.ToString();
            if (characterLimit > 0 && _text.Length + s.Length > characterLimit) break;
            _text.Append(s);
        }
    }
}
