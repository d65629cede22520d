/*
 * Builds the object tree of the offline set-up and connects it to OfflineModal. Build creates the
 * panel with its toggles, name fields and colour preview, then assigns them to the modal's fields.
 * The variation tabs are not part of that tree: OfflineModal.Awake calls VariationRow for the
 * current game type and places the row in the empty holder. A tap on a tab raises an event that
 * OfflineModal listens to; the modal stores the choice and calls back SetVariationSelected to
 * recolour the tabs. Object names carry meaning here, since a tab's room type is read back from
 * its name.
 */
using Ludo.Client.Core;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;
using LocaleLabel = Ludo.Client.Core.Locale.Locale;

namespace Ludo.Client.Match.Offline;

/// <summary>
/// The set-up modal's tree (template "OfflineStartModel"). Open, its parts are under
/// "Canvas/modal_layer/OfflineStartModel(Clone)/panel/": the count toggles "count/two_p", "count/three_p"
/// and "count/four_p", "team/toggle", the fields "names/name_0" to "names/name_3", the colour preview
/// "colors" with "colors/swap_btn" and "colors/token_0" to "colors/token_3", the variation tabs
/// "variations/tabs/tab_N" (N the room type), and "start_btn".
/// </summary>
public static class OfflineModalTemplate
{
    public const string Name = OfflineModal.TemplateName;
    public const string Heading = "heading";
    public const string TeamToggle = "team/toggle";
    public const string Colors = "colors";
    public const string SwapButton = "colors/swap_btn";
    public const string Variations = "variations";
    public const string StartButton = "start_btn";

    public const float Width = 640;
    public const float Height = 1040;
    /// <summary>
    /// Together with PreviewBottom this places the preview's centre 230 + 220 / 2 = 340 above the
    /// panel's lower edge.
    /// </summary>
    public const float PreviewSize = 220;
    public const float PreviewBottom = 230;

    /// <summary>
    /// The switch binds tighter than the plus, so the prefix is joined to its result; numbers other
    /// than 2 and 3 give the path of the four-player toggle.
    /// </summary>
    public static string CountToggle(int n) => "count/" + n switch { 2 => "two_p", 3 => "three_p", _ => "four_p" };
    public static string NameField(int i) => "names/name_" + i;
    public static string Token(int j) => "colors/token_" + j;

    /// <summary>The variations offered on one device.</summary>
    public static RoomType[] Rooms(GameType gameType) => gameType == GameType.Kavari
        ? [RoomType.Classic, RoomType.Quick]
        : [RoomType.Classic, RoomType.Quick, RoomType.Master, RoomType.Arrow];

    public static SceneObject Build()
    {
        // Created ahead of the tree because the modal needs the ButtonToggler added to it, not
        // just the button object.
        var start = ModalLook.Button(StartButton, Place.Bottom(280, 88, y: 34), ModalLook.Green, tag: "START");
        var toggler = start.AddComponent(new ButtonToggler());
        // The NameInput calls inside the initializer fill both arrays through out arguments,
        // before they are assigned to the modal below. Index i is the player's number from 0 in
        // both.
        var names = new InputField[4];
        var seats = new Image[4];
        return new SceneObject(Name, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(Width, Height,
            [
                ModalLook.Label(Heading, Place.Top(Width - 40, 70, y: -26), ModalLook.HeadingSize, bold: true, tag: "OFFLINE_GAME"),
                new SceneObject("count", Place.Top(Width - 60, 76, y: -110))
                {
                    new ToggleGroup { allowSwitchOff = false }.Keep(out var counts),
                    CountChoice(2, -180, counts, out var two),
                    CountChoice(3, 0, counts, out var three),
                    CountChoice(4, 180, counts, out var four),
                },
                new SceneObject("team", Place.Top(Width - 60, 64, y: -196))
                {
                    Check("toggle", Place.Centre(340, 60), "PLAY_AS_TEAM", out var team),
                },
                new SceneObject("names", Place.Top(Width - 80, 330, y: -270))
                {
                    NameInput(0, out names[0], out seats[0]), NameInput(1, out names[1], out seats[1]),
                    NameInput(2, out names[2], out seats[2]), NameInput(3, out names[3], out seats[3]),
                },
                ColourPreview(out var swap, out var tokens),
                new SceneObject(Variations, Place.Bottom(Width - 40, 64, y: 140)).Keep(out var variations),
                start,
            ]).Keep(out var panel),
        }.With<OfflineModal>(m =>
        {
            m.Frame(panel, dim, around);
            m.wrapper = panel;
            m.startBtn = toggler;
            m.swapColorBtn = swap;
            m.playTeamToggle = team;
            m.twoP = two;
            m.threeP = three;
            m.fourP = four;
            m.tokens = tokens;
            m.playerNames = names;
            m.seatBars = seats;
            // Still empty at this point; the modal's Awake adds the tab row when it finds a holder
            // and no variationSet.
            m.variationHolder = variations.transform;
        });
    }

    static SceneObject CountChoice(int n, float x, ToggleGroup group, out Toggle toggle)
    {
        var check = new Image(Palette.ButtonGreen) { cornerRadius = ModalLook.ChipRadius, raycastTarget = false };
        // Cutting the "count/" prefix off the path, so "count/two_p" becomes "two_p", keeps the
        // object's name and the path from CountToggle in step.
        var obj = new SceneObject(CountToggle(n)["count/".Length..], Place.Centre(160, 70, x: x))
        {
            new Image(Palette.Violet) { cornerRadius = ModalLook.ChipRadius },
            new SceneObject("on", Place.Fill(margin: 4)) { check },
            new SceneObject("label", Place.Stretch)
            {
                new Text(OfflineModal.CountLabel(n)) { fontSize = ModalLook.BodySize, bold = true, color = Palette.TextLight, raycastTarget = false },
            },
        };
        // The check image serves as the toggle's graphic, so the green fill shows the state.
        // Sharing one group ties the three counts together as alternatives, and
        // OfflineModal.SetPlayers ignores a count whose toggle is not on.
        obj.Add(toggle = new Toggle { graphic = check, group = group });
        return obj;
    }

    static SceneObject Check(string name, Place place, string tag, out Toggle toggle)
    {
        var mark = new Image(Palette.ButtonGreen) { cornerRadius = 6, raycastTarget = false };
        // The root image is fully transparent but still a raycast target, while the box and mark
        // are not, so a tap across the whole 340 by 60 area reaches the toggle and not just one on
        // the small box.
        var obj = new SceneObject(name, place)
        {
            new Image(new Color(0, 0, 0, 0)),
            new SceneObject("box", Place.Left(48, 48, x: 6)) { new Image(Color.white) { cornerRadius = 8, raycastTarget = false }, new SceneObject("mark", Place.Fill(margin: 8)) { mark } },
            ModalLook.Label("label", Place.Fill(left: 66), ModalLook.SmallSize + 4, tag: tag, alignment: TextAnchor.MiddleLeft),
        };
        obj.Add(toggle = new Toggle { graphic = mark });
        return obj;
    }

    static SceneObject NameInput(int i, out InputField field, out Image seat)
    {
        // Created first because it is used twice: as the field's text component and as the content
        // of the "text" child, which is inset by 40 to clear the seat bar.
        var text = new Text(GameManager.DefaultPlayerName(i)) { fontSize = 30, color = Palette.TextDark, alignment = TextAnchor.MiddleLeft, wrap = false, raycastTarget = false };
        // Fields are 70 high and step down by 82: field 0 starts at 0 and field 3 at -246, ending
        // at 316 of the 330 that the "names" group allows.
        return new SceneObject("name_" + i, Place.Top(520, 70, y: -i * 82))
        {
            new Image(new Color(1, 1, 1, 0.92f)) { cornerRadius = ModalLook.ButtonRadius },
            new InputField { textComponent = text, caretColor = Palette.TextDark, characterLimit = 12, text = GameManager.DefaultPlayerName(i) }.Keep(out field),
            // The colour of the seat this player will take; the modal sets it from the count and the colour choice.
            new SceneObject("seat", Place.Left(18, 50, x: 10)) { (seat = new Image(Palette.Seats[i]) { cornerRadius = 4, raycastTarget = false }) },
            new SceneObject("text", Place.Fill(left: 40, right: 20)) { text },
        };
    }

    static SceneObject ColourPreview(out Button swap, out SceneObject?[] tokens)
    {
        // Its pivot is its centre: the colour button turns the group about it, so it turns in place.
        var preview = new SceneObject(Colors, new Place(new(0.5f, 0), new(0.5f, 0), new(0.5f, 0.5f), new(0, PreviewBottom + PreviewSize / 2), new(PreviewSize, PreviewSize)))
        {
            // The button and the tokens are children of the group that turns.
            // OfflineModal.OnclickSwapColor turns the group by -90 and each of these by 90, so the
            // arrow stays upright while the tokens change corners.
            new SceneObject("swap_btn", Place.Centre(96, 96))
            {
                new Image(Palette.Violet) { cornerRadius = 48 },
                new Button().Keep(out swap),
                new SceneObject("arrow", Place.Centre(64, 64)) { LookStyle.Art("glyph_rotate") },
            },
        };
        // Token j stands at the corner of board seat j.
        float[] xs = [-80, -80, 80, 80];
        // Read with xs, the corners run clockwise from the lower left: 0 lower left, 1 upper left,
        // 2 upper right, 3 lower right. A clockwise quarter turn thus brings token 3 to the lower
        // left, as colorIndex goes from 0 to 3. Reordering either array would break that match.
        float[] ys = [-80, 80, 80, -80];
        tokens = new SceneObject?[4];
        for (int j = 0; j < 4; j++)
            preview.Add(tokens[j] = new SceneObject("token_" + j, Place.Centre(64, 64, x: xs[j], y: ys[j]))
            {
                new Image(Palette.Seats[j]) { cornerRadius = 32, raycastTarget = false },
            });
        return preview;
    }

    /// <summary>The variation tab row of a game type: one tab per room type, named "tab_" + its number.</summary>
    public static SceneObject VariationRow(GameType gameType)
    {
        var rooms = Rooms(gameType);
        var row = new SceneObject("tabs", Place.Stretch);
        // The tabs share 580 evenly: four rooms give 145 each, drawn 135 wide from x = 5, 150, 295
        // and 440; two rooms give 290 each, drawn 280 wide.
        float width = (Width - 60) / rooms.Length;
        for (int i = 0; i < rooms.Length; i++)
        {
            var room = rooms[i];
            // The room type's number goes into the name, and VariationTabs parses it from there,
            // so this format and TabPrefix have to change together.
            row.Add(new SceneObject("tab_" + (int)room, Place.Left(width - 10, 60, x: 5 + i * width))
            {
                new Image(Palette.Violet) { cornerRadius = ModalLook.ChipRadius },
                new Button(),
                ModalLook.Label("label", Place.Stretch, ModalLook.SmallSize, bold: true, tag: GameConfiguration.GetRoomNameStr(room)),
            });
        }
        // Added after the tabs because its Awake walks the children once; a tab added after that
        // would get no click handler.
        row.Add(new VariationTabs());
        return row;
    }
}

/// <summary>A row of variation tabs: a tap raises "variation-selected" with the tab's room type; the chosen tab is marked.</summary>
public class VariationTabs : Component
{
    public const string TabPrefix = "tab_";

    protected override void Awake()
    {
        foreach (var tab in gameObject.children)
        {
            // Children without the prefix, or with something other than a whole number after it,
            // are left without a handler. The number parsed here is a separate variable for each
            // child, so each handler keeps its own room type.
            if (!tab.name.StartsWith(TabPrefix, StringComparison.Ordinal) || !int.TryParse(tab.name[TabPrefix.Length..], out int room))
                continue;
            tab.GetComponent<Button>()?.onClick.AddListener(() =>
            {
                AudioManager.Instance?.PlayEffect("click", 1);
                // The tap does not recolour anything itself; OfflineModal.VariationSelected
                // answers the event by storing the room and calling SetVariationSelected, which
                // keeps the stored choice and the marked tab equal.
                EventManager.Instance?.TriggerEvent(EventNames.VariationSelected, new EventDataInt { value = room });
            });
        }
    }

    /// <summary>Marks the tab of the room type.</summary>
    public void SetVariationSelected(int value)
    {
        // Each child with an image is repainted, so the former choice loses its mark in the same
        // pass; a value with no matching tab leaves them all violet. No event is raised, so the
        // modal can call this from its own event handler without a loop.
        foreach (var tab in gameObject.children)
            if (tab.GetComponent<Image>() is { } image)
                image.color = tab.name == TabPrefix + value ? Palette.ButtonGreen : Palette.Violet;
    }
}
