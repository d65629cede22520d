/*
 * Walks the guest through the club screens of the lobby, with its clubs, mates and gifts written
 * straight into the local test router. The first stop seeds four clubs and keeps the code of one
 * in _clubCode; later stops find that club's row by this code and join it. In between, the guest
 * founds a club of its own and leaves it again. The stops depend on their order: many leave a
 * modal open that the next one closes, and the chat and gift stops look up the members seeded at
 * the start. Steps that need the router end early without one.
 */
using System.Collections;
using System.Globalization;
using Ludo.Client.Account;
using Ludo.Client.Clubs;
using Ludo.Client.Clubs.Chat;
using Ludo.Client.Core;
using Ludo.Client.Lobby;
using Ludo.Client.Wire.Social;
using Ludo.TestRouter;
using Ludo.TestRouter.Social;

namespace Ludo.Tour;

/// <summary>The club stops: the guest joins a club whose chat holds a page of every kind of line.</summary>
public sealed partial class OnlineRoad
{
    const string ClubTab = HomeSceneLayout.Bottom + "club_tab";
    const string ChatList = ClubItem.Activity + ClubActivityTemplate.Content;

    /// <summary>
    /// The order is part of the script. A stop without a leave step hands its open page or modal to
    /// the next: club-info leaves the information up and club-create closes it with the back key.
    /// club-edit must leave the new club, since club-chat joins another from the list of a player
    /// in no club.
    /// </summary>
    IEnumerable<Stop> ClubsStops() =>
    [
        new("clubs", ClubList),
        new("club-info", ClubInfo),
        new("club-create", ClubCreate),
        new("club-badges", ClubBadges),
        new("club-language", ClubLanguage),
        new("club-country", ClubCountry),
        new("club-created", ClubCreated),
        new("club-edit", ClubEdit, LeaveNewClub),
        new("club-chat", ClubChat),
        new("club-emoji", ClubEmoji),
        new("club-ask", ClubAsk),
        new("club-report", ClubReport),
        new("club-notice", ClubNotice),
        new("club-fly-in", ClubFlyIn, LeaveFlyIn),
        new("club-donations", ClubDonations, LeaveDonations),
    ];

    const string Page = ClubItem.Activity;
    const string ReportModal = Modals + ChatReportConfirmModal.TemplateName + "(Clone)/";
    /// <summary>
    /// Rows cloned from one template share a name, so a path cannot tell them apart. The row to be
    /// tapped gets this name for a while and its template name back afterwards; two siblings
    /// bearing it at once would make the path ambiguous.
    /// </summary>
    const string TappedRow = "tour_row";

    /// <summary>
    /// Counts active rows alone and gives 0 while the list does not exist, so a wait on it simply
    /// goes on until the chat is there.
    /// </summary>
    static int ChatRows() => Ludo.Platform.SceneObject.Find(ChatList)?.children.Count(c => c.activeSelf) ?? 0;

    /// <summary>How often the club chat on screen lists a text line.</summary>
    static int Listed(string text) =>
        Ludo.Platform.EngineObject.FindObjectsOfType<ClubActivitySubPage>().FirstOrDefault(p => p.gameObject.activeInHierarchy)?.chatScrollView?.GetScrollData()?
            .Count(d => d is ClubChatScrollData { type: ChatMessageType.Text } line && line.message == text) ?? 0;

    /// <summary>The router's club "KING'S ROW" with three members and their chat, oldest line first.</summary>
    static string SeedClub(LocalRouter router)
    {
        var club = router.Clubs.Clubs.Create("KING'S ROW");
        club.BadgeId = 4;
        club.Description = "Friendly games every evening.";
        club.CountryCode = "AE";
        club.LanguageCode = "EN";
        // The ids amira, omar and lina are looked up again by the notice, fly-in and donation
        // stops, which take it for granted that they exist. Renaming one here breaks those stops.
        var amira = router.Clubs.AddOfflineMember(club, "amira", "Amira", ClubMemDesignation.LEADER);
        var omar = router.Clubs.AddOfflineMember(club, "omar", "Omar");
        var lina = router.Clubs.AddOfflineMember(club, "lina", "Lina");
        // Expiry travels as text, hence the invariant culture. In(480) is the router's present
        // time plus 480, eight minutes ahead; the seeded lines use 300 to 590.
        string In(long seconds) => (ChatService.Now + seconds).ToString(CultureInfo.InvariantCulture);
        // Fills what the lines have in common, taking the sender's name, id and game code from the
        // router's user. Expiry starts empty, and the requests and the invitation overwrite it
        // below.
        ClubChatMessage Line(UserState by, int type, string text = "") => new()
        {
            type = type,
            name = by.Name,
            userID = by.Id,
            gameCode = by.GameCode,
            Text = text,
            expiry = "",
            chatType = ChatType.CLUB,
        };
        // Count, maximum and donors have to tell one story: 2 of 5 gems given, by two donors.
        var gems = Line(omar, ChatMessageType.RequestGem);
        (gems.count, gems.maxAmt, gems.donors, gems.expiry) = (2, 5, [amira.GameCode, lina.GameCode], In(480));
        // Partly filled as well: 200 of 500 coins, from a single donor.
        var coins = Line(lina, ChatMessageType.RequestCoin);
        (coins.count, coins.maxAmt, coins.donors, coins.expiry) = (200, 500, [amira.GameCode], In(540));
        var invite = Line(omar, ChatMessageType.GameInvite);
        (invite.gameMode, invite.roomType, invite.roomID, invite.roomCost, invite.expiry) = (3, 2, "R4821", 0, In(300));
        var result = Line(omar, ChatMessageType.GameResult);
        (result.gameMode, result.roomType, result.roomCost) = (1, 1, 2500);
        // One player with a club and one without: Omar carries the club's name and badge, Tariq an
        // empty name and badge 0, so the result line covers both cases.
        result.result =
        [
            new ClubPlayerInfo { name = "Omar", clubName = club.Name, badgeID = club.BadgeId, coinsWon = 4750, Rank = 1, team = "" },
            new ClubPlayerInfo { name = "Tariq", clubName = "", badgeID = 0, coinsWon = 0, Rank = 2, team = "" },
        ];
        // Nobody has given yet, so the donors are an empty list rather than left unset. Dice 102
        // with face 4 is the same pair that Amira gives the guest in ClubDonations.
        var dice = Line(amira, ChatMessageType.RequestDice);
        (dice.diceID, dice.faceID, dice.maxAmt, dice.expiry, dice.donors) = ("102", 4, 1, In(590), []);
        ClubChatMessage[] lines =
        [
            Line(amira, ChatMessageType.Info, InfoMessageTypes.Joined),
            Line(amira, ChatMessageType.Text, "Welcome to the club, everyone!"),
            Line(omar, ChatMessageType.Text, "Anyone up for a quick game?"),
            Line(omar, ChatMessageType.Info, InfoMessageTypes.Promoted),
            gems,
            coins,
            invite,
            Line(lina, ChatMessageType.Emoji, "5"),
            result,
            dice,
            Line(lina, ChatMessageType.Text, "Good luck in the finals tonight"),
        ];
        // Publishing one by one in array order gives the chat its order. The guest is not yet a
        // member at this point, so it meets these lines as the club's past chat when it joins.
        foreach (var line in lines) router.Chat.Publish(club, line);
        return club.Code;
    }

    const string JoinPage = ClubItem.Path + Ludo.Client.Clubs.Pages.ClubPagesTemplate.Join + "/";
    /// <summary>
    /// Has no slash at the end because the list object itself is looked up by this path; callers
    /// that want a row add the slash.
    /// </summary>
    const string ClubRows = JoinPage + Ludo.Client.Clubs.Pages.ClubPagesTemplate.Content;

    /// <summary>
    /// Code of the seeded club, set by ClubList and null until then, or for good when there is no
    /// local router. ClubInfo fails the tour on null, while ClubChat just ends.
    /// </summary>
    string? _clubCode;

    /// <summary>Two more clubs, so that the list holds a few.</summary>
    static void SeedOtherClubs(LocalRouter router)
    {
        (string name, int badge, string country, string leader)[] clubs = [("DICE MASTERS", 102, "PK", "zain"), ("LUDO LEGENDS", 2, "DE", "mia"), ("SIXES ONLY", 105, "BR", "rafa")];
        foreach (var (name, badge, country, leader) in clubs)
        {
            var club = router.Clubs.Clubs.Create(name);
            club.BadgeId = badge;
            club.CountryCode = country;
            club.LanguageCode = "EN";
            // The lower-case name serves as the user's id and, with its first letter raised, as
            // the shown name: "zain" becomes "Zain".
            router.Clubs.AddOfflineMember(club, leader, char.ToUpperInvariant(leader[0]) + leader[1..], ClubMemDesignation.LEADER);
        }
    }

    /// <summary>The seeded club and the others at the router; the seeded club's code.</summary>
    static string SeedClubs(LocalRouter router) => router.Read(() =>
    {
        // Both seedings run inside one Read, so the clubs are all in place when the code comes
        // back and the list can be opened.
        var code = SeedClub(router);
        SeedOtherClubs(router);
        return code;
    });

    /// <summary>
    /// Gives 0 while the join page or its list is missing, which lets callers poll it from the
    /// moment the tab is tapped.
    /// </summary>
    static int ListedClubs() => Ludo.Platform.SceneObject.Find(ClubRows)?.children.Count(c => c.activeSelf) ?? 0;

    /// <summary>The club tab of a player in no club: the recommended clubs.</summary>
    IEnumerator ClubList()
    {
        if (_router is not { } router) yield break;
        // Seeding comes before the tap on the club tab, so the list is first asked for when the
        // clubs already exist.
        _clubCode = SeedClubs(router);
        // Clubs open at 500 experience points; the guest has played enough by now.
        if (ClientRoot.Get<UserManager>()?.GetUser() is { } user)
        {
            // The client's copy and the router's record are both raised, or the two would disagree
            // on whether clubs are open. Max keeps a higher score: 320 becomes 600, 900 stays 900.
            user.xp = Math.Max(user.xp, 600);
            var id = user.id;
            router.Read(() => router.Users.Find(id)!.Xp = (int)Math.Max(router.Users.Find(id)!.Xp, 600));
        }
        yield return Tap(ClubTab, "the club tab");
        // Four is the seeded club plus the three others; further clubs at the router do no harm.
        yield return Wait(() => ListedClubs() >= 4, 10, "the recommended clubs");
        yield return Settle(1.0f);
    }

    const string InfoModal = Modals + Ludo.Client.Clubs.Pages.ClubInfoModal.TemplateName + "(Clone)/";

    /// <summary>The seeded club's row renamed so that a path reaches it; null when it is not listed.</summary>
    static Ludo.Platform.SceneObject? SeededRow(string code)
    {
        // Matches on the club code in the row's data, not on position or title, so the order of
        // the list does not matter. The caller has to give the row its template name back after
        // the tap.
        var row = Ludo.Platform.SceneObject.Find(ClubRows)?.children.FirstOrDefault(r => r.GetComponent<Ludo.Client.Clubs.Pages.ClubScrollItem>()?.data?.clubCode == code);
        if (row is not null) row.name = TappedRow;
        return row;
    }

    /// <summary>A club of the list shown in full: its facts and members, and the join button.</summary>
    IEnumerator ClubInfo()
    {
        // The row is searched for, and renamed, only once a code is known. From here on both code
        // and row are set.
        if (_clubCode is not { } code || SeededRow(code) is not { } row)
        {
            Tour.Fail("the seeded club is not listed");
            yield break;
        }
        yield return Tap(ClubRows + "/" + TappedRow + "/card", "the club's row");
        // The name goes back right after the tap. ClubChat renames a row of this list again, and a
        // leftover name could then lead its path to the wrong club.
        row.name = Ludo.Client.Clubs.Pages.ClubPagesTemplate.Row + "(Clone)";
        // The button alone does not prove that the members have arrived, so the wait also asks for
        // three member rows: Amira, Omar and Lina.
        yield return Wait(() => Shown(InfoModal + Ludo.Client.Clubs.Pages.ClubModalsTemplate.JoinButton)
            && (Ludo.Platform.SceneObject.Find(InfoModal + "panel/members/content")?.children.Count(c => c.activeSelf) ?? 0) >= 3, 10, "the club's information and members");
        yield return Settle(0.8f);
    }

    /// <summary>The create page: badge, name, type, country and language, and the price.</summary>
    IEnumerator ClubCreate()
    {
        // ClubInfo ends with its modal open, and that has to be gone before the tab beneath it is
        // tapped.
        Tour.PressKey(Ludo.Platform.Input.Key.Escape);
        yield return Wait(() => !Shown(InfoModal + "panel"), 5, "the club's information closed");
        yield return Tap(ClubItem.CreateTab, "the create tab");
        yield return Wait(() => Shown(ClubItem.Path + Ludo.Client.Clubs.Pages.ClubPagesTemplate.Create + "/create_btn"), 5, "the create page");
        yield return Settle(0.8f);
    }

    const string BadgePicker = Modals + Ludo.Client.Clubs.Pages.ChooseClubBadgeModal.TemplateName + "(Clone)/";

    /// <summary>The create page's badge opens the picker of every badge, the first one chosen.</summary>
    IEnumerator ClubBadges()
    {
        yield return Tap(ClubItem.Path + Ludo.Client.Clubs.Pages.ClubPagesTemplate.Create + "/badge", "the badge of the create page");
        yield return Wait(() => Shown(BadgePicker + "panel/save_btn"), 5, "the badge picker");
        yield return Settle(0.8f);
    }

    const string CreatePage = ClubItem.Path + Ludo.Client.Clubs.Pages.ClubPagesTemplate.Create + "/";
    const string LanguagePicker = Modals + Ludo.Client.Clubs.Pages.ChooseClubLangModal.TemplateName + "(Clone)/";
    const string CountryPicker = Modals + Ludo.Client.Clubs.Pages.ChooseCountryModal.TemplateName + "(Clone)/";
    const string PickerRows = "panel/scroll_view/content/";

    /// <summary>The club's language: the app's language first and chosen, another one tapped, ready to save.</summary>
    IEnumerator ClubLanguage()
    {
        // The back key leaves the badge picker without its save button, so no badge is picked
        // here; the language and country pickers below are left through theirs.
        Tour.PressKey(Ludo.Platform.Input.Key.Escape);
        yield return Wait(() => !Shown(BadgePicker + "panel"), 5, "the badge picker closed");
        yield return Tap(CreatePage + "language", "the create page's language");
        // Waits for a row further down than the one tapped next, so the list is filled past item
        // (2) by then. The country picker does the same with items (4) and (3).
        yield return Wait(() => Shown(LanguagePicker + PickerRows + "item (4)"), 5, "the language picker");
        yield return Settle(0.6f);
        yield return Tap(LanguagePicker + PickerRows + "item (2)/back", "a language");
        yield return Settle(0.8f);
    }

    /// <summary>The language saved on the page, then the club's country: every country with its flag.</summary>
    IEnumerator ClubCountry()
    {
        // The language was only tapped in the stop before; it is saved here, so this stop cannot
        // run without ClubLanguage.
        yield return Tap(LanguagePicker + "panel/save_btn", "the language picker's save button");
        yield return Wait(() => !Shown(LanguagePicker + "panel"), 5, "the language picker closed");
        yield return Tap(CreatePage + "country", "the create page's country");
        yield return Wait(() => Shown(CountryPicker + PickerRows + "item (4)"), 5, "the country picker");
        yield return Settle(0.6f);
        yield return Tap(CountryPicker + PickerRows + "item (3)/back", "a country");
        yield return Settle(0.8f);
    }

    const string SuccessModal = Modals + Ludo.Client.Clubs.Pages.ClubCreateSuccess.TemplateName + "(Clone)/";
    const string EditModal = Modals + Ludo.Client.Clubs.Pages.ClubEditModal.TemplateName + "(Clone)/";
    const string OwnClubInfo = Page + ClubActivityTemplate.Header + "/info";

    /// <summary>The country saved, a name typed and the club founded for its gems: the pop-up of the new club with its badge and name.</summary>
    IEnumerator ClubCreated()
    {
        yield return Tap(CountryPicker + "panel/save_btn", "the country picker's save button");
        yield return Wait(() => !Shown(CountryPicker + "panel"), 5, "the country picker closed");
        // A club costs gems: the guest is given enough for one.
        if (_router is { } router && ClientRoot.Get<UserManager>()?.GetUser() is { } user)
        {
            // At least the price plus 50, and never less than the guest has. At a price of 100, 20
            // gems become 150 and 400 stay 400.
            long gems = Math.Max(user.gems, user.clubCreationCost + 50);
            user.gems = gems;
            var id = user.id;
            // The router gets the same amount as the client, so that both sides agree that the
            // guest can pay.
            router.Read(() => router.Users.Find(id)!.Gems = gems);
        }
        yield return Tap(CreatePage + "name", "the club's name");
        Tour.Type("Night Owls");
        // Two empty steps let the typed name reach the field before the create button is tapped.
        yield return null;
        yield return null;
        yield return Tap(CreatePage + "create_btn", "the create button");
        yield return Wait(() => Shown(SuccessModal + "panel"), 10, "the new club's pop-up");
        yield return Settle(0.8f);
    }

    /// <summary>The leader's edit of the new club, from its information: badge, name and description.</summary>
    IEnumerator ClubEdit()
    {
        Tour.PressKey(Ludo.Platform.Input.Key.Escape);
        yield return Wait(() => !Shown(SuccessModal + "panel"), 5, "the new club's pop-up closed");
        // Waits for the header and for the manager's club data, since the header may be on screen
        // before the data that its information modal shows.
        yield return Wait(() => Shown(OwnClubInfo) && ClientRoot.Get<ClubManager>()?.GetClubData() is not null, 10, "the new club's chat");
        yield return Settle(0.5f);
        yield return Tap(OwnClubInfo, "the club's header");
        yield return Wait(() => Shown(InfoModal + Ludo.Client.Clubs.Pages.ClubModalsTemplate.EditButton), 10, "the leader's club information");
        yield return Settle(0.5f);
        yield return Tap(InfoModal + Ludo.Client.Clubs.Pages.ClubModalsTemplate.EditButton, "the edit button");
        yield return Wait(() => Shown(EditModal + "panel/save_btn"), 5, "the club's edit");
        yield return Settle(0.8f);
    }

    /// <summary>The edit closed, and the guest, the new club's only member, leaves it: the club tab offers the clubs again.</summary>
    IEnumerator LeaveNewClub()
    {
        Tour.PressKey(Ludo.Platform.Input.Key.Escape);
        yield return Wait(() => !Shown(EditModal + "panel"), 5, "the club's edit closed");
        yield return Wait(() => Shown(InfoModal + Ludo.Client.Clubs.Pages.ClubModalsTemplate.LeaveButton), 5, "the club's information");
        yield return Settle(0.5f);
        yield return Tap(InfoModal + Ludo.Client.Clubs.Pages.ClubModalsTemplate.LeaveButton, "the leave button");
        yield return Wait(() => Shown(CommonPanel + "red_btn"), 5, "the leave question");
        yield return Settle(0.8f);
        yield return Tap(CommonPanel + "red_btn", "YES on the leave question");
        // Asks for both signs of having left: the user's club data is gone and the join tab is
        // back. ClubChat starts by tapping that tab.
        yield return Wait(() => ClientRoot.Get<UserManager>()?.GetUser()?.clubData is null && Shown(ClubItem.JoinTab), 10, "the new club left");
        // The overlay and the question lie above the page and would catch the next tap, so they
        // must be gone too.
        yield return Wait(() => !Shown(InfoModal + "overlay") && !Shown(CommonPanel), 5, "the club's information and the question gone");
    }

    /// <summary>The guest joins the club from its row, says hello: the chat with its requests, shared game, result and news.</summary>
    IEnumerator ClubChat()
    {
        if (_router is not { } router || _clubCode is not { } code) yield break;
        yield return Tap(ClubItem.JoinTab, "the join tab");
        // The list is awaited anew, because the row found by ClubInfo may no longer be the one
        // that shows the seeded club.
        yield return Wait(() => ListedClubs() >= 4, 10, "the recommended clubs");
        if (SeededRow(code) is not { } row)
        {
            Tour.Fail("the seeded club is not listed");
            yield break;
        }
        yield return Tap(ClubRows + "/" + TappedRow + "/join_btn", "the club's join button");
        row.name = Ludo.Client.Clubs.Pages.ClubPagesTemplate.Row + "(Clone)";
        // Compares the code instead of asking for just any club, so joining the wrong row does not
        // pass.
        yield return Wait(() => ClientRoot.Get<UserManager>()?.GetUser()?.clubData?.clubCode == code, 10, "the club joined");
        yield return Wait(() => ChatRows() > 0, 10, "the club chat");
        yield return Settle(0.6f);
        // The guest writes a line: the typing strip, then Enter posts it and its echo comes back.
        yield return Tap(Page + ClubActivityTemplate.ChatButton, "the chat button");
        Tour.Type("Hi all! Glad to be here.");
        yield return null;
        yield return null;
        Tour.PressKey(Ludo.Platform.Input.Key.Enter);
        // Exactly one: 0 means that the line is not listed yet, 2 that the guest's own line and
        // its echo both are. The text differs from the seeded lines, so none of those is counted.
        yield return Wait(() => ClientRoot.Get<ChatManager>() is { pendingMessage: false } && Listed("Hi all! Glad to be here.") == 1, 10, "the guest's line and its echo");
        yield return Settle(1.2f);
    }

    /// <summary>The emoji picker over the chat.</summary>
    IEnumerator ClubEmoji()
    {
        yield return Tap(Page + ClubActivityTemplate.EmojiButton, "the emoji button");
        yield return Wait(() => Shown(Page + ClubActivityTemplate.EmojiLayer + "/panel"), 5, "the emoji layer");
        yield return Settle(0.6f);
    }

    /// <summary>The ask popup with its three requests (it closes by itself after three seconds).</summary>
    IEnumerator ClubAsk()
    {
        yield return Tap(Page + ClubActivityTemplate.EmojiLayer + "/close", "outside the emoji panel");
        yield return Wait(() => !Shown(Page + ClubActivityTemplate.EmojiLayer), 5, "the emoji layer closed");
        yield return Tap(Page + ClubActivityTemplate.AskButton, "the ask button");
        yield return Wait(() => Shown(Page + ClubActivityTemplate.Popup + "/container"), 5, "the ask popup");
        // Kept short so that the popup is still up for the picture, well within its three seconds.
        yield return Settle(0.5f);
    }

    /// <summary>Another member's text tapped, then its report: the confirmation quotes the line.</summary>
    IEnumerator ClubReport()
    {
        yield return Tap(Page + ClubActivityTemplate.Popup + "/close", "outside the ask popup");
        var view = Ludo.Platform.SceneObject.Find(Page + ClubActivityTemplate.List)?.transform;
        // Takes the first active row whose left speech box shows and whose position lies inside
        // the visible list, as a row scrolled out of view cannot be tapped. If the list itself is
        // not found, the last test is false for every row and the stop fails below.
        var row = Ludo.Platform.SceneObject.Find(ChatList)?.children
            .FirstOrDefault(r => r.activeSelf && r.GetComponent<ClubChatScrollItem>() is { leftSpeechBox.activeInHierarchy: true }
                && view?.ContainsWorldPoint(new System.Numerics.Vector2(r.transform.position.X, r.transform.position.Y)) == true);
        if (row is null)
        {
            Tour.Fail("no other member's text in the club chat");
            yield break;
        }
        // Unlike a club's row, this one keeps the name past the end of the stop, because the
        // report bubble is reached through it too. ClubNotice puts the template name back.
        row.name = TappedRow;
        yield return Tap(ChatList + "/" + TappedRow + "/left/speech_box", "another member's text");
        yield return Wait(() => Shown(ChatList + "/" + TappedRow + "/left/report_bubble"), 5, "the report bubble");
        yield return Tap(ChatList + "/" + TappedRow + "/left/report_bubble", "the report bubble");
        yield return Wait(() => Shown(ReportModal + ChatReportConfirmModal.ConfirmButton), 5, "the report confirmation");
        yield return Settle(0.8f);
    }

    /// <summary>Back home, a club mate writes: the club tab marks the new line.</summary>
    IEnumerator ClubNotice()
    {
        // Backs out of the confirmation, so the report is not sent.
        Tour.PressKey(Ludo.Platform.Input.Key.Escape);
        yield return Wait(() => !Shown(ReportModal + "panel"), 5, "the report confirmation closed");
        if (Ludo.Platform.SceneObject.Find(ChatList + "/" + TappedRow) is { } row) row.name = ClubChatRowTemplate.Name + "(Clone)";
        yield return Tap(HomeSceneLayout.Bottom + "home_tab", "the home tab");
        // The home page has to be up before Omar writes, so that his line arrives while the chat
        // is off the screen and the tab has something to mark.
        yield return Wait(() => Shown(HomeSceneLayout.OneVsOneButton), 5, "the home page");
        if (_router is { } router)
            router.Read(() =>
            {
                var omar = router.Users.Find("omar")!;
                router.Chat.Publish(omar.Club!, new ClubChatMessage { type = ChatMessageType.Text, name = omar.Name, userID = omar.Id, gameCode = omar.GameCode, Text = "Table is open, join me!", expiry = "", chatType = ChatType.CLUB });
                return 0;
            });
        yield return Wait(() => Shown(ClubTab + "/new_message"), 10, "the club tab's new-line mark");
        yield return Settle(0.8f);
    }

    const string FlyIn = HomeSceneLayout.Root + "donation_anim/";
    const string DonationsModal = Modals + Ludo.Client.Clubs.DonationReceiveModal.TemplateName + "(Clone)/";

    /// <summary>Club mates give to the guest while it is home: each amount flies in with the giver's name.</summary>
    IEnumerator ClubFlyIn()
    {
        if (_router is not { } router) yield break;
        var guest = ClientRoot.Get<UserManager>()?.GetUser()?.id ?? "";
        router.Read(() =>
        {
            var omar = router.Users.Find("omar")!;
            var lina = router.Users.Find("lina")!;
            // Each giver first gets more than it gives, 500 coins for a gift of 250 and 5 gems for
            // a gift of 2, so the gifts do not depend on what the seeded members own.
            omar.Gold += 500;
            lina.Gems += 5;
            router.Dice.Donate(omar, router.Users.Find(guest)!, Ludo.Client.Wire.User.RewardType.ReqCoins, 250);
            router.Dice.Donate(lina, router.Users.Find(guest)!, Ludo.Client.Wire.User.RewardType.ReqGems, 2);
            return 0;
        });
        // Two gifts take two slots; waiting for slot_1 means that the second has appeared as well.
        yield return Wait(() => Shown(FlyIn + "slot_1"), 10, "the donations flying in");
        yield return Settle(1.0f);
    }

    IEnumerator LeaveFlyIn()
    {
        yield return Hurried(() => !Shown(FlyIn + "slot_0") && !Shown(FlyIn + "slot_1"), 10, "the fly-in over");
    }

    /// <summary>
    /// What was given while the guest was away: coins, gems and a dice face, each with its giver. The
    /// lobby asks for such gifts when the player comes back from a table: the guest opens a private
    /// table and leaves it again.
    /// </summary>
    IEnumerator ClubDonations()
    {
        if (_router is not { } router) yield break;
        var guest = ClientRoot.Get<UserManager>()?.GetUser()?.id ?? "";
        router.Read(() =>
        {
            // The gifts go straight into the guest's pending list instead of through Donate as in
            // ClubFlyIn, so they wait there until the lobby asks for them.
            var pending = router.Users.Find(guest)!.PendingDonations;
            // Each entry fills one kind of gift and leaves the rest at 0 or empty: type 6 carries
            // 300 coins, type 7 carries 3 gems and type 8 dice 102 with face 4.
            foreach (var (who, type, coins, gems, dice, face) in new[] { ("omar", 6, 300, 0, "", 0), ("lina", 7, 0, 3, "", 0), ("amira", 8, 0, 0, "102", 4) })
            {
                var by = router.Users.Find(who)!;
                pending.Add(new Ludo.Client.Wire.User.DonationsReceived { type = type, donorName = by.Name, donorAvatarID = by.AvatarId, userID = by.Id, coins = coins, gems = gems, DiceId = dice, FaceId = face });
            }
            return 0;
        });
        yield return PrivateTable();
        yield return QuitByExit();
        yield return Wait(() => ActiveScene == Ludo.Client.Lobby.HomeScene.SceneName, 20, "home scene");
        // The third row stands for the third gift, so the list is complete when it shows.
        yield return Wait(() => Shown(DonationsModal + "panel/scroll_view/content/item (2)"), 10, "the donations received");
        yield return Settle(0.8f);
    }

    IEnumerator LeaveDonations()
    {
        yield return Tap(DonationsModal + "panel/ok_btn", "the donations' OK button");
        yield return Wait(() => !Shown(DonationsModal + "panel"), 5, "the donations closed");
    }
}
