/*
 * Builds the object tree of the tournament bracket in code and attaches the TournamentLayer that
 * drives it. Build creates the layer first so that the buttons can call it, lets the helper
 * methods make the rooms, the final and the win screen, then stores the finished objects in the
 * layer's fields and returns the tree hidden. The layer finds many children by name, such as
 * "player0", "photo/border" or "spectate_btn", so names and nesting here must stay in step with
 * its lookups. BracketCountdown needs no calls: it starts over whenever its object is shown.
 */
using System.Globalization;
using System.Numerics;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Lobby;

/// <summary>
/// The bracket's object tree in the game scene, "Canvas/tournament": "bracket" (the branch
/// that shows and hides: the title bar, the four qualifier rooms with their lines to the final, the
/// final room, the banner, the countdown, the win screen with the prize chest and the vault meter)
/// beside the quick-game panel, which stays over the board once the bracket hides. The rooms stand
/// on the screen's bottom edge at the bracket's fixed shares of its height.
/// </summary>
public static class TournamentLayout
{
    public const string Name = "tournament";
    public const string Path = "Canvas/" + Name;
    /// <summary>
    /// The paths built on this name are relative to the "tournament" object, not to the canvas, and
    /// repeat the object names used in the building methods. SeatPath(1, 2), for example, is
    /// "bracket/match_container/room_qualifier_container/room1/player2".
    /// </summary>
    public const string Screen = "bracket";
    public const string CloseButton = Screen + "/title_bar/close_btn";
    public const string InfoButton = Screen + "/title_bar/info_btn";
    public const string Qualifiers = Screen + "/match_container/room_qualifier_container";
    public const string Final = Screen + "/room_final_container";
    public const string Win = Screen + "/win_container";
    public const string Chest = Win + "/winner_chest_container/chest_container";
    public const string LobbyButton = Win + "/lobby_btn";

    public const float RoomWidth = 160, RoomHeight = 390;
    /// <summary>
    /// Room centres, 170 apart, leave gaps of 10 between rooms 160 wide. The outer edges lie at 335
    /// on either side, inside the 680 wide container.
    /// </summary>
    static readonly float[] RoomX = [-255, -85, 85, 255];

    /// <summary>A qualifier room's view under the bracket.</summary>
    public static string RoomPath(int room) => Qualifiers + "/room" + room;

    /// <summary>A qualifier seat (0 or 2) of a room.</summary>
    public static string SeatPath(int room, int seat) => RoomPath(room) + "/player" + seat;

    /// <summary>The final slot of the winner of qualifier room <paramref name="room"/>.</summary>
    public static string FinalSlotPath(int room) => Final + "/player_container/player" + room;

    public static SceneObject Build()
    {
        // Created before the views because their tap callbacks capture it. Its fields are filled
        // at the end of Build, which is early enough as the callbacks run only on a tap.
        var layer = new TournamentLayer();
        var colours = Palette.Seats;

        // Covers the whole screen and takes taps, so they do not reach the board behind the
        // bracket.
        var background = new SceneObject("background", Place.Stretch)
        {
            new Image(Color.white) { raycastTarget = true },
            LookStyle.Shade(Palette.BackgroundTop, Palette.BackgroundBottom),
        };
        var trophy = new SceneObject("trophy", Place.Centre(420, 420, y: 150))
        {
            LookStyle.Art("sunburst", Palette.Gold with { a = 0.12f }),
        };

        // ----- title bar -----
        var close = IconButton.Build("close_btn", Place.TopLeft(76, 76, x: 20, y: -24), "close", ModalLook.Red);
        var info = IconButton.Build("info_btn", Place.TopRight(76, 76, x: -20, y: -24), "info", Palette.Blue);
        var titleBar = new SceneObject("title_bar", Place.TopStrip(LookStyle.TitleBarHeight))
        {
            new Image(Color.white) { raycastTarget = false },
            LookStyle.Shade(LookStyle.TitleBarTop, LookStyle.TitleBarBottom),
            new SceneObject("emblem", Place.Centre(84, 84, x: -150)) { LookStyle.Art("mode_tournament") },
            LookStyle.Label("title", Place.Centre(300, 60, x: 30), ModalLook.HeadingSize, "TOURNAMENT", bold: true),
            close,
            info,
        };

        // ----- the qualifier rooms and their lines up to the final -----
        var roomViews = new SceneObject[TournamentLayer.Rooms];
        // Room r fills places 2r (upper seat) and 2r + 1 (lower seat), so room 3 has 6 and 7. The
        // places are not seat numbers, which are 0 and 2 within a room.
        var seatViews = new SceneObject[2 * TournamentLayer.Rooms];
        // No height above the bottom edge is given, as the layer's Layout sets it on enable to
        // 0.075 of the canvas height: 96 on a canvas 1280 high. Layout finds this object and
        // "hierarchy_qualifier" by name under the match container.
        var qualifiers = new SceneObject("room_qualifier_container", Place.Bottom(680, RoomHeight));
        for (int room = 0; room < TournamentLayer.Rooms; room++)
        {
            roomViews[room] = Room(room, colours[room], layer, out var top, out var bottom);
            seatViews[2 * room] = top;
            seatViews[2 * room + 1] = bottom;
            qualifiers.Add(roomViews[room]);
        }
        // Layout puts this at 0.2 of the canvas height, 256 on a canvas 1280 high.
        var lines = new SceneObject("hierarchy_qualifier", Place.Bottom(520, 260));
        for (int room = 0; room < TournamentLayer.Rooms; room++)
            lines.Add(new SceneObject("line" + room, Place.Bottom(8, 244, x: RoomX[room])) { LookStyle.Fill(colours[room] with { a = 0.8f }, 4) });
        // The outer lines are centred at -255 and 255, which makes 510, plus 8 for their own
        // thickness: 518 closes both corners.
        lines.Add(new SceneObject("across", Place.Bottom(518, 8, y: 240)) { LookStyle.Fill(Palette.Gold with { a = 0.8f }, 4) });
        lines.Add(new SceneObject("up", Place.Bottom(8, 40, y: 240)) { LookStyle.Fill(Palette.Gold, 4) });
        // The lines come before the rooms, so the rooms are drawn over the lower ends of the
        // lines.
        var match = new SceneObject("match_container", Place.Stretch)
        {
            lines,
            qualifiers,
            LookStyle.Label("qualifier_label", Place.Bottom(400, 40, y: 50), ModalLook.SmallSize, "QUALIFIER", bold: true, color: LookStyle.SoftText),
        };

        // ----- the final -----
        var final = FinalRoom(layer, colours);

        // ----- banner, countdown, fade overlay -----
        var banner = new SceneObject("matched_animation", Place.Centre(620, 120, y: 440))
        {
            LookStyle.Fill(Palette.Darker(Palette.Amber, 0.3f), ModalLook.PanelRadius),
            new SceneObject("face", Place.Fill(margin: 5)) { LookStyle.Fill(Palette.Violet, ModalLook.PanelRadius - 3), LookStyle.Shade(Palette.Lighter(Palette.Violet, 0.2f), Palette.Violet) },
            LookStyle.Value("Text", Place.Fill(left: 20, right: 20), ModalLook.HeadingSize, color: Palette.Gold),
        };
        banner.SetActive(false);
        // One label used twice: it hangs under "count" for display and is handed to
        // BracketCountdown, which writes the digits.
        var countdownLabel = new Text("3") { fontSize = 96, bold = true, color = Color.white, raycastTarget = false };
        // BracketCountdown sits on the timer object itself, so switching the timer on is what
        // starts the count.
        var timer = new SceneObject("timer", Place.Centre(200, 200, y: 440))
        {
            LookStyle.Fill(Palette.Darker(Palette.Violet, 0.3f), 100),
            new SceneObject("ring", Place.Stretch) { LookStyle.Art("ring_spinner", Palette.Gold), new Core.Ui.Animations.Spinner { speed = 120 } },
            new SceneObject("count", Place.Stretch) { countdownLabel, LookStyle.TextShadow() },
            new BracketCountdown { label = countdownLabel },
        };
        timer.SetActive(false);
        // Black, over the full screen and taking taps. As the last view in the branch it covers
        // the title bar and the win screen as well.
        var overlay = new SceneObject("overlay", Place.Stretch) { new Image(Color.black) { raycastTarget = true } };
        overlay.SetActive(false);

        // ----- the win screen -----
        var winBackground = new SceneObject("win_background", Place.Stretch) { new Image(new Color(0, 0, 0, 0.55f)) { raycastTarget = true } };
        winBackground.SetActive(false);
        var win = WinScreen(layer, out var chestBox, out var lobby, out var vault, out var fill, out var percent, out var winnerChest);

        // Later children lie over earlier ones, so this order decides what covers what: the win
        // screen over its dark background, and the fade overlay over both. The layer sits on this
        // same object, so hiding the branch also disables the layer and halts its animation queue.
        var screen = new SceneObject(Screen, Place.Stretch)
        {
            background,
            trophy,
            match,
            final,
            titleBar,
            banner,
            timer,
            winBackground,
            win,
            overlay,
            new SceneObject("audio_loop") { new AudioSource { clipName = "matching_loop", loop = true }.Keep(out var loop) },
            new SceneObject("audio") { new AudioSource().Keep(out var once) },
            layer,
        };
        // Hidden until the match flow shows it, which runs the layer's OnEnable and with it the
        // placing of the containers and the fade-in entry.
        screen.SetActive(false);
        var quick = MatchingLayout.InfoBanner(out _);

        // Awake takes population from the length of this array, so it has to be set before the
        // bracket is first shown. With four rooms of two seats that is 8.
        layer.players = seatViews;
        layer.rooms = roomViews;
        layer.timer = timer;
        layer.matchContainer = match;
        layer.matchedAnimation = banner;
        layer.roomFinalContainer = final;
        layer.winnerChestContainer = winnerChest;
        layer.winContainer = win;
        layer.winBackground = winBackground;
        layer.overlay = overlay;
        layer.audioLoopSource = loop;
        layer.audioSource = once;
        layer.matched = Sounds.Load("matched");
        layer.btnSound = Sounds.Load("click");
        layer.closeBtn = close.GetComponent<IconButton>();
        layer.chestContainer = chestBox;
        layer.lobbyBtn = lobby;
        // A new array with the same colours, so a change to the layer's table leaves Palette.Seats
        // as it is.
        layer.indexToColor = [.. colours];
        layer.quickModeInfo = quick;
        layer.vaultMeterObject = vault;
        layer.vaultFillMeter = fill;
        layer.vaultPercent = percent;
        layer.screen = screen;

        // Both the component and its button must exist by now; the null-forgiving marks do not
        // check, and a missing one would throw here.
        close.GetComponent<IconButton>()!.button!.onClick.AddListener(layer.OnClickClose);
        info.GetComponent<IconButton>()!.button!.onClick.AddListener(layer.OnClickInfoButton);

        // The quick-game panel is a sibling of the bracket branch, not a child, so hiding the
        // branch leaves it alone.
        return new SceneObject(Name, Place.Stretch) { screen, quick };
    }

    /// <summary>A qualifier room: its frame "base", the seats "player0" above and "player2" below, and "spectate_btn".</summary>
    static SceneObject Room(int room, Color colour, TournamentLayer layer, out SceneObject top, out SceneObject bottom)
    {
        // The seats of a room are numbered 0 and 2, matching the keys of the layer's seat store; a
        // view called "player1" would never be looked up.
        top = QualifierSeat(0, colour, layer);
        // Replaces the centred place QualifierSeat gave it. The offset of 34 clears the coloured
        // band, which is 30 high.
        top.transform.Apply(Place.Top(150, 128, y: -34));
        bottom = QualifierSeat(2, colour, layer);
        // The watch button reaches from 8 to 52, so a seat starting at 66 stays clear of it.
        bottom.transform.Apply(Place.Bottom(150, 128, y: 66));
        var watch = ModalLook.Button("spectate_btn", Place.Bottom(132, 44, y: 8), Palette.Darker(colour, 0.2f), out var watchButton, out _, "WATCH");
        int at = room;
        // The number passed on is the key under which UpdateRoom stores the id of this room's
        // game.
        watchButton.onClick.AddListener(() => layer.AddSpectator(at));
        // "base" must stay a direct child without an Outline of its own: AddPlayer marks the own
        // room by adding outlines to it and takes an existing one as a sign that this is done.
        // "face" has the same size and lies on top, so what shows of the outlines is the part
        // beyond the edges.
        var view = new SceneObject("room" + room, Place.Centre(TournamentLayout.RoomWidth, RoomHeight, x: RoomX[room]))
        {
            new SceneObject("base", Place.Stretch) { LookStyle.Fill(LookStyle.CardBack, ModalLook.PanelRadius) },
            new SceneObject("face", Place.Stretch) { LookStyle.Fill(Palette.Panel, ModalLook.PanelRadius) },
            new SceneObject("band", Place.TopStrip(30)) { LookStyle.Fill(colour, ModalLook.PanelRadius) },
            LookStyle.Value("number", Place.Top(60, 30), ModalLook.SmallSize, color: Color.white, shadow: true),
            LookStyle.Value("vs", Place.Centre(60, 30, y: 16), 20, color: LookStyle.SoftText),
            top,
            bottom,
            watch,
        };
        // Rooms count from 0 in the code and from 1 on the screen, so room 0 reads "1".
        view.FindChild("number")!.GetComponent<Text>()!.text = (room + 1).ToString(CultureInfo.InvariantCulture);
        view.FindChild("vs")!.GetComponent<Text>()!.text = "VS";
        return view;
    }

    /// <summary>A qualifier seat: "photo/circle" with the avatar, the spinner "roller" and the lost "overlay", "crown", "name_base" and "name".</summary>
    static SceneObject QualifierSeat(int seat, Color colour, TournamentLayer layer)
    {
        // The radius of 42 is half the photo's 84, which makes the shade a full circle over the
        // picture. PlayerLost switches it on and sets its colour.
        var overlay = new SceneObject("overlay", Place.Stretch) { LookStyle.Fill(new Color(0, 0, 0, 0.6f), 42) };
        overlay.SetActive(false);
        var crown = new SceneObject("crown", Place.TopLeft(42, 42, x: 4, y: 0)) { LookStyle.Art("trophy_1") };
        crown.SetActive(false);
        // The image is invisible but takes taps, so the whole 150 by 128 area reacts and not just
        // the drawn parts.
        var view = new SceneObject("player" + seat, Place.Centre(150, 128))
        {
            new Image(new Color(0, 0, 0, 0)) { raycastTarget = true },
            new SceneObject("photo", Place.Top(84, 84, y: -4))
            {
                new SceneObject("circle", Place.Stretch)
                {
                    // The seat colour shows as a ring 4 wide, since "inner" covers the rest: 84
                    // less 4 on each side is 76, hence its radius of 38. The spinner lies over the
                    // avatar and the overlay over both, while the crown stands outside the circle
                    // and is not dimmed.
                    LookStyle.Fill(colour, 42),
                    new SceneObject("inner", Place.Fill(margin: 4)) { LookStyle.Fill(Palette.Darker(Palette.BackgroundTop, 0.2f), 38) },
                    Social.FbAvatar.Build("avatar", Place.Fill(margin: 6)),
                    new SceneObject("roller", Place.Stretch) { LookStyle.Art("ring_spinner"), new Core.Ui.Animations.Spinner { speed = 180 } },
                    overlay,
                },
            },
            crown,
            new SceneObject("name_base", Place.Bottom(150, 34)) { LookStyle.Fill(TournamentLayer.NameBaseColor, 17) },
            LookStyle.Value("name", Place.Bottom(144, 34), 20),
        };
        var button = new Button();
        view.Add(button);
        var self = view;
        // OpenProfile reads the seat from the last digit of this view's name and the room from its
        // parent's name, so the view has to stay a direct child of its "room" object.
        button.onClick.AddListener(() => layer.OpenProfile(self));
        return view;
    }

    /// <summary>The final room: "player_container" with the four slots, "spectate_btn" with "icon" and "timer".</summary>
    static SceneObject FinalRoom(TournamentLayer layer, Color[] colours)
    {
        // The margins leave space for the title above (6 + 56 = 62) and the watch button below (8
        // + 48 = 56). Of the height of 300, 174 remains for slots 170 high.
        var slots = new SceneObject("player_container", Place.Fill(top: 64, bottom: 62));
        for (int room = 0; room < TournamentLayer.Rooms; room++)
        {
            var slot = FinalSlot(room, layer);
            // Uses the same offsets as the qualifier rooms in a container of equal width, so each
            // slot stands straight above the room whose winner it takes. The slot number is that
            // room, not the order in which the winners came in.
            slot.transform.Apply(Place.Centre(150, 170, x: RoomX[room]));
            slots.Add(slot);
        }
        var timerLabel = new Text("3") { fontSize = ModalLook.BodySize, bold = true, color = Color.white, raycastTarget = false };
        var watchTimer = new SceneObject("timer", Place.Stretch) { timerLabel };
        // The watch button carries both an icon and a countdown label; the label starts hidden, so
        // the icon shows first.
        watchTimer.SetActive(false);
        var watch = ModalLook.Button("spectate_btn", Place.Bottom(200, 48, y: 8), Palette.Darker(Palette.Amber, 0.1f), out var watchButton, out _, "WATCH");
        watch.Add(new SceneObject("icon", Place.Left(30, 30, x: 14)) { LookStyle.Art("glyph_play") });
        watch.Add(watchTimer);
        // The final has its own key in roomData, next to those of the qualifier rooms.
        watchButton.onClick.AddListener(() => layer.AddSpectator(TournamentLayer.FinalRoom));
        // Stays hidden until ToggleFinalSpectatorIcon shows it, which PlayerWon does for a
        // non-finalist when the fourth winner is set without animation.
        watch.SetActive(false);
        _ = colours;
        // Its height above the bottom edge comes from Layout too: 0.4 of the canvas height, so 512
        // on a canvas 1280 high.
        return new SceneObject("room_final_container", Place.Bottom(680, 300))
        {
            LookStyle.Fill(Palette.Darker(Palette.Amber, 0.45f), ModalLook.PanelRadius + 4),
            new SceneObject("face", Place.Fill(margin: 5)) { LookStyle.Fill(LookStyle.CardBack, ModalLook.PanelRadius), LookStyle.Shade(Palette.Lighter(Palette.Violet, 0.05f), LookStyle.CardBack) },
            new SceneObject("cup", Place.Top(56, 56, y: -6, x: -110)) { LookStyle.Art("trophy_1") },
            LookStyle.Label("title", Place.Top(200, 56, y: -6, x: 10), ModalLook.HeadingSize, "FINAL", bold: true, color: Palette.Gold),
            slots,
            watch,
        };
    }

    /// <summary>A final slot: "photo" (the avatar's holder, with its "border"), "name_base" and "name".</summary>
    static SceneObject FinalSlot(int room, TournamentLayer layer)
    {
        // The name and its base stay hidden while the slot is empty; FillFinalSlot shows both when
        // a winner moves in.
        var nameBase = new SceneObject("name_base", Place.Bottom(150, 34)) { LookStyle.Fill(TournamentLayer.NameBaseColor, 17) };
        nameBase.SetActive(false);
        var name = LookStyle.Value("name", Place.Bottom(144, 34), 20);
        name.SetActive(false);
        // The question mark lies under the avatar: it is seen while InitScreen keeps the avatar
        // object off and is covered once SetName turns it on. The border starts in the same colour
        // as the layer's defaultRimColor, to which a reset returns it.
        var view = new SceneObject("player" + room, Place.Centre(150, 170))
        {
            new Image(new Color(0, 0, 0, 0)) { raycastTarget = true },
            new SceneObject("photo", Place.Top(118, 118, y: -4))
            {
                new SceneObject("border", Place.Stretch) { LookStyle.Fill(new Color(0.54f, 0.611f, 0.53f, 1), 59) },
                new SceneObject("inner", Place.Fill(margin: 6)) { LookStyle.Fill(Palette.Darker(Palette.BackgroundTop, 0.2f), 53) },
                new SceneObject("question", Place.Fill(margin: 30)) { LookStyle.Art("glyph_question", new Color(1, 1, 1, 0.35f)) },
                Social.FbAvatar.Build("avatar", Place.Fill(margin: 8)),
            },
            nameBase,
            name,
        };
        var button = new Button();
        view.Add(button);
        // OpenProfile tells a final slot by its grandparent being the final container, so another
        // level between the two would make it read the slot as a qualifier seat.
        button.onClick.AddListener(() => layer.OpenProfile(view));
        return view;
    }

    /// <summary>
    /// The win screen: "loser_text", "winner_chest_container" with the winner's "winner_container/
    /// profile_container/profile_holder" and the prize "chest_container/Chest/chest", the three other
    /// finalists in "finalists_container/player_container", the lobby button and the vault meter.
    /// </summary>
    static SceneObject WinScreen(TournamentLayer layer, out SceneObject chestBox, out SceneObject lobby, out SceneObject vault,
        out SceneObject fill, out Text percent, out SceneObject winnerChest)
    {
        var crown = new SceneObject("crown", Place.Top(90, 90, y: 58)) { LookStyle.Art("trophy_1") };
        // Carries the same "name" and "photo" names as a seat, so SetName can fill it like one. It
        // has no "roller", and SetName passes over a missing child.
        var holder = new SceneObject("profile_holder", Place.Centre(260, 300))
        {
            crown,
            new SceneObject("photo", Place.Top(200, 200, y: -20))
            {
                new SceneObject("border", Place.Stretch) { LookStyle.Fill(Palette.Gold, 100) },
                new SceneObject("inner", Place.Fill(margin: 8)) { LookStyle.Fill(Palette.Darker(Palette.BackgroundTop, 0.2f), 92) },
                Social.FbAvatar.Build("avatar", Place.Fill(margin: 10)),
            },
            new SceneObject("name_base", Place.Bottom(260, 48, y: 20)) { LookStyle.Fill(TournamentLayer.NameBaseColor, 24) },
            LookStyle.Value("name", Place.Bottom(250, 48, y: 20), ModalLook.BodySize),
        };
        // A level of its own around the holder, so the winner's profile can be moved as a whole;
        // SetWinner puts it back to the centre.
        var profile = new SceneObject("profile_container", Place.Centre(260, 300)) { holder };
        var winner = new SceneObject("winner_container", Place.Stretch) { profile };

        var chestImage = new Image(SpriteLibrary.Get("chest_tournament")) { preserveAspect = true, raycastTarget = false };
        var chestButton = new Button();
        // Centred at 170 and 260 wide, the chest spans 40 to 300 and overlaps a centred profile,
        // which spans -130 to 130. SetWinner therefore hides the chest in the same step in which
        // it centres the profile.
        chestBox = new SceneObject("chest_container", Place.Centre(260, 300, x: 170))
        {
            new Image(new Color(0, 0, 0, 0)) { raycastTarget = true },
            chestButton,
            new SceneObject("glow", Place.Centre(300, 300, y: 20)) { LookStyle.Art("glow", Palette.Gold with { a = 0.6f }) },
            new SceneObject("Chest", Place.Centre(220, 220, y: 20)) { new SceneObject("chest", Place.Stretch) { chestImage } },
            LookStyle.Label("tap", Place.Bottom(260, 40), ModalLook.SmallSize, "TAP_TO_OPEN", bold: true, color: Palette.Gold),
        };
        chestButton.onClick.AddListener(layer.OpenChestBox);
        chestBox.SetActive(false);
        // Anchored to the bottom edge but hung from its own top, so the height given is that of
        // its upper edge. 1024 is 0.8 of 1280, the share that Layout applies again for the real
        // canvas height.
        winnerChest = new SceneObject("winner_chest_container",
            new Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0, 1024), new Vector2(700, 340)))
        {
            winner,
            chestBox,
        };

        // Three views suffice for four finalists, as the winner is shown above. SetWinner fills
        // them in child order and stops at the child count.
        var finalists = new SceneObject("player_container", Place.Stretch);
        for (int i = 0; i < 3; i++)
            finalists.Add(Finalist(i));
        var finalistRow = new SceneObject("finalists_container", Place.Bottom(660, 200, y: 250))
        {
            LookStyle.Fill(LookStyle.CardBack with { a = 0.7f }, ModalLook.PanelRadius),
            finalists,
        };

        lobby = ModalLook.Button("lobby_btn", Place.Bottom(300, 90, y: 90), ModalLook.Green, out var lobbyButton, out _, "LOBBY");
        lobbyButton.onClick.AddListener(layer.OnLobbyBtn);

        // Anchored and pivoted at its left edge, so a change of the horizontal scale makes it grow
        // to the right. 372 leaves 14 free at both ends of the track, which is 400 wide.
        fill = new SceneObject("fill", new Place(new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(14, 0), new(372, 28)))
        {
            LookStyle.Fill(Palette.Gold, 14),
        };
        // A horizontal scale of 0 is an empty meter and 1 a full one.
        fill.transform.localScale = new Vector3(0, 1, 1);
        var percentLabel = LookStyle.Value("percent", Place.TopLeft(400, 40, x: 10, y: -6), ModalLook.SmallSize);
        vault = new SceneObject("vault_meter", Place.Top(520, 110, y: 120))
        {
            LookStyle.Fill(LookStyle.CardBack, ModalLook.PanelRadius),
            new SceneObject("track", Place.Left(400, 36, x: 10, y: -14)) { LookStyle.Fill(LookStyle.Inset, 18), fill },
            new SceneObject("vault_icon", Place.Right(96, 96, x: -8)) { LookStyle.Art("vault_closed_1") },
            percentLabel,
        };
        // The caller gets the text component, not its object, so the layer can write the
        // percentage directly; the label must therefore carry a Text.
        percent = percentLabel.GetComponent<Text>()!;
        vault.SetActive(false);

        var screen = new SceneObject("win_container", Place.Stretch)
        {
            LookStyle.Label("heading", Place.Top(600, 70, y: -250), 56, "WINNER", bold: true, color: Palette.Gold),
            winnerChest,
            LookStyle.Label("loser_text", Place.Bottom(620, 50, y: 470), ModalLook.BodySize, "BETTER_LUCK", bold: true),
            finalistRow,
            lobby,
            vault,
        };
        // Hidden until SetWinner shows it together with the dark background, which is a separate
        // object beside it.
        screen.SetActive(false);
        return screen;
    }

    /// <summary>
    /// The middle view stands in the centre: i = 0, 1, 2 gives -210, 0 and 210. With a width of 180
    /// the row ends at 300 on either side, inside the 660 of its container.
    /// </summary>
    static SceneObject Finalist(int i) => new("player" + i, Place.Centre(180, 180, x: (i - 1) * 210))
    {
        new SceneObject("photo", Place.Top(120, 120, y: -6))
        {
            // A starting colour only; SetWinner replaces it with the colour of the room the
            // finalist came from.
            new SceneObject("border", Place.Stretch) { LookStyle.Fill(Palette.Seats[i], 60) },
            new SceneObject("inner", Place.Fill(margin: 6)) { LookStyle.Fill(Palette.Darker(Palette.BackgroundTop, 0.2f), 54) },
            Social.FbAvatar.Build("avatar", Place.Fill(margin: 8)),
        },
        new SceneObject("name_base", Place.Bottom(176, 36, y: 6)) { LookStyle.Fill(TournamentLayer.NameBaseColor, 18) },
        LookStyle.Value("name", Place.Bottom(170, 36, y: 6), 22),
    };
}

/// <summary>The countdown view's own animation: 3, 2, 1 a second apart from the moment it shows.</summary>
public sealed class BracketCountdown : Component
{
    public Text? label;
    /// <summary>
    /// Seconds since the view was last shown.
    /// </summary>
    float _shown;

    protected override void OnEnable()
    {
        // Starting from zero on each showing lets the same view serve more than one countdown. The
        // text is reset as well, so the last digit of the previous count does not flash up.
        _shown = 0;
        if (label != null)
            label.text = "3";
    }

    protected override void Update()
    {
        _shown += Time.deltaTime;
        // The cast drops the fraction: 0.9 s still shows 3, 1.0 s shows 2 and 2.5 s shows 1. From
        // 3 s on the difference would be 0 or less, so the lower bound holds the label at 1 until
        // the view is hidden from outside.
        if (label != null)
            label.text = Math.Max(1, 3 - (int)_shown).ToString(CultureInfo.InvariantCulture);
    }
}
