/*
 * Shows one club in a modal, with scrolling member rows and a small options panel for a member.
 * Initialize fills the page from the club it is given and starts listening; member lists and club
 * changes then arrive as events until the modal is disabled. A row's options button raises
 * MoreOptions, which the modal answers by placing one shared panel over the list, and that panel
 * sends kick, promote or demote through ClubRequests. A row shows its spinner when an
 * ActionOnMember event carries its user id.
 */
using System.Globalization;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Board;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Lists;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Social;
using Ludo.Client.Wire.Social;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Clubs.Pages;

/// <summary>One member row of the club information.</summary>
public class ClubMemberScrollData : BaseScrollData
{
    public string gameCode = "", userID = "", name = "", avatarID = "";
    public int designation, donations, trophies;
    /// <summary>
    /// Copied into each row because the options button is offered only in the player's own club.
    /// </summary>
    public bool hisClub;
}

/// <summary>
/// One club shown in full: badge, flag, country, language, code, size, donations, description and
/// members. For the player's own club it offers leaving, editing (the leader) and the member
/// options; for another club, joining.
/// </summary>
public class ClubInfoModal : BaseModal, IClubInfoModal
{
    public const string TemplateName = "ClubInfoModal";
    public const float OptionsTime = 3;

    public Text? clubName, countryName, clubCode, memberCount, language, donations, description;
    public Locale? donationText, langText;
    public SetBadge? badge;
    public Image? countryFlag;
    public DynamicScrollView? clubScrollView;
    public SceneObject? editButton, joinBtn, leaveBtn, spinner, moreOptionsLayer;
    public Func<SceneObject>? moreOptionsTemplate;

    public List<BaseScrollData> memData = [];
    public ClubData? clubInfoData;
    public SceneObject? moreOptions;
    /// <summary>
    /// Set by Initialize; it decides whether join or leave may act, and it is passed on to the rows
    /// of a member-list reply.
    /// </summary>
    public bool hisOwnClub;
    /// <summary>
    /// The fallback while the user gives no limit; Initialize overwrites it, and a later opening
    /// without a user keeps the last value.
    /// </summary>
    public int MAX_MEMBERS = 20;

    (string, Action<EventData?>)[]? _listeners;

    /// <summary>
    /// Looked up on each use, so a rank read after an event is the current one and not a copy from
    /// the opening.
    /// </summary>
    UserData? User => this.Service<UserManager>()?.GetUser();
    ClubManager? Clubs => this.Service<ClubManager>();
    ModalManager? Modals => this.Service<ModalManager>();

    void Click() => this.Service<AudioManager>()?.PlayEffect("click", 1);

    public void Initialize(object? cd, bool hisClub)
    {
        // Any other object, null included, leaves the page as it was and starts no listening.
        if (cd is not ClubData club) return;
        // Has to come before the member count is written, since Count prints this limit.
        MAX_MEMBERS = User?.clubMaxMembers ?? MAX_MEMBERS;
        // The old rows go first, so the members of the club shown before are not seen under the
        // new header while the list loads.
        memData = [];
        clubScrollView?.SetData([]);
        spinner?.SetActive(true);
        ReplyBound.On(spinner);
        hisOwnClub = hisClub;
        joinBtn?.SetActive(!hisClub);
        leaveBtn?.SetActive(hisClub);
        editButton?.SetActive(hisClub && User?.clubData?.designation == ClubMemDesignation.LEADER);
        // Listening starts before the member request further down, so its reply finds the handlers
        // in place.
        Listen();
        ShowHeader(club);
        if (clubCode != null) clubCode.text = club.clubCode ?? "";
        if (memberCount != null) memberCount.text = Count(club.size);
        if (countryFlag != null) countryFlag.sprite = ClubScrollItem.FlagOf(club.countryCode);
        if (countryName != null) countryName.text = Core.Ui.Widgets.AppHelper.GetTextThreeDotFormat(this.Service<ConfigManager>()?.GetCountryNameByCode(club.countryCode) ?? "", 13);
        var lang = (club.languageCode ?? "").ToUpperInvariant();
        // The table is looked up with the upper-case code, so "en" finds "EN"; a code without an
        // entry is shown as it is.
        if (language != null) language.text = this.Service<ConfigManager>()?.GetLanguageMap().GetValueOrDefault(lang) ?? lang;
        if (donations != null) donations.text = club.donation.ToString(CultureInfo.InvariantCulture);
        donationText?.SetLocaleText("DONATION");
        langText?.SetLocaleText("LANGUAGE");
        // Kept for OnClickJoin, which takes the club's code and size from it.
        clubInfoData = club;
        if (User?.clubData is not null) PopulateSelfMemberList();
        else this.Service<ClubRequests>()?.RequestMembers(club.clubCode);
        // The panel outlives an opening, so one left showing for an earlier member is hidden here.
        moreOptions?.SetActive(false);
    }

    /// <summary>
    /// Seven members with a limit of 20 read "7/20".
    /// </summary>
    string Count(int n) => n.ToString(CultureInfo.InvariantCulture) + "/" + MAX_MEMBERS.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The parts that are redrawn when the club changes; UpdateClub calls only this, so the code,
    /// country, language and donations stay as Initialize wrote them.
    /// </summary>
    void ShowHeader(ClubData club)
    {
        badge?.SetBadgeIconByID(club.badgeID);
        if (clubName != null) clubName.text = club.name ?? "";
        if (description != null) description.text = club.description ?? "";
    }

    void Listen()
    {
        // Initialize can run again while the modal is open; a second registration would handle
        // each event twice.
        if (_listeners is not null) return;
        _listeners =
        [
            (EventNames.SendClubmemberList, e => PopulateMemberList((e as EventSendMemberListData)?.list)),
            (EventNames.SendSelfClubmemberList, _ => PopulateSelfMemberList()),
            (EventNames.MoreOptions, e => { if (e is EventSendClubMemberOption o) ShowMoreOptions(o); }),
            (EventNames.SendClubupdate, _ => UpdateClub()),
        ];
        // The array keeps the very delegates registered, because OnDisable must pass the same ones
        // to stop them; a lambda written again there would be a different delegate.
        foreach (var (name, handler) in _listeners) this.Service<EventManager>()?.StartListening(name, handler);
    }

    protected override void OnDisable()
    {
        if (_listeners is { } listeners && this.Service<EventManager>() is { } bus)
            foreach (var (name, handler) in listeners) bus.StopListening(name, handler);
        // Lets the next Initialize register again. Enabling the modal does not do so by itself, so
        // each opening needs an Initialize call.
        _listeners = null;
    }

    void PopulateSelfMemberList()
    {
        if (Clubs?.GetClubData() is not { } club) return;
        // Done before the member check, so a change of rank shows even while no member list is
        // held.
        editButton?.SetActive(User?.clubData?.designation == ClubMemDesignation.LEADER);
        // With no list yet the spinner keeps turning; a later SendSelfClubmemberList event runs
        // this method again.
        if (club.memberData is not { } members) return;
        memData = [.. members.OfType<MemberData>().Select(m => (BaseScrollData)new ClubMemberScrollData
        {
            gameCode = m.gameCode ?? "",
            userID = m.userID ?? "",
            name = m.name ?? "",
            donations = m.Donations,
            designation = m.Designation,
            avatarID = m.AvatarID ?? "",
            trophies = m.Trophies,
            hisClub = true,
        })];
        clubScrollView?.SetData(memData);
        spinner?.SetActive(false);
        // The count now follows the list held, replacing the size given at the opening.
        if (memberCount != null) memberCount.text = Count(members.Count);
    }

    /// <summary>Any member-list reply: its rows as they come, another club's trophies labelled with the donations.</summary>
    void PopulateMemberList(List<MemberData>? list)
    {
        // A null list becomes an empty one, so the spinner still stops and the view is cleared.
        memData = [.. (list ?? []).OfType<MemberData>().Select(m => (BaseScrollData)new ClubMemberScrollData
        {
            userID = m.userID ?? "",
            gameCode = m.gameCode ?? "",
            name = m.name ?? "",
            donations = m.Donations,
            designation = m.Designation,
            trophies = m.Donations,
            avatarID = m.AvatarID ?? "",
            hisClub = hisOwnClub,
        })];
        spinner?.SetActive(false);
        clubScrollView?.SetData(memData);
    }

    /// <summary>The club changed: without a club state (another club is shown, or the own was left) the modal closes.</summary>
    void UpdateClub()
    {
        // A club whose code is null or empty counts as no club.
        if (Clubs?.GetClubData() is not { clubCode.Length: > 0 } club)
        {
            CloseModal(false);
            return;
        }
        ShowHeader(club);
    }

    /// <summary>The options of a member row, beside its button; each opening hides them 3 seconds later, so the earliest of those hides them.</summary>
    public void ShowMoreOptions(EventSendClubMemberOption option)
    {
        if (moreOptionsLayer == null || moreOptionsTemplate == null) return;
        // One panel serves all rows: it is created on first use, then moved and filled again for
        // each member.
        if (moreOptions == null)
        {
            moreOptions = EngineObject.Instantiate(moreOptionsTemplate);
            moreOptions.SetParent(moreOptionsLayer, false);
        }
        // The button's position comes in screen coordinates, while the panel is placed in those of
        // its parent layer.
        var local = moreOptionsLayer.transform.InverseTransformPoint(new Vector2(option.screenPos.X, option.screenPos.Y));
        moreOptions.transform.localPosition = new Vector3(local.X, local.Y, 0);
        moreOptions.transform.localScale = new Vector3(1.3f, 1.3f, 1);
        // The first rank is the viewer's, which picks the buttons; the second is the member's. A
        // viewer without club data counts as a plain member.
        moreOptions.GetComponent<ClubMemberOptions>()?.Initialize(option.userID ?? "", User?.clubData?.designation ?? ClubMemDesignation.MEMBER, option.designation);
        moreOptions.SetActive(true);
        var panel = moreOptions;
        // The panel may be destroyed before the delay ends, hence the check. Opened at 0 s and
        // again at 2 s, it is hidden at 3 s, one second after the second opening.
        Tweens.DelayedCall(OptionsTime, () => { if (IsAlive(panel)) panel.SetActive(false); }).SetTarget(gameObject);
    }

    public void OnClickJoin()
    {
        Click();
        if (Modals?.CanShowNetworkError(true) == true || clubInfoData is not { } club) return;
        // Compares the size known at the opening with the limit: 20 of 20 is refused with a
        // message, 19 of 20 goes on.
        if (club.size >= MAX_MEMBERS)
        {
            Modals?.OpenFloatMessage("CLUB_FULL");
            return;
        }
        if (hisOwnClub || string.IsNullOrEmpty(club.clubCode)) return;
        // The modal does not wait for an answer: it sends the request, raises JoiningState and
        // closes at once.
        this.Service<ClubRequests>()?.SendJoin(club.clubCode);
        this.Service<EventManager>()?.TriggerEvent(EventNames.JoiningState, "1");
        CloseModal(false);
    }

    public void OnClickLeave()
    {
        if (!hisOwnClub) return;
        Click();
        if (Modals?.CanShowNetworkError(true) == true) return;
        var requests = this.Service<ClubRequests>();
        // Comparing with true makes a missing ClubRequests count as not allowed, and it also
        // guarantees that requests is not null in the confirmation below.
        if (requests?.CanLeave() != true)
        {
            Modals?.OpenCommonModal(new CommonModalParams
            {
                heading = "LEAVE_LEADER_ERROR",
                message = "LEAVE_LEADER_ERROR_MSG",
                greenBtnName = "",
                redBtnName = "OK",
                stubborn = true,
                redBtnAction = _ => Modals?.CloseCommonModal(),
            });
            return;
        }
        // Nothing is sent until the red YES is pressed; the green NO only closes the question.
        Modals?.OpenCommonModal(new CommonModalParams
        {
            heading = "LEAVE_CLUB",
            message = "LEAVE_CLUB_SURE",
            greenBtnName = "NO",
            redBtnName = "YES",
            stubborn = true,
            greenBtnAction = _ => Modals?.CloseCommonModal(),
            redBtnAction = _ =>
            {
                // The question is closed first, then the leave request goes out, and the club page
                // closes without waiting for the reply.
                Modals?.CloseCommonModal();
                requests.Leave();
                CloseModal(false);
            },
        });
    }

    public void OnClick_EditBtn()
    {
        Click();
        Modals?.OpenClubEditModal();
    }
}

/// <summary>A member of the club information: picture, name, rank, trophies, donations, and the options button where the player outranks the member.</summary>
public class ClubMemberScrollItem : BaseScrollItem
{
    /// <summary>
    /// Hides the inherited member of the same name, so in this class "name" is the label.
    /// </summary>
    public new Text? name;
    public Text? trophies, donnations, designation;
    public SceneObject? options, spinnerLayer;
    public Social.FbAvatar? avatar;
    /// <summary>
    /// Taken from the row by SetInfo; the spinner, the options event and the profile all use the
    /// ids of the row last set.
    /// </summary>
    public string userID = "", gameCode = "";
    public int deg;

    Rect _rect;

    UserData? User => this.Service<UserManager>()?.GetUser();

    /// <summary>
    /// The height measured in Initialise is preferred; the live one serves while that is still
    /// zero.
    /// </summary>
    public override float GetHeight() => _rect.height > 0 ? _rect.height : rectTransform.rect.height;

    public override float GetWidth() => _rect.width > 0 ? _rect.width : rectTransform.rect.width;

    public override void Initialise() => _rect = rectTransform.rect;

    protected override void OnEnable()
    {
        this.Service<EventManager>()?.StartListening(EventNames.ActionOnMember, SpinnerLayer);
        ReplyBound.On(spinnerLayer);
    }

    protected override void OnDisable() => this.Service<EventManager>()?.StopListening(EventNames.ActionOnMember, SpinnerLayer);

    public override void SetInfo(BaseScrollData data)
    {
        if (data is not ClubMemberScrollData row) return;
        if (name != null) name.text = row.name;
        userID = row.userID;
        gameCode = row.gameCode;
        if (trophies != null) trophies.text = row.trophies.ToString(CultureInfo.InvariantCulture);
        if (donnations != null) donnations.text = row.donations.ToString(CultureInfo.InvariantCulture);
        if (designation != null) designation.text = ClubMemDesignation.Label(row.designation);
        // Cleared on each call, so a spinner started for the member shown before does not carry
        // over to this one.
        spinnerLayer?.SetActive(false);
        avatar?.SetPlayer(row.avatarID, row.name);
        deg = row.designation;
        var own = User;
        // A lower number is the higher rank: a viewer of rank 2 gets the button on a member of
        // rank 3, but not on one of rank 2 or 1. The player's own row and the leader's have none.
        options?.SetActive(row.hisClub && row.gameCode != (own?.gameCode ?? "") && deg != ClubMemDesignation.LEADER
            && (own?.clubData?.designation ?? ClubMemDesignation.MEMBER) < deg);
    }

    public void OnClick_MoreOption()
    {
        this.Service<AudioManager>()?.PlayEffect("click", 1);
        var at = options?.transform.position ?? Vector3.Zero;
        // The row does not open the options itself; the event carries all that the modal needs to
        // place and fill the panel.
        this.Service<EventManager>()?.TriggerEvent(EventNames.MoreOptions, new EventSendClubMemberOption { designation = deg, screenPos = at, userID = userID });
    }

    void SpinnerLayer(EventData? e)
    {
        // All enabled rows hear this event, so each compares the id with its own.
        if (e is EventDataStr { value: var id } && id == userID) spinnerLayer?.SetActive(true);
    }

    public void OpenProfile()
    {
        this.Service<AudioManager>()?.PlayEffect("click", 1);
        // An empty id must not count as a match, or a row without one could open the player's own
        // profile when the user's id is empty too.
        if (User is { } user && userID.Length > 0 && userID == user.id) ProfileFilling.OpenOwnProfile(this);
        else ProfileFilling.OpenProfile(this, userID, gameCode);
    }
}

/// <summary>The member options: remove, promote, demote, as the viewer's rank allows.</summary>
public class ClubMemberOptions : Component
{
    public SceneObject? leaderConatiner, coLeaderContainer, memberContainer;
    public string userID = "";
    public int designation = ClubMemDesignation.MEMBER, targetDesignation = ClubMemDesignation.MEMBER;

    public void Initialize(string userID, int designation, int targetDesignation)
    {
        // Runs at each opening, since the shared panel would otherwise act on the member it was
        // last opened for.
        this.userID = userID ?? "";
        this.designation = designation;
        this.targetDesignation = targetDesignation;
        leaderConatiner?.SetActive(designation == ClubMemDesignation.LEADER);
        coLeaderContainer?.SetActive(designation == ClubMemDesignation.COLEADER);
        // Takes every rank that is neither leader nor co-leader, unknown values included, so
        // exactly one of the three groups is chosen.
        memberContainer?.SetActive(designation is not (ClubMemDesignation.LEADER or ClubMemDesignation.COLEADER));
    }

    /// <summary>
    /// The common start of the three actions: it plays the click, hides the panel even when there
    /// is no connection, and returns whether the request may be sent.
    /// </summary>
    bool Ready()
    {
        this.Service<AudioManager>()?.PlayEffect("click", 1);
        gameObject.SetActive(false);
        // Comparing with true means that a missing ModalManager does not block the action.
        return this.Service<ModalManager>()?.CanShowNetworkError(true) != true;
    }

    public void OnClick_Kick()
    {
        // Ready has to run first, for its side effects as well as its answer; the id is the one
        // from the last Initialize.
        if (Ready()) this.Service<ClubRequests>()?.Kick(userID);
    }

    public void OnClick_Promote()
    {
        if (Ready()) this.Service<ClubRequests>()?.Promote(userID);
    }

    public void OnClick_Demote()
    {
        if (Ready()) this.Service<ClubRequests>()?.Demote(userID);
    }
}
