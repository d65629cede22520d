using Ludo.Client.Core.Ui.Templates;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;
using LocaleLabel = Ludo.Client.Core.Locale.Locale;

namespace Ludo.Client.Core.Ui.Look;

/// <summary>What the title bar's top-left button shows.</summary>
public enum TitleButton { Back, Close, None }

/// <summary>
/// The bar on top of a feature screen: the back (or close) button on the left, the title, and the
/// currency chips on the right. Children: "back_btn" or "close_btn", "title", "chip_gold", "chip_gems".
/// </summary>
public sealed class TitleBar : Component
{
    public const string BackButton = "back_btn";
    public const string CloseButton = "close_btn";
    public const string Title = "title";

    public LocaleLabel? title;
    public Button? backButton;
    public CurrencyChip[] chips = [];

    /// <summary>The bar for <paramref name="titleTag"/>, with chips for <paramref name="chipKinds"/> from right to left.</summary>
    public static SceneObject Build(string titleTag, TitleButton button = TitleButton.Back, params ChipKind[] chipKinds)
    {
        var parts = new TitleBar();
        var h = LookStyle.TitleBarHeight;
        var bar = new SceneObject("title_bar", Place.TopStrip(h))
        {
            new Image(Color.white) { raycastTarget = true },
            LookStyle.Shade(LookStyle.TitleBarTop, LookStyle.TitleBarBottom),
            new SceneObject("shadow", Place.BottomStrip(14, y: -14)) { LookStyle.Fill(Color.white), LookStyle.Shade(LookStyle.Shadow, Color.clear) },
            new SceneObject("rim", Place.BottomStrip(3)) { LookStyle.Fill(Palette.Violet with { a = 0.8f }) },
        };
        const float side = 84, pad = 22;
        if (button != TitleButton.None)
        {
            var close = button == TitleButton.Close;
            var btn = IconButton.Build(close ? CloseButton : BackButton, Place.Left(side, side, x: pad, y: 2), close ? "close" : "back", close ? Palette.ButtonRed : Palette.Violet);
            parts.backButton = btn.GetComponent<IconButton>()!.button;
            bar.Add(btn);
        }
        var chipsWidth = 0f;
        var chips = new List<CurrencyChip>();
        foreach (var kind in chipKinds)
        {
            var chip = CurrencyChip.Build(kind, Place.Right(LookStyle.ChipWidth, LookStyle.ChipHeight, x: -pad - chipsWidth, y: 2));
            chips.Add(chip.GetComponent<CurrencyChip>()!);
            bar.Add(chip);
            chipsWidth += LookStyle.ChipWidth + 14;
        }
        parts.chips = [.. chips];
        var left = button == TitleButton.None ? pad : pad + side + 18;
        var titleObj = chipKinds.Length > 0
            ? LookStyle.Label(Title, Place.Fill(left: left, right: pad + chipsWidth, top: 10, bottom: 10), ModalLook.HeadingSize, titleTag, bold: true, alignment: TextAnchor.MiddleLeft)
            : LookStyle.Label(Title, Place.Fill(left: left, right: left, top: 10, bottom: 10), ModalLook.HeadingSize, titleTag, bold: true);
        var text = titleObj.GetComponent<Text>()!;
        // Beside two chips there is room for a short word a line: a title of more words takes two lines.
        text.wrap = false;
        parts._wrapWords = chipKinds.Length > 1;
        parts._titleText = text;
        text.resizeTextForBestFit = true;
        text.resizeTextMaxSize = ModalLook.HeadingSize;
        text.resizeTextMinSize = chipKinds.Length > 1 ? ModalLook.SmallSize - 6 : ModalLook.SmallSize;
        parts.title = titleObj.GetComponent<LocaleLabel>();
        bar.Add(titleObj);
        bar.Add(parts);
        return bar;
    }

    Text? _titleText;
    bool _wrapWords;

    string? _wrapDecidedFor, _shownFor;
    System.Numerics.Vector2 _wrapDecidedAt;

    // One line while the title fits on one at its smallest size; then wrapping only between words, at
    // the largest size that cuts no word between letters. A word so long that the title would still
    // read smaller than the small text size, or be cut, is broken once with a hyphen where that reads
    // larger or cuts nothing. Decided again when the title or its room changes.
    protected override void LateUpdate()
    {
        if (!_wrapWords || _titleText == null) return;
        var text = _titleText.text;
        var room = _titleText.transform.rect.size;
        bool ours = _shownFor != null && string.Equals(text, _shownFor, StringComparison.Ordinal);
        if (room.Equals(_wrapDecidedAt) && (ours || (_shownFor == null && string.Equals(text, _wrapDecidedFor, StringComparison.Ordinal)))) return;
        // Our own broken rendition laid out again for a new room starts from the title as given.
        if (ours) text = _titleText.text = _wrapDecidedFor ?? "";
        _wrapDecidedFor = text;
        _wrapDecidedAt = room;
        _shownFor = null;
        _titleText.wrap = false;
        _titleText.wrap = text?.Contains(' ', StringComparison.Ordinal) == true && _titleText.layout.lines.Any(l => l.width > room.X + 0.01f);
        var (size, cut) = FitUncut(_titleText);
        if (text == null || (size >= ModalLook.SmallSize && !cut) || Hyphenated(text) is not { } broken) return;
        var (wrapped, largest) = (_titleText.wrap, _titleText.resizeTextMaxSize);
        _titleText.text = broken;
        _titleText.wrap = broken.Contains(' ', StringComparison.Ordinal);
        var (brokenSize, brokenCut) = FitUncut(_titleText);
        if (!brokenCut && (cut || brokenSize > size))
        {
            _shownFor = broken;
            return;
        }
        _titleText.text = text;
        _titleText.wrap = wrapped;
        _titleText.resizeTextMaxSize = largest;
    }

    /// <summary>
    /// Best fit no larger than the largest size at which no word is cut between letters (down to the
    /// smallest size): the size used and whether a word is still cut.
    /// </summary>
    static (float size, bool cut) FitUncut(Text text)
    {
        text.resizeTextMaxSize = ModalLook.HeadingSize;
        while (BreaksInWord(text) && text.resizeTextMaxSize > text.resizeTextMinSize)
            text.resizeTextMaxSize = Math.Min(text.resizeTextMaxSize, (int)text.fontSizeUsedForBestFit) - 1;
        return (text.fontSizeUsedForBestFit, BreaksInWord(text));
    }

    /// <summary>Whether the laid-out text starts a line inside a word, as a word too long for its line does.</summary>
    static bool BreaksInWord(Text text)
    {
        var shown = text.text ?? "";
        foreach (var line in text.lines)
            if (line.startCharIdx > 0 && line.startCharIdx <= shown.Length && shown[line.startCharIdx - 1] is not (' ' or '\n'))
                return true;
        return false;
    }

    const string Vowels = "aeiouyàáâäèéêëìíîïòóôöùúûü";

    /// <summary>
    /// The text with its longest word broken once, "Evene-" over "menten": between a vowel and a
    /// consonant that a vowel follows, nearest the word's middle, else at its middle. Only words of
    /// Latin letters six or more long are broken; null when there is none.
    /// </summary>
    public static string? Hyphenated(string text)
    {
        var words = text.Split(' ');
        var longest = words.MaxBy(w => w.Length) ?? "";
        if (longest.Length < 6 || !longest.All(c => char.IsLetter(c) && c < 0x250)) return null;
        bool Vowel(int i) => Vowels.Contains(char.ToLowerInvariant(longest[i]), StringComparison.Ordinal);
        int at = longest.Length / 2;
        var best = int.MaxValue;
        for (int i = 2; i <= longest.Length - 3; i++)
            if (!Vowel(i) && Vowel(i - 1) && Vowel(i + 1) && Math.Abs(2 * i - longest.Length) < best)
            {
                best = Math.Abs(2 * i - longest.Length);
                at = i;
            }
        var index = Array.IndexOf(words, longest);
        words[index] = longest[..at] + "-\n" + longest[at..];
        return string.Join(' ', words);
    }

    public void SetTitle(string tag) => title?.SetLocaleText(tag);

    public CurrencyChip? Chip(ChipKind kind) => chips.FirstOrDefault(c => c.kind == kind);
}
