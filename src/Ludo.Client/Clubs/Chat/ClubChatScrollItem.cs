/*
 * Shows one club chat line in a row that the list reuses, and carries out the taps on it. SetInfo
 * is the entry point: it hides everything, works out the text and the poster, lets one method per
 * kind of line show its own branch, and stores the entry. The click handlers work from that stored
 * entry and from the fields SetInfo copied, so they act on the line shown last. Spinners double as
 * busy flags, and running animations are kept in fields so that they can be stopped or not started
 * twice. ClubChatRowTemplate supplies the objects, and missing ones are skipped.
 */
using System.Globalization;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Board;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Lists;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Match;
using Ludo.Client.Social;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.Social;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Clubs.Chat;

/// <summary>
/// One row of the club chat. It lays itself out by the kind of line: a text bubble (the user's own
/// on the right), a centred news line, a request card with its fill meter and donate button, an
/// emoji, a shared game with its join button, or a game result; and it carries that kind's
/// actions: donate, join, the result's details, and the report or profile bubble of another
/// member's text. Every text is shown as plain text.
/// </summary>
public class ClubChatScrollItem : BaseScrollItem
{
    /// <summary>
    /// The limits apply to the whole bubble, margins included; the height is fixed, so a text
    /// changes only the width.
    /// </summary>
    public const float MAX_CHATBUBBLE_WIDTH = 500, MIN_CHATBUBBLE_WIDTH = 150, BubbleHeight = 90;
    /// <summary>
    /// The horizontal place of the request card, measured from the row's middle: the user's own
    /// requests sit to the right, those of others to the left.
    /// </summary>
    public const float OWN_REQUEST_OFFSET_X = 66, OTHER_REQUEST_OFFSET_X = -150;
    public const string EMOJI_ITEMS_PATH = "Sprites/Emoji/e_";
    public const string DICE_ITEMS_PATH = "Assets/Sprites/NewDices/";

    /// <summary>Seconds after its opening at which the report or profile bubble shrinks, and at which it hides.</summary>
    public const float BubbleShrinkAt = 1.58f, BubbleHideAt = 1.6f;

    /// <summary>The colours of news lines: a join, a leave or removal, a change of rank.</summary>
    public static readonly Color JoinColor = Color.FromHex("#4FC489"), LeaveColor = Color.FromHex("#EF6363"), RankColor = new(1, 1, 1, 0.65f);

    public Text? leftName, rightName, centerMessage, leftMessage, rightMessage;
    public SceneObject? leftNode, rightNode, leftSpeechBox, rightSpeechBox, leftEmoji, rightEmoji, centerNode;
    public SceneObject? donateNode, donateBtn, donateSpinner, reportBubble, profileBubble;
    public Text? Donation, recieverName, faceID, diceName;
    public Economy.ChestMeter? meter;
    public Image? coinRequest, gemRequest, diceRequest, DonateImage, DonateBase, dicePoster;
    public SceneObject? gameInviteNode, inviteSpinner, inviteGameMode, joinBtn;
    public Text? inviteMessage, joinCode;
    public SceneObject? resultNode, resultLeft, resultRight, moreInfo, gameMode, teamRanks;

    public Sequence? moreAnim;
    /// <summary>
    /// The entry on display, null until the first SetInfo. The donate and join handlers read it
    /// when clicked.
    /// </summary>
    public ClubChatScrollData? clubChatScrollData;
    /// <summary>
    /// The text as shown, with the marker of a news line already replaced; the message field below
    /// keeps the text as it came.
    /// </summary>
    public string messageDecoded = "";
    /// <summary>
    /// The poster's codes and raw text for the report and profile actions. An empty userID means
    /// that no user was found for the poster.
    /// </summary>
    public string gameCode = "", userID = "", message = "";

    /// <summary>
    /// Fallback sizes for a rect that has no size yet when Initialise runs.
    /// </summary>
    float _rowHeight = 150, _rowWidth = 680;
    /// <summary>
    /// The count the meter showed last, from which the next filling starts; null when the row last
    /// showed something other than a request, or nothing yet.
    /// </summary>
    int? _meterShown;
    Sequence? _bubbleAnim, _infoAnim;

    /// <summary>
    /// Looked up on each use and not stored, so a changed user or name is seen at once; null while
    /// the service is missing.
    /// </summary>
    UserData? User => this.Service<UserManager>()?.GetUser();

    ModalManager? Modals => this.Service<ModalManager>();

    LocaleManager? Locales => this.Service<LocaleManager>();

    /// <summary>
    /// Falls back to the tag itself when there is no locale service or the text is null or empty,
    /// so a label is never blank for lack of a translation.
    /// </summary>
    string Localised(string tag) => Locales?.GetLocaleString(tag) is { Length: > 0 } s ? s : tag;

    void Click() => this.Service<AudioManager>()?.PlayEffect("click", 1);

    /// <summary>
    /// An empty code never counts as the user's own. Without the length test a line with no code
    /// would match when no user is loaded, since both sides would then be "".
    /// </summary>
    bool IsOwn(string code) => code.Length > 0 && code == (User?.gameCode ?? "");

    public override float GetHeight() => _rowHeight;

    public override float GetWidth() => _rowWidth;

    /// <summary>
    /// Takes the row's size from its rect, axis by axis, and keeps the default where the rect
    /// reports zero or less.
    /// </summary>
    public override void Initialise()
    {
        var size = rectTransform.rect.size;
        if (size.Y > 0) _rowHeight = size.Y;
        if (size.X > 0) _rowWidth = size.X;
        leftNode?.SetActive(false);
        rightNode?.SetActive(false);
        centerNode?.SetActive(false);
        donateNode?.SetActive(false);
    }

    protected override void OnEnable()
    {
        ReplyBound.On(donateSpinner);
        ReplyBound.On(inviteSpinner);
        // The user may have changed name while the row was disabled, so an own line takes the
        // current name again, or the entry's name if no user is loaded.
        if (clubChatScrollData is { } entry && IsOwn(entry.gameCode) && rightName != null)
            rightName.text = User?.name ?? entry.name;
        // Puts the details tab back to its rest position, as a slide may have been cut short when
        // the row was disabled.
        if (moreInfo != null) moreInfo.transform.localPosition = new Vector3(-273, -10, 0);
    }

    // ----- laying out -----

    public override void SetInfo(BaseScrollData data)
    {
        // Data of another type leaves the row as it was, including the line it shows.
        if (data is not ClubChatScrollData entry) return;
        // A waiting donation or join ends here: when the list lays the row out again, the spinners
        // go off and the buttons respond once more.
        donateSpinner?.SetActive(false);
        inviteSpinner?.SetActive(false);
        // The row may have shown another kind of line before, so all branches are hidden first and
        // the switch below activates what this one needs.
        foreach (var part in new[] { donateNode, gameInviteNode, leftNode, rightNode, leftEmoji, centerNode, rightEmoji, resultNode })
            part?.SetActive(false);
        HideBubbles();

        // Must run before the switch, since it sets messageDecoded and may change entry.name, both
        // of which the methods below display.
        parseMessage(entry);
        gameCode = entry.gameCode;
        message = entry.message;
        // The club's own lookup decides who the poster is. If the service exists but does not know
        // the code, userID stays empty and OpenProfile reports a removed member; the id carried by
        // the line is used only when there is no such service.
        userID = this.Service<ClubManager>()?.GetUserId(entry.gameCode) ?? "";
        if (userID.Length == 0 && entry.userID.Length > 0 && this.Service<ClubManager>() is null) userID = entry.userID;

        // There is no default case, so a line of an unknown type leaves the row empty.
        switch (entry.type)
        {
            case ChatMessageType.Text: ShowText(entry); break;
            case ChatMessageType.Info:
                centerNode?.SetActive(true);
                if (centerMessage != null) centerMessage.text = messageDecoded;
                break;
            case ChatMessageType.RequestCoin or ChatMessageType.RequestGem or ChatMessageType.RequestDice: ShowRequest(entry); break;
            case ChatMessageType.Emoji: ShowEmoji(entry); break;
            case ChatMessageType.GameInvite: ShowInvite(entry); break;
            case ChatMessageType.GameResult: ShowResult(entry); break;
        }
        // Forgets the meter's count after another kind of line, so that the next request shown
        // here starts at its own count.
        if (!ChatMessageType.IsRequest(entry.type)) _meterShown = null;
        clubChatScrollData = entry;
    }

    /// <summary>The text as shown: the user's own lines carry the user's current name; news lines name the member and what happened.</summary>
    public void parseMessage(ClubChatScrollData entry)
    {
        messageDecoded = entry.message;
        // Writes the name into the entry itself, so the list's data keeps the current name as
        // well.
        if (IsOwn(entry.gameCode) && User?.name is { Length: > 0 } own) entry.name = own;
        if (entry.type != ChatMessageType.Info) return;
        (string marker, string tag, Color color)[] news =
        [
            (InfoMessageTypes.Joined, "JOIN_CLUB_MSG", JoinColor),
            (InfoMessageTypes.Left, "LEFT_CLUB_MSG", LeaveColor),
            (InfoMessageTypes.Kicked, "KICK_CLUB_MSG", LeaveColor),
            (InfoMessageTypes.Promoted, "PROMOTE_CLUB_MSG", RankColor),
            (InfoMessageTypes.Demoted, "DEMOTE_CLUB_MSG", RankColor),
        ];
        // Tries the markers in the order of the table and stops at the first one found. Only its
        // first occurrence is replaced: a text that is just the Joined marker, from a member
        // called Ana, becomes "Ana", a space and the localised JOIN_CLUB_MSG. A text without a
        // marker stays as it is.
        foreach (var (marker, tag, color) in news)
        {
            int at = messageDecoded.IndexOf(marker, StringComparison.Ordinal);
            if (at < 0) continue;
            messageDecoded = messageDecoded[..at] + entry.name + " " + Localised(tag) + messageDecoded[(at + marker.Length)..];
            if (centerMessage != null) centerMessage.color = color;
            return;
        }
    }

    /// <summary>The bubble's width for a text of this preferred width: 80 more, within 150 and 500.</summary>
    public static float BubbleWidth(float preferred) => Math.Clamp(preferred + 80, MIN_CHATBUBBLE_WIDTH, MAX_CHATBUBBLE_WIDTH);

    void ShowText(ClubChatScrollData entry)
    {
        bool own = IsOwn(entry.gameCode);
        var node = own ? rightNode : leftNode;
        var box = own ? rightSpeechBox : leftSpeechBox;
        var text = own ? rightMessage : leftMessage;
        node?.SetActive(true);
        box?.SetActive(true);
        (own ? rightEmoji : leftEmoji)?.SetActive(false);
        // The text has to be set before the width is worked out, because preferredWidth belongs to
        // the text the label holds.
        if (text != null) text.text = messageDecoded;
        if ((own ? rightName : leftName) is { } name) name.text = entry.name;
        // A preferred width of 300 gives 380; 40 would give 120 and is raised to 150, and 600 is
        // cut to 500.
        float width = BubbleWidth(text?.preferredWidth ?? 0);
        if (box != null) box.transform.sizeDelta = new Vector2(width, BubbleHeight);
        // The pills stand beside the bubble and must move with its width: for a bubble of 380 they
        // go to x 470. Their height in the row is kept.
        if (!own)
            foreach (var bubble in new[] { reportBubble, profileBubble })
                if (bubble != null) bubble.transform.anchoredPosition = new Vector2(width + 90, bubble.transform.anchoredPosition.Y);
    }

    /// <summary>
    /// Shows the emoji in place of the speech box on the poster's side. The parse accepts digits
    /// only, with no sign or spaces, and the path is built from the parsed number, so "007" loads
    /// e_7. A text that fails to parse leaves the picture unchanged.
    /// </summary>
    void ShowEmoji(ClubChatScrollData entry)
    {
        bool own = IsOwn(entry.gameCode);
        (own ? rightNode : leftNode)?.SetActive(true);
        (own ? rightSpeechBox : leftSpeechBox)?.SetActive(false);
        var emoji = own ? rightEmoji : leftEmoji;
        emoji?.SetActive(true);
        if ((own ? rightName : leftName) is { } name) name.text = entry.name;
        // The line was checked on arrival: its text is a plain emoji number.
        if (emoji?.GetComponent<Image>() is { } image && int.TryParse(entry.message, NumberStyles.None, CultureInfo.InvariantCulture, out int id))
            image.sprite = SpriteLibrary.Get(EMOJI_ITEMS_PATH + id.ToString(CultureInfo.InvariantCulture));
    }

    void ShowRequest(ClubChatScrollData entry)
    {
        if (donateNode == null) return;
        donateNode.SetActive(true);
        if (Donation != null) Donation.text = entry.count.ToString(CultureInfo.InvariantCulture) + "/" + entry.maxAmt.ToString(CultureInfo.InvariantCulture);
        if (recieverName != null) recieverName.text = entry.name;
        bool own = IsOwn(entry.gameCode);
        // Users cannot donate to their own request, so the button is hidden there.
        donateBtn?.SetActive(!own);
        var at = donateNode.transform.anchoredPosition;
        donateNode.transform.anchoredPosition = new Vector2(own ? OWN_REQUEST_OFFSET_X : OTHER_REQUEST_OFFSET_X, at.Y);

        // If the row showed 3 and the replaced entry says 5, the meter fills from 3 to 5. On the
        // first showing both ends are the same count.
        int from = _meterShown ?? entry.count;
        _meterShown = entry.count;
        if (meter != null)
        {
            // A filling still running is stopped first, or it would go on moving the bar after
            // SetFilled has placed it.
            meter.topmeter?.KillTweens();
            meter.SetFilled(from, entry.maxAmt);
            meter.DoFilling(from, entry.count, entry.maxAmt);
        }

        coinRequest?.gameObject.SetActive(entry.type == ChatMessageType.RequestCoin);
        gemRequest?.gameObject.SetActive(entry.type == ChatMessageType.RequestGem);
        bool dice = entry.type == ChatMessageType.RequestDice;
        diceRequest?.gameObject.SetActive(dice);
        diceName?.gameObject.SetActive(dice);
        faceID?.gameObject.SetActive(dice);
        if (dice)
        {
            SetDicePoster(entry.diceID);
            // Any missing link, from the service to the dice id, ends in an empty name.
            if (diceName != null)
                diceName.text = this.Service<ConfigManager>()?.GetDiceCollectionConfig()?.basicDices?.GetValueOrDefault(entry.diceID)?.diceName ?? "";
            if (faceID != null) faceID.text = "Face " + entry.faceID.ToString(CultureInfo.InvariantCulture);
        }
        // Without a user the search is for "\0", a text that no ordinary code equals, so the
        // button keeps its colours.
        bool donated = entry.donors.Contains(User?.gameCode ?? "\0");
        if (DonateImage != null) DonateImage.grayscale = donated;
        if (DonateBase != null) DonateBase.grayscale = donated;
    }

    /// <summary>The requested dice's face picture from the dice faces; an id that is not a plain dice id leaves the poster as it was.</summary>
    public void SetDicePoster(string? id) => Dice.DiceArt.RequestPoster(this, id, sprite =>
    {
        // The picture may arrive when the poster is already gone, hence the check at the time of
        // the call.
        if (dicePoster != null && !dicePoster.IsDestroyed) dicePoster.sprite = sprite;
    });

    void ShowInvite(ClubChatScrollData entry)
    {
        gameInviteNode?.SetActive(true);
        // ToString on an undefined enum value would give its digits, so an unknown room type is
        // left blank instead.
        string room = Enum.IsDefined((RoomType)entry.roomType) ? ((RoomType)entry.roomType).ToString() : "";
        var text = Localised("CLUB_GAME_INVITE_MESSAGE").Replace("NAME", entry.name, StringComparison.Ordinal).Replace("GAME_TYPE", room, StringComparison.Ordinal);
        if (inviteMessage != null) inviteMessage.text = text;
        if (joinCode != null) joinCode.text = "Join Code : " + entry.roomID;
        // Any mode other than Private gets the face with the entry cost.
        bool isPrivate = entry.gameMode == (int)GameMode.Private;
        Part(inviteGameMode, "private")?.SetActive(isPrivate);
        Part(inviteGameMode, "teamUp")?.SetActive(!isPrivate);
        Part(joinBtn, "private")?.SetActive(isPrivate);
        Part(joinBtn, "teamUp")?.SetActive(!isPrivate);
        if (isPrivate)
        {
            // Turns the localised word into one capital and small letters, so JOIN becomes Join.
            var join = Localised("JOIN").ToLowerInvariant();
            if (Part(joinBtn, "private/text")?.GetComponent<Text>() is { } label)
                label.text = join.Length > 0 ? char.ToUpperInvariant(join[0]) + join[1..] : join;
            return;
        }
        if (Part(joinBtn, "teamUp/text")?.GetComponent<Text>() is { } cost) cost.text = NumberFormatter.ToSimpleK(entry.roomCost);
        if (Part(joinBtn, "teamUp/info") is { } info)
        {
            info.SetActive(true);
            // Stops the timer of an earlier layout, which would otherwise hide the plate before
            // its own three seconds are over.
            _infoAnim?.Kill();
            _infoAnim = Tweens.DelayedCall(3, () => { if (IsAlive(info)) info.SetActive(false); });
            _infoAnim.SetTarget(gameObject);
        }
    }

    /// <summary>
    /// Yields null for a missing parent or child, which lets callers chain with ?. and skip what is
    /// not there.
    /// </summary>
    static SceneObject? Part(SceneObject? parent, string path) => parent?.FindChild(path);

    void ShowResult(ClubChatScrollData entry)
    {
        // A result without players shows nothing, and the first player is read right after this.
        if (entry.players.Count == 0) return;
        resultNode?.SetActive(true);
        var first = entry.players[0];
        // The first player's team stands for the whole game.
        bool team = !string.IsNullOrEmpty(first.team);
        string room = (Enum.IsDefined((RoomType)entry.roomType) ? ((RoomType)entry.roomType).ToString() : "") + " mode";
        // The bet details need both a team and a cost above 0. A team game with a cost of 0 uses
        // the private panels but still shows the team mark.
        bool teamBet = team && entry.roomCost > 0;
        Part(gameMode, "teamUp")?.SetActive(teamBet);
        Part(gameMode, "private")?.SetActive(!teamBet);
        Part(moreInfo, "teamUp")?.SetActive(teamBet);
        Part(moreInfo, "private")?.SetActive(!teamBet);
        teamRanks?.SetActive(teamBet || team);
        if (teamBet)
        {
            SetText(Part(moreInfo, "teamUp/roomType/val"), room);
            SetText(Part(moreInfo, "teamUp/bet/val"), NumberFormatter.ToSimpleK(entry.roomCost) + " bet");
        }
        else
            SetText(Part(moreInfo, "private/roomType/val"), room);

        // A reused row may still show players of an earlier result, so all four lines are hidden
        // before the present ones are filled.
        foreach (var column in new[] { resultLeft, resultRight })
            for (int i = 1; i <= 2; i++)
                Part(column, "playerInfo" + i)?.SetActive(false);
        bool two = entry.players.Count == 2;
        // With two players, rank 1 goes to the left column's first line and rank 2 to the right
        // column's second. Otherwise ranks 1 and 2 fill the left column and 3 and 4 the right, so
        // rank 3 lands on the right's first line; a player of another rank is left out.
        foreach (var player in entry.players)
        {
            SceneObject? slot = two
                ? player.Rank == 1 ? Part(resultLeft, "playerInfo1") : Part(resultRight, "playerInfo" + Math.Clamp(player.Rank, 1, 2).ToString(CultureInfo.InvariantCulture))
                : player.Rank is 1 or 2 ? Part(resultLeft, "playerInfo" + player.Rank.ToString(CultureInfo.InvariantCulture))
                : player.Rank is 3 or 4 ? Part(resultRight, "playerInfo" + (player.Rank - 2).ToString(CultureInfo.InvariantCulture))
                : null;
            if (slot == null) continue;
            slot.SetActive(true);
            slot.GetComponent<SetClubPlayerInfo>()?.SetInfo(player, two);
        }
    }

    static void SetText(SceneObject? obj, string text)
    {
        if (obj?.GetComponent<Text>() is { } label) label.text = text;
    }

    // ----- actions -----

    /// <summary>A tap on another member's text: the report bubble, or only the profile for a poster already reported.</summary>
    public void OpenReportBubble()
    {
        Click();
        // Any value other than 0 stored under this poster's code counts as reported.
        bool reported = Ludo.Platform.Device.PlayerPrefs.GetInt(Prefs.ReportBlock + gameCode) != 0;
        var bubble = reported ? profileBubble : reportBubble;
        if (bubble == null) return;
        // Ends the earlier bubble's sequence, so that its hide callback cannot close the one
        // opened now.
        HideBubbles();
        bubble.SetActive(true);
        var t = bubble.transform;
        t.localScale = new Vector3(0.2f);
        // The bubble grows from 0.2 to full size in 0.1 seconds. The shrink begins at 1.58 and the
        // callback hides the bubble at 1.6, so only the start of the shrink is seen.
        _bubbleAnim = Tweens.Sequence();
        _bubbleAnim.Append(t.ScaleTo(1, 0.1f));
        _bubbleAnim.Insert(BubbleShrinkAt, t.ScaleTo(0.2f, 0.1f));
        _bubbleAnim.InsertCallback(BubbleHideAt, () => bubble.SetActive(false));
        _bubbleAnim.SetTarget(gameObject);
    }

    /// <summary>
    /// The sequence is stopped before the bubbles are hidden, so nothing scheduled runs on a row
    /// that has moved on to another line.
    /// </summary>
    void HideBubbles()
    {
        _bubbleAnim?.Kill();
        _bubbleAnim = null;
        reportBubble?.SetActive(false);
        profileBubble?.SetActive(false);
    }

    public void OpenReportModal()
    {
        HideBubbles();
        Click();
        // Reports the text as it came, not the decoded one on display.
        Modals?.OpenChatReportConfirmModal(gameCode, message);
    }

    public void OpenProfile()
    {
        HideBubbles();
        Click();
        // SetInfo leaves the id empty when the club does not know the poster, and there is then no
        // profile to open.
        if (userID.Length == 0)
        {
            Modals?.OpenFloatMessage("USER_REMOVED_CLUB");
            return;
        }
        ProfileFilling.OpenProfile(this, userID, gameCode);
    }

    /// <summary>Donates to another member's request after the checks the donor can make here.</summary>
    public void OnClick_Donate()
    {
        Click();
        // A spinner still turning means an earlier donation awaits its reply, so a second tap does
        // nothing.
        if (Modals?.CanShowNetworkError(true) == true || donateSpinner is { activeSelf: true }) return;
        if (clubChatScrollData is not { } entry || !ChatMessageType.IsRequest(entry.type)) return;
        // The request is a copy of the entry with a donor list of its own, so changes to that list
        // do not reach the row's data.
        var request = new ClubChatMessage
        {
            type = entry.type,
            count = entry.count,
            donors = [.. entry.donors],
            expiry = entry.expiry,
            gameCode = entry.gameCode,
            maxAmt = entry.maxAmt,
            name = entry.name,
            diceID = entry.diceID,
            faceID = entry.faceID,
            chatType = ChatType.CLUB,
        };
        // The spinner starts only when the chat service accepts the donation; otherwise the button
        // stays ready for another try.
        if (this.Service<ChatManager>()?.Donate(request) == true) donateSpinner?.SetActive(true);
    }

    /// <summary>Joins the shared game.</summary>
    public void OnClick_Join()
    {
        // The spinner blocks a second join until SetInfo or something else switches it off.
        if (inviteSpinner is { activeSelf: true } || clubChatScrollData is not { } entry) return;
        inviteSpinner?.SetActive(true);
        this.Service<GameManager>()?.Init(new GameConfiguration
        {
            gameMode = (GameMode)entry.gameMode,
            gameType = (GameType)DeviceManager.GetGameType(),
            againstAI = false,
            isRemoteGame = true,
            roomId = entry.roomID,
        });
    }

    /// <summary>The result's details slide up for two seconds.</summary>
    public void Onclick_More()
    {
        // Taps during the slide are ignored, as a second sequence would move the same tab at the
        // same time.
        if (moreInfo == null || moreAnim is { IsActive: true }) return;
        var t = moreInfo.transform;
        moreAnim = Tweens.Sequence();
        moreAnim.Append(t.MoveLocalY(45, 0.4f).SetEase(Ease.InOutBack));
        moreAnim.AppendInterval(2);
        // Returns to the -10 that OnEnable also sets. With 0.4 seconds each way and the pause of
        // 2, the whole run takes 2.8 seconds.
        moreAnim.Append(t.MoveLocalY(-10, 0.4f).SetEase(Ease.InOutBack));
        moreAnim.SetTarget(gameObject);
    }
}
