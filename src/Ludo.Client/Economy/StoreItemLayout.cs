/*
 * Builds the store page's objects in code and wires them into a StoreItem component. Build calls
 * its local function Section once per section; the calls share the running offset y, so their
 * order is the order on the page, and the final y gives the scroll content its height. The names
 * given to rows and options are a contract with StoreItem.RowOf, which finds the cards by path.
 * The finished root is returned inactive.
 */
using System.Globalization;
using System.Numerics;
using Ludo.Client.Core.Ui.Look;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Economy;

/// <summary>
/// The store page's scene: between the head-up bar and the bottom menu, a vertical scroll view whose
/// content holds, from the top, the token boost, gem, gold and XP booster sections. Each section has
/// a ribbon title and its rows "top_row" and "bottom_row" of offer cards "option1", "option2" …; the
/// token boost section also has "BoosterLabel/info_text".
/// </summary>
public static class StoreItemLayout
{
    public const string Name = "store_page";
    public const string ChestBoosterShop = "chest_booster_shop", GemsShop = "gems_shop", CoinsShop = "coins_shop", XPBoosterShop = "xp_booster_shop";
    public const string Scroll = "body/scroll";

    const float Top = 214, Bottom = 130, Pad = 20, Title = 64, Gap = 14, Card = BuyOption.Height, CardWidth = BuyOption.Width, Label = 44;

    public static SceneObject Build()
    {
        var page = new StoreItem();
        var content = new SceneObject("content", Place.TopStrip(0));
        float y = Pad;
        SceneObject Section(string name, string titleTag, Color accent, int rows, bool boosterLabel, out SceneObject ribbon)
        {
            // There is one gap fewer than rows, then a closing pad: two rows without a label line
            // take 64 + 2 × Card + 14 + 20.
            float height = Title + (boosterLabel ? Label : 0) + rows * Card + (rows - 1) * Gap + Pad;
            var section = new SceneObject(name, Place.TopStrip(height, y: -y));
            ribbon = Ribbon(titleTag, accent);
            section.Add(ribbon);
            float rowY = Title;
            if (boosterLabel)
            {
                var info = LookStyle.Value("info_text", Place.Stretch, 28, color: Palette.Gold);
                section.Add(new SceneObject("BoosterLabel", Place.TopStrip(Label, y: -rowY)) { info });
                rowY += Label;
            }
            for (int r = 0; r < rows; r++)
            {
                var row = new SceneObject(r == 0 ? "top_row" : "bottom_row", Place.TopStrip(Card, y: -rowY));
                for (int c = 0; c < StoreItem.TopRowCount; c++)
                {
                    // Numbers run on across rows: r = 1, c = 0 gives 1 × 3 + 0 + 1 = 4, and RowOf
                    // looks for "option4" in "bottom_row".
                    int n = r * StoreItem.TopRowCount + c + 1;
                    var option = BuyOption.Build("option" + n.ToString(CultureInfo.InvariantCulture), Place.Centre(CardWidth, Card, x: (c - 1) * (CardWidth + Gap)), tokenBoost: boosterLabel);
                    // Only the first token boost card gets an animator;
                    // StoreItem.TokenBoostCardsUpdate switches it with the weekly flag.
                    if (boosterLabel && n == 1) option.Add(Pulse());
                    row.Add(option);
                }
                section.Add(row);
                rowY += Card + Gap;
            }
            y += height;
            content.Add(section);
            return section;
        }
        // StoreItem.ScrollOf holds fixed scroll positions for these sections, such as 0.7 for gems
        // and 0.33 for gold, so another order or row count here needs new numbers there.
        page.ChestBoosterShop = Section(ChestBoosterShop, "TOKEN_BOOSTS", Palette.Amber, 1, true, out var firstRibbon);
        page.GemsShop = Section(GemsShop, "GEMS", Palette.Gem, 2, false, out _);
        page.CoinsShop = Section(CoinsShop, "GOLD", Palette.Gold, 2, false, out _);
        page.XPBoosterShop = Section(XPBoosterShop, "XP_BOOSTER", Palette.Green, 1, false, out _);
        // The content was created with height 0 because its height is known only now, after the
        // sections have moved y on from the top pad.
        content.transform.sizeDelta = new Vector2(0, y + Pad);
        // StoreItem.Show slides this one ribbon in from the left; the other titles stay put.
        page.rolly = firstRibbon;

        var scroll = new SceneObject("scroll", Place.Fill(top: Top, bottom: Bottom))
        {
            new Image(Color.clear),
            new RectMask2D(),
            content,
        };
        var view = new ScrollRect { content = content.transform, viewport = scroll.transform, horizontal = false, vertical = true, movementType = ScrollRect.MovementType.Elastic };
        scroll.Add(view);
        page.scrollView = view;
        var body = new SceneObject("body", Place.Stretch) { scroll };
        page.container = body;
        var root = new SceneObject(Name, Place.Stretch) { body, page };
        root.SetActive(false);
        return root;
    }

    /// <summary>A section's title: a ribbon in its colour with the tag in bold.</summary>
    static SceneObject Ribbon(string tag, Color accent) =>
        new SceneObject("title", Place.TopStrip(Title - 12, margin: 36))
        {
            LookStyle.Fill(Color.white, 26),
            LookStyle.Shade(Palette.Lighter(accent, 0.15f), Palette.Darker(accent, 0.3f)),
            LookStyle.Label("label", Place.Stretch, 32, tag, bold: true),
        };

    /// <summary>The weekly card's pulse, running while its animator is enabled.</summary>
    static Animator Pulse()
    {
        var animator = new Animator { DefaultState = "pulse" };
        animator.AddState("pulse", 1.4f, a => a.transform.PunchScale(new Vector3(0.05f, 0.05f, 0), 0.6f, 2), loop: true);
        return animator;
    }
}
