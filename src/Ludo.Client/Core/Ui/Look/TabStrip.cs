/*
 * Builds a tab selector and keeps its selection state. Build makes the objects for each tag,
 * records them in the tabs array and wires each button to Select, so taps and calls from code take
 * the same path. Select stores the index, repaints the tabs from it and then notifies listeners.
 * Build makes the first selection silently, so an owner sets up its starting page itself.
 */
using System.Numerics;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;
using LocaleLabel = Ludo.Client.Core.Locale.Locale;

namespace Ludo.Client.Core.Ui.Look;

/// <summary>
/// A row of equal tabs in a sunken pill; the selected one is a green raised face. Tapping a tab
/// selects it and raises <see cref="onSelect"/> with its index. Children: "tab_0" … "tab_N-1", each
/// with "face", "label" and a <see cref="BadgeDot"/> "badge".
/// </summary>
public sealed class TabStrip : Component
{
    public sealed class Tab
    {
        public required SceneObject obj;
        public required Button button;
        public required SceneObject face;
        public required Text label;
        public required LocaleLabel tag;
        public required BadgeDot badge;
    }

    public Tab[] tabs = [];
    /// <summary>
    /// Stays -1 when the strip is built without tags. Change it through Select, since assigning it
    /// directly repaints nothing.
    /// </summary>
    public int selected = -1;
    /// <summary>
    /// Build reads this once to colour the faces; a later assignment leaves them as they are.
    /// </summary>
    public Color selectedColor = Palette.ButtonGreen;
    public UiEvent<int> onSelect { get; } = new();

    public static SceneObject Build(string name, Place place, params string[] tags)
    {
        var h = LookStyle.Height(place, 80);
        var strip = new SceneObject(name, place) { LookStyle.Well("track", Place.Stretch, h / 2) };
        var parts = new TabStrip();
        var n = Math.Max(1, tags.Length);
        var list = new List<Tab>();
        var inner = h - 12;
        for (var i = 0; i < tags.Length; i++)
        {
            var half = new Vector2(0.5f, 0.5f);
            // Anchors give each tab an equal share of the width: of four, tab 1 spans 0.25 to 0.5.
            // The negative size then trims 12 units from both dimensions, which is why an 80-unit
            // strip has an inner height of 68.
            var tabPlace = new Place(new Vector2((float)i / n, 0), new Vector2((float)(i + 1) / n, 1), half, Vector2.Zero, new Vector2(-12, -12));
            var face = new SceneObject("face", Place.Stretch)
            {
                LookStyle.Fill(Palette.Darker(parts.selectedColor, 0.35f), inner / 2),
                new SceneObject("top", Place.Fill(bottom: ModalLook.EdgeHeight)) { LookStyle.Fill(Color.white, inner / 2), LookStyle.Shade(Palette.Lighter(parts.selectedColor, 0.25f), parts.selectedColor) },
            };
            var labelObj = LookStyle.Label("label", Place.Fill(left: 8, right: 8, bottom: ModalLook.EdgeHeight), 28, tags[i], bold: true);
            labelObj.GetComponent<Text>()!.resizeTextForBestFit = true;
            labelObj.GetComponent<Text>()!.resizeTextMaxSize = 28;
            labelObj.GetComponent<Text>()!.resizeTextMinSize = 18;
            var badge = BadgeDot.Build("badge", Place.TopRight(36, 36, x: 6, y: 10));
            // The face is inactive on unselected tabs, so the button targets this clear image,
            // which stays active.
            var hit = new Image(Color.clear) { cornerRadius = inner / 2 };
            var button = new Button { targetGraphic = hit, transition = Transition.None };
            var tabObj = new SceneObject("tab_" + i, tabPlace) { hit, button, face, labelObj, badge };
            // The lambda needs its own copy; capturing the loop variable would make every tap pass
            // the final count, which Select rejects.
            var index = i;
            button.onClick.AddListener(() => parts.Select(index));
            list.Add(new Tab { obj = tabObj, button = button, face = face, label = labelObj.GetComponent<Text>()!, tag = labelObj.GetComponent<LocaleLabel>()!, badge = badge.GetComponent<BadgeDot>()! });
            strip.Add(tabObj);
        }
        // Must precede Select, which checks the index against this array.
        parts.tabs = [.. list];
        strip.Add(parts);
        parts.Select(0, notify: false);
        return strip;
    }

    /// <summary>Shows tab <paramref name="index"/> as selected; raises <see cref="onSelect"/> unless told not to.</summary>
    public void Select(int index, bool notify = true)
    {
        // An index out of range keeps the current selection and raises nothing.
        if (index < 0 || index >= tabs.Length) return;
        selected = index;
        for (var i = 0; i < tabs.Length; i++)
        {
            tabs[i].face.SetActive(i == index);
            tabs[i].label.color = i == index ? Palette.TextLight : LookStyle.SoftText;
        }
        // Raised last, so listeners see the new selection; choosing the current tab again raises
        // it too.
        if (notify) onSelect.Invoke(index);
    }

    public void SetBadge(int index, int count)
    {
        if (index >= 0 && index < tabs.Length) tabs[index].badge.SetCount(count);
    }
}
