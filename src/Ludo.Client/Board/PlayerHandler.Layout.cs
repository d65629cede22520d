using System.Globalization;
using System.Numerics;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;
using Timer = Ludo.Client.Core.Ui.Widgets.Timer;

namespace Ludo.Client.Board;

/// <summary>
/// The object tree of a seat panel. Names: "active/photo" (avatar, taps open the profile) with its
/// "ring", "active/name", "active/dice_set" (the dice button) with "dice/dice1" and "dice/dice2",
/// "active/align/pointer", "active/align/dice_holder/1..6" (each with "count_handler/count_text"),
/// "active/spinner", "active/rank", "active/auto/btn", "active/team", "active/gift", "active/left",
/// "bubble" and "invite".
/// </summary>
public static class PlayerHandlerLayout
{
    public const float Width = 330;
    public const float Height = 110;

    /// <summary>Heights of the name and of the team badge above the panel's middle line (bottom seats; the top seats on one device mirror them).</summary>
    public const float NameY = 22;
    public const float TeamY = 40;

    /// <summary>Size of a picture in the row of unused dice: three a row, two rows.</summary>
    public const float RowDie = 34;

    const float RowStep = RowDie + 4;

    /// <summary>Where picture k (from 1) of the row sits when <paramref name="shown"/> pictures show: the lines used are centred.</summary>
    public static Vector2 RowPlace(int k, int shown)
    {
        int col = (k - 1) % 3, line = (k - 1) / 3, lines = Math.Clamp((shown + 2) / 3, 1, 2);
        int inLine = Math.Clamp(shown - line * 3, 1, 3);
        return new((col - (inLine - 1) / 2f) * RowStep, ((lines - 1) / 2f - line) * RowStep);
    }

    /// <summary>
    /// What the one-time layout of a game on one device moves, by place: the pointer, the name, the team
    /// badge and the rank badge. The top seats turn their parts in place to face the players across
    /// the device; the name and the badge then move to the half towards the board, as those players
    /// see the bottom seats.
    /// </summary>
    public static (Vector2 pointer, Vector2 name, Vector2 team, Vector2 rank) OfflineShifts(int location) => location is 2 or 3
        ? (Vector2.Zero, new(0, -2 * NameY), new(0, -2 * TeamY), Vector2.Zero)
        : default;

    static Sprite? rank1, rank2, ringSprite, pointerSprite;

    // First place wears the gold shield with three stars, second the silver one with two.
    static Sprite Medal(int rank) => rank == 1
        ? rank1 ??= ToSprite("rank_1", Painters.Badge(2))
        : rank2 ??= ToSprite("rank_2", Painters.Badge(1));

    static Sprite Ring => ringSprite ??= ToSprite("panel_ring", RingPicture());

    static Sprite Pointer => pointerSprite ??= ToSprite("panel_pointer", PointerPicture());

    static Sprite ToSprite(string name, PixelImage img) => Sprite.FromPixels(name, img.Width, img.Height, img.Pixels);

    static PixelImage RingPicture()
    {
        var img = new PixelImage(128, 128);
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                float dx = x - 63.5f, dy = y - 63.5f, r = MathF.Sqrt(dx * dx + dy * dy);
                if (r is >= 54 and <= 63)
                    img.SetPixel(x, y, Color.white);
            }
        return img;
    }

    static PixelImage PointerPicture()
    {
        var img = new PixelImage(64, 64);
        img.FillPolygon([(8, 8), (56, 32), (8, 56)], Color.white);
        return img;
    }

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A panel for its place on the screen (0 bottom left, 1 bottom right, 2 top right, 3 top left).</summary>
    public static SceneObject Build(int location, string name)
    {
        bool right = location is 1 or 2;
        float m = right ? -1 : 1;
        var handler = new PlayerHandler { location = location };

        // The avatar with its turn ring.
        var ringImage = new Image(Ring) { type = Image.Type.Filled, fillMethod = Image.FillMethod.Radial360, fillAmount = 0, color = Palette.Gold, raycastTarget = false };
        var timer = new Timer { selfImage = ringImage };
        var avatarColour = new Image(Palette.Violet) { cornerRadius = 40 };
        var initials = new Text("") { fontSize = 30, bold = true, color = Color.white, raycastTarget = false };
        var photoButton = new Button();
        photoButton.onClick.AddListener(handler.OpenProfile);
        // Centred on its own pivot, so a panel turned for the far side of the device turns it in place.
        var photo = new SceneObject("photo", Place.Centre(84, 84, m * -(Width / 2 - 18 - 42)))
        {
            avatarColour,
            photoButton,
            new SceneObject("initials", Place.Stretch) { initials },
            Social.FbAvatar.Build("picture", Place.Centre(80, 80)).Keep(out var picture),
            new SceneObject("ring", Place.Centre(100, 100)) { ringImage, timer },
        };
        picture.SetActive(false);

        // Between the avatar and the dice; a long name shrinks, then ends in "…".
        var playerName = new Text("")
        {
            fontSize = 30, bold = true, color = Color.white, alignment = right ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft, wrap = false, raycastTarget = false,
            resizeTextForBestFit = true, resizeTextMinSize = 18, resizeTextMaxSize = 26, overflow = TextOverflow.Ellipsis,
        };
        var nameObject = new SceneObject("name", Place.Centre(104, 40, m * -6, NameY)) { playerName };

        // The dice and their button.
        var dice1Object = Dice.Template(64);
        dice1Object.name = "dice1";
        var dice2Object = Dice.Template(64);
        dice2Object.name = "dice2";
        // Two dice sit side by side on a 160-wide back; one die alone on a 100-wide one.
        dice1Object.transform.anchoredPosition = new(-36, 0);
        dice2Object.transform.anchoredPosition = new(36, 0);
        var back = new SceneObject("background", Place.Centre(160, 84)) { new Image(PlayerHandler.inactiveBase) { cornerRadius = 16, raycastTarget = false } };
        var diceBox = new SceneObject("dice", Place.Stretch) { back, dice1Object, dice2Object };
        var diceSetBack = new Image(PlayerHandler.inactiveBase) { cornerRadius = 18 };
        var diceButton = new Button { interactable = false };
        diceButton.onClick.AddListener(() => handler.DiceClicked(handler.m_numDices));
        var diceSet = new SceneObject("dice_set", Place.Centre(100, 96, m * 100, -6))
        {
            diceSetBack,
            diceButton,
            diceBox,
        };

        var spinner = new SceneObject("spinner", Place.Centre(36, 36, m * 100 + 46, -6))
        {
            new Image(Ring) { color = Color.white, raycastTarget = false },
        };
        spinner.SetActive(false);

        // The pointer and the row of unused dice.
        var pointerImage = new Image(Pointer) { color = PlayerHandler.inactiveBase, raycastTarget = false };
        var pointer = new SceneObject("pointer", Place.Centre(30, 30, m * 168 + 45, -6)) { pointerImage };
        if (right)
            pointer.transform.localEulerAngles = new(0, 0, 180);
        // The row of unused dice takes the name's place (it hides while the row shows): three a row, two rows.
        var holder = new SceneObject("dice_holder", Place.Centre(3 * RowStep, 2 * RowStep, m * -6, 0));
        for (int k = 1; k <= PlayerHandler.RowPictures; k++)
        {
            var at = RowPlace(k, PlayerHandler.RowPictures);
            holder.Add(new SceneObject(N(k), Place.Centre(RowDie, RowDie, at.X, at.Y))
            {
                new Image(BoardLook.DiceFace(k)) { raycastTarget = false },
                new SceneObject("count_handler", Place.Centre(18, 18, RowDie / 2 - 3, -RowDie / 2 + 3))
                {
                    new Image(Palette.ButtonRed) { cornerRadius = 9, raycastTarget = false },
                    new SceneObject("count_text", Place.Stretch) { new Text("") { fontSize = 14, bold = true, color = Color.white, raycastTarget = false } },
                }.Inactive(),
            }.Inactive());
        }
        holder.SetActive(false);
        var align = new SceneObject("align", Place.Stretch) { pointer, holder };

        var rankImage = new Image(Medal(1)) { preserveAspect = true, raycastTarget = false };
        var rank = new SceneObject("rank", Place.Centre(70, 70, m * 95, 0)) { rankImage }.Inactive();

        var autoButton = new Button();
        var auto = new Auto { autoBtn = autoButton };
        autoButton.onClick.AddListener(handler.TurnAutoOff);
        var autoPointer = new SceneObject("pointer", Place.Centre(24, 24, m * 80, 0)) { new Image(Pointer) { color = Palette.Gold, raycastTarget = false } };
        var autoSpinner = new SceneObject("spinner", Place.Centre(28, 28, m * 80, 0)) { new Image(Ring) { color = Color.white, raycastTarget = false } }.Inactive();
        auto.pointer = autoPointer;
        auto.spinner = autoSpinner;
        var autoObject = new SceneObject("auto", Place.Centre(100, 40, m * -10, 22))
        {
            new SceneObject("btn", Place.Stretch)
            {
                new Image(Palette.ButtonGreen) { cornerRadius = 12 },
                autoButton,
                new SceneObject("label", Place.Stretch) { new Text("AUTO") { fontSize = 22, bold = true, color = Color.white, raycastTarget = false }, new Core.Locale.Locale { localeTag = "AUTO" } },
            },
            autoPointer,
            autoSpinner,
            auto,
        }.Inactive();

        var team1 = new Text("A") { fontSize = 20, bold = true, color = Color.white, raycastTarget = false };
        var team2 = new Text("A") { fontSize = 20, bold = true, color = Color.white, raycastTarget = false };
        var share = new SceneObject("share", Place.Stretch) { new Image(Palette.Gold) { cornerRadius = 10, raycastTarget = false }, new SceneObject("text", Place.Stretch) { team2 } }.Inactive();
        var normal = new SceneObject("normal", Place.Stretch) { new Image(Palette.Violet) { cornerRadius = 10, raycastTarget = false }, new SceneObject("text", Place.Stretch) { team1 } };
        var team = new SceneObject("team", Place.Centre(34, 24, m * -140, TeamY))
        {
            normal,
            share,
            new TeamHandler { teamName1 = team1, teamName2 = team2, diceSharing = share, normalMode = normal },
        }.Inactive();

        var giftButton = new Button();
        giftButton.onClick.AddListener(handler.OpenGiftsModal);
        var gift = new SceneObject("gift", Place.Centre(40, 40, m * -70, -30))
        {
            new SceneObject("icon", Place.Stretch)
            {
                new Image(Palette.ButtonRed) { cornerRadius = 8 },
                giftButton,
                new SceneObject("picture", Place.Fill(margin: 3)) { new Image(SpriteLibrary.Get("gift_present")) { preserveAspect = true, raycastTarget = false } },
            },
            new SceneObject("spot", Place.Centre(0, 0)),
        }.Inactive();

        var left = new SceneObject("left", Place.Stretch)
        {
            new Image(new Color(0, 0, 0, 0.45f)) { cornerRadius = 16, raycastTarget = false },
            new SceneObject("label", Place.Centre(160, 40, m * 40, 0)) { new Text("PLAYER_LEFT") { fontSize = 26, bold = true, color = Palette.Warning, raycastTarget = false }, new Core.Locale.Locale { localeTag = "PLAYER_LEFT" } },
        }.Inactive();

        var colourStrip = new Image(BoardLook.Seat(0)) { cornerRadius = 4, raycastTarget = false };
        var active = new SceneObject("active", Place.Stretch)
        {
            new Image(Palette.Panel) { cornerRadius = 16, raycastTarget = false },
            new SceneObject("color", Place.Fill(0, top: Height - 8)) { colourStrip },
            photo,
            nameObject,
            diceSet,
            spinner,
            align,
            rank,
            autoObject,
            team,
            gift,
            left,
        };

        var invite = new SceneObject("invite", Place.Stretch)
        {
            new Image(new Color(1, 1, 1, 0.06f)) { cornerRadius = 16, raycastTarget = false },
            new SceneObject("label", Place.Stretch) { new Text("...") { fontSize = 30, bold = true, color = new Color(1, 1, 1, 0.6f), raycastTarget = false } },
        }.Inactive();

        var bubbleBody = new Image(BoardLook.Seat(0)) { cornerRadius = 16, raycastTarget = false };
        var bubbleText = new Text("") { fontSize = 22, color = Color.white, raycastTarget = false };
        var bubbleEmoji = new Image() { preserveAspect = true, raycastTarget = false };
        var bubble = new SpeechBubble { body = bubbleBody, message = bubbleText, emoji = bubbleEmoji, photo = photo };
        var bubbleObject = new SceneObject("bubble", Place.Centre(200, 70))
        {
            bubbleBody,
            new SceneObject("message", Place.Fill(10)) { bubbleText },
            new SceneObject("emoji", Place.Centre(56, 56)) { bubbleEmoji }.Inactive(),
            bubble,
        }.Inactive();

        handler.pointer = pointer;
        handler.playerName = playerName;
        handler.rankImage = rankImage;
        handler.rankOptions.AddRange([Medal(1), Medal(2)]);
        handler.diceButton = diceButton;
        handler.dice1 = dice1Object.GetComponent<Dice>();
        handler.dice2 = dice2Object.GetComponent<Dice>();
        handler.diceHolder = holder;
        handler.m_spinner = spinner;
        handler.timer = timer;
        handler.pointers.Add(pointerImage);
        handler.playerColor = colourStrip;
        handler.diceSetBack = diceSetBack;
        if (right)
            handler.rightAlign = align;
        else
            handler.leftAlign = align;
        handler.diceSet = diceSet;
        handler.fbAvatar = initials;
        handler.avatarImage = avatarColour;
        handler.avatarPicture = picture.GetComponent<Social.FbAvatar>();
        handler.auto = auto;
        handler.playerLeft = left;
        handler.speechBubble = bubble;
        handler.inviteMode = invite;
        handler.activeMode = active;
        handler.teamHandler = team.GetComponent<TeamHandler>();
        handler.giftWrap = gift;

        return new SceneObject(name, Place.Centre(Width, Height))
        {
            active,
            invite,
            bubbleObject,
            handler,
        };
    }

    /// <summary>The container of the four panels, two above and two below the board (names "0"-"3" as the board reads them).</summary>
    public static SceneObject Container(float boardHalf = 340)
    {
        float y = boardHalf + Height / 2 + 8;
        float x = Width / 2 + 8;
        var container = new SceneObject("player_container", Place.Stretch);
        // Names are the board's: "0" bottom left, "1" bottom right, "2" top right, "3" top left.
        (string Name, int Location, float X, float Y)[] places = [("0", 0, -x, -y), ("1", 1, x, -y), ("2", 2, x, y), ("3", 3, -x, y)];
        foreach (var (name, location, px, py) in places)
        {
            var panel = Build(location, name);
            panel.transform.anchoredPosition = new(px, py);
            container.Add(panel);
        }
        return container;
    }

    static SceneObject Inactive(this SceneObject o)
    {
        o.SetActive(false);
        return o;
    }
}
