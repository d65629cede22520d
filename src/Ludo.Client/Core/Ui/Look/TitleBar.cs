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

    string? _wrapDecidedFor;
    System.Numerics.Vector2 _wrapDecidedAt;

    // One line while the title fits on one at its smallest size; then wrapping only between words (a
    // single word shrinks rather than breaks). Decided again when the title or its room changes.
    protected override void LateUpdate()
    {
        if (!_wrapWords || _titleText == null) return;
        var text = _titleText.text;
        var room = _titleText.transform.rect.size;
        if (string.Equals(text, _wrapDecidedFor, StringComparison.Ordinal) && room.Equals(_wrapDecidedAt)) return;
        _wrapDecidedFor = text;
        _wrapDecidedAt = room;
        _titleText.wrap = false;
        _titleText.wrap = text?.Contains(' ', StringComparison.Ordinal) == true && _titleText.layout.lines.Any(l => l.width > room.X + 0.01f);
    }

    public void SetTitle(string tag) => title?.SetLocaleText(tag);

    public CurrencyChip? Chip(ChipKind kind) => chips.FirstOrDefault(c => c.kind == kind);
}
