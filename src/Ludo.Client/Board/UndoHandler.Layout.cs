/*
 * Builds the undo control in code and hands back its root object with the behaviour attached.
 * Build creates the UndoHandler first, wires the buttons to its methods, passes it the objects it
 * will drive, and only then assembles the tree. The ring and switch pictures are painted pixel by
 * pixel on first use and kept in static fields, so every control built shares them, while objects
 * and handler are new on each call.
 */
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Board;

/// <summary>
/// The undo control's object tree: "btn" (the undo button) with its "ring", "word" and "cost/value";
/// "left" (undos left), "switch" (the on/off switch), "tooltip" with "confirm/yes", "confirm/no",
/// "info" and "close"; and the two bought-undo effects.
/// </summary>
public static class UndoHandlerLayout
{
    public const string Name = "undo";

    static Sprite? on, off, ring;

    static Sprite Ring => ring ??= Paint("undo_ring", 128, img =>
    {
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                // The centre is 63.5, midway between pixels 0 and 127, so the ring is symmetrical.
                // At y 63, x 126 gives r of about 62.5 and is painted; x 127 gives about 63.5 and
                // stays out.
                float dx = x - 63.5f, dy = y - 63.5f, r = MathF.Sqrt(dx * dx + dy * dy);
                if (r is >= 52 and <= 63)
                    img.SetPixel(x, y, Color.white);
            }
    });

    static Sprite SwitchOn => on ??= Switch("undo_switch_on", Palette.ButtonGreen, true);
    static Sprite SwitchOff => off ??= Switch("undo_switch_off", Palette.ButtonGrey, false);

    static Sprite Switch(string name, Color track, bool right) => Paint(name, 96, img =>
    {
        for (int y = 30; y < 66; y++)
            for (int x = 12; x < 84; x++)
            {
                // Clamping x to 30..66 measures the distance to the nearest point of a centre
                // line, which yields a bar with round ends. Pixel (12, 48) is 18 away and painted;
                // corner (12, 30) has 648 against 324 and is skipped.
                float cx = Math.Clamp(x, 30, 66), dx = x - cx, dy = y - 48;
                if (dx * dx + dy * dy <= 18 * 18)
                    img.SetPixel(x, y, track);
            }
        // The knob is centred on one end of the track's centre line and drawn after the track,
        // over it. Radius 15 inside the track's 18 leaves a rim of 3 pixels.
        int kx = right ? 66 : 30;
        for (int y = 30; y < 66; y++)
            for (int x = kx - 16; x <= kx + 16; x++)
                if ((x - kx) * (x - kx) + (y - 48) * (y - 48) <= 15 * 15)
                    img.SetPixel(x, y, Color.white);
    });

    static Sprite Paint(string name, int size, Action<PixelImage> draw)
    {
        var img = new PixelImage(size, size);
        draw(img);
        return Sprite.FromPixels(name, img.Width, img.Height, img.Pixels);
    }

    static SceneObject Label(string name, string text, int size, Color colour, Place place) =>
        new SceneObject(name, place) { new Text(text) { fontSize = size, bold = true, color = colour, raycastTarget = false } };

    /// <summary>
    /// The tag serves both as the starting text and as the key given to the Locale component.
    /// </summary>
    static SceneObject Localised(string name, string tag, int size, Color colour, Place place) =>
        new SceneObject(name, place)
        {
            new Text(tag) { fontSize = size, bold = true, color = colour, raycastTarget = false },
            new Core.Locale.Locale { localeTag = tag },
        };

    /// <summary>
    /// The fill is whatever colour is passed, red for "no", and text is a locale tag rather than
    /// finished wording.
    /// </summary>
    static SceneObject GreenButton(string name, string text, Place place, Action click, Color colour)
    {
        var button = new Button();
        button.onClick.AddListener(click);
        return new SceneObject(name, place)
        {
            new Image(colour) { cornerRadius = 12 },
            button,
            Localised("label", text, 24, Color.white, Place.Stretch),
        };
    }

    public static SceneObject Build()
    {
        var handler = new UndoHandler { switchOn = SwitchOn, switchOff = SwitchOff };

        var undoButton = new Button();
        undoButton.onClick.AddListener(handler.OnUndoPressed);
        // UndoHandler lowers fillAmount each frame while an offer runs, so the radial fill is what
        // makes the ring drain.
        var ringImage = new Image(Ring) { type = Image.Type.Filled, fillMethod = Image.FillMethod.Radial360, fillAmount = 1, color = Palette.Gem, raycastTarget = false };
        var ringObject = new SceneObject("ring", Place.Centre(104, 104)) { ringImage };
        // Has no Locale component, because UndoHandler writes this text itself as the switch
        // changes.
        var word = Label("word", "UNDO", 24, Color.white, Place.Stretch);
        var costValue = new Text("0") { fontSize = 26, bold = true, color = Color.white, raycastTarget = false };
        // Covers the same area as the word; the handler shows one and hides the other when an
        // offer starts or ends.
        var cost = new SceneObject("cost", Place.Stretch)
        {
            new SceneObject("gem", Place.Centre(26, 26, -20, 0)) { new Image(Palette.Gem) { cornerRadius = 4, raycastTarget = false } },
            new SceneObject("value", Place.Centre(40, 30, 16, 0)) { costValue },
        };
        var btn = new SceneObject("btn", Place.Centre(90, 90, 0, 10))
        {
            new Image(Palette.Violet) { cornerRadius = 44 },
            undoButton,
            ringObject,
            word,
            cost,
        };

        var left = new Text("") { fontSize = 20, color = Color.white, raycastTarget = false };
        var switchButton = new Button();
        switchButton.onClick.AddListener(handler.OnUndoActiveToggle);
        // The on picture is only a start value: the handler's Awake replaces it according to the
        // stored preference.
        var switchImage = new Image(SwitchOn) { preserveAspect = true };
        var switchObject = new SceneObject("switch", Place.Centre(64, 64, 90, 10)) { switchImage, switchButton };

        var confirm = new SceneObject("confirm", Place.Stretch)
        {
            Localised("text", "UNDO_CONFIRM", 26, Palette.TextDark, Place.Fill(16, bottom: 70)),
            GreenButton("yes", "YES", Place.Bottom(120, 50, 14, -70), handler.OnFtueYes, Palette.ButtonGreen),
            GreenButton("no", "NO", Place.Bottom(120, 50, 14, 70), handler.OnFtueNo, Palette.ButtonRed),
        };
        var info = new SceneObject("info", Place.Stretch)
        {
            Localised("text", "UNDO_INFO", 20, Palette.TextDark, Place.Fill(16)),
        };
        var closeButton = new Button();
        closeButton.onClick.AddListener(handler.CloseTooltip);
        // Shown with the info view only; the confirm view hides it, leaving yes and no as its
        // buttons.
        var close = new SceneObject("close", Place.TopRight(40, 40, -6, -6))
        {
            new Image(Palette.ButtonRed) { cornerRadius = 19 },
            closeButton,
            Label("x", "X", 22, Color.white, Place.Stretch),
        };
        // The height fits the holder's offset: at rest the centre is at 620 - 480 = 140, so the
        // lower edge is at 55, where the button's top edge lies (10 + 45).
        var tooltip = new SceneObject("tooltip", Place.Centre(320, 170))
        {
            new Image(Color.white) { cornerRadius = 16 },
            confirm,
            info,
            close,
        };

        // The handler plays this burst on the Ludo board and the larger one for other game types.
        var single = new SceneObject("effect_single", Place.Centre(10, 10)) { new ParticleBurst { Count = 24, StartColor = Palette.Gem, EndColor = Palette.Gem.WithAlpha(0), raycastTarget = false } };
        var pair = new SceneObject("effect_double", Place.Centre(10, 10)) { new ParticleBurst { Count = 40, StartColor = Palette.Gem, EndColor = Palette.Gem.WithAlpha(0), raycastTarget = false } };

        // These must be set before the handler joins the tree, since its Awake reads them. It
        // checks them for null, so a forgotten one shows up as a part that does nothing, not as an
        // error.
        handler.ftueView = confirm;
        handler.infoView = info;
        handler.undoTextWrapper = word;
        handler.costContainer = cost;
        handler.tooltipWrapper = tooltip;
        handler.undoCost = costValue;
        handler.undoLeft = left;
        handler.switchImage = switchImage;
        handler.timerImage = ringImage;
        handler.undoBtn = undoButton;
        handler.closeBtn = close;
        handler.undoEffectSingle = single.GetComponent<ParticleBurst>();
        handler.undoEffectDouble = pair.GetComponent<ParticleBurst>();

        // The handler sits on the root, so the shift in its Start moves the whole control.
        return new SceneObject(Name, Place.Centre(220, 130))
        {
            btn,
            new SceneObject("left", Place.Centre(200, 26, 0, -58)) { left },
            switchObject,
            // The bubble is placed by the control at y -550 and slides to -480 inside this holder,
            // which puts it just above the button.
            new SceneObject("tooltip_holder", Place.Centre(0, 0, -60, 620)) { tooltip },
            single,
            pair,
            handler,
        };
    }
}
