/*
 * Shows help pages by sliding one wide container behind a fixed window. Build lays the pages out
 * side by side, and Initialize jumps to the requested one without a slide. The arrow handlers then
 * move the container by one page width and keep pageIndex and the arrows' visibility in step with
 * it. They act only while the container is at rest, because each slide's target is worked out from
 * its current position.
 */
using System.Globalization;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Dice;

/// <summary>
/// The dice collection's help ("DiceCollectionInfoModal"): three pages side by side, turned with two
/// arrows: collecting faces, crafting, and where faces come from (the kill chest's size).
/// </summary>
public class DiceCollectionInfo : BaseModal, IDiceCollectionInfo
{
    public const string TemplateName = "DiceCollectionInfoModal";
    /// <summary>
    /// PageWidth is both the spacing of the pages and the length of a slide, so the two stay equal.
    /// The window is 460 wide (660 less 100 on each side), so the next page begins 570 from the
    /// centre, well outside the visible 230.
    /// </summary>
    public const float PageWidth = 800, SlideTime = 0.15f;
    public const int Pages = 3;

    public SceneObject? leftButton, rightButton;
    public SceneObject? pageContainer;
    public Text? killCount;
    /// <summary>
    /// Counts from 0, while Initialize takes page numbers from 1.
    /// </summary>
    public int pageIndex;

    /// <summary>Opens at page 1 to 3 (clamped).</summary>
    public void Initialize(int page)
    {
        // Page 2 gives index 1 and a container position of -800; page 0 gives index 0, and page 9
        // gives index 2.
        pageIndex = Math.Clamp(page - 1, 0, Pages - 1);
        leftButton?.SetActive(pageIndex != 0);
        rightButton?.SetActive(pageIndex != Pages - 1);
        if (pageContainer != null)
        {
            // A slide still running from an earlier showing would go on moving the container away
            // from the position set next.
            pageContainer.KillTweens();
            pageContainer.transform.localPosition = new Vector3(pageIndex * -PageWidth, 0, 0);
        }
        // Falls back to 0 when the user or the chest data is missing, and the label then reads "0
        // KILLS".
        int kills = this.Service<UserManager>()?.GetUser()?.GetChestData()?.ChestKillMaxCap ?? 0;
        if (killCount != null) killCount.text = kills.ToString(CultureInfo.InvariantCulture) + " KILLS";
    }

    /// <summary>True while no slide is under way: the container stands at a whole page.</summary>
    bool AtRest()
    {
        // Without a container there is nothing to slide, so both arrow handlers stop here.
        if (pageContainer == null) return false;
        float x = pageContainer.transform.localPosition.X;
        // Measures the distance to the nearest whole page. At -800 it is 0, so the container
        // rests; at -500 the nearest page is -800, 300 away, so a slide is under way. The small
        // tolerance allows for float rounding.
        return MathF.Abs(x - MathF.Round(x / PageWidth) * PageWidth) < 0.01f;
    }

    public void OnRightInfoButton()
    {
        // A tap during a slide is ignored. Starting from -500, another step would end at -1300,
        // between two pages.
        if (!AtRest() || pageContainer == null) return;
        // After a step to the right there is a page to go back to, so the left arrow is shown.
        leftButton?.SetActive(true);
        if (pageIndex == Pages - 1) return;
        pageIndex++;
        // Moving the container left brings the page on the right into the window.
        pageContainer.MoveLocalX(pageContainer.transform.localPosition.X - PageWidth, SlideTime);
        // The arrow goes as soon as the last page is chosen, before the slide ends.
        if (pageIndex == Pages - 1) rightButton?.SetActive(false);
    }

    public void OnLeftInfoButton()
    {
        if (!AtRest() || pageContainer == null) return;
        // The mirror of OnRightInfoButton: leaving a page to the left makes the right arrow useful
        // again.
        rightButton?.SetActive(true);
        if (pageIndex == 0) return;
        pageIndex--;
        pageContainer.MoveLocalX(pageContainer.transform.localPosition.X + PageWidth, SlideTime);
        if (pageIndex == 0) leftButton?.SetActive(false);
    }

    // ----- the layout -----

    public const string LeftArrow = "panel/left_btn", RightArrow = "panel/right_btn", OkButton = "panel/ok_btn";

    public static SceneObject Build()
    {
        var faces = new SceneObject("faces", Place.Top(460, 90, y: -120));
        // Spreads the faces evenly around the centre: face 1 sits at -180 and face 6 at 180, with
        // gaps of 8 between pictures 64 wide.
        for (int face = 1; face <= 6; face++)
            faces.Add(new SceneObject("face_" + face, Place.Centre(64, 64, x: (face - 3.5f) * 72)) { LookStyle.Art("dice101_" + face) });
        var craft = new SceneObject("craft", Place.Top(460, 150, y: -100))
        {
            new SceneObject("base", Place.Centre(120, 120, x: -150)) { LookStyle.Art("dice101_face") },
            new SceneObject("arrow", Place.Centre(64, 64)) { LookStyle.Art("glyph_next", Palette.Gold) },
            new SceneObject("crafted", Place.Centre(140, 140, x: 150)) { LookStyle.Art("dice201_face") },
        };
        // Kept in its own variable because Initialize writes the number into it through killCount.
        var killsLabel = LookStyle.Value("kill_count", Place.Top(460, 60, y: -232), ModalLook.HeadingSize, color: Palette.Gold);
        var kills = new SceneObject("kills", Place.Top(460, 150, y: -80))
        {
            new SceneObject("chest", Place.Top(140, 140)) { LookStyle.Art("chest_kill_2_closed") },
        };
        // The number of pages here has to agree with Pages, which sets the last index the arrows
        // reach.
        var container = new SceneObject("page_container", Place.Stretch)
        {
            HelpPage(0, "DICE_HELP_COLLECT_TITLE", "DICE_HELP_COLLECT", faces),
            HelpPage(1, "DICE_HELP_CRAFT_TITLE", "DICE_HELP_CRAFT", craft),
            HelpPage(2, "DICE_HELP_KILLS_TITLE", "DICE_HELP_KILLS", kills, killsLabel),
        };
        var left = IconButton.Build("left_btn", Place.Left(72, 72, x: 16, y: 40), "back", Palette.Violet);
        var right = IconButton.Build("right_btn", Place.Right(72, 72, x: -16, y: 40), "next", Palette.Violet);
        var ok = ModalLook.Button("ok_btn", Place.Bottom(240, 80, y: 34), ModalLook.Green, out var okButton, out _, "OKAY");
        var close = IconButton.Build("close_btn", Place.TopRight(64, 64, x: -16, y: -16), "close", ModalLook.Red);
        // The mask clips the container to this area, which hides the neighbouring pages. The
        // arrows are placed in the panel, outside it, so they stay put during a slide.
        var pages = new SceneObject("pages", Place.Fill(top: 90, bottom: 130, left: 100, right: 100)) { new RectMask2D(), container };
        return new SceneObject(TemplateName, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(660, 820,
                ModalLook.Label("heading", Place.Top(480, 70, y: -18), ModalLook.HeadingSize, bold: true, tag: "DICE_HELP"),
                pages, left, right, ok, close).Keep(out var panel),
        }.With<DiceCollectionInfo>(m =>
        {
            m.Frame(panel, dim, around);
            m.leftButton = left;
            m.rightButton = right;
            m.pageContainer = container;
            m.killCount = killsLabel.GetComponent<Text>();
            left.GetComponent<IconButton>()!.button!.onClick.AddListener(m.OnLeftInfoButton);
            right.GetComponent<IconButton>()!.button!.onClick.AddListener(m.OnRightInfoButton);
            okButton.onClick.AddListener(() => m.CloseModal());
            close.GetComponent<IconButton>()!.button!.onClick.AddListener(() => m.CloseModal());
            // A tap beside the panel closes the help, as the OK and close buttons do.
            around.onClick.AddListener(() => m.CloseModal());
        });
    }

    /// <summary>Page <paramref name="index"/>: its picture, title and text, one page width apart.</summary>
    static SceneObject HelpPage(int index, string titleTag, string textTag, params SceneObject[] art)
    {
        var text = ModalLook.Label("text", Place.Top(440, 220, y: -280), ModalLook.BodySize, tag: textTag);
        // The help text may be longer than one line, so it wraps within its width of 440.
        text.GetComponent<Text>()!.wrap = true;
        // The name counts from 1 but the position from 0, so page_1, page_2 and page_3 stand at 0,
        // 800 and 1600.
        var page = new SceneObject("page_" + (index + 1), Place.Centre(460, 600, x: index * PageWidth))
        {
            ModalLook.Label("title", Place.Top(460, 50, y: -20), ModalLook.BodySize, bold: true, tag: titleTag, color: Palette.Gold),
            text,
        };
        page.Add(art);
        return page;
    }
}
