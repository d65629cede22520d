/*
 * Builds the club dialogs as scene trees in code, and holds the behaviour of two of them, the edit
 * and the creation-success modal. A static builder lays out the objects, catches the components it
 * will need through Keep and out variables, and once the tree exists hands them to the modal
 * component and hooks its handlers to the buttons. Member rows and the options box are passed on
 * as factories rather than placed in the tree directly. The edit modal fills its fields when
 * enabled, receives a new badge through an event, and sends name, description and badge id
 * together on save. The success modal gets its badge and name when Initialize runs.
 */
using System.Globalization;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Animations;
using Ludo.Client.Core.Ui.Lists;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Social;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Clubs.Pages;

/// <summary>The layouts of the club information, its member rows and options, the edit modal and the creation success.</summary>
public static class ClubModalsTemplate
{
    /// <summary>
    /// Width and Height size the information panel alone; the edit and success modals pass their
    /// own sizes. MemberWidth sets the row, the scroll content and the list viewport together, so a
    /// change keeps the three aligned.
    /// </summary>
    public const float Width = 660, Height = 1120, MemberWidth = 600, MemberHeight = 96;
    /// <summary>
    /// These paths run from the modal's root through its panel, so their last parts must stay equal
    /// to the button names given in InfoModal.
    /// </summary>
    public const string JoinButton = "panel/join_btn", LeaveButton = "panel/leave_btn", EditButton = "panel/edit_btn", CloseButton = "panel/close_btn";

    /// <summary>
    /// Builds one inset cell with a translated caption above a value. It returns the value's Text
    /// and the caption's Locale separately, because the value is plain text set at run time while
    /// the caption is chosen by tag.
    /// </summary>
    static SceneObject Fact(string name, Place place, string captionTag, out Text value, out Locale caption)
    {
        var obj = new SceneObject(name, place)
        {
            LookStyle.Fill(LookStyle.Inset, 18),
            LookStyle.Label("caption", Place.TopStrip(28, y: -6), ModalLook.SmallSize - 8, captionTag, color: LookStyle.SoftText).Keep(out var label),
            LookStyle.Value("value", Place.BottomStrip(40, y: 6), ModalLook.SmallSize).Keep(out var text),
        };
        // The lookup relies on LookStyle.Value putting a Text, and LookStyle.Label a Locale, on
        // the very object they return rather than on a child.
        value = text.GetComponent<Text>()!;
        caption = label.GetComponent<Locale>()!;
        return obj;
    }

    /// <summary>
    /// Serves as the row factory of the recycling list in InfoModal, so it must return a complete,
    /// independent row on every call. It fills in no member data; it gives the row component the
    /// parts it needs to do so.
    /// </summary>
    public static SceneObject MemberRow()
    {
        var row = new ClubMemberScrollItem();
        var options = IconButton.Build("options_btn", Place.Right(64, 64, x: -10), "settings", Palette.Violet);
        // Offsets on the right are measured from the row's right edge and packed by hand: options
        // takes 10 to 74, donations 78 to 128, the gift 130 to 160, trophies 172 to 232 and the
        // trophy 236 to 266. Widening one part means moving those to its left. The spinner layer
        // follows the visible parts so that it covers them.
        var root = new SceneObject("member_row", Place.Centre(MemberWidth, MemberHeight))
        {
            new SceneObject("card", Place.Fill(margin: 4)) { new Image(LookStyle.CardBack) { cornerRadius = 20 }.Keep(out var back), new Button { targetGraphic = back, transition = Transition.None }.Keep(out var open) },
            Social.FbAvatar.Build("avatar", Place.Left(70, 70, x: 14)).Keep(out var avatar),
            new SceneObject("name", Place.TopLeft(250, 36, x: 96, y: -12))
            {
                new Text { fontSize = ModalLook.BodySize - 4, bold = true, color = Color.white, alignment = TextAnchor.MiddleLeft, wrap = false, raycastTarget = false }.Keep(out var name),
                new AnyLangSupport(),
            },
            LookStyle.Value("designation", Place.BottomLeft(200, 30, x: 96, y: 12), ModalLook.SmallSize - 6, bold: false, color: Palette.Gold, alignment: TextAnchor.MiddleLeft).Keep(out var rank),
            new SceneObject("trophy", Place.Right(30, 30, x: -236)) { LookStyle.Art("glyph_trophy", Palette.Gold) },
            LookStyle.Value("trophies", Place.Right(60, 32, x: -172), ModalLook.SmallSize - 4, alignment: TextAnchor.MiddleLeft).Keep(out var trophies),
            new SceneObject("gift", Place.Right(30, 30, x: -130)) { LookStyle.Art("glyph_gift", ModalLook.Green) },
            LookStyle.Value("donations", Place.Right(50, 32, x: -78), ModalLook.SmallSize - 4, alignment: TextAnchor.MiddleLeft).Keep(out var donations),
            options,
            new SceneObject("spinner_layer", Place.Fill(margin: 4)) { LookStyle.Fill(new Color(0, 0, 0, 0.5f), 20), new SceneObject("ring", Place.Centre(60, 60)) { LookStyle.Art("ring_spinner"), new Spinner { speed = 300 } } },
            row,
        };
        // This is the row's own Text for the member's name, not the name of a scene object.
        row.name = name;
        row.designation = rank.GetComponent<Text>();
        row.trophies = trophies.GetComponent<Text>();
        row.donnations = donations.GetComponent<Text>();
        row.avatar = avatar.GetComponent<Social.FbAvatar>();
        row.options = options;
        // Found by its object name, so renaming spinner_layer in the tree above must be matched
        // here.
        row.spinnerLayer = root.FindChild("spinner_layer");
        // The whole card opens the profile, while the options button, placed later in the tree and
        // so above the card, has its own handler.
        open.onClick.AddListener(row.OpenProfile);
        options.GetComponent<IconButton>()!.button!.onClick.AddListener(row.OnClick_MoreOption);
        return root;
    }

    /// <summary>
    /// The caller supplies y, since the buttons are placed by hand: at 62 high, steps of 70 leave a
    /// gap of 8. The label object is discarded because the tag fixes its wording.
    /// </summary>
    static SceneObject OptionButton(string name, float y, string tag, Color color, out Button button) =>
        ModalLook.Button(name, Place.Top(200, 62, y: y), color, out button, out _, tag);

    /// <summary>
    /// Lays three role groups over one another in the same box and gives them to ClubMemberOptions
    /// as separate containers, so that a role's buttons can be shown or hidden as a whole. This
    /// method itself hides none of them.
    /// </summary>
    public static SceneObject MemberOptions()
    {
        var options = new ClubMemberOptions();
        // The group stretches over the whole box, so button offsets count from the box's top edge,
        // whichever group they are in.
        SceneObject Group(string name, params SceneObject[] buttons)
        {
            var group = new SceneObject(name, Place.Stretch);
            group.Add(buttons);
            return group;
        }
        // Three buttons fill the box exactly: the last starts at 154 and ends at 216, which leaves
        // 14 below it in a height of 230, the same as the margin above the first.
        var leader = Group("leader",
            OptionButton("promote", -14, "PROMOTE", ModalLook.Green, out var promote1),
            OptionButton("demote", -84, "DEMOTE", Palette.Violet, out var demote1),
            OptionButton("kick", -154, "KICK", ModalLook.Red, out var kick1));
        // With a single entry, kick moves up to the first position. It needs its own button
        // because a scene object belongs to one group.
        var coLeader = Group("co_leader", OptionButton("kick", -14, "KICK", ModalLook.Red, out var kick2));
        // Empty on purpose of layout: the component still receives a container for this role, but
        // there is nothing in it to press.
        var member = Group("member");
        // The pivot is the top right corner, so the box extends left and down from whatever
        // position it is given.
        var root = new SceneObject("member_options", new Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(1, 1), Vector2.Zero, new(228, 230)))
        {
            new Image(ModalLook.PanelBack) { cornerRadius = 22 },
            leader,
            coLeader,
            member,
            options,
        };
        options.leaderConatiner = leader;
        options.coLeaderContainer = coLeader;
        options.memberContainer = member;
        promote1.onClick.AddListener(options.OnClick_Promote);
        demote1.onClick.AddListener(options.OnClick_Demote);
        kick1.onClick.AddListener(options.OnClick_Kick);
        // Both kick buttons lead to the same handler, so the action does not depend on which group
        // was showing.
        kick2.onClick.AddListener(options.OnClick_Kick);
        return root;
    }

    /// <summary>
    /// Builds parts that are needed again during wiring first, then the tree, and finally runs the
    /// With callback, which can use the out variables because the tree's initialiser has already
    /// assigned them.
    /// </summary>
    public static SceneObject InfoModal()
    {
        var content = new SceneObject("content", Place.TopLeft(MemberWidth, 0));
        // Anchored to the panel's bottom centre with a top left pivot: x runs from -300 to 300 and
        // y from 590 down to 130. The join and leave buttons end at 28 + 90 = 118, so 12 units
        // stay free between them and the list.
        var list = ScrollList.Recycling("members", new Place(new(0.5f, 0), new(0.5f, 0), new(0, 1), new(-MemberWidth / 2, 590), new(MemberWidth, 460)), content, MemberRow);
        var close = IconButton.Build("close_btn", Place.TopRight(72, 72, x: -16, y: -16), "close", ModalLook.Red);
        var edit = IconButton.Build("edit_btn", Place.TopLeft(72, 72, x: 16, y: -16), "edit", Palette.Violet);
        var description = LookStyle.Value("description", Place.Top(Width - 60, 70, y: -396), ModalLook.SmallSize, bold: false, color: LookStyle.SoftText);
        // Lets a longer description run over several lines within its box, which is 70 high.
        description.GetComponent<Text>()!.wrap = true;
        // Added last to the panel, so an options box put in this layer is drawn over the member
        // list and the buttons.
        var layer = new SceneObject("more_options_layer", Place.Stretch);
        // The centre at y 360 is the middle of the list's span, (130 + 590) / 2. Moving or
        // resizing the list means recomputing it.
        var spinner = new SceneObject("spinner", new Place(new(0.5f, 0), new(0.5f, 0), new(0.5f, 0.5f), new(0, 360), new(90, 90))) { LookStyle.Art("ring_spinner"), new Spinner { speed = 300 } };
        return new SceneObject(ClubInfoModal.TemplateName, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(Width, Height,
            [
                SetBadge.Build("badge", Place.Top(150, 150, y: -24)).Keep(out var badge),
                new SceneObject("name", Place.Top(Width - 180, 56, y: -180))
                {
                    new Text { fontSize = ModalLook.HeadingSize, bold = true, color = Palette.Gold, alignment = TextAnchor.MiddleCenter, wrap = false, raycastTarget = false }.Keep(out var name),
                    new AnyLangSupport(),
                    LookStyle.TextShadow(),
                },
                LookStyle.Value("code", Place.Top(300, 32, y: -236), ModalLook.SmallSize - 4, bold: false, color: LookStyle.SoftText).Keep(out var code),
                new SceneObject("facts", Place.Top(Width - 40, 96, y: -280))
                {
                    new SceneObject("country", Place.Left(150, 84, x: 0))
                    {
                        // The country cell repeats the look of Fact by hand because it has a flag
                        // where the other cells have a caption.
                        LookStyle.Fill(LookStyle.Inset, 18),
                        new SceneObject("flag", Place.Top(44, 30, y: -8)) { new Image(SpriteLibrary.Get("flag_un")) { preserveAspect = true, raycastTarget = false }.Keep(out var flag) },
                        LookStyle.Value("value", Place.BottomStrip(40, y: 6), ModalLook.SmallSize - 6).Keep(out var country),
                    },
                    Moved(Fact("language", Place.Left(150, 84), "LANGUAGE", out var language, out var langCaption), 155),
                    Moved(Fact("members", Place.Left(150, 84), "MEMBERS", out var members, out _), 310),
                    Moved(Fact("donations", Place.Left(150, 84), "DONATION", out var donations, out var donationCaption), 465),
                },
                description,
                LookStyle.Label("members_heading", Place.Top(Width - 60, 40, y: -470), ModalLook.BodySize - 2, "MEMBERS", bold: true, alignment: TextAnchor.MiddleLeft),
                list,
                spinner,
                ModalLook.Button("join_btn", Place.Bottom(300, 90, y: 28), ModalLook.Green, out var join, out _, "JOIN"),
                ModalLook.Button("leave_btn", Place.Bottom(300, 90, y: 28), ModalLook.Red, out var leave, out _, "LEAVE_CLUB"),
                edit,
                close,
                layer,
            ]).Keep(out var panel),
        }.With<ClubInfoModal>(m =>
        {
            m.Frame(panel, dim, around);
            m.badge = badge.GetComponent<SetBadge>();
            m.clubName = name;
            m.clubCode = code.GetComponent<Text>();
            m.countryFlag = flag;
            m.countryName = country.GetComponent<Text>();
            // Language and donations hand over their captions as well as their values, so the
            // modal can change that wording too. The members caption was discarded and keeps the
            // tag from the layout.
            m.language = language;
            m.langText = langCaption;
            m.memberCount = members;
            m.donations = donations;
            m.donationText = donationCaption;
            m.description = description.GetComponent<Text>();
            m.clubScrollView = list.GetComponent<DynamicScrollView>();
            m.spinner = spinner;
            // Join and leave share the same place and size, so if both were active one would cover
            // the other. The modal gets the objects, not just the click events, to be able to
            // switch them.
            m.joinBtn = panel.FindChild("join_btn");
            m.leaveBtn = panel.FindChild("leave_btn");
            m.editButton = edit;
            m.moreOptionsLayer = layer;
            // Passed as a method, not as a finished object, so the modal decides when an options
            // box is built.
            m.moreOptionsTemplate = MemberOptions;
            join.onClick.AddListener(m.OnClickJoin);
            leave.onClick.AddListener(m.OnClickLeave);
            edit.GetComponent<IconButton>()!.button!.onClick.AddListener(m.OnClick_EditBtn);
            close.GetComponent<IconButton>()!.button!.onClick.AddListener(() => m.CloseModal());
        });
    }

    /// <summary>
    /// Sets the horizontal offset of a fact cell and returns the same object, so it can be used
    /// inside the tree's initialiser. Cells are 150 wide at steps of 155, so the fourth spans 465
    /// to 615 in a strip of 620. The y offset is reset to 0.
    /// </summary>
    static SceneObject Moved(SceneObject obj, float x)
    {
        obj.transform.anchoredPosition = new Vector2(x, 0);
        return obj;
    }

    /// <summary>
    /// Builds a text box without a placeholder; the edit modal puts captions above its fields
    /// instead.
    /// </summary>
    static SceneObject Field(string name, Place place, out InputField field, int limit)
    {
        // Created ahead of the tree because two places need the same instance: the input field
        // writes to it, and the inset child displays it.
        var text = new Text { fontSize = ModalLook.BodySize, color = Palette.TextDark, alignment = TextAnchor.MiddleLeft, wrap = false, raycastTarget = false };
        return new SceneObject(name, place)
        {
            new Image(new Color(1, 1, 1, 0.94f)) { cornerRadius = ModalLook.ButtonRadius },
            new InputField { textComponent = text, caretColor = Palette.TextDark, characterLimit = limit }.Keep(out field),
            new SceneObject("text", Place.Fill(left: 22, right: 22)) { text },
        };
    }

    /// <summary>
    /// The badge is clickable over its full 150 by 150 area through an almost invisible image that
    /// serves as the button's target graphic. Captions and fields are stacked by hand, for example
    /// caption 270 to 306 and field 308 to 392, so a taller field means shifting what lies below.
    /// </summary>
    public static SceneObject EditModal()
    {
        var close = IconButton.Build("close_btn", Place.TopRight(72, 72, x: -16, y: -16), "close", ModalLook.Red);
        return new SceneObject(ClubEditModal.TemplateName, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(620, 720,
            [
                ModalLook.Label("heading", Place.Top(440, 70, y: -24), ModalLook.HeadingSize, bold: true, tag: "EDIT_CLUB", color: Palette.Gold),
                new SceneObject("badge", Place.Top(150, 150, y: -100))
                {
                    new Image(new Color(0, 0, 0, 0.001f)).Keep(out var badgeHit),
                    new Button { targetGraphic = badgeHit }.Keep(out var change),
                    SetBadge.Build("view", Place.Stretch).Keep(out var badge),
                    new SceneObject("edit", Place.BottomRight(48, 48, x: 6, y: -6)) { LookStyle.Fill(Palette.Violet, 24), new SceneObject("glyph", Place.Fill(margin: 10)) { LookStyle.Art("glyph_edit") } },
                },
                LookStyle.Label("name_caption", Place.Top(540, 36, y: -270), ModalLook.SmallSize, "CLUB_NAME", color: LookStyle.SoftText, alignment: TextAnchor.MiddleLeft),
                Field("name", Place.Top(540, 84, y: -308), out var name, 0),
                LookStyle.Label("description_caption", Place.Top(540, 36, y: -412), ModalLook.SmallSize, "DESCRIPTION", color: LookStyle.SoftText, alignment: TextAnchor.MiddleLeft),
                Field("description", Place.Top(540, 84, y: -450), out var description, 0),
                ModalLook.Button("save_btn", Place.Bottom(280, 90, y: 36), ModalLook.Green, out var save, out _, "SAVE"),
                close,
            ]).Keep(out var panel),
        }.With<ClubEditModal>(m =>
        {
            m.Frame(panel, dim, around);
            m.badge = badge.GetComponent<SetBadge>();
            // Assigns the input field that ClubEditModal declares under this name, not the
            // inherited member that it hides.
            m.name = name;
            m.description = description;
            save.onClick.AddListener(m.OnClickSave);
            change.onClick.AddListener(m.OnClickChangeBadge);
            close.GetComponent<IconButton>()!.button!.onClick.AddListener(() => m.CloseModal());
        });
    }

    /// <summary>
    /// The glow comes first in the panel so that it stays behind heading and badge. Both are
    /// centred 200 below the top edge: 40 + 320 / 2 for the glow and 110 + 180 / 2 for the badge,
    /// so they should be moved together.
    /// </summary>
    public static SceneObject SuccessModal()
    {
        var close = IconButton.Build("close_btn", Place.TopRight(72, 72, x: -16, y: -16), "close", ModalLook.Red);
        return new SceneObject(ClubCreateSuccess.TemplateName, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(600, 640,
            [
                new SceneObject("glow", Place.Top(460, 320, y: -40)) { LookStyle.Art("sunburst", Palette.Gold with { a = 0.35f }) },
                ModalLook.Label("heading", Place.Top(440, 70, y: -24), ModalLook.HeadingSize, bold: true, tag: "CLUB_CREATED", color: Palette.Gold),
                SetBadge.Build("badge", Place.Top(180, 180, y: -110)).Keep(out var badge),
                LookStyle.Value("name", Place.Top(520, 56, y: -304), ModalLook.HeadingSize - 4, color: Color.white).Keep(out var name),
                ModalLook.Label("message", Place.Top(520, 80, y: -370), ModalLook.BodySize - 2, tag: "CLUB_CREATED_MSG"),
                ModalLook.Button("invite_btn", Place.Bottom(320, 90, y: 36), ModalLook.Green, out var invite, out _, "INVITE_FRIENDS"),
                close,
            ]).Keep(out var panel),
        }.With<ClubCreateSuccess>(m =>
        {
            m.Frame(panel, dim, around);
            m.badge = badge.GetComponent<SetBadge>();
            m.clubName = name.GetComponent<Text>();
            invite.onClick.AddListener(m.OnClickInviteBtn);
            close.GetComponent<IconButton>()!.button!.onClick.AddListener(() => m.CloseModal());
        });
    }
}

/// <summary>The leader's edit of the club: name, badge and description.</summary>
public class ClubEditModal : BaseModal, IClubEditModal
{
    /// <summary>
    /// Also becomes the name of the root object that EditModal builds.
    /// </summary>
    public const string TemplateName = "ClubEditModal";

    /// <summary>
    /// Hides the inherited name, so code holding this object as its base type sees the inherited
    /// member instead of the input field.
    /// </summary>
    public new InputField? name;
    public InputField? description;
    public SetBadge? badge;
    /// <summary>
    /// The badge picked but not yet saved. It changes through SetBadge, which keeps it in step with
    /// the picture, and OnClickSave sends it.
    /// </summary>
    public int badgeID;

    /// <summary>
    /// Subscribes before looking for club data, so badge choices arrive even when the early return
    /// leaves the fields as they were. Otherwise the form is reset to the club's current values,
    /// dropping edits left from an earlier opening.
    /// </summary>
    protected override void OnEnable()
    {
        this.Service<EventManager>()?.StartListening(EventNames.UpdateSelfbadge, BadgeUpdate);
        if (this.Service<ClubManager>()?.GetClubData() is not { } club) return;
        SetBadge(club.badgeID);
        // Filling the field without notification keeps its change listeners from treating the
        // loaded text as typing. A missing name becomes an empty string.
        name?.SetTextWithoutNotify(club.name ?? "");
        description?.SetTextWithoutNotify(club.description ?? "");
        // Records the club's current badge as the stored selection. The invariant culture keeps
        // the digits the same whatever the device's language, so 12 is stored as "12".
        this.Service<AppPlayerPrefsStore>()?.SetString(Prefs.ClubBadge, club.badgeID.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Passes the same method as OnEnable did, which is what lets the subscription be matched and
    /// removed.
    /// </summary>
    protected override void OnDisable() => this.Service<EventManager>()?.StopListening(EventNames.UpdateSelfbadge, BadgeUpdate);

    /// <summary>
    /// Keeps the id and the picture together. The id is stored even if no badge view is attached.
    /// </summary>
    void SetBadge(int id)
    {
        badgeID = id;
        badge?.SetBadgeIconByID(id);
    }

    /// <summary>
    /// Takes only events that carry an integer; null or another event type is ignored. The club
    /// itself is untouched until save.
    /// </summary>
    void BadgeUpdate(EventData? e)
    {
        if (e is EventDataInt { value: var id }) SetBadge(id);
    }

    /// <summary>
    /// The chooser returns nothing here; the choice comes back later as the UpdateSelfbadge event
    /// handled by BadgeUpdate.
    /// </summary>
    public void OnClickChangeBadge()
    {
        this.Service<AudioManager>()?.PlayEffect("click", 1);
        this.Service<ModalManager>()?.OpenChooseClubBadgeModal();
    }

    /// <summary>
    /// Checks the network first, then submits, and closes only if no refusal came back, so after a
    /// failure the form stays open with the player's text.
    /// </summary>
    public void OnClickSave()
    {
        this.Service<AudioManager>()?.PlayEffect("click", 1);
        var modals = this.Service<ModalManager>();
        if (modals?.CanShowNetworkError(true) == true) return;
        // EditClub reports by its return value: null means there is no objection, and anything
        // else is the message to show.
        var refusal = this.Service<ClubRequests>()?.EditClub(name?.text, description?.text, badgeID);
        if (refusal is not null)
        {
            modals?.OpenFloatMessage(refusal);
            return;
        }
        CloseModal(false);
    }
}

/// <summary>The new club: its badge and name, and friends to invite.</summary>
public class ClubCreateSuccess : BaseModal, IClubCreateSuccess
{
    /// <summary>
    /// Differs from the class name by its ending, so look the template up through this constant
    /// rather than the type's name.
    /// </summary>
    public const string TemplateName = "ClubCreateSuccessModal";

    public SetBadge? badge;
    public Text? clubName;

    /// <summary>
    /// Reads the club from the user's own data, not from ClubManager as the edit modal does.
    /// Without that data, badge and name stay as they are.
    /// </summary>
    public void Initialize()
    {
        if (this.Service<UserManager>()?.GetUser()?.clubData is not { } own) return;
        badge?.SetBadgeIconByID(own.BadgeID);
        if (clubName != null) clubName.text = own.ClubName ?? "";
    }

    /// <summary>
    /// Two checks must pass before the friend list opens: the network, then whether friends may be
    /// listed. The comparison with true lets a missing modal manager count as no network error.
    /// </summary>
    public void OnClickInviteBtn()
    {
        var modals = this.Service<ModalManager>();
        if (modals?.CanShowNetworkError(true) == true) return;
        if (!ModalManager.MayListFriends(modals, this.Service<UserManager>(), "LOGIN_WITH_FB", "ALLOW_ACCESS")) return;
        modals?.OpenSimpleFriendList(FriendListType.ClubInvite, "", "INVITE_FRIENDS", "INVITE", "0");
    }
}
