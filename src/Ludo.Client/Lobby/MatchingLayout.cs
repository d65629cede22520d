/*
 * Builds the object tree of the matching screen in code and hands its pieces to a MatchingLayer,
 * which runs the screen afterwards. Build makes the seats, pots, buttons, banners and panels with
 * the helpers below it, nests them, then copies references, sprites and factories into the layer's
 * fields and wires the clicks. The layer finds much of the rest by child path, such as
 * "contri/value" or "rank1/win_amount", so object names here are a contract with it. Its lookups
 * skip what they don't find, so a wrong name shows up as a label that stays still, not as an
 * error.
 */
using System.Numerics;
using Ludo.Client.Board;
using Ludo.Client.Core.Ui.Animations;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Events;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Lobby;

/// <summary>
/// The matching screen's object tree, "Canvas/ui_layer/matching" in the game scene ("screen" the branch that shows and hides, beside the event banner that stays over the board): the mode badge
/// and room name on top, four seat cards around the prize pots (seat 0 top left, then clockwise,
/// so partners sit diagonally as on the board), the cancel button while matching, the lobby and
/// share buttons after the game, the end banner, the vault meter above the top edge, the event
/// streak and information banner, and the team-up code panel.
/// </summary>
public static class MatchingLayout
{
    public const string Name = "matching";
    public const string Path = "Canvas/ui_layer/" + Name;
    public const string Screen = "screen";
    /// <summary>
    /// Starts at the matching root, not at the scene, so a lookup from the scene has to put Path in
    /// front. The same goes for the button paths below.
    /// </summary>
    public const string Seats = Screen + "/match/seats";
    public const string CancelButton = Screen + "/buttons/matching/cancel_btn";
    public const string LobbyButton = Screen + "/buttons/game_end/lobby_btn";
    public const string ShareButton = Screen + "/buttons/game_end/share_btn";
    /// <summary>
    /// The panel's own object name. Build hangs the panel inside the "screen" branch, so from the
    /// matching root it is found at "screen/teamup", while "game_info" sits directly under the
    /// root.
    /// </summary>
    public const string TeamupPath = "teamup";
    public const string InfoBannerPath = "game_info";

    /// <summary>How far the seats and pots move down at a two-seat table, which uses only the top row.</summary>
    public const float TwoSeatShift = -230;

    /// <summary>
    /// The row centres are 550 apart, so cards 400 high leave a band of 150 between them, from y
    /// -75 to 75. The "pool" object is 150 high and fills that band exactly; a taller card would
    /// run into the pots.
    /// </summary>
    public const float SeatWidth = 230, SeatHeight = 400;
    /// <summary>
    /// Indexed by screen seat, not by player index: MatchingLayer.GetSeatFor does the mapping, with
    /// the own player in seat 0 and a partner in seat 2, the opposite corner.
    /// </summary>
    static readonly Vector2[] SeatAt = [new(-170, 275), new(170, 275), new(170, -275), new(-170, -275)];

    /// <summary>Where a seat card sits: seat 2 stands in a holder of its own, which moves to the middle at a three-seat table.</summary>
    public static string SeatPath(int seat) => seat == 2 ? Seats + "/seat2_holder/seat_2" : Seats + "/seat_" + seat;

    /// <summary>
    /// Returns a root without a parent; the path in Path holds only once the caller hangs it under
    /// "Canvas/ui_layer". The fields of the layer are filled before it is added, because its Awake
    /// reads them to hide the end banner, button rows and vault.
    /// </summary>
    public static SceneObject Build()
    {
        var layer = new MatchingLayer();

        // Stretched over everything and the one picture here that takes pointer hits, so clicks
        // between the buttons stop at the screen while it is shown. The purely decorative images
        // switch raycastTarget off.
        var background = new SceneObject("background", Place.Stretch)
        {
            new Image(Color.white) { raycastTarget = true },
            LookStyle.Shade(Palette.BackgroundTop, Palette.BackgroundBottom),
        };
        // At 8 percent opacity this is only a watermark. The logo set here is a starting value:
        // the layer's Awake replaces it with the Ludo or Kavari one, according to the game type.
        var boardArt = new Image(GameBrand.Logo("LUDO")) { preserveAspect = true, raycastTarget = false, color = new Color(1, 1, 1, 0.08f) };
        var boardPicture = new SceneObject("board", Place.Centre(520, 130, y: -440)) { boardArt };

        // ----- top: the badge and the room name -----
        var badge = new Image(SpriteLibrary.Get("mode_quick")) { preserveAspect = true, raycastTarget = false };
        var title = new SceneObject("title", Place.Centre(600, 170, y: 545))
        {
            new SceneObject("badge", Place.Top(120, 120)) { badge },
            LookStyle.Value("mode_name", Place.Bottom(560, 44), ModalLook.BodySize),
        };

        // ----- the seats -----
        var seats = new SceneObject("seats", Place.Stretch);
        var views = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            views[i] = Seat(i, out _);
            if (i == 2)
            {
                // At a three-seat table the layer moves the parent of seat 2. Without a holder of
                // its own that parent would be "seats", and all four cards would move together.
                var holder = new SceneObject("seat2_holder", Place.Centre(SeatWidth, SeatHeight, SeatAt[i].X, SeatAt[i].Y));
                // The card is centred in its holder, so the holder alone carries the seat's place
                // and the card's own offset is free for the three-seat drop.
                views[i].transform.Apply(Place.Centre(SeatWidth, SeatHeight));
                holder.Add(views[i]);
                seats.Add(holder);
            }
            else
            {
                views[i].transform.Apply(Place.Centre(SeatWidth, SeatHeight, SeatAt[i].X, SeatAt[i].Y));
                seats.Add(views[i]);
            }
        }

        // ----- the pots -----
        var two = Pot("two_player_pool", Place.Centre(300, 110), ("rank1", "trophy_1", 0, 280));
        // The box names must match GetPoolText, which reads "rank1" and "rank2" here and "winning"
        // in the team pot. Two boxes 280 wide at -150 and 150 span -290 to -10 and 10 to 290,
        // which leaves 20 between them inside the 600.
        var four = Pot("four_player_pool", Place.Centre(600, 110), ("rank1", "trophy_1", -150, 280), ("rank2", "trophy_2", 150, 280));
        var team = Pot("team_pool", Place.Centre(320, 110), ("winning", "trophy_1", 0, 300));
        var lbEvent = new SceneObject("lb_event_pool", Place.Centre(420, 120))
        {
            LookStyle.Fill(LookStyle.Inset, 20),
            LookStyle.Value("type", Place.Top(400, 44, y: -8), ModalLook.BodySize, color: Palette.Gold),
            LookStyle.Value("winpt", Place.Bottom(400, 56, y: 6), ModalLook.HeadingSize),
            LookStyle.Value("sub_msg", Place.Bottom(400, 30, y: -30), ModalLook.SmallSize, bold: false),
        };
        // All pots need this common parent: the layer takes the parent of the team pot as the
        // container it switches on and off, and pulses the whole object when a coin lands.
        var pool = new SceneObject("pool", Place.Centre(640, 150)) { two, four, team, lbEvent };
        var streak = LbEventStreak.Build("streak", Place.Centre(700, 200, y: 0));
        streak.transform.localScale = new Vector3(0.85f, 0.85f, 1);
        var rays = new SceneObject("rays", Place.Stretch);
        var heads = new SceneObject("win_heads", Place.Stretch);
        // Order is depth, later children being drawn over earlier ones: rays lie behind the pots
        // and cards, the winners' crowns above the cards. Coins in flight also become children of
        // this object, since the layer puts them beside "pool".
        var match = new SceneObject("match", Place.Stretch) { rays, pool, seats, heads, streak };

        // ----- buttons -----
        var cancel = ModalLook.Button("cancel_btn", Place.Centre(300, 90), ModalLook.Red, out var cancelButton, out _, "CANCEL");
        var cancelToggle = cancel.AddComponent(new ButtonToggler());
        var matchingRow = new SceneObject("matching", Place.Stretch) { cancel };
        var lobby = ModalLook.Button("lobby_btn", Place.Centre(250, 90), ModalLook.Green, out var lobbyButton, out var lobbyTag, "");
        lobbyTag.enabled = false;
        // Renames the caption, so it is found as "name" on this button but still as "label" on the
        // others. The lookup relies on ModalLook.Button making a child called "label".
        lobby.FindChild("label")!.name = "name";
        var share = ModalLook.Button("share_btn", Place.Centre(250, 90), Palette.Blue, out var shareButton, out _, "SHARE");
        var endRow = new SceneObject("game_end", Place.Stretch) { share, lobby };
        var buttons = new SceneObject("buttons", Place.Centre(600, 100, y: -585)) { matchingRow, endRow };

        // ----- the end banner, the vault, the event banner -----
        var banner = new SceneObject("game_end_banner", Place.Centre(660, 184, y: 545))
        {
            LookStyle.Fill(Palette.Darker(Palette.Violet, 0.25f), ModalLook.PanelRadius),
            new SceneObject("ribbon", Place.Fill(margin: 6)) { LookStyle.Fill(Palette.Violet, ModalLook.PanelRadius - 4), LookStyle.Shade(Palette.Lighter(Palette.Violet, 0.2f), Palette.Violet) },
            LookStyle.Value("message", Place.Top(600, 70, y: -40), ModalLook.HeadingSize, color: Palette.Gold),
            LookStyle.Value("sub_msg", Place.Bottom(620, 36, y: 8), ModalLook.SmallSize, bold: false),
        };
        // Anchor and pivot are all at the left middle, so scaling x makes the bar grow rightwards
        // from a fixed left end. With 14 before it and 372 of width, 14 of the track's 400 remain
        // on the right.
        var fill = new SceneObject("fill", new Place(new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(14, 0), new(372, 28)))
        {
            LookStyle.Fill(Palette.Gold, 14),
        };
        var vault = new SceneObject("vault_meter", Place.Centre(520, 110, y: 760))
        {
            LookStyle.Fill(LookStyle.CardBack, ModalLook.PanelRadius),
            new SceneObject("track", Place.Left(400, 36, x: 10, y: -14)) { LookStyle.Fill(LookStyle.Inset, 18), fill },
            new SceneObject("vault_icon", Place.Right(96, 96, x: -8)) { LookStyle.Art("vault_closed_1") },
            LookStyle.Value("percent", Place.TopLeft(400, 40, x: 10, y: -6), ModalLook.SmallSize),
        };
        // The meter is driven by scale, not width: x 0 is empty, 0.5 shows 186 of the 372, and 1
        // is full. Y and z stay at 1.
        fill.transform.localScale = new Vector3(0, 1, 1);

        var info = InfoBanner(out var infoAnimator);

        var teamupPanel = TeamupPanel(out var teamup);

        var screen = new SceneObject(Screen, Place.Stretch)
        {
            background,
            boardPicture,
            title,
            // Drawn under the seats: the winners' crowns reach over its lower edge.
            banner,
            match,
            buttons,
            vault,
            teamupPanel,
        };
        // Hidden until SetVisible(true). The layer and both audio sources hang on the root
        // instead, so hiding this branch does not switch their objects off, and the event banner
        // can still be shown afterwards.
        screen.SetActive(false);
        // The event banner stays over the board when the screen hides.
        var root = new SceneObject(Name, Place.Stretch)
        {
            screen,
            info,
            new SceneObject("audio_loop") { new AudioSource { clipName = "matching_loop", loop = true }.Keep(out var loop) },
            new SceneObject("audio") { new AudioSource().Keep(out var once) },
        };

        layer.twoPlayerPool = two;
        layer.fourPlayerPool = four;
        layer.teamPool = team;
        layer.lbEventPool = lbEvent;
        layer.typeImage = badge;
        // SetModeInfo decides which is used: tab1 for one against one, tab3 for private tables,
        // tab4 for team games and tab2 for every other mode. A private table played in teams keeps
        // tab3, because that case is tested first.
        layer.tab1 = SpriteLibrary.Get("mode_quick");
        layer.tab2 = SpriteLibrary.Get("mode_classic");
        layer.tab3 = SpriteLibrary.Get("mode_private");
        layer.tab4 = SpriteLibrary.Get("mode_team");
        layer.players = views;
        // Replaces the layer's default. The holder goes from (170, -275) to (0, -275), the middle
        // of the lower row, and PlaceThirdSeat then lowers the card by another 59 inside it, to y
        // -334.
        layer.threeSeatParent = new Vector3(0, SeatAt[2].Y, 0);
        // A factory, not a shared object: the layer makes a new coin for each flight and destroys
        // it on landing. It also scales coins by 0.55, so 64 comes out at about 35 on screen.
        layer.goldTemplate = () => new SceneObject("coin", Place.Centre(64, 64)) { LookStyle.Art("reward_gold") };
        layer.goldStack = pool;
        // Applied to the whole "match" object: the top row goes from y 275 to 45 and the pots from
        // 0 to -230, which centres the pair roughly on the screen.
        layer.twoSeatShift = TwoSeatShift;
        layer.gameEndBanner = banner;
        layer.matchingBtns = matchingRow;
        layer.gameEndBtns = endRow;
        layer.cancelBtn = cancelToggle;
        layer.rayTemplate = () => new SceneObject("ray", Place.Centre(420, 420)) { LookStyle.Art("sunburst", Palette.Gold with { a = 0.55f }), new Spinner { speed = 30 } };
        // Has the size of a seat card, so centred on a card it lines up with it, and the crown's
        // offset of 54 lifts it above the card's top edge.
        layer.winHeadTemplate = () => new SceneObject("win_head", Place.Centre(SeatWidth, SeatHeight))
        {
            new SceneObject("crown", Place.Top(96, 96, y: 54)) { LookStyle.Art("trophy_1") },
        };
        layer.winHeadParent = heads;
        layer.rayParent = rays;
        layer.modeName = title.FindChild("mode_name")!.GetComponent<Text>();
        layer.teamupContainer = teamup;
        layer.matchContainer = match;
        layer.audioLoopSource = loop;
        layer.audioSource = once;
        layer.matched = Sounds.Load("matched");
        layer.btnSound = Sounds.Load("click");
        layer.cheerSound = Sounds.Load("cheer");
        layer.gameInfo = infoAnimator;
        layer.ludoBoard = GameBrand.Logo("LUDO");
        layer.kavariBoard = GameBrand.Logo("KAVARI");
        layer.board = boardArt;
        // InitScreen gives each seat the kill trophy when the win type is Kill and the goal trophy
        // for every other type.
        layer.goalTrophy = SpriteLibrary.Get("chest_goal");
        layer.killTrophy = SpriteLibrary.Get("chest_kill");
        layer.streak = streak.GetComponent<LbEventStreak>();
        layer.vaultMeterObject = vault;
        layer.vaultFillMeter = fill;
        layer.vaultPercent = vault.FindChild("percent")!.GetComponent<Text>();

        cancelButton.onClick.AddListener(layer.OnCancelled);
        lobbyButton.onClick.AddListener(layer.OnLobbyBtn);
        // The result's share button shares a picture of the result.
        var screenshot = new Social.NativeShare();
        share.Add(screenshot);
        shareButton.onClick.AddListener(screenshot.Share);
        layer.screen = screen;
        // Added to the root rather than to "screen", so the component's object stays active while
        // the screen is hidden. Its delayed steps, such as the event banner shown right after
        // SetVisible(false), run on sequences tied to that object.
        root.Add(layer);
        return root;
    }

    /// <summary>A seat card: "photo/circle" with "avatar" and the spinner "roller", "name", the fee box "contri" and "rank".</summary>
    static SceneObject Seat(int seat, out SceneObject contri)
    {
        var fee = new Text("0") { fontSize = ModalLook.BodySize, bold = true, color = Palette.Gold, raycastTarget = false };
        var trophy = new SceneObject("trophy", Place.Left(44, 44, x: 10)) { LookStyle.Art("chest_goal") };
        // Shares the slot of the coin icon, 44 by 44 at x 10, so it starts hidden to leave the
        // coin visible.
        trophy.SetActive(false);
        // The box spans y -195 to -141, just under the name, which ends at -140. In event games
        // the layer hides the box and raises the name from -120 to -80; in others it sets -120
        // again, so a changed name position must be changed there too.
        contri = new SceneObject("contri", Place.Centre(190, 54, y: -168))
        {
            LookStyle.Fill(LookStyle.Inset, 27),
            new SceneObject("icon", Place.Left(44, 44, x: 10)) { LookStyle.Art("reward_gold") },
            trophy,
            new SceneObject("value", Place.Fill(left: 56, right: 10)) { fee, new TextIntHold { text = fee } },
        };
        // The colour follows the screen seat, so it stays with the place on screen whoever sits
        // there.
        var ring = Palette.Seats[seat % 4];
        var roller = new SceneObject("roller", Place.Stretch) { LookStyle.Art("ring_spinner"), new Spinner { speed = 180 } };
        var avatar = Social.FbAvatar.Build("avatar", Place.Centre(134, 134));
        return new SceneObject("seat_" + seat, Place.Centre(SeatWidth, SeatHeight))
        {
            LookStyle.Fill(LookStyle.CardBack, ModalLook.PanelRadius),
            new SceneObject("face", Place.Stretch) { LookStyle.Fill(Palette.Panel, ModalLook.PanelRadius) },
            new SceneObject("photo", Place.Centre(150, 150, y: 88))
            {
                new SceneObject("circle", Place.Stretch)
                {
                    // A radius of half the side turns the squares into discs: 75 for the 150
                    // circle, 69 for the inner 138 left by the margin of 6. The avatar of 134 then
                    // leaves 2 of the dark disc around it. The roller comes last, so it turns over
                    // the picture.
                    LookStyle.Fill(ring, 75),
                    new SceneObject("inner", Place.Fill(margin: 6)) { LookStyle.Fill(Palette.Darker(Palette.BackgroundTop, 0.2f), 69) },
                    avatar,
                    roller,
                },
            },
            LookStyle.Value("name", Place.Centre(SeatWidth - 16, 40, y: -120), ModalLook.SmallSize),
            contri,
            LookStyle.Value("rank", Place.TopRight(110, 36, x: -8, y: -6), ModalLook.SmallSize, color: Palette.Gold),
        };
    }

    /// <summary>A prize pot: boxes with a trophy and their "win_amount" label.</summary>
    static SceneObject Pot(string name, Place place, params (string box, string art, float x, float width)[] boxes)
    {
        var pot = new SceneObject(name, place);
        foreach (var (box, art, x, width) in boxes)
        {
            // The text and its TextIntHold sit on the same "win_amount" object, because the layer
            // fetches the hold there and counts it up by each coin's share. The label starts at
            // 90, clear of the trophy that ends at 82.
            var amount = new Text("0") { fontSize = ModalLook.HeadingSize, bold = true, color = Palette.Gold, raycastTarget = false };
            pot.Add(new SceneObject(box, Place.Centre(width, 104, x: x))
            {
                LookStyle.Fill(Palette.Darker(Palette.Amber, 0.45f), 22),
                new SceneObject("inner", Place.Fill(margin: 4)) { LookStyle.Fill(LookStyle.Inset, 19) },
                new SceneObject("trophy", Place.Left(70, 70, x: 12)) { LookStyle.Art(art) },
                new SceneObject("win_amount", Place.Fill(left: 90, right: 12)) { amount, new TextIntHold { text = amount }, LookStyle.TextShadow() },
            });
        }
        return pot;
    }

    /// <summary>The event information banner: it drops in on "show" and leaves on "hide".</summary>
    internal static SceneObject InfoBanner(out Animator animator)
    {
        // Two levels on purpose: the outer object is switched on and off and carries the animator,
        // while only "info_container" is scaled.
        var info = new SceneObject(InfoBannerPath, Place.Centre(600, 150, y: 360))
        {
            new SceneObject("info_container", Place.Stretch)
            {
                LookStyle.Fill(Palette.Darker(Palette.Amber, 0.3f), ModalLook.PanelRadius),
                new SceneObject("face", Place.Fill(margin: 5)) { LookStyle.Fill(Palette.Violet, ModalLook.PanelRadius - 3) },
                LookStyle.Value("header", Place.Top(560, 50, y: -12), ModalLook.BodySize, color: Palette.Gold),
                LookStyle.Value("text", Place.Fill(left: 20, right: 20, top: 60, bottom: 10), ModalLook.SmallSize, bold: false),
            },
        };
        // The body is a sentence or two: it wraps, and shrinks to stay inside the panel.
        if (info.FindChild("info_container/text")?.GetComponent<Text>() is { } body)
            (body.wrap, body.resizeTextForBestFit, body.resizeTextMaxSize) = (true, true, ModalLook.SmallSize);
        var anim = new Animator();
        var container = info.FindChild("info_container")!.transform;
        // Sets its own starting scale, since "hide" leaves the container at 0. OutBack carries the
        // scale slightly past 1 before it settles.
        anim.AddState("show", 0.3f, _ =>
        {
            container.localScale = new Vector3(0.6f, 0.6f, 1);
            return container.ScaleTo(1f, 0.3f).Ease(Ease.OutBack);
        });
        // Switches the whole banner off only after the shrink has ended. That is why ShowInfo
        // activates the object before it sets the "show" trigger.
        anim.AddState("hide", 0.2f, a => Tweens.Sequence().Append(container.ScaleTo(0f, 0.2f)).AppendCallback(() => a.gameObject.SetActive(false)));
        // The trigger names are the ones ShowInfo and DisableQuickGameInfo set. No source state is
        // named, so neither transition is tied to a particular state.
        anim.AddTriggerTransition(null, "show", "show");
        anim.AddTriggerTransition(null, "hide", "hide");
        info.Add(anim);
        animator = anim;
        info.SetActive(false);
        return info;
    }

    /// <summary>The team-up code panel: the code, the share and club buttons and the back button.</summary>
    static SceneObject TeamupPanel(out Teamup teamup)
    {
        var panel = new Teamup();
        var code = new Text("") { fontSize = 64, bold = true, color = Palette.Gold, raycastTarget = false };
        var share = ModalLook.Button("share_btn", Place.Left(170, 72, x: 24), ModalLook.Green, out var shareButton, out _, "SHARE");
        var count = new Text("0") { fontSize = 20, bold = true, color = Color.white, raycastTarget = false };
        var club = new SceneObject("club_share", Place.Right(170, 72, x: -24))
        {
            new Image(Palette.Violet) { cornerRadius = ModalLook.ButtonRadius },
            new Button(),
            ModalLook.Label("label", Place.Stretch, ModalLook.SmallSize, bold: true, tag: "CLUB"),
            new SceneObject("badge", Place.TopRight(34, 34, x: 8, y: 8)) { new Image(Palette.ButtonRed) { cornerRadius = 17, raycastTarget = false }, new SceneObject("count", Place.Stretch) { count } },
        };
        var back = IconButton.Build("back_btn", Place.TopLeft(64, 64, x: 12, y: -12), "back", ModalLook.Red);
        // Two buttons of 170 with 24 at each side use 388 of the 450, leaving 62 between them.
        var shade = new SceneObject("shade", Place.Centre(450, 130, y: -80)) { LookStyle.Fill(LookStyle.Inset, ModalLook.PanelRadius), share, club };
        var root = new SceneObject(TeamupPath, Place.Centre(600, 420))
        {
            LookStyle.Fill(LookStyle.CardBack, ModalLook.PanelRadius),
            new SceneObject("face", Place.Stretch) { LookStyle.Fill(Palette.Panel, ModalLook.PanelRadius) },
            ModalLook.Label("heading", Place.Top(520, 50, y: -20), ModalLook.BodySize, bold: true, tag: "TEAM_CODE"),
            new SceneObject("code", Place.Top(520, 90, y: -80)) { code },
            shade,
            back,
            panel,
        };
        panel.teamCodeLabel = code;
        panel.shareBtns = [share];
        panel.clubShareBtn = club;
        panel.clubOnlineCount = count;
        panel.shade = shade;
        shareButton.onClick.AddListener(panel.ShareClicked);
        // The component sits on the club button and also holds a reference to it. Club clicks go
        // to this component, whereas share and back clicks go to the panel.
        var clubInvite = new Social.ShareBtn { button = club.GetComponent<Button>(), Modal = "Teamup" };
        club.Add(clubInvite);
        club.GetComponent<Button>()!.onClick.AddListener(clubInvite.OnClickedClubInvite);
        back.GetComponent<IconButton>()!.button!.onClick.AddListener(panel.OnBackBtn);
        // Starts inactive, which ExitTeamInvite relies on: InitScreen calls it for every match,
        // and it runs the panel's exit only when the panel is active.
        root.SetActive(false);
        teamup = panel;
        return root;
    }
}
