/*
 * Spawns one chat row on a social stage and fills it with fixture messages, then checks which of
 * its nodes are on and what they show. Show takes each message through ClubChatScrollData.From and
 * SetInfo. The stage's user posts as LD0001, and the club data fed in the constructor makes LD0002
 * a known member with the ID u2. Some tests fill the same row twice, so they also check what a
 * refill carries over or resets. Actions are judged by what reaches the stage's outbox.
 */
using Ludo.Client.Clubs.Chat;
using Ludo.Client.Tests.Social;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Clubs;

/// <summary>Each kind of chat row laid out from a fixture line, and the row's own donate guard.</summary>
public sealed class ChatRowTests : IDisposable
{
    readonly SocialStage _stage = new();
    readonly ClubChatScrollItem _row;

    public ChatRowTests()
    {
        _stage.User.clubData = new UserClubData { clubCode = "C1" };
        // The row looks up posters in this member list: LD0002 becomes u2, while a code that isn't
        // listed has no user to open.
        _stage.Feed(new ClubDataRequestAckMessage
        {
            RouterHeader = Routes.User,
            PayloadURI = ClubCodes.DataAck,
            Payload = new ClubData { clubCode = "C1", memberData = [new MemberData { userID = "u2", gameCode = "LD0002", name = "Bob" }] },
        });
        _row = SceneObject.Spawn(ClubChatRowTemplate.Build()).GetComponent<ClubChatScrollItem>()!;
        // Must come before the first SetInfo, and is called by hand since the row is spawned
        // without a list.
        _row.Initialise();
        // Drops what the set-up sent, so the outbox checks see just the row's own messages.
        _stage.Outbox.Clear();
    }

    public void Dispose() => _stage.Dispose();

    ClubChatScrollItem Show(ClubChatMessage line)
    {
        _row.SetInfo(ClubChatScrollData.From(line));
        return _row;
    }

    /// <summary>
    /// A missing part counts as off. The part's own flag is read, so a hidden parent makes no
    /// difference.
    /// </summary>
    static bool On(SceneObject? part) => part is { activeSelf: true };

    /// <summary>
    /// Names the main nodes that are on, in this fixed order. Comparing the whole array with one
    /// name also proves that the other nodes are off.
    /// </summary>
    string[] Shown() => [.. new (string, SceneObject?)[]
    {
        ("left", _row.leftNode), ("right", _row.rightNode), ("center", _row.centerNode), ("donate", _row.donateNode),
        ("invite", _row.gameInviteNode), ("result", _row.resultNode),
    }.Where(p => On(p.Item2)).Select(p => p.Item1)];

    /// <summary>
    /// The tags in the message must reach the text unchanged. Another member's line carries that
    /// member's user ID, while the user's own leaves it empty.
    /// </summary>
    [Theory]
    [InlineData("LD0002", "left")]
    [InlineData("LD0001", "right")]
    public void A_text_sits_left_for_another_member_and_right_for_the_user(string gameCode, string side)
    {
        Show(new ClubChatMessage { type = ChatMessageType.Text, gameCode = gameCode, name = "Bob", Text = "<b>hi</b>" });
        Assert.Equal([side], Shown());
        var text = side == "left" ? _row.leftMessage! : _row.rightMessage!;
        Assert.Equal("<b>hi</b>", text.text);
        // The expected width is worked out from the text's own preferred width, so the check
        // doesn't depend on the font's measures.
        Assert.Equal(ClubChatScrollItem.BubbleWidth(text.preferredWidth), (side == "left" ? _row.leftSpeechBox! : _row.rightSpeechBox!).transform.sizeDelta.X);
        Assert.Equal(gameCode == "LD0002" ? "u2" : "", _row.userID);
    }

    /// <summary>
    /// The sum is preferred + 80, held within the limits: 20 gives 100 and is raised to 150, 300
    /// gives 380, and 600 gives 680 and is cut to 500.
    /// </summary>
    [Theory]
    [InlineData(20, 150)]
    [InlineData(300, 380)]
    [InlineData(600, 500)]
    public void A_bubble_is_80_wider_than_its_text_within_150_and_500(float preferred, float width) =>
        Assert.Equal(width, ClubChatScrollItem.BubbleWidth(preferred));

    /// <summary>
    /// The message text is a short marker which the row turns into a phrase after the member's
    /// name. An empty colour in the data stands for RankColor.
    /// </summary>
    [Theory]
    [InlineData("JO", " joined the club", "#4FC489")]
    [InlineData("KD", " was removed from the club", "#EF6363")]
    [InlineData("PM", " was promoted", "")]
    public void A_news_line_names_the_member_and_what_happened_in_its_colour(string marker, string phrase, string colour)
    {
        Show(new ClubChatMessage { type = ChatMessageType.Info, gameCode = "LD0002", name = "Bob", Text = marker });
        Assert.Equal(["center"], Shown());
        Assert.Equal("Bob" + phrase, _row.centerMessage!.text);
        Assert.Equal(colour.Length > 0 ? Color.FromHex(colour) : ClubChatScrollItem.RankColor, _row.centerMessage.color);
    }

    /// <summary>
    /// Both cards show the same progress. The user's own has no donate button and its node sits at
    /// a different x.
    /// </summary>
    [Theory]
    [InlineData("LD0002", -150f, true)]
    [InlineData("LD0001", 66f, false)]
    public void A_request_card_offers_donation_to_others_only(string gameCode, float x, bool button)
    {
        Show(new ClubChatMessage { type = ChatMessageType.RequestCoin, gameCode = gameCode, name = "Bob", count = 200, maxAmt = 500 });
        Assert.Equal(["donate"], Shown());
        Assert.Equal("200/500", _row.Donation!.text);
        Assert.Equal(x, _row.donateNode!.transform.anchoredPosition.X);
        Assert.Equal(button, On(_row.donateBtn));
        Assert.True(On(_row.coinRequest!.gameObject));
        Assert.False(On(_row.diceRequest!.gameObject));
    }

    [Fact]
    public void The_meter_fills_from_the_count_the_row_showed_to_the_new_one_in_a_fifth_of_a_second()
    {
        var bar = _row.meter!.topmeter!.transform;
        Show(new ClubChatMessage { type = ChatMessageType.RequestCoin, gameCode = "LD0002", count = 100, maxAmt = 500 });
        _stage.Host.Step();
        // 100 of 500 is a fifth of the full width, and it is reached within one frame of the first
        // showing.
        Assert.Equal(_row.meter.fillerMaxWidth / 5, bar.sizeDelta.X, 2);
        Show(new ClubChatMessage { type = ChatMessageType.RequestCoin, gameCode = "LD0002", count = 300, maxAmt = 500 });
        // The refill to 300 of 500 is animated, so the bar is read a little after FillTime, when
        // it must stand at three fifths.
        _stage.Host.RunFor(Ludo.Client.Economy.ChestMeter.FillTime + 0.05f);
        Assert.Equal(_row.meter.fillerMaxWidth * 3 / 5, bar.sizeDelta.X, 2);
    }

    [Theory]
    [InlineData(1.5f, 1f, true)]
    [InlineData(1.59f, 1f, true)]
    [InlineData(1.62f, 0f, false)]
    public void The_report_bubble_shrinks_at_158_and_hides_at_160(float at, float fullScale, bool shown)
    {
        Show(new ClubChatMessage { type = ChatMessageType.Text, gameCode = "LD0002", name = "Bob", Text = "hi" });
        _row.OpenReportBubble();
        _stage.Host.RunFor(at);
        Assert.Equal(shown, On(_row.reportBubble));
        // The exact scale is compared just before the shrink begins. At 1.59 the bubble is part
        // way through it, so the next check asks for anything below full size, and at 1.62 it is
        // already hidden.
        if (shown && at < ClubChatScrollItem.BubbleShrinkAt) Assert.Equal(fullScale, _row.reportBubble!.transform.localScale.X, 2);
        if (shown && at > ClubChatScrollItem.BubbleShrinkAt) Assert.True(_row.reportBubble!.transform.localScale.X < 1);
    }

    [Fact]
    public void A_dice_request_names_its_face_and_a_donor_is_shown_grey()
    {
        // The donors include LD0001, the user's own code, which is what turns the donate button's
        // base grey.
        Show(new ClubChatMessage { type = ChatMessageType.RequestDice, gameCode = "LD0002", diceID = "7", faceID = 3, maxAmt = 1, donors = ["LD0001"] });
        Assert.Equal("Face 3", _row.faceID!.text);
        Assert.True(On(_row.dicePoster!.gameObject));
        Assert.True(_row.DonateBase!.grayscale);
    }

    [Fact]
    public void An_emoji_shows_its_picture_without_a_bubble()
    {
        // For an emoji the text is the key of a picture, not words to print, so the speech box
        // stays off while the poster's name is still shown.
        Show(new ClubChatMessage { type = ChatMessageType.Emoji, gameCode = "LD0002", name = "Bob", Text = "4" });
        Assert.Equal(["left"], Shown());
        Assert.True(On(_row.leftEmoji));
        Assert.False(On(_row.leftSpeechBox));
        Assert.Equal("Bob", _row.leftName!.text);
    }

    /// <summary>
    /// Mode 3 uses the "private" button, labelled "Join". Mode 4 uses "teamUp", labelled with the
    /// room's cost, where 2500 is written as 2.5K.
    /// </summary>
    [Theory]
    [InlineData(3, "private")]
    [InlineData(4, "teamUp")]
    public void A_shared_game_shows_its_code_and_the_join_button_of_its_mode(int mode, string part)
    {
        Show(new ClubChatMessage { type = ChatMessageType.GameInvite, gameCode = "R7", roomID = "R7", name = "Bob", gameMode = mode, roomType = 2, roomCost = 2500 });
        Assert.Equal(["invite"], Shown());
        Assert.Equal("Join Code : R7", _row.joinCode!.text);
        Assert.True(On(_row.joinBtn!.FindChild(part)));
        Assert.Contains("Bob", _row.inviteMessage!.text);
        Assert.Contains("Quick", _row.inviteMessage.text);
        Assert.Equal(mode == 3 ? "Join" : "2.5K", _row.joinBtn.FindChild(part + "/text")!.GetComponent<Text>()!.text);
    }

    /// <summary>
    /// The club name has ten letters, long enough to be shortened in the four-player layout.
    /// </summary>
    static ClubPlayerInfo Player(int rank, string team = "") => new() { Rank = rank, name = "P" + rank, clubName = "LIONSCLUBS", team = team };

    /// <summary>
    /// Two players take one slot in each column, the second using playerInfo2 on the right. Four
    /// fill the left column with ranks 1 and 2 before the right one with 3 and 4.
    /// </summary>
    [Theory]
    [InlineData(2, "result_left/playerInfo1:P1|result_right/playerInfo2:P2")]
    [InlineData(4, "result_left/playerInfo1:P1|result_left/playerInfo2:P2|result_right/playerInfo1:P3|result_right/playerInfo2:P4")]
    public void A_result_places_each_player_by_rank(int players, string slots)
    {
        Show(new ClubChatMessage { type = ChatMessageType.GameResult, roomType = 1, result = [.. Enumerable.Range(1, players).Select(r => Player(r))] });
        Assert.Equal(["result"], Shown());
        var shown = new List<string>();
        // Reads the columns in a fixed order and skips slots that are off, so a leftover slot
        // would show up as an extra entry.
        foreach (var column in new[] { "result_left", "result_right" })
            for (int i = 1; i <= 2; i++)
                if (_row.resultNode!.FindChild(column + "/playerInfo" + i) is { activeSelf: true } slot)
                    shown.Add(column + "/playerInfo" + i + ":" + slot.GetComponent<SetClubPlayerInfo>()!.playerName!.text);
        Assert.Equal(slots.Split('|'), shown);
        var line = _row.resultNode!.FindChild("result_left/playerInfo1")!.GetComponent<SetClubPlayerInfo>()!;
        // With two players the name fits in full. With four it is cut to six letters and three
        // dots.
        Assert.Equal(players == 2 ? "LIONSCLUBS" : "LIONSC...", line.clubName!.text);
    }

    [Fact]
    public void A_team_result_crowns_both_winners()
    {
        // Ranks 1 and 2 are both in team A, so the second player gets a crown in place of the rank
        // number.
        Show(new ClubChatMessage { type = ChatMessageType.GameResult, roomCost = 100, result = [Player(1, "A"), Player(2, "A"), Player(3, "B"), Player(4, "B")] });
        var second = _row.resultNode!.FindChild("result_left/playerInfo2")!.GetComponent<SetClubPlayerInfo>()!;
        Assert.True(On(second.crown));
        Assert.False(On(second.rankHolder));
        Assert.True(On(_row.teamRanks));
        Assert.Equal("100 bet", _row.moreInfo!.FindChild("teamUp/bet/val")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_second_donate_tap_while_the_first_is_on_its_way_sends_nothing()
    {
        Show(new ClubChatMessage { type = ChatMessageType.RequestCoin, gameCode = "LD0002", maxAmt = 500, donors = [] });
        _row.OnClick_Donate();
        // The spinner raised by the first tap is still on, and this tap must not send another
        // donation.
        _row.OnClick_Donate();
        Assert.Equal(["us/CDM"], _stage.Sent);
        Assert.True(On(_row.donateSpinner));
        // The updated request arriving from the server is what ends the wait: filling the row
        // again turns the spinner off.
        Show(new ClubChatMessage { type = ChatMessageType.RequestCoin, gameCode = "LD0002", maxAmt = 500, count = 100, donors = ["LD0001"] });
        Assert.False(On(_row.donateSpinner));
    }

    [Fact]
    public void A_poster_who_left_the_club_has_no_profile_to_open()
    {
        // LD0009 isn't in the member list set up in the constructor, so there is no user ID and
        // OpenProfile sends no request.
        Show(new ClubChatMessage { type = ChatMessageType.Text, gameCode = "LD0009", name = "Gone", Text = "bye" });
        _row.OpenProfile();
        Assert.Empty(_stage.Outbox);
    }
}
