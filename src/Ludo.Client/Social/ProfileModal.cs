/*
 * Shows one player's record in a modal window and lets the viewer act on that player. The template
 * builds the window's tree, hands its parts to the modal and connects the button clicks. Data
 * comes in either straight through Initialize or through events the modal hears while enabled: a
 * profile from the cache, or a seat's statistics from the match. Both event paths turn their
 * source into a ProfileModalData and end in Initialize, which fills the labels and decides which
 * buttons show. Initialize also keeps the player's ids, and the mute and buddy buttons later act
 * on those, so a record has to be shown before they mean anything.
 */
using System.Globalization;
using Ludo.Client.Account;
using Ludo.Client.Board;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Match;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Device;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;
using MatchType = Ludo.Client.Wire.Match.MatchType;

namespace Ludo.Client.Social;

/// <summary>
/// One player's profile: statistics, level, country, club and picture; the own profile offers the
/// avatar picker, another player's the game-buddy buttons and, in a match, the mute of the player's
/// emojis. Without a record it waits for the profile ("profile") or the seat's statistics
/// ("player-stats") and fills itself when they arrive.
/// </summary>
public class ProfileModal : BaseModal, IProfileModal
{
    /// <summary>
    /// Compared with the active scene's name to tell a profile opened in a match from one opened
    /// elsewhere; the mute and buddy rules depend on it.
    /// </summary>
    public const string GameSceneName = "GameScene";

    /// <summary>
    /// The template assigns these after the tree is built. The label writes go through SetText,
    /// which skips a label that is null.
    /// </summary>
    public Text? currentGold, gamesWon, twoPlayerWins, fourPlayerWins, privateGameWins, teamWins, winStreak, winRate,
        tournamentsWon, levelInfo, killCount, country, titanBadge, clubName, designation, profileName;
    public FbAvatar? avatar;
    public Image? flag;
    public Clubs.SetBadge? Badge;
    public SceneObject? editBtn, spinner, content, muteContainer, titanHolder;
    public SceneObject? muteBtn;
    public SceneObject? addBuddyBtn, removeBuddyBtn, buddySpinner;

    /// <summary>
    /// Who is on show, taken from the last non-null record. The game code keys the mute and tells
    /// the own profile from another's; the other ids and the index go out with the buddy requests.
    /// A null record leaves them as they were.
    /// </summary>
    public string gameCode = "", fbid = "", userId = "";
    public int index;

    /// <summary>
    /// Event names paired with their handlers, so that enabling and disabling walk the same list
    /// and nothing registered is left behind.
    /// </summary>
    readonly List<(string Name, Action<EventData?> Listener)> _listeners = [];

    UserData? User => this.Service<UserManager>()?.GetUser();

    EventManager? Events => this.Service<EventManager>();

    GameManager? Match => this.Service<GameManager>();

    /// <summary>
    /// Without an engine or an active scene the comparison is with null, which counts as outside a
    /// match.
    /// </summary>
    static bool InGameScene => Engine.Current?.Scenes.ActiveScene?.name == GameSceneName;

    protected override void OnEnable()
    {
        // Filled on the first enable only. The list survives a disable, so filling it again would
        // register each handler twice.
        if (_listeners.Count == 0)
        {
            _listeners.Add((EventNames.UpdateSelfavatar, SelfAvatarUpdated));
            _listeners.Add((EventNames.PlayerStats, PlayerStatFetched));
            _listeners.Add((EventNames.Profile, ProfileFetched));
        }
        foreach (var (name, listener) in _listeners) Events?.StartListening(name, listener);
        ReplyBound.On(spinner);
    }

    /// <summary>
    /// Stops the events from reaching a modal that is switched off; the list itself is kept for the
    /// next enable.
    /// </summary>
    protected override void OnDisable()
    {
        foreach (var (name, listener) in _listeners) Events?.StopListening(name, listener);
    }

    /// <summary>Shows a record; null waits for the reply that fills it.</summary>
    public void Initialize(object? data) => Initialize(data as ProfileModalData);

    /// <summary>
    /// The object overload casts and lands here, so an object of another type arrives as null and
    /// is treated as a wait for the reply.
    /// </summary>
    public void Initialize(ProfileModalData? data)
    {
        // Waiting only swaps the content for the spinner. The labels keep their old text, hidden
        // until a record arrives and overwrites them.
        if (data is null)
        {
            spinner?.SetActive(true);
            content?.SetActive(false);
            return;
        }
        spinner?.SetActive(false);
        content?.SetActive(true);
        Set(fourPlayerWins, data.fourPlayerWins);
        Set(twoPlayerWins, data.twoPlayerWins);
        Set(privateGameWins, data.privateGameWins);
        Set(teamWins, data.teamWins);
        Set(killCount, data.killCount);
        Set(tournamentsWon, data.tournamentWon);
        Set(winStreak, data.winStreak);
        // With 7 wins in 9 games the rate is 77.777…, shown here as "77.78%", and the next label
        // reads "7 of 9". The invariant culture keeps the decimal point the same on every device.
        SetText(winRate, FormatWinRate(data.winRate));
        SetText(gamesWon, data.gamesWon.ToString(CultureInfo.InvariantCulture) + " of " + data.gamesPlayed.ToString(CultureInfo.InvariantCulture));
        SetText(currentGold, data.currentGold.ToString(CultureInfo.InvariantCulture));
        SetText(profileName, Core.Platform.Invitations.Clean(data.profileName));
        if (avatar is not null)
        {
            avatar.SetDefaultName(data.profileName);
            avatar.SetAvatarId(data.avatarId);
        }
        SetText(levelInfo, data.levelInfo);
        titanHolder?.SetActive(data.titanBadge >= 1);
        Set(titanBadge, data.titanBadge);
        editBtn?.SetActive(data.canEdit);
        // The country code itself is shown when there is no config manager or it returns no name.
        SetText(country, this.Service<ConfigManager>()?.GetCountryNameByCode(data.countryCode) ?? data.countryCode);
        // The code becomes part of a sprite path only if it passes the country code check;
        // anything else gets the "xx" flag, which the template also starts with.
        if (flag is not null)
            flag.sprite = SpriteLibrary.Get("Sprites/Flags/flag_" + (Lobby.SettingsModal.IsCountryCode(data.countryCode) ? data.countryCode : "xx"));
        // An empty club name is what marks a player without a club. The rank can't tell:
        // ProfileFilling gives 0 when there is no club, and 0 reads as "Leader", so the rank text
        // is blanked here.
        bool inClub = !string.IsNullOrEmpty(data.clubName);
        if (Badge is not null)
        {
            Badge.gameObject.SetActive(inClub);
            Badge.SetBadgeIconByID(data.badgeID);
        }
        SetText(clubName, inClub ? Core.Platform.Invitations.Clean(data.clubName) : "No Club");
        SetText(designation, inClub ? DesignationText(data.designation) : "");
        // The game code has to be stored before the match check and SetMuteLook below, since both
        // read the field and not the record.
        gameCode = data.gameCode;
        index = data.index;
        fbid = data.fbid;
        userId = data.userId;
        // The buttons are set in three steps whose order matters: defaults first, then what a
        // match adds, then what a tournament takes away. The add button starts hidden, so outside
        // the game scene it stays hidden whatever the record says.
        buddySpinner?.SetActive(false);
        addBuddyBtn?.SetActive(false);
        removeBuddyBtn?.SetActive(data.canRemoveBuddy);
        // The own profile, recognised by its game code, gets neither mute nor add button. With no
        // signed-in user the comparison is with the empty text.
        bool otherInMatch = InGameScene && gameCode != (User?.gameCode ?? "");
        muteContainer?.SetActive(otherInMatch);
        if (otherInMatch)
        {
            SetMuteLook();
            addBuddyBtn?.SetActive(data.canAddBuddy);
        }
        // Comes last so that it overrides the buttons switched on above.
        if (TournamentWatching())
        {
            muteContainer?.SetActive(false);
            addBuddyBtn?.SetActive(false);
            removeBuddyBtn?.SetActive(false);
        }
    }

    static void Set(Text? label, long value) => SetText(label, value.ToString(CultureInfo.InvariantCulture));

    static void SetText(Text? label, string text)
    {
        if (label is not null) label.text = text;
    }

    /// <summary>The win rate with two decimals and a percent sign ("77.78%").</summary>
    public static string FormatWinRate(float rate) => rate.ToString("####0.00", CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Any number outside 0 to 2 gives an empty text rather than an error.
    /// </summary>
    public static string DesignationText(int designation) => designation switch
    {
        0 => "Leader",
        1 => "Coleader",
        2 => "Member",
        _ => "",
    };

    /// <summary>A tournament match while it is not under way, or watched as a spectator.</summary>
    bool TournamentWatching()
    {
        // A missing match or config gives false, which leaves the buttons alone. A config that is
        // not null also proves Match was there.
        var config = Match?.GetGameConfig();
        return config is not null && config.matchType == MatchType.Tournament && (Match!.GetGameState() != GameState.Active || config.isSpectator);
    }

    /// <summary>"profile": every profile that arrives while the modal is open replaces what it shows.</summary>
    public void ProfileFetched(EventData? payload)
    {
        // The event carries only a user id; the profile is read from the cache. It must therefore
        // be added to ProfileManager before the event is raised, or the event is ignored.
        if (payload is not EventDataStr { value: { } id } || this.Service<ProfileManager>()?.GetProfileByUserId(id) is not { } profile) return;
        var friends = this.Service<FriendsManager>();
        // Ids is needed because the record otherwise lacks the user and social ids and the offer
        // to remove a buddy.
        Initialize(ProfileFilling.FromProfile(this, profile, ProfileFill.Ids));
        // For a social friend or game buddy the club details just received are passed on as an
        // event, so a listening friends list can refresh that player's row.
        if (!string.IsNullOrEmpty(profile.fbid) && friends is not null && (friends.IsFbFriend(profile.fbid) || friends.IsGameBuddy(profile.fbid)))
            Events?.TriggerEvent(EventNames.UpdateFriendScrollItem, new EventSendFriendClubStatusData
            {
                fbid = profile.fbid,
                clubName = profile.clubName ?? "",
                badgeID = profile.BadgeID,
                designation = profile.Designation,
            });
    }

    /// <summary>"player-stats": the seat's statistics from the match fill the modal.</summary>
    public void PlayerStatFetched(EventData? payload)
    {
        // The payload is a seat number. Without a match or its game data the modal stays as it is,
        // spinner included.
        if (payload is not EventDataInt { value: var seat } || Match is not { } match || match.GetGameData() is not { } game) return;
        bool active = match.GetGameState() == GameState.Active;
        // Between the games of a tournament the statistics wait on the bracket, by tournament index.
        var bracketStat = !active && match.isTournament ? match.GetTournamentMatch()?.GetPlayerStat(seat) : null;
        // The bracket's statistics win over the game's own; if neither has the seat, nothing
        // changes.
        if ((bracketStat ?? game.GetPlayerStat(seat)) is not { } stat) return;
        // The player is looked up only during active play; otherwise BuildProfile works from the
        // statistics with a null player.
        var player = active ? game.GetPlayer(seat) : null;
        var data = PlayerHandler.BuildProfile(stat, player, seat, this.Service<IUserProgress>(), this.Service<ISocialState>());
        // Before or after active play the social id is dropped and adding is offered instead of
        // removing. In an ordinary match a tap on that button is then answered with the wait
        // message by AddBuddy.
        if (!active)
        {
            data.fbid = "";
            data.canRemoveBuddy = false;
            data.canAddBuddy = true;
        }
        // Overrides the offer made just above, so it has to follow it.
        if (TournamentWatching() || bracketStat != null) data.canAddBuddy = data.canRemoveBuddy = false;
        Initialize(data);
    }

    /// <summary>
    /// The game code check keeps the user's new picture off another player's profile. The payload
    /// is not read; the avatar id comes from the user's data.
    /// </summary>
    public void SelfAvatarUpdated(EventData? _)
    {
        if (User is { } user && gameCode == (user.gameCode ?? "")) avatar?.SetAvatarId(user.GetAvatarId());
    }

    /// <summary>
    /// Only opens the picker. The picture here changes when the UpdateSelfavatar event reaches
    /// SelfAvatarUpdated.
    /// </summary>
    public void EditAvatar()
    {
        this.Service<AudioManager>()?.PlayEffect("click", 1);
        this.Service<ModalManager>()?.OpenChooseAvatarModal();
    }

    /// <summary>
    /// One stored preference per game code; a missing key reads as 0, which means not muted.
    /// </summary>
    bool Muted => PlayerPrefs.GetInt(Prefs.ChatBlock + gameCode, 0) == 1;

    /// <summary>
    /// Unmuting deletes the key instead of storing 0, so only muted players leave an entry. An
    /// empty game code is refused because the bare prefix would be one key shared by all players
    /// without a code.
    /// </summary>
    public void ToggleMute()
    {
        if (gameCode.Length == 0) return;
        if (Muted) PlayerPrefs.DeleteKey(Prefs.ChatBlock + gameCode);
        else PlayerPrefs.SetInt(Prefs.ChatBlock + gameCode, 1);
        PlayerPrefs.Save();
        SetMuteLook();
    }

    /// <summary>Violet while the player's emojis show, grey while muted.</summary>
    void SetMuteLook()
    {
        if (muteBtn is not null) ModalLook.ShowButtonState(muteBtn, Palette.Violet, !Muted);
    }

    void Float(string tag) => this.Service<ModalManager>()?.OpenFloatMessage(tag);

    /// <summary>
    /// Outside a tournament the match must be active; a tournament match passes in any state. With
    /// no match at all both comparisons are with null and hold, so the player is told to wait.
    /// </summary>
    public void AddBuddy()
    {
        var match = Match;
        if (match?.GetGameConfig()?.matchType != MatchType.Tournament && match?.GetGameState() != GameState.Active)
        {
            Float("WAIT_GAME_START");
            return;
        }
        this.Service<AudioManager>()?.PlayEffect("click", 1);
        // A non-null answer is the tag of a refusal: it is shown and the button stays for another
        // try.
        if (this.Service<SocialRequests>()?.RequestBuddy(index) is { } refusal)
        {
            Float(refusal);
            return;
        }
        // Hidden after the request so it can't be tapped twice; the next record shown decides
        // about it again.
        addBuddyBtn?.SetActive(false);
    }

    public void RemoveBuddy()
    {
        // The match state matters only in the game scene; from elsewhere a buddy can be removed at
        // any time.
        if (InGameScene && Match?.GetGameState() != GameState.Active)
        {
            Float("WAIT_GAME_START");
            return;
        }
        this.Service<AudioManager>()?.PlayEffect("click", 1);
        removeBuddyBtn?.SetActive(false);
        // The index is sent only in a match; -1 says there is none.
        if (this.Service<SocialRequests>()?.RemoveBuddy(userId, fbid, InGameScene ? index : -1) is { } refusal)
            Float(refusal);
    }
}

/// <summary>The profile window: picture, name and level over the club and country, the statistics in two columns, the buddy and mute buttons.</summary>
public static class ProfileModalTemplate
{
    public const string Name = "ProfileModal";
    public const float Width = 660, Height = 980;

    /// <summary>
    /// Builds the tree first and wires it in the With callback at the end. Parts are found there by
    /// child name with the null check waived, so renaming a child here without its lookup fails
    /// when the window is built.
    /// </summary>
    public static SceneObject Build()
    {
        var portrait = FbAvatar.Build("avatar", Place.TopLeft(150, 150, x: 36, y: -40));
        var edit = IconButton.Build("edit_btn", Place.TopLeft(60, 60, x: 140, y: -140), "plus", ModalLook.Green);
        var name = LookStyle.Value("name", Place.TopLeft(400, 56, x: 212, y: -48), ModalLook.HeadingSize, alignment: TextAnchor.MiddleLeft);
        var level = LookStyle.Value("level", Place.TopLeft(400, 40, x: 212, y: -106), ModalLook.BodySize, bold: false, color: LookStyle.SoftText, alignment: TextAnchor.MiddleLeft);
        var gold = new SceneObject("gold", Place.TopLeft(300, 50, x: 212, y: -148))
        {
            new SceneObject("coin", Place.Left(44, 44)) { LookStyle.Art("reward_gold") },
            LookStyle.Value("amount", Place.Fill(left: 56), ModalLook.BodySize, alignment: TextAnchor.MiddleLeft),
        };
        var titan = new SceneObject("titan", Place.TopRight(100, 60, x: -30, y: -150))
        {
            new SceneObject("icon", Place.Left(52, 52)) { LookStyle.Art("trophy_1") },
            LookStyle.Value("count", Place.Fill(left: 58), ModalLook.BodySize, alignment: TextAnchor.MiddleLeft),
        };
        // The texts end 250 from the right to leave room for two parts: the country takes 12 to
        // 172 and the flag 176 to 240.
        var club = LookStyle.Well("club", Place.Top(Width - 60, 100, y: -220), ModalLook.PanelRadius,
            Clubs.SetBadge.Build("badge", Place.Left(76, 76, x: 16)),
            LookStyle.Value("club_name", Place.Fill(left: 108, right: 250, top: 8, bottom: 44), ModalLook.BodySize, alignment: TextAnchor.MiddleLeft),
            LookStyle.Value("designation", Place.Fill(left: 108, right: 250, top: 52, bottom: 8), ModalLook.SmallSize, bold: false, color: LookStyle.SoftText, alignment: TextAnchor.MiddleLeft),
            new SceneObject("flag", Place.Right(64, 44, x: -176)) { new Image(SpriteLibrary.Get("Sprites/Flags/flag_xx")) { preserveAspect = true, raycastTarget = false } },
            LookStyle.Value("country", Place.Right(160, 80, x: -12), ModalLook.SmallSize, bold: false, alignment: TextAnchor.MiddleLeft));
        // Nine cells in two columns make five rows of 100, which fills the 500 exactly. A tenth
        // would fit the last row; an eleventh would run out of the area towards the buttons.
        var stats = new SceneObject("stats", Place.Top(Width - 60, 500, y: -340));
        // The order is tied to the values assigned by position at the end of Build: tag 3,
        // TWO_PLAYER_WINS, labels values[3], which becomes twoPlayerWins. Moving a tag means
        // moving its value too.
        string[] tags = ["GAMES_WON", "WIN_RATE", "WIN_STREAK", "TWO_PLAYER_WINS", "FOUR_PLAYER_WINS", "TEAM_WINS", "PRIVATE_WINS", "KILLS", "TOURNAMENTS_WON"];
        var values = new Text[tags.Length];
        for (int i = 0; i < tags.Length; i++)
        {
            // Even cells go left, odd ones right, and i / 2 is the row. Cells are 600 / 2 - 6 =
            // 294 wide and the right column starts at 306, leaving a gap of 12; cell 3 sits at x
            // 306, y -100.
            float x = i % 2 == 0 ? 0 : (Width - 60) / 2 + 6;
            float y = -(i / 2) * 100;
            var cell = LookStyle.Well("stat_" + i, Place.TopLeft((Width - 60) / 2 - 6, 92, x: x, y: y), ModalLook.PanelRadius,
                LookStyle.Label("label", Place.Fill(left: 16, right: 16, top: 6, bottom: 48), ModalLook.SmallSize, tags[i], color: LookStyle.SoftText, alignment: TextAnchor.MiddleLeft),
                LookStyle.Value("value", Place.Fill(left: 16, right: 16, top: 42, bottom: 6), ModalLook.BodySize + 4, alignment: TextAnchor.MiddleLeft));
            values[i] = cell.FindChild("value")!.GetComponent<Text>()!;
            stats.Add(cell);
        }
        // Add, remove and the buddy spinner share one spot, so a record offering both adding and
        // removing would draw the buttons over each other.
        var add = ModalLook.Button("add_buddy_btn", Place.Bottom(300, 84, y: 30, x: -150), ModalLook.Green, out var addButton, out _, "ADD_BUDDY_BTN");
        var remove = ModalLook.Button("remove_buddy_btn", Place.Bottom(300, 84, y: 30, x: -150), ModalLook.Red, out var removeButton, out _, "REMOVE_BUDDY");
        var mute = ModalLook.Button("mute_btn", Place.Bottom(220, 84, y: 30, x: 190), Palette.Violet, out var muteButton, out _, "MUTE");
        // The group is what gets shown or hidden, while the button inside only changes colour with
        // the mute.
        var muteGroup = new SceneObject("mute", Place.Stretch) { mute };
        var buddySpinner = new SceneObject("buddy_spinner", Place.Bottom(70, 70, y: 38, x: -150)) { LookStyle.Art("ring_spinner"), new Core.Ui.Animations.Spinner { speed = 180 } };
        // Everything hidden while waiting belongs in here. The spinner and the close button sit
        // beside it in the panel, so the window can be closed before a record arrives.
        var content = new SceneObject("content", Place.Stretch) { portrait, edit, name, level, gold, titan, club, stats, add, remove, muteGroup, buddySpinner };
        var waiting = EmptyState.Waiting("spinner", Place.Centre(300, 300));
        var close = IconButton.Build("close_btn", Place.TopRight(76, 76, x: -18, y: -18), "close", ModalLook.Red);
        return new SceneObject(Name, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(Width, Height, [content, waiting, close]).Keep(out var panel),
        }.With<ProfileModal>(m =>
        {
            m.Frame(panel, dim, around);
            m.content = content;
            m.spinner = waiting;
            m.avatar = portrait.GetComponent<FbAvatar>();
            m.editBtn = edit;
            m.profileName = name.GetComponent<Text>();
            m.levelInfo = level.GetComponent<Text>();
            m.currentGold = gold.FindChild("amount")!.GetComponent<Text>();
            m.titanHolder = titan;
            m.titanBadge = titan.FindChild("count")!.GetComponent<Text>();
            m.Badge = club.FindChild("badge")!.GetComponent<Clubs.SetBadge>();
            m.clubName = club.FindChild("club_name")!.GetComponent<Text>();
            m.designation = club.FindChild("designation")!.GetComponent<Text>();
            m.flag = club.FindChild("flag")!.GetComponent<Image>();
            m.country = club.FindChild("country")!.GetComponent<Text>();
            (m.gamesWon, m.winRate, m.winStreak, m.twoPlayerWins, m.fourPlayerWins, m.teamWins, m.privateGameWins, m.killCount, m.tournamentsWon) =
                (values[0], values[1], values[2], values[3], values[4], values[5], values[6], values[7], values[8]);
            m.addBuddyBtn = add;
            m.removeBuddyBtn = remove;
            m.buddySpinner = buddySpinner;
            m.muteContainer = muteGroup;
            m.muteBtn = mute;
            edit.GetComponent<IconButton>()!.button!.onClick.AddListener(m.EditAvatar);
            addButton.onClick.AddListener(m.AddBuddy);
            removeButton.onClick.AddListener(m.RemoveBuddy);
            muteButton.onClick.AddListener(m.ToggleMute);
            close.GetComponent<IconButton>()!.button!.onClick.AddListener(() => m.CloseModal());
        });
    }
}
