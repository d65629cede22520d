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

    IEnumerable<Stop> ClubsStops() =>
    [
        new("club-chat", ClubChat),
        new("club-emoji", ClubEmoji),
        new("club-ask", ClubAsk),
        new("club-report", ClubReport),
        new("club-notice", ClubNotice),
    ];

    const string Page = ClubItem.Activity;
    const string ReportModal = Modals + ChatReportConfirmModal.TemplateName + "(Clone)/";
    const string TappedRow = "tour_row";

    static int ChatRows() => Ludo.Platform.SceneObject.Find(ChatList)?.children.Count(c => c.activeSelf) ?? 0;

    /// <summary>The router's club "KING'S ROW" with three members and their chat, oldest line first.</summary>
    static string SeedClub(LocalRouter router)
    {
        var club = router.Clubs.Clubs.Create("KING'S ROW");
        club.BadgeId = 4;
        club.Description = "Friendly games every evening.";
        var amira = router.Clubs.AddOfflineMember(club, "amira", "Amira", ClubMemDesignation.LEADER);
        var omar = router.Clubs.AddOfflineMember(club, "omar", "Omar");
        var lina = router.Clubs.AddOfflineMember(club, "lina", "Lina");
        string In(long seconds) => (ChatService.Now + seconds).ToString(CultureInfo.InvariantCulture);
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
        var gems = Line(omar, ChatMessageType.RequestGem);
        (gems.count, gems.maxAmt, gems.donors, gems.expiry) = (2, 5, [amira.GameCode, lina.GameCode], In(480));
        var coins = Line(lina, ChatMessageType.RequestCoin);
        (coins.count, coins.maxAmt, coins.donors, coins.expiry) = (200, 500, [amira.GameCode], In(540));
        var invite = Line(omar, ChatMessageType.GameInvite);
        (invite.gameMode, invite.roomType, invite.roomID, invite.roomCost, invite.expiry) = (3, 2, "R4821", 0, In(300));
        var result = Line(omar, ChatMessageType.GameResult);
        (result.gameMode, result.roomType, result.roomCost) = (1, 1, 2500);
        result.result =
        [
            new ClubPlayerInfo { name = "Omar", clubName = club.Name, badgeID = club.BadgeId, coinsWon = 4750, Rank = 1, team = "" },
            new ClubPlayerInfo { name = "Tariq", clubName = "", badgeID = 0, coinsWon = 0, Rank = 2, team = "" },
        ];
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
        foreach (var line in lines) router.Chat.Publish(club, line);
        return club.Code;
    }

    /// <summary>The guest joins the club, says hello and opens the club tab: the chat with its requests, shared game, result and news.</summary>
    IEnumerator ClubChat()
    {
        if (_router is not { } router) yield break;
        var code = router.Read(() => SeedClub(router));
        var requests = ClientRoot.Get<ClubRequests>();
        requests?.SendJoin(code);
        yield return Wait(() => ClientRoot.Get<UserManager>()?.GetUser()?.clubData?.clubCode == code, 10, "the club joined");
        if (ClientRoot.Get<UserManager>()?.GetUser()?.id is { } id)
            router.Read(() =>
            {
                var guest = router.Users.Find(id)!;
                router.Chat.Publish(guest.Club!, new ClubChatMessage
                {
                    type = ChatMessageType.Text,
                    name = guest.Name,
                    userID = guest.Id,
                    gameCode = guest.GameCode,
                    Text = "Hi all! Glad to be here.",
                    expiry = "",
                    chatType = ChatType.CLUB,
                });
                return 0;
            });
        yield return Tap(ClubTab, "the club tab");
        yield return Wait(() => ChatRows() > 0, 10, "the club chat");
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
        yield return Settle(0.5f);
    }

    /// <summary>Another member's text tapped, then its report: the confirmation quotes the line.</summary>
    IEnumerator ClubReport()
    {
        yield return Tap(Page + ClubActivityTemplate.Popup + "/close", "outside the ask popup");
        var view = Ludo.Platform.SceneObject.Find(Page + ClubActivityTemplate.List)?.transform;
        var row = Ludo.Platform.SceneObject.Find(ChatList)?.children
            .FirstOrDefault(r => r.activeSelf && r.GetComponent<ClubChatScrollItem>() is { leftSpeechBox.activeInHierarchy: true }
                && view?.ContainsWorldPoint(new System.Numerics.Vector2(r.transform.position.X, r.transform.position.Y)) == true);
        if (row is null)
        {
            Tour.Fail("no other member's text in the club chat");
            yield break;
        }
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
        Tour.PressKey(Ludo.Platform.Input.Key.Escape);
        yield return Wait(() => !Shown(ReportModal + "panel"), 5, "the report confirmation closed");
        if (Ludo.Platform.SceneObject.Find(ChatList + "/" + TappedRow) is { } row) row.name = ClubChatRowTemplate.Name + "(Clone)";
        yield return Tap(HomeSceneLayout.Bottom + "home_tab", "the home tab");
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
}
