using System.Text;
using Ludo.Platform.Input;

namespace Ludo.Platform.Ui;

/// <summary>
/// A one-line text field. A tap focuses it; typed characters (any script) go in at the caret, filtered
/// by <see cref="contentType"/> and cut at <see cref="characterLimit"/>, replacing the selection;
/// Backspace, Delete, the arrows, Home and End edit (with Shift the arrows, Home and End select);
/// Ctrl+A selects all, Ctrl+C copies the selection (the whole text when none), Ctrl+V pastes the
/// clipboard through the same filter. Tab moves to the next field of the screen (Shift+Tab to the one
/// before). Enter, or focus moving elsewhere, ends the edit and raises <see cref="onEndEdit"/> with the
/// text. <see cref="textComponent"/> shows the text, <see cref="placeholder"/> shows while it is empty.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    public enum ContentType { Standard, IntegerNumber, Alphanumeric }

    public enum KeyboardType { Default, ASCIICapable, NumberPad }

    public sealed class SubmitEvent : UiEvent<string> { }
    public sealed class OnChangeEvent : UiEvent<string> { }

    string _text = "";
    int _caret;
    // The other end of the selection; equal to the caret when nothing is selected.
    int _anchor;
    int _focusFrame = -1;
    float _blink;
    ContentType _contentType;
    int _limit;

    public InputField()
    {
        transition = Transition.None;
    }

    public Text? textComponent { get; set; }

    /// <summary>A graphic (usually a text) shown while the field is empty.</summary>
    public Graphic? placeholder { get; set; }

    public SubmitEvent onEndEdit { get; } = new();

    public OnChangeEvent onValueChanged { get; } = new();

    public ContentType contentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            keyboardType = value == ContentType.IntegerNumber ? KeyboardType.NumberPad : keyboardType;
            SetTextInternal(_text, notify: false);
        }
    }

    /// <summary>Which on-screen keyboard a phone would show; the desktop keyboard accepts what the content type allows.</summary>
    public KeyboardType keyboardType { get; set; }

    /// <summary>The most characters (UTF-16 units, a character pair is never split) the text may have; 0 is no limit.</summary>
    public int characterLimit
    {
        get => _limit;
        set
        {
            _limit = Math.Max(0, value);
            SetTextInternal(_text, notify: false);
        }
    }

    public bool readOnly { get; set; }

    public Color caretColor { get; set; } = Color.white;

    public float caretBlinkRate { get; set; } = 1.7f;

    public bool isFocused { get; private set; }

    /// <summary>Focusing the field selects its whole text, so that typing replaces it.</summary>
    public bool selectAllOnFocus { get; set; }

    /// <summary>The selected part, start and length (length 0: nothing selected).</summary>
    public (int start, int length) selection => (Math.Min(_anchor, _caret), Math.Abs(_anchor - _caret));

    public void SelectAll()
    {
        _anchor = 0;
        _caret = _text.Length;
        Refresh();
    }

    /// <summary>The caret as a character index.</summary>
    public int caretPosition
    {
        get => _caret;
        set => _anchor = _caret = SnapToBoundary(Math.Clamp(value, 0, _text.Length));
    }

    /// <summary>The text; setting it applies the content type and limit and raises <see cref="onValueChanged"/> when it changed.</summary>
    public string text
    {
        get => _text;
        set => SetTextInternal(value ?? "", notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetTextInternal(value ?? "", notify: false);

    protected override void Awake()
    {
        base.Awake();
        textComponent ??= GetComponentInChildren<Text>(true);
    }

    protected override void Start() => Refresh();

    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        if (!isFocused)
        {
            isFocused = true;
            _anchor = _caret = _text.Length;
            if (selectAllOnFocus) _anchor = 0;
            _blink = 0;
            // The keys of the frame that brought the focus (a Tab, a tap) are not this field's.
            _focusFrame = Time.frameCount;
        }
        if (UiSystem.Current?.events is { } es && es.currentSelectedGameObject != gameObject) es.SetSelectedGameObject(gameObject);
        Refresh();
    }

    public void DeactivateInputField()
    {
        if (!isFocused) return;
        isFocused = false;
        _anchor = _caret;
        Refresh();
        if (UiSystem.Current?.events is { } es && es.currentSelectedGameObject == gameObject) es.SetSelectedGameObject(null);
        onEndEdit.Invoke(_text);
    }

    public void OnSelect() => ActivateInputField();

    public void OnDeselect() => DeactivateInputField();

    public virtual void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    protected override void OnDisable()
    {
        base.OnDisable();
        if (isFocused) DeactivateInputField();
    }

    protected override void Update()
    {
        if (!isFocused) return;
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        var input = Owner?.engine is { } e ? InputState.For(e) : null;
        if (input == null) return;
        _blink += Time.unscaledDeltaTime;
        if (_focusFrame == Time.frameCount) return;

        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter))
        {
            DeactivateInputField();
            return;
        }
        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (input.GetKeyDown(Key.Tab))
        {
            MoveFocus(shift ? -1 : 1);
            return;
        }
        if (input.control && input.GetKeyDown(Key.A)) SelectAll();
        if (input.control && input.GetKeyDown(Key.C)) input.clipboard = selection.length > 0 ? _text.Substring(selection.start, selection.length) : _text;
        if (!readOnly)
        {
            if (input.control && input.GetKeyDown(Key.V)) Insert(input.clipboard);
            else if (input.typedText.Length > 0 && !input.control) Insert(input.typedText);
            if (input.GetKeyDownOrRepeat(Key.Backspace) && (selection.length > 0 || _caret > 0))
            {
                if (selection.length == 0) _anchor = SnapToBoundary(_caret - 1);
                DeleteSelection();
            }
            if (input.GetKeyDownOrRepeat(Key.Delete) && (selection.length > 0 || _caret < _text.Length))
            {
                if (selection.length == 0) _anchor = _caret + (char.IsHighSurrogate(_text[_caret]) && _caret + 1 < _text.Length ? 2 : 1);
                DeleteSelection();
            }
        }
        if (input.GetKeyDownOrRepeat(Key.Left)) MoveCaret(SnapToBoundary(_caret - 1), shift);
        if (input.GetKeyDownOrRepeat(Key.Right)) MoveCaret(_caret + (_caret < _text.Length && char.IsHighSurrogate(_text[_caret]) ? 2 : 1), shift);
        if (input.GetKeyDown(Key.Home)) MoveCaret(0, shift);
        if (input.GetKeyDown(Key.End)) MoveCaret(_text.Length, shift);
        Refresh();
    }

    void MoveCaret(int to, bool select)
    {
        _caret = SnapToBoundary(Math.Clamp(to, 0, _text.Length));
        if (!select) _anchor = _caret;
    }

    void DeleteSelection()
    {
        var (start, length) = selection;
        if (length == 0) return;
        Replace(start, length, "");
        _anchor = _caret = start;
    }

    /// <summary>
    /// Focuses the next (or, with -1, the previous) field of the screen, in reading order (top to
    /// bottom, then left to right), going round; fields that cannot be edited are skipped.
    /// </summary>
    void MoveFocus(int step)
    {
        var ui = Owner?.engine is { } e ? UiSystem.For(e) : null;
        var root = gameObject;
        while (root.parent != null) root = root.parent;
        var fields = root.GetComponentsInChildren<InputField>(false)
            .Where(f => f == this || (f.IsInteractable() && !f.readOnly))
            .Select(f => (field: f, at: ui?.ScreenPointOf(f.gameObject) ?? default))
            .OrderByDescending(f => MathF.Round(f.at.Y))
            .ThenBy(f => f.at.X)
            .Select(f => f.field)
            .ToList();
        var next = fields[((fields.IndexOf(this) + step) % fields.Count + fields.Count) % fields.Count];
        if (next == this) return;
        DeactivateInputField();
        next.ActivateInputField();
    }

    /// <summary>Puts text in at the caret, as typing would: filtered, limited, newlines dropped.</summary>
    public void Insert(string typed)
    {
        if (string.IsNullOrEmpty(typed)) return;
        DeleteSelection();
        var sb = new StringBuilder(_text.Length + typed.Length);
        sb.Append(_text, 0, _caret);
        var caret = _caret;
        // What the filter asks of the text around the caret, kept up to date as characters go in.
        var after = _text.AsSpan(_caret);
        var startsWithMinus = _text.StartsWith('-');
        var hasMinus = _text.Contains('-');
        foreach (var rune in typed.EnumerateRunes())
        {
            if (!Accepts(rune, caret, startsWithMinus, hasMinus)) continue;
            if (_limit > 0 && sb.Length + after.Length + rune.Utf16SequenceLength > _limit) break;
            startsWithMinus |= caret == 0 && rune.Value == '-';
            hasMinus |= rune.Value == '-';
            Append(sb, rune);
            caret += rune.Utf16SequenceLength;
        }
        sb.Append(after);
        var next = sb.ToString();
        if (next == _text) return;
        _text = next;
        _anchor = _caret = caret;
        _blink = 0;
        onValueChanged.Invoke(_text);
        Refresh();
    }

    static void Append(StringBuilder sb, Rune rune)
    {
        Span<char> units = stackalloc char[2];
        sb.Append(units[..rune.EncodeToUtf16(units)]);
    }

    /// <summary>Whether the character may go in at <paramref name="index"/> of a text that starts with a minus or holds one.</summary>
    bool Accepts(Rune r, int index, bool startsWithMinus, bool hasMinus)
    {
        var v = r.Value;
        if (v < 0x20 || v == 0x7F || (v >= 0x80 && v < 0xA0)) return false;
        if (v is 0x2028 or 0x2029) return false;
        switch (_contentType)
        {
            case ContentType.IntegerNumber:
                if (v is >= '0' and <= '9') return !(index == 0 && startsWithMinus);
                return v == '-' && index == 0 && !hasMinus;
            case ContentType.Alphanumeric:
                return v is >= '0' and <= '9' or >= 'a' and <= 'z' or >= 'A' and <= 'Z';
            default:
                return keyboardType != KeyboardType.ASCIICapable || v < 0x80;
        }
    }

    void Replace(int start, int length, string with)
    {
        _text = _text.Remove(start, length).Insert(start, with);
        _blink = 0;
        onValueChanged.Invoke(_text);
    }

    void SetTextInternal(string value, bool notify)
    {
        // Apply the content type and the limit as if the text had been typed.
        var sb = new StringBuilder(value.Length);
        var hasMinus = false;
        foreach (var rune in value.EnumerateRunes())
        {
            // A minus is only ever taken at the start, so the text starts with one when it holds one.
            if (!Accepts(rune, sb.Length, hasMinus, hasMinus)) continue;
            if (_limit > 0 && sb.Length + rune.Utf16SequenceLength > _limit) break;
            hasMinus |= rune.Value == '-';
            Append(sb, rune);
        }
        var next = sb.ToString();
        var changed = next != _text;
        _text = next;
        _caret = Math.Min(_caret, _text.Length);
        _anchor = changed ? _caret : Math.Min(_anchor, _text.Length);
        if (changed && notify) onValueChanged.Invoke(_text);
        Refresh();
    }

    int SnapToBoundary(int index)
    {
        index = Math.Clamp(index, 0, _text.Length);
        if (index > 0 && index < _text.Length && char.IsLowSurrogate(_text[index]) && char.IsHighSurrogate(_text[index - 1])) index--;
        return index;
    }

    void Refresh()
    {
        if (textComponent != null && !textComponent.IsDestroyed)
        {
            textComponent.text = _text;
            var showCaret = isFocused && (caretBlinkRate <= 0 || (_blink * caretBlinkRate % 1f) < 0.5f);
            textComponent.caretIndex = showCaret ? _caret : -1;
            textComponent.caretColor = caretColor;
            textComponent.selectedRange = isFocused ? selection : default;
        }
        if (placeholder != null && !placeholder.IsDestroyed) placeholder.enabled = _text.Length == 0;
    }
}
