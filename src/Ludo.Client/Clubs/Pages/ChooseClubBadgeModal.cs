/*
 * Builds the badge picker and its cards. Template assembles the scene and hands the modal its grid
 * and a card factory; the first enabling fills the grid, and each enabling takes the stored choice
 * afresh. A tapped card does not call the modal: it raises BadgeTap with its id, and the modal,
 * which listens while it is enabled, moves the highlight. A tap changes only the pending id;
 * OnSave is what announces and stores it, so closing the modal otherwise drops the tap.
 */
using System.Globalization;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Clubs.Pages;

/// <summary>One card of the badge picker.</summary>
public class BadgeButton : Component
{
    public SceneObject? selectedBorder;
    public SetBadge? badgeConatiner;
    public int selfBadgeID;

    /// <summary>Draws the badge; building the grid raises nothing, so the stored choice is what is selected.</summary>
    public void Initialise(Badge badge)
    {
        selectedBorder?.SetActive(false);
        selfBadgeID = badge.badgeID;
        badgeConatiner?.SetBadgeIcon(badge);
    }

    public void OnSelected() => this.Service<EventManager>()?.TriggerEvent(EventNames.BadgeTap, selfBadgeID);

    public int GetBadgeId() => selfBadgeID;

    public void ToggleSelection(bool selected) => selectedBorder?.SetActive(selected);
}

/// <summary>The club badge picker: a grid of every badge; the choice is kept in "clubBadge" and announced on saving.</summary>
public class ChooseClubBadgeModal : BaseModal, IChooseClubBadgeModal
{
    public const string TemplateName = "ChooseClubBadgeModal";
    public const float CELL_SIZE = 250, SPACING_Y = 10;

    // Three cards a row with this gap between them; the grid is scaled down to the list's width.
    const float SpacingX = 20, ListWidth = PanelWidth - 40, PanelWidth = 620;
    /// <summary>
    /// Three cells and two gaps come to 3 * 250 + 2 * 20 = 790, wider than the list's 580, hence
    /// the scaling in Template.
    /// </summary>
    const float RowWidth = 3 * CELL_SIZE + 2 * SpacingX;

    /// <summary>
    /// The pending choice, which OnSave writes; 1 stands when nothing readable is stored.
    /// </summary>
    public int selectedClubBadgeId = 1;
    public SceneObject? badgeContainer;
    public Func<SceneObject>? clubBadgeCard;

    /// <summary>
    /// Filled once by BuildGrid and kept between openings; while it is empty, OnEnable tries to
    /// build again.
    /// </summary>
    readonly List<BadgeButton> _cards = [];

    /// <summary>The badges offered: flag badges other than 0, then icon badges, in their order; ids 1 to 12 without a configuration.</summary>
    public static List<Badge> Offered(ClubBadgeConfig? config)
    {
        if (config is null) return [.. Enumerable.Range(1, 12).Select(i => new Badge { badgeID = i })];
        // Null entries are dropped from both lists, since the property pattern does not match
        // null; id 0 is dropped from the flag badges only.
        return [.. (config.flagBadges ?? []).Where(b => b is { badgeID: not 0 }), .. (config.iconBadges ?? []).Where(b => b is not null)];
    }

    protected override void OnEnable()
    {
        // Without this reset, a badge tapped but not saved earlier would still be selected when
        // nothing is stored.
        selectedClubBadgeId = 1;
        this.Service<EventManager>()?.StartListening(EventNames.BadgeTap, OnTap);
        if (_cards.Count == 0) BuildGrid();
        var stored = this.Service<AppPlayerPrefsStore>()?.GetString(Prefs.ClubBadge) ?? "";
        // Parsed into a separate variable because a failed TryParse writes 0, which would replace
        // the default of 1.
        if (int.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) selectedClubBadgeId = id;
        // Must follow BuildGrid, because the highlight is set only on cards already in the list.
        SelectBadge(selectedClubBadgeId);
    }

    protected override void OnDisable() => this.Service<EventManager>()?.StopListening(EventNames.BadgeTap, OnTap);

    void BuildGrid()
    {
        if (badgeContainer == null || clubBadgeCard == null) return;
        var badges = Offered(this.Service<ConfigManager>()?.GetClubBadgeConfig());
        for (int i = 0; i < badges.Count; i++)
        {
            var card = EngineObject.Instantiate(clubBadgeCard);
            card.SetParent(badgeContainer, false);
            // The column factor runs -1, 0, 1 around the centre, and y is the middle of the cell.
            // Card 4 is in column 0 of the second row: x = 0, y = -260 - 125 = -385.
            card.transform.anchoredPosition = new System.Numerics.Vector2((i % 3 - 1) * (CELL_SIZE + SpacingX), -(i / 3) * (CELL_SIZE + SPACING_Y) - CELL_SIZE / 2);
            card.transform.localScale = System.Numerics.Vector3.One;
            if (card.GetComponent<BadgeButton>() is { } button)
            {
                button.Initialise(badges[i]);
                _cards.Add(button);
            }
        }
        // Dividing by 3.0 and rounding up gives a part-filled last row its full height: 7 badges
        // need 3 rows, 780 units before the grid's scale.
        badgeContainer.transform.SetSizeWithCurrentAnchors(Axis.Vertical, (float)Math.Ceiling(badges.Count / 3.0) * (CELL_SIZE + SPACING_Y));
    }

    void OnTap(EventData? e)
    {
        if (e is EventDataInt { value: var id }) SelectBadge(id);
    }

    public void SelectBadge(int id)
    {
        selectedClubBadgeId = id;
        // An id with no card leaves all cards unmarked but stays the pending choice.
        foreach (var card in _cards) card.ToggleSelection(card.GetBadgeId() == id);
    }

    public void OnSave()
    {
        // Raised before the store is written, so a listener should take the id from the event and
        // not from the preferences.
        this.Service<EventManager>()?.TriggerEvent(EventNames.UpdateSelfbadge, selectedClubBadgeId);
        this.Service<AppPlayerPrefsStore>()?.SetString(Prefs.ClubBadge, selectedClubBadgeId.ToString(CultureInfo.InvariantCulture));
        CloseModal();
    }

    /// <summary>
    /// The factory BuildGrid runs once per badge; the border reaches 6 units beyond the card on
    /// each side and so shows as a rim.
    /// </summary>
    static SceneObject Card()
    {
        var button = new BadgeButton();
        var root = new SceneObject("badge_card", Place.Top(CELL_SIZE, CELL_SIZE))
        {
            new SceneObject("selected", Place.Fill(margin: -6)) { LookStyle.Fill(Palette.Gold, 26) }.Keep(out var border),
            new SceneObject("back", Place.Stretch) { new Image(LookStyle.CardBack) { cornerRadius = 22 }.Keep(out var back), new Button { targetGraphic = back }.Keep(out var tap), new ButtonScale() },
            SetBadge.Build("badge", Place.Fill(margin: 18)).Keep(out var art),
            button,
        };
        button.selectedBorder = border;
        button.badgeConatiner = art.GetComponent<SetBadge>();
        tap.onClick.AddListener(button.OnSelected);
        return root;
    }

    public static SceneObject Template()
    {
        // The height starts at 0 because BuildGrid sets it once the number of rows is known.
        var grid = new SceneObject("grid", Place.TopStrip(0));
        // 580 / 790 is about 0.73, applied to both axes so that the cards stay square.
        grid.transform.localScale = new System.Numerics.Vector3(ListWidth / RowWidth, ListWidth / RowWidth, 1);
        var close = IconButton.Build("close_btn", Place.TopRight(72, 72, x: -16, y: -16), "close", ModalLook.Red);
        var view = ScrollList.Build("view", Place.Fill(left: 20, right: 20, top: 110, bottom: 140), grid);
        return new SceneObject(TemplateName, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(PanelWidth, 900,
            [
                ModalLook.Label("heading", Place.Top(440, 70, y: -24), ModalLook.HeadingSize, bold: true, tag: "CHOOSE_BADGE", color: Palette.Gold),
                view,
                ModalLook.Button("save_btn", Place.Bottom(280, 90, y: 32), ModalLook.Green, out var save, out _, "SAVE"),
                close,
            ]).Keep(out var panel),
        }.With<ChooseClubBadgeModal>(m =>
        {
            m.Frame(panel, dim, around);
            // BuildGrid does nothing until both the container and the card factory are set.
            m.badgeContainer = grid;
            m.clubBadgeCard = Card;
            save.onClick.AddListener(m.OnSave);
            close.GetComponent<IconButton>()!.button!.onClick.AddListener(() => m.CloseModal());
        });
    }
}
