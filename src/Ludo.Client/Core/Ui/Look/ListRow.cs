using System.Globalization;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;
using LocaleLabel = Ludo.Client.Core.Locale.Locale;

namespace Ludo.Client.Core.Ui.Look;

/// <summary>
/// One row of a list: an optional rank, a round picture, a bold title with a softer line under it,
/// and on the right a bold value or a green action button. The own row can be lit in gold.
/// Children: "back", "highlight", "rank", "icon", "title", "subtitle", "value", "action_btn".
/// </summary>
public sealed class ListRow : Component
{
    public const string ActionButton = "action_btn";

    public Text? rank;
    public Image? icon;
    public Text? title;
    public LocaleLabel? titleTag;
    public Text? subtitle;
    public Text? value;
    public Button? action;
    public LocaleLabel? actionLabel;
    public SceneObject? highlight;

    /// <summary>
    /// A row <paramref name="height"/> tall (full width of its parent unless placed otherwise). With
    /// <paramref name="localisedTitle"/> the title is a tag; otherwise it shows text as given (names).
    /// </summary>
    public static SceneObject Build(string name, float height = LookStyle.RowHeight, bool withRank = false, bool localisedTitle = false, Place? place = null)
    {
        var r = ModalLook.ButtonRadius;
        var iconSize = height - 28;
        var left = 16f + (withRank ? 70 : 0);
        var textLeft = left + iconSize + 18;
        var titleObj = localisedTitle
            ? LookStyle.Label("title", Place.Fill(left: textLeft, right: 200, top: 12, bottom: height * 0.46f), ModalLook.BodySize, "", bold: true, alignment: TextAnchor.MiddleLeft)
            : LookStyle.Value("title", Place.Fill(left: textLeft, right: 200, top: 12, bottom: height * 0.46f), ModalLook.BodySize, alignment: TextAnchor.MiddleLeft);
        var subtitleObj = LookStyle.Value("subtitle", Place.Fill(left: textLeft, right: 200, top: height * 0.54f, bottom: 12), ModalLook.SmallSize, bold: false, color: LookStyle.SoftText, alignment: TextAnchor.MiddleLeft, shadow: false);
        var valueObj = LookStyle.Value("value", Place.Right(180, height, x: -20), ModalLook.ButtonLabelSize, color: Palette.Gold, alignment: TextAnchor.MiddleRight);
        var rankObj = LookStyle.Value("rank", Place.Left(64, height, x: 12), 36);
        var actionObj = ModalLook.Button(ActionButton, Place.Right(170, Math.Min(72, height - 24), x: -18), ModalLook.Green);
        actionObj.SetActive(false);
        var highlight = new SceneObject("highlight", Place.Fill(margin: -3))
        {
            LookStyle.Fill(Palette.Gold, r + 3),
            new SceneObject("inner", Place.Fill(margin: 3)) { LookStyle.Fill(Palette.Darker(LookStyle.CardBack, 0.1f), r) },
        };
        highlight.SetActive(false);
        var parts = new ListRow
        {
            rank = rankObj.GetComponent<Text>(),
            icon = new Image(SpriteLibrary.Get("avatar")) { cornerRadius = iconSize / 2, preserveAspect = true, raycastTarget = false },
            title = titleObj.GetComponent<Text>(),
            titleTag = titleObj.GetComponent<LocaleLabel>(),
            subtitle = subtitleObj.GetComponent<Text>(),
            value = valueObj.GetComponent<Text>(),
            action = actionObj.GetComponent<Button>(),
            actionLabel = actionObj.FindChild("label")?.GetComponent<LocaleLabel>(),
            highlight = highlight,
        };
        var row = new SceneObject(name, place ?? Place.TopStrip(height))
        {
            new SceneObject("back", Place.Stretch) { LookStyle.Fill(LookStyle.CardBack, r) },
            highlight,
            new SceneObject("face", Place.Stretch) { LookStyle.Fill(Color.white, r), LookStyle.Shade(new Color(1, 1, 1, 0.13f), new Color(1, 1, 1, 0.07f)) },
            new SceneObject("icon", Place.Left(iconSize, iconSize, x: left)) { parts.icon },
            titleObj,
            subtitleObj,
            valueObj,
            actionObj,
        };
        if (withRank) row.Add(rankObj);
        else parts.rank = null;
        row.Add(parts);
        return row;
    }

    /// <summary>The row's texts: the title (a tag when the row was built with a localised title), the line under it and the value on the right.</summary>
    public void Set(string titleText, string subtitleText = "", string valueText = "")
    {
        if (titleTag != null) titleTag.SetLocaleText(titleText ?? "");
        else if (title != null) title.text = titleText ?? "";
        if (subtitle != null) subtitle.text = subtitleText ?? "";
        if (value != null) value.text = valueText ?? "";
    }

    public void SetRank(int n)
    {
        if (rank == null) return;
        rank.text = n > 0 ? n.ToString(CultureInfo.InvariantCulture) : "-";
        rank.color = n switch { 1 => Palette.Gold, 2 => Color.FromHex("#D8E0EA"), 3 => Color.FromHex("#E0A06A"), _ => Palette.TextLight };
    }

    public void SetIcon(Sprite? sprite)
    {
        if (icon != null) icon.sprite = sprite;
    }

    /// <summary>Lights the row in gold (the player's own row).</summary>
    public void Highlight(bool on) => highlight?.SetActive(on);

    /// <summary>Shows the action button labelled <paramref name="tag"/> in place of the value; an empty tag hides it again.</summary>
    public void ShowAction(string tag)
    {
        var on = !string.IsNullOrEmpty(tag);
        if (on) actionLabel?.SetLocaleText(tag);
        action?.gameObject.SetActive(on);
        value?.gameObject.SetActive(!on);
    }
}
