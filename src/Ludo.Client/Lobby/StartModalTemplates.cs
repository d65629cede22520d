/*
 * Builds the game-start modals as scene objects in code. Each of the four factory methods calls
 * Build with flags for bets, prize, team toggle and join button, plus a callback. Build stacks the
 * chosen blocks from the top down, gathers the controls it made in a Controls object, then fills
 * the modal's common fields and attaches its listeners. The callback runs last and hands over the
 * controls that only that mode's modal has fields for. Variation tabs are not built there: the
 * modal receives two functions that make a row through VariationRow on request.
 */
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Match;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;
using LocaleLabel = Ludo.Client.Core.Locale.Locale;

namespace Ludo.Client.Lobby;

/// <summary>
/// The four game-start modals: the heading with a close button, the variation tabs
/// "panel/variations/tabs/tabN" (N the room type), the bet stepper "panel/bet_setter", the prize
/// "panel/prize/win_amount" with the second place's line "panel/prize/rank2", the team toggle
/// "panel/team" where the mode has one, and the start (or create) and join buttons.
/// </summary>
public static class StartModalTemplates
{
    /// <summary>
    /// Size of the panel. The rows inside are placed by offsets chosen for it, and a row of Width -
    /// 40 leaves 20 free on each side.
    /// </summary>
    public const float Width = 640, Height = 820;
    /// <summary>
    /// These paths repeat the child names given in Build, such as "start_btn" and "bet_setter", so
    /// a name changed in one place must be changed in the other.
    /// </summary>
    public const string StartButton = "panel/start_btn", JoinButton = "panel/join_btn", CloseButton = "panel/close_btn";
    public const string Stepper = "panel/bet_setter", TeamToggle = "panel/team", Prize = "panel/prize";

    /// <summary>The variations each game offers.</summary>
    public static RoomType[] Rooms(GameType gameType) => gameType == GameType.Kavari
        ? [RoomType.Classic, RoomType.Quick]
        : [RoomType.Classic, RoomType.Quick, RoomType.Master, RoomType.Arrow];

    /// <summary>
    /// The prize flag is what makes Win and Rank2 available to the callback; both would be null
    /// without it.
    /// </summary>
    public static SceneObject Normal() => Build<NormalGameStart>(NormalGameStart.TemplateName, "1ON1", withBets: true, withPrize: true, withTeam: false, startTag: "PLAY", join: false, (m, p) =>
    {
        m.winAmount = p.Win;
        m.rank2 = p.Rank2;
        m.startBtn = p.Start;
    });

    public static SceneObject FourPlayer() => Build<FourPlayerGameStart>(FourPlayerGameStart.TemplateName, "4PLAYERS", withBets: true, withPrize: true, withTeam: true, startTag: "PLAY", join: false, (m, p) =>
    {
        m.winAmount = p.Win;
        m.rank2 = p.Rank2;
        m.startBtn = p.Start;
        m.playTeamToggle = p.Team;
        // Team is set because withTeam is true, which the "!" relies on. Build has already
        // switched the toggle off by now, so that first assignment does not reach OnTeamToggle.
        p.Team!.onValueChanged.AddListener(_ => m.OnTeamToggle());
    });

    /// <summary>
    /// With no bets and no prize, Build leaves the stepper fields unset and Win and Rank2 null, so
    /// the callback passes on just the create button and the team toggle.
    /// </summary>
    public static SceneObject Private() => Build<PrivateGameStart>(PrivateGameStart.TemplateName, "PLAY_WITH_FRIENDS", withBets: false, withPrize: false, withTeam: true, startTag: "CREATE", join: true, (m, p) =>
    {
        m.createBtn = p.Start;
        m.playTeamToggle = p.Team;
    });

    /// <summary>
    /// The one mode that receives the icon, which arrives hidden; the modal has to show it when it
    /// is wanted.
    /// </summary>
    public static SceneObject Teamup() => Build<TeamupGameStart>(TeamupGameStart.TemplateName, "TEAMUP", withBets: true, withPrize: true, withTeam: false, startTag: "CREATE", join: true, (m, p) =>
    {
        m.winAmount = p.Win;
        m.createBtn = p.Start;
        m.teamUpIcon = p.Icon;
    });

    /// <summary>
    /// Carries controls from Build to the callback, one instance per modal. Start and Icon are
    /// filled for every mode, Win and Rank2 only with a prize, Team only with a team toggle.
    /// </summary>
    sealed class Controls
    {
        public Text? Win, Rank2;
        public ButtonToggler? Start;
        public Toggle? Team;
        public SceneObject? Icon;
    }

    static SceneObject Build<T>(string name, string headingTag, bool withBets, bool withPrize, bool withTeam, string startTag, bool join, Action<T, Controls> wire)
        where T : BaseStartModal, new()
    {
        var controls = new Controls();
        var content = new List<SceneObject>
        {
            ModalLook.Label("heading", Place.Top(Width - 200, 80, y: -26), ModalLook.HeadingSize, out var heading, bold: true, tag: headingTag),
        };
        var close = IconButton.Build("close_btn", Place.TopRight(76, 76, x: -18, y: -18), "close", ModalLook.Red);
        var variations = new SceneObject("variations", Place.Top(Width - 40, 70, y: -150));
        content.Add(LookStyle.Label("room_label", Place.Top(Width - 40, 34, y: -110), ModalLook.SmallSize, "ROOM"));
        content.Add(variations);

        SceneObject? stepper = null;
        // Top of the next free block, counted downwards from the panel's top. With bets and prize
        // it runs -260, -420, -590; a block that is left out takes no room, so the next one moves
        // up.
        float y = -260;
        if (withBets)
        {
            content.Add(LookStyle.Label("bet_label", Place.Top(Width - 40, 34, y: y), ModalLook.SmallSize, "BET"));
            stepper = Core.Ui.Look.Stepper.Build("bet_setter", Place.Top(440, 96, y: y - 40));
            content.Add(stepper);
            y -= 160;
        }
        if (withPrize)
        {
            var win = new Text("0") { fontSize = 56, bold = true, color = Palette.Gold, raycastTarget = false };
            var rank2 = new Text("") { fontSize = ModalLook.SmallSize + 2, bold = true, color = LookStyle.SoftText, raycastTarget = false };
            var prize = LookStyle.Well("prize", Place.Top(440, 150, y: y), ModalLook.PanelRadius,
                new SceneObject("trophy", Place.Left(96, 96, x: 16)) { LookStyle.Art("trophy_1") },
                LookStyle.Label("label", Place.TopLeft(300, 34, x: 124, y: -12), ModalLook.SmallSize, "WIN", alignment: TextAnchor.MiddleLeft),
                new SceneObject("win_amount", Place.TopLeft(300, 64, x: 124, y: -44)) { win, LookStyle.TextShadow() },
                new SceneObject("rank2", Place.TopLeft(300, 34, x: 124, y: -108)) { rank2 });
            win.alignment = TextAnchor.MiddleLeft;
            rank2.alignment = TextAnchor.MiddleLeft;
            content.Add(prize);
            controls.Win = win;
            controls.Rank2 = rank2;
            y -= 170;
        }
        // Made for all modes but switched off, and placed at a fixed offset outside the running y,
        // so it does not push other blocks down.
        var icon = new SceneObject("team_up_icon", Place.Top(220, 220, y: -250)) { LookStyle.Art("mode_team") };
        icon.SetActive(false);
        content.Add(icon);
        controls.Icon = icon;
        if (withTeam)
        {
            var mark = new Image(Palette.ButtonGreen) { cornerRadius = 6, raycastTarget = false };
            // Below a prize the toggle follows the running y, which is -590 in the four-player
            // modal; without one it sits at -300, as in the private modal. The clear image covers
            // the whole row, while box and mark opt out of raycasts, so presses are left to the
            // row that holds the Toggle.
            var team = new SceneObject("team", Place.Top(440, 70, y: withPrize ? y : -300))
            {
                new Image(new Color(0, 0, 0, 0)),
                new SceneObject("box", Place.Left(56, 56, x: 6)) { new Image(Color.white) { cornerRadius = 10, raycastTarget = false }, new SceneObject("mark", Place.Fill(margin: 9)) { mark } },
                ModalLook.Label("label", Place.Fill(left: 80), ModalLook.BodySize, bold: true, tag: "PLAY_AS_TEAM", alignment: TextAnchor.MiddleLeft),
            };
            // The mark is the toggle's graphic, so it is the part that shows the on state; the
            // toggle starts off.
            var toggle = new Toggle { graphic = mark };
            team.Add(toggle);
            toggle.isOn = false;
            content.Add(team);
            controls.Team = toggle;
        }
        // Next to a join button the start button is narrower and moves right. Two buttons 260
        // wide, centred 140 to either side of the middle, leave a gap of 20.
        var start = ModalLook.Button("start_btn", join ? Place.Bottom(260, 96, y: 40, x: 140) : Place.Bottom(320, 96, y: 40), ModalLook.Green, out var startButton, out _, startTag);
        controls.Start = start.AddComponent(new ButtonToggler());
        content.Add(start);
        // Stays null when the mode has no join button, and the listener step below then skips it.
        Button? joinButton = null;
        if (join)
            content.Add(ModalLook.Button("join_btn", Place.Bottom(260, 96, y: 40, x: -140), Palette.Violet, out joinButton, out _, "JOIN"));
        content.Add(close);

        return new SceneObject(name, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(Width, Height, [.. content]).Keep(out var panel),
        }.With<T>(m =>
        {
            m.Frame(panel, dim, around);
            m.heading = heading;
            m.variationHolder = variations.transform;
            // Passed as functions, so a row is made only when the modal calls for one, and each
            // call gives a new row with its own VariationSet.
            m.ludoVariations = () => VariationRow(GameType.Ludo);
            m.kavariVariations = () => VariationRow(GameType.Kavari);
            // Modes without bets skip this, so their stepper, button and amount fields stay
            // unassigned.
            if (stepper != null)
            {
                m.betSetter = stepper;
                // Stepper.Build must put the Stepper component on the object it returns; the "!"
                // on the next line depends on it.
                var s = m.stepper = stepper.GetComponent<Core.Ui.Look.Stepper>();
                s!.onLower.AddListener(m.OnMinusBtnClicked);
                s.onRaise.AddListener(m.OnPlusBtnClicked);
                m.minusBtn = s.minus?.button;
                m.plusBtn = s.plus?.button;
                m.betAmount = s.value;
            }
            startButton.onClick.AddListener(m.OnStartBtnClicked);
            joinButton?.onClick.AddListener(m.OnJoinBtnClicked);
            close.GetComponent<IconButton>()!.button!.onClick.AddListener(() => m.CloseModal());
            // Last, so a mode's callback can count on the common fields being set.
            wire(m, controls);
        });
    }

    /// <summary>The tab row of a game: "tabs/tabN" for each room type N it offers.</summary>
    public static SceneObject VariationRow(GameType gameType)
    {
        // Tabs share a width of 600. Four rooms give 150 each: tabs 140 wide at x 5, 155, 305 and
        // 455. Two rooms give 300 each: tabs 290 wide at 5 and 305.
        var rooms = Rooms(gameType);
        var row = new SceneObject("tabs", Place.Stretch);
        var set = new VariationSet { tabs = row, variationTabColor = Palette.Gold };
        float width = (Width - 40) / rooms.Length;
        for (int i = 0; i < rooms.Length; i++)
        {
            // Declared inside the loop so that each listener captures its own room. The tab is
            // named after this number and not after the index i.
            int room = (int)rooms[i];
            var button = new Button();
            button.onClick.AddListener(() => set.OnVariationSelected(room));
            row.Add(new SceneObject(VariationSet.TabPrefix + room.ToString(System.Globalization.CultureInfo.InvariantCulture), Place.Left(width - 10, 64, x: 5 + i * width))
            {
                new Image(Color.white) { cornerRadius = ModalLook.ButtonRadius },
                button,
                new ButtonScale(),
                ModalLook.Label("label", Place.Stretch, ModalLook.SmallSize, bold: true, tag: GameConfiguration.GetRoomNameStr(rooms[i]), color: Palette.TextDark),
            });
        }
        row.Add(set);
        return row;
    }

    /// <summary>The heading's label (tests read it).</summary>
    public static LocaleLabel? HeadingOf(SceneObject modal) => modal.FindChild("panel/heading")?.GetComponent<LocaleLabel>();
}
