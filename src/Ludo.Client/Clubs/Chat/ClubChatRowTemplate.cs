/*
 * Builds the object tree of one club chat row, with a branch for each look a line can take: two
 * mirrored sides, a centred line, a request card, an invitation and a game result. Build creates
 * the ClubChatScrollItem, makes the branches, hands their objects to its fields, hides them and
 * last connects the buttons. From then on the row component decides what is visible and fills in
 * texts and pictures. It finds some parts by child name, so names such as "playerInfo1" or
 * "teamUp" are a contract between the two classes.
 */
using System.Numerics;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui.Animations;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Clubs.Chat;

/// <summary>The club chat row: every kind's objects, hidden until the row lays itself out.</summary>
public static class ClubChatRowTemplate
{
    /// <summary>
    /// ClubChatScrollItem.Initialise reads the size of its rect and falls back to its own defaults
    /// only where that size is not positive.
    /// </summary>
    public const float Width = 680, Height = 130;
    public const string Name = "chat_row";

    static readonly Color OwnBubble = Color.FromHex("#2F8F5B"), OtherBubble = Color.FromHex("#3B2F6B"), Card = new(0.1f, 0.05f, 0.25f, 0.85f);

    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>A user-written text: plain, in the font of its script.</summary>
    static SceneObject UserText(string name, Place place, int size, TextAnchor alignment, bool bold = false, Color? color = null) =>
        new(name, place)
        {
            new Text { fontSize = size, bold = bold, color = color ?? Palette.TextLight, alignment = alignment, wrap = false, raycastTarget = false },
            new AnyLangSupport(),
        };

    /// <summary>
    /// The entries of the initialiser run in order, so the image must come before the button that
    /// takes it as its target graphic. The button is handed out because its listener can only be
    /// added once the row's parts are wired.
    /// </summary>
    static SceneObject Pill(string name, Place place, string tag, Color color, out Button button) =>
        new SceneObject(name, place)
        {
            new Image(color) { cornerRadius = 22 }.Keep(out var back),
            new Button { targetGraphic = back }.Keep(out button),
            new ButtonScale(),
            LookStyle.Label("text", Place.Stretch, ModalLook.SmallSize - 2, tag, bold: true),
        };

    public static SceneObject Build()
    {
        // Made ahead of the tree so that it can be placed in the root below; its fields are still
        // null until the assignments that follow.
        var row = new ClubChatScrollItem();

        // Texts and emojis: another member's on the left, the user's own on the right.
        SceneObject Side(bool own, out Text name, out SceneObject box, out Text message, out SceneObject emoji, out Button tap)
        {
            // The right side mirrors the left: anchor and pivot move to the other edge and sign
            // turns the horizontal offsets round, so 16 in from the left becomes -16 from the
            // right.
            var anchor = own ? V(1, 0) : V(0, 0);
            var pivot = own ? V(1, 0.5f) : V(0, 0.5f);
            float sign = own ? -1 : 1;
            var nameObj = UserText("name", new Place(own ? V(1, 1) : V(0, 1), own ? V(1, 1) : V(0, 1), own ? V(1, 1) : V(0, 1), V(sign * 30, -4), V(420, 30)),
                ModalLook.SmallSize, own ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft, bold: true, color: own ? Palette.Gold : LookStyle.SoftText);
            // The margins of 40 on both sides add up to the 80 that ClubChatScrollItem.BubbleWidth
            // adds to the text's preferred width. Change one and the other must follow, or short
            // texts no longer fit their bubble.
            var text = UserText("message", Place.Fill(left: 40, right: 40), ModalLook.BodySize, TextAnchor.MiddleCenter);
            // The width of 200 is only a start value, as ShowText sizes the bubble to its text.
            // With the pivot on the outer edge the bubble grows towards the middle of the row. It
            // is 90 high and centred at 50, so it spans 5 to 95 and stays just under the name,
            // which begins at 96 in a row of 130.
            var bubble = new SceneObject("speech_box", new Place(anchor, anchor, pivot, V(sign * 16, 50), V(200, ClubChatScrollItem.BubbleHeight)))
            {
                // The bubble itself is the tap area; its message text takes no raycasts, so a tap
                // on the words reaches this button.
                new Image(own ? OwnBubble : OtherBubble) { cornerRadius = 30 }.Keep(out var back),
                new Button { targetGraphic = back, transition = Transition.None }.Keep(out tap),
                text,
            };
            // Shares the bubble's corner, since a line shows either the bubble or the emoji. The
            // sprite set here stays only until ShowEmoji puts in the one the line asks for.
            var face = new SceneObject("emoji", new Place(anchor, anchor, pivot, V(sign * 24, 50), V(96, 96))) { new Image(SpriteLibrary.Get("e_1")) { preserveAspect = true, raycastTarget = false } };
            name = nameObj.GetComponent<Text>()!;
            message = text.GetComponent<Text>()!;
            box = bubble;
            emoji = face;
            return new SceneObject(own ? "right" : "left", Place.Stretch) { nameObj, bubble, face };
        }

        // The tap button is kept for the left side alone. The one on the right is discarded and
        // gets no listener, so a tap on the user's own text opens nothing.
        var left = Side(false, out var leftName, out var leftBox, out var leftText, out var leftEmoji, out var bubbleTap);
        var right = Side(true, out var rightName, out var rightBox, out var rightText, out var rightEmoji, out _);
        // Both pills have the same place, which works because OpenReportBubble hides the two
        // before it shows one. The x of 290 is the bubble's start width of 200 plus 90, the same
        // sum ShowText uses when it moves them. A pill is 150 wide around its centre, so it begins
        // right at the bubble's outer end.
        var report = Pill("report_bubble", new Place(V(0, 0), V(0, 0), V(0.5f, 0.5f), V(290, 50), V(150, 50)), "REPORT", ModalLook.Red, out var reportBtn);
        var profile = Pill("profile_bubble", new Place(V(0, 0), V(0, 0), V(0.5f, 0.5f), V(290, 50), V(150, 50)), "PROFILE", Palette.Violet, out var profileBtn);
        // As children of the left side the pills disappear with it when the row changes to another
        // kind of line.
        left.Add(report);
        left.Add(profile);

        var center = new SceneObject("center", Place.Centre(640, 64))
        {
            LookStyle.Fill(new Color(0, 0, 0, 0.25f), 32),
            UserText("message", Place.Fill(left: 20, right: 20), ModalLook.SmallSize, TextAnchor.MiddleCenter, bold: true).Keep(out var centerText),
        };

        // A request for coins, gems or a dice face: the picture, the name, the dice and face, the meter; the donate button on the right.
        var meter = Economy.ChestMeter.Build("meter", Place.BottomLeft(164, 34, x: 96, y: 16), Palette.Gold, 164);
        // The base and the icon are kept apart from the button because ShowRequest turns both grey
        // once the user is among the donors.
        var donateBtn = new SceneObject("donate_btn", Place.Right(124, 64, x: -12))
        {
            new Image(ModalLook.Green) { cornerRadius = ModalLook.ButtonRadius }.Keep(out var donateBase),
            new Button { targetGraphic = donateBase }.Keep(out var donate),
            new ButtonScale(),
            new SceneObject("icon", Place.Left(36, 36, x: 8)) { LookStyle.Art("glyph_gift").Keep(out var donateImage) },
            LookStyle.Label("text", Place.Fill(left: 44, right: 4), ModalLook.SmallSize - 4, "DONATE", bold: true),
        };
        // Lies over the donate button and is added to the card after it. Its active state also
        // serves OnClick_Donate as the sign that a donation is under way.
        var spinner = new SceneObject("donate_spinner", Place.Right(56, 56, x: -46)) { LookStyle.Art("ring_spinner"), new Spinner() };
        // The coin, gem and dice pictures share one place, and ShowRequest activates the one that
        // fits the request. The donation text has the same place as the meter and follows it in
        // the list, so the count, such as 3/10, is read on top of the bar. ShowRequest also shifts
        // the whole card sideways, depending on whose request it is.
        var card = new SceneObject("donate", Place.Centre(400, 120))
        {
            LookStyle.Fill(Card, 24),
            new SceneObject("coin", Place.Left(72, 72, x: 12)) { LookStyle.Art("reward_gold").Keep(out var coinIcon) },
            new SceneObject("gem", Place.Left(72, 72, x: 12)) { LookStyle.Art("reward_gem").Keep(out var gemIcon) },
            new SceneObject("dice", Place.Left(72, 72, x: 12)) { LookStyle.Art("dice1_face").Keep(out var diceIcon) },
            UserText("reciever_name", Place.TopLeft(164, 32, x: 96, y: -12), ModalLook.SmallSize, TextAnchor.MiddleLeft, bold: true).Keep(out var receiver),
            LookStyle.Value("dice_name", Place.TopLeft(92, 26, x: 96, y: -48), ModalLook.SmallSize - 8, color: LookStyle.SoftText, alignment: TextAnchor.MiddleLeft).Keep(out var diceName),
            LookStyle.Value("face", Place.TopLeft(72, 26, x: 190, y: -48), ModalLook.SmallSize - 8, color: LookStyle.SoftText, alignment: TextAnchor.MiddleLeft).Keep(out var face),
            meter,
            LookStyle.Value("donation", Place.BottomLeft(164, 34, x: 96, y: 16), ModalLook.SmallSize - 6).Keep(out var donation),
            donateBtn,
            spinner,
        };

        // A game a member shared with the club.
        SceneObject ModePanel(string name, Place place) => new(name, place)
        {
            new SceneObject("private", Place.Stretch) { LookStyle.Art("mode_private") },
            new SceneObject("teamUp", Place.Stretch) { LookStyle.Art("mode_team") },
        };
        // The button has two faces, "private" with a word and "teamUp" with the entry cost, and
        // ShowInvite switches between them. It reaches the labels by paths such as "teamUp/text";
        // a renamed child is not found, and its update is then skipped without an error.
        var joinBtn = new SceneObject("join_btn", Place.Right(150, 70, x: -16))
        {
            new Image(ModalLook.Green) { cornerRadius = ModalLook.ButtonRadius }.Keep(out var joinBack),
            new Button { targetGraphic = joinBack }.Keep(out var join),
            new ButtonScale(),
            new SceneObject("private", Place.Stretch) { LookStyle.Value("text", Place.Stretch, ModalLook.ButtonLabelSize - 4) },
            new SceneObject("teamUp", Place.Stretch)
            {
                new SceneObject("coin", Place.Left(36, 36, x: 12)) { LookStyle.Art("reward_gold") },
                LookStyle.Value("text", Place.Fill(left: 50), ModalLook.ButtonLabelSize - 4),
                new SceneObject("info", Place.Top(170, 36, y: 40)) { LookStyle.Fill(new Color(0, 0, 0, 0.6f), 18), LookStyle.Label("text", Place.Stretch, ModalLook.SmallSize - 6, "ENTRY") },
            },
        };
        // Lies over the join button and doubles as the busy flag that OnClick_Join checks.
        var inviteSpinner = new SceneObject("invite_spinner", Place.Right(56, 56, x: -60)) { LookStyle.Art("ring_spinner"), new Spinner() };
        var invite = new SceneObject("game_invite", Place.Centre(620, 120))
        {
            LookStyle.Fill(Card, 24),
            ModePanel("mode", Place.Left(90, 90, x: 14)),
            UserText("message", Place.TopLeft(330, 64, x: 116, y: -10), ModalLook.SmallSize - 2, TextAnchor.MiddleLeft).Keep(out var inviteText),
            LookStyle.Value("join_code", Place.BottomLeft(330, 32, x: 116, y: 14), ModalLook.SmallSize - 4, color: LookStyle.SoftText, alignment: TextAnchor.MiddleLeft).Keep(out var code),
            joinBtn,
            inviteSpinner,
        };
        // UserText makes single-line texts, but the invitation is a whole sentence and has to
        // break within its box of 330 by 64.
        inviteText.GetComponent<Text>()!.wrap = true;

        // A game result: the players in two columns, and the details tab that slides up over the heading.
        SceneObject Info(string name, float x) => new(name, new Place(new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(x, 0), new(250, 30)))
        {
            // ShowResult writes to this child through paths like "teamUp/bet/val", so the name
            // must stay.
            LookStyle.Value("val", Place.Stretch, ModalLook.SmallSize - 6, alignment: TextAnchor.MiddleLeft),
        };
        // The x of -273 is half the width of 546 and centres the tab, whose pivot is at its left
        // edge. OnEnable puts the tab back to -273, -10 and Onclick_More slides it between -10 and
        // 45, so a new rest position has to be changed in those places too.
        var more = new SceneObject("more_info", new Place(V(0.5f, 0.5f), V(0.5f, 0.5f), V(0, 0.5f), V(-273, -10), V(546, 44)))
        {
            LookStyle.Fill(new Color(0.28f, 0.16f, 0.52f, 1), 16),
            new SceneObject("teamUp", Place.Fill(left: 16)) { Info("roomType", 0), Info("bet", 260) },
            new SceneObject("private", Place.Fill(left: 16)) { Info("roomType", 0) },
        };
        // The tab shows only inside the heading's strip: at rest it lies below the strip and is clipped away.
        var moreArea = new SceneObject("more_area", new Place(V(0.5f, 0.5f), V(0.5f, 0.5f), V(0.5f, -20f / 44), Vector2.Zero, V(620, 42))) { new RectMask2D(), more };
        SceneObject Column(string name, float x)
        {
            var col = new SceneObject(name, Place.Centre(290, 84, x: x, y: -18));
            for (int i = 1; i <= 2; i++) col.Add(PlayerLine("playerInfo" + i, 21 - (i - 1) * 42));
            return col;
        }
        var moreBtn = IconButton.Build("more_btn", Place.TopRight(44, 44, x: -12, y: -6), "info", Palette.Violet);
        var result = new SceneObject("result", Place.Centre(640, 124))
        {
            new SceneObject("card", Place.Stretch) { LookStyle.Fill(Card, 24) },
            ModePanel("game_mode", Place.TopLeft(36, 36, x: 14, y: -8)),
            LookStyle.Label("title", Place.TopLeft(300, 40, x: 58, y: -6), ModalLook.SmallSize - 4, "CLUB_GAME_RESULT", bold: true, alignment: TextAnchor.MiddleLeft),
            new SceneObject("team_ranks", Place.TopRight(120, 30, x: -70, y: -12)) { LookStyle.Label("text", Place.Stretch, ModalLook.SmallSize - 8, "TEAM") },
            moreArea,
            Column("result_left", -160),
            Column("result_right", 160),
            moreBtn,
        };

        // The row component goes on the root, which holds the six branches as direct children, so
        // one can be switched without touching the others.
        var root = new SceneObject(Name, Place.Centre(Width, Height)) { left, right, center, card, invite, result, row };
        // The row tests these fields for null before use, so a forgotten assignment shows up as a
        // part that never changes and not as an exception.
        row.leftNode = left;
        row.rightNode = right;
        row.leftName = leftName;
        row.rightName = rightName;
        row.leftSpeechBox = leftBox;
        row.rightSpeechBox = rightBox;
        row.leftMessage = leftText;
        row.rightMessage = rightText;
        row.leftEmoji = leftEmoji;
        row.rightEmoji = rightEmoji;
        row.reportBubble = report;
        row.profileBubble = profile;
        row.centerNode = center;
        row.centerMessage = centerText.GetComponent<Text>();
        row.donateNode = card;
        row.Donation = donation.GetComponent<Text>();
        row.recieverName = receiver.GetComponent<Text>();
        row.meter = meter.GetComponent<Economy.ChestMeter>();
        row.coinRequest = coinIcon;
        row.gemRequest = gemIcon;
        // The same image serves two fields: diceRequest is switched on and off with the kind of
        // request, while dicePoster receives the picture of the face.
        row.diceRequest = diceIcon;
        row.dicePoster = diceIcon;
        row.diceName = diceName.GetComponent<Text>();
        row.faceID = face.GetComponent<Text>();
        row.donateBtn = donateBtn;
        row.DonateImage = donateImage;
        row.DonateBase = donateBase;
        row.donateSpinner = spinner;
        row.gameInviteNode = invite;
        row.inviteSpinner = inviteSpinner;
        row.inviteMessage = inviteText.GetComponent<Text>();
        row.joinCode = code.GetComponent<Text>();
        // FindChild goes by the names given above; the same holds for the result's columns and
        // panels below.
        row.inviteGameMode = invite.FindChild("mode");
        row.joinBtn = joinBtn;
        row.resultNode = result;
        row.resultLeft = result.FindChild("result_left");
        row.resultRight = result.FindChild("result_right");
        row.moreInfo = more;
        row.gameMode = result.FindChild("game_mode");
        row.teamRanks = result.FindChild("team_ranks");
        // The pills and spinners are listed besides the branches that contain them, because
        // activating a branch would otherwise bring them up with it.
        foreach (var part in new[] { left, right, center, card, invite, result, report, profile, spinner, inviteSpinner })
            part.SetActive(false);

        // The listeners are added once and stay while the row is reused for other lines. That
        // works because the row's methods read the current line from its fields at the moment of
        // the click.
        bubbleTap.onClick.AddListener(row.OpenReportBubble);
        reportBtn.onClick.AddListener(row.OpenReportModal);
        profileBtn.onClick.AddListener(row.OpenProfile);
        donate.onClick.AddListener(row.OnClick_Donate);
        join.onClick.AddListener(row.OnClick_Join);
        moreBtn.GetComponent<IconButton>()!.button!.onClick.AddListener(row.Onclick_More);
        return root;
    }

    /// <summary>
    /// Makes one player's line of a game result and fills the fields of the SetClubPlayerInfo
    /// component on it. The component is created first so that it can stand in the initialiser, and
    /// gets its references once the parts exist. ShowResult later finds the line by its name and
    /// calls SetInfo on the component.
    /// </summary>
    static SceneObject PlayerLine(string name, float y)
    {
        var parts = new SetClubPlayerInfo();
        // A corner radius of 17 on a square of 34 makes the holder a circle.
        var rankHolder = new SceneObject("rank_holder", Place.Left(34, 34)) { LookStyle.Fill(new Color(1, 1, 1, 0.15f), 17), LookStyle.Value("rank", Place.Stretch, ModalLook.SmallSize - 6).Keep(out var rank) };
        // Offset by 22 and 16 from the line's left side, so the star sits over the upper right of
        // the rank circle.
        var crown = new SceneObject("crown", Place.Left(26, 26, x: 22, y: 16)) { LookStyle.Art("glyph_star", Palette.Gold) };
        var line = new SceneObject(name, Place.Centre(280, 40, y: y))
        {
            rankHolder,
            crown,
            SetBadge.Build("badge", Place.Left(34, 34, x: 40)).Keep(out var badge),
            UserText("player_name", Place.TopLeft(200, 24, x: 80, y: 0), ModalLook.SmallSize - 6, TextAnchor.MiddleLeft, bold: true).Keep(out var player),
            LookStyle.Value("club_name", Place.BottomLeft(200, 20, x: 80, y: 0), ModalLook.SmallSize - 10, color: LookStyle.SoftText, alignment: TextAnchor.MiddleLeft).Keep(out var club),
            parts,
        };
        parts.rank = rank.GetComponent<Text>();
        parts.rankHolder = rankHolder;
        parts.crown = crown;
        parts.badge = badge.GetComponent<SetBadge>();
        parts.playerName = player.GetComponent<Text>();
        parts.clubName = club.GetComponent<Text>();
        return line;
    }
}
