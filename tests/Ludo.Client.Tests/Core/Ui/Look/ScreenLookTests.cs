/*
 * Opens screens and modals from their templates in a headless host and measures what they show.
 * The constructor installs the English text measuring before any scene loads. Open puts one built
 * screen on a canvas, runs a frame and returns the wanted part; the theories feed it builders and
 * paths from Texts and Apart. The last test does not use Open: it walks the modal catalog and
 * gathers the faults, so that one run names them all.
 */
using System.Numerics;
using Ludo.Client.Core.Ui;
using Ludo.Client.Tests.Support;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Core.Ui.Look;

/// <summary>
/// Screen texts in English that once ran out of their boxes, measured as wide as bold type sets them,
/// parts of screens that once overlapped, and buttons that once lost their colour.
/// </summary>
public sealed class ScreenLookTests : IDisposable
{
    readonly HeadlessHost _host = new(new Vector2(700, 1280));

    public ScreenLookTests() => TextFit.InstallInEnglish(_host);

    public void Dispose() => _host.Dispose();

    /// <summary>Builds the screen on a canvas and finds the part at <paramref name="path"/> in it.</summary>
    SceneObject Open(Func<SceneObject> build, string path)
    {
        _host.Register("Screen", () => new SceneObject("Canvas", Place.Stretch) { new Canvas(), build() });
        _host.LoadScene("Screen");
        _host.Step();
        // Canvas is a component and not a child, so the built screen is child 0. A wrong path
        // throws with its name, which is easier to trace than a null.
        return SceneObject.Find("Canvas")!.transform.GetChild(0).gameObject.FindChild(path) ?? throw new InvalidOperationException("no " + path);
    }

    /// <summary>What, its builder, the path to the text and the text it shows (its localised tag when null).</summary>
    public static TheoryData<string, Func<SceneObject>, string, string?> Texts => new()
    {
        { "magic roll send button", () => Ludo.Client.Events.MagicRollLayerTemplate.Build(new Ludo.Client.Lobby.TableManager()), Ludo.Client.Events.MagicRollLayerTemplate.SendButton + "/label", null },
        { "club row country", Ludo.Client.Clubs.Pages.ClubPagesTemplate.ClubRow, "country", "United Arab Emirates" },
        { "friend row club", Ludo.Client.Social.FriendScrollItem.Build, "club", "TIGERS (CO-LEADER)" },
        { "friend list heading", Ludo.Client.Social.SimpleFriendsModalTemplate.Build, "panel/heading", "Send a spin, get a spin" },
        { "vault message", Ludo.Client.Economy.VaultModal.Build, "panel/info", "Win games to fill your vault with more coins." },
        { "vault opening line", Ludo.Client.Economy.VaultModal.Build, "panel/open_text", null },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void The_text_fits_its_box(string what, Func<SceneObject> build, string path, string? shown)
    {
        var obj = Open(build, path);
        // Shown as when its screen opens.
        for (var t = obj.transform; t != null; t = t.parent) t.gameObject.SetActive(true);
        // Parts that were just switched on get a frame before their text is read or measured.
        _host.Step();
        var text = obj.GetComponent<Text>()!;
        // A given text replaces the label's own as the sample to measure. Without one, the
        // localised text stays, and it must differ from its upper-case form: a raw tag such as
        // "EVENTS" equals that form and would mean the label was never translated.
        if (shown != null)
        {
            text.text = shown;
            _host.Step();
        }
        else Assert.NotEqual(text.text?.ToUpperInvariant(), text.text);
        TextFit.AssertFits(text, what);
    }

    /// <summary>Builder and two parts of it that once overlapped.</summary>
    public static TheoryData<string, Func<SceneObject>, string, string> Apart => new()
    {
        { "tournament win line", Ludo.Client.Lobby.TournamentModalTemplates.Entry, "panel/win_text", Ludo.Client.Lobby.TournamentModalTemplates.Tooltip },
        { "tournament info button", Ludo.Client.Lobby.TournamentModalTemplates.Entry, Ludo.Client.Lobby.TournamentModalTemplates.InfoButton, Ludo.Client.Lobby.TournamentModalTemplates.Tooltip },
        { "tournament stake", Ludo.Client.Lobby.TournamentModalTemplates.Entry, "panel/stake", "panel/win_text" },
        { "vault lines", Ludo.Client.Economy.VaultModal.Build, "panel/info", "panel/open_text" },
        { "tournament rewards", Ludo.Client.Lobby.TournamentModalTemplates.Entry, Ludo.Client.Lobby.TournamentModalTemplates.Tooltip, Ludo.Client.Lobby.TournamentModalTemplates.StartButton },
    };

    [Theory]
    [MemberData(nameof(Apart))]
    public void The_parts_do_not_overlap(string what, Func<SceneObject> build, string first, string second)
    {
        var (l1, b1, r1, t1) = TextFit.Box(Open(build, first));
        // The second part is looked up in the screen that Open has just loaded; another call to
        // Open would build a new screen, and the boxes would come from two different ones.
        var (l2, b2, r2, t2) = TextFit.Box(SceneObject.Find("Canvas")!.transform.GetChild(0).gameObject.FindChild(second) ?? throw new InvalidOperationException("no " + second));
        // Boxes overlap only when they cross on both axes. The comparisons are strict, so parts
        // that touch pass: with one from 0 to 100 and the other from 100 to 200, 100 < 100 is
        // false.
        Assert.False(l1 < r2 && l2 < r1 && b1 < t2 && b2 < t1, $"{what}: {first} ({l1},{b1})-({r1},{t1}) overlaps {second} ({l2},{b2})-({r2},{t2})");
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 198 / 255f)]
    public void The_magic_roll_button_keeps_its_colour_and_dims_while_busy(bool ready, float shade)
    {
        var button = Open(() => Ludo.Client.Events.MagicRollLayerTemplate.Build(new Ludo.Client.Lobby.TableManager()), Ludo.Client.Events.MagicRollLayerTemplate.RollButton);
        // The layer component sits on the screen's root. No frame runs between this call and the
        // reading of the colour, so the shade must be applied at once.
        SceneObject.Find("Canvas")!.transform.GetChild(0).gameObject.GetComponent<Ludo.Client.Events.MagicRollLayer>()!.ToggleRollBtn(ready);
        var own = Palette.Darker(Ludo.Client.Core.Ui.Templates.ModalLook.Green);
        var shown = button.GetComponent<Image>()!.color;
        // Each channel is the button's own colour times the shade: unchanged when ready, and about
        // 0.776 of it (198 / 255) while busy. A plain grey or white tint would fail, because the
        // three channels are compared separately.
        Assert.Equal(own.r * shade, shown.r, 3);
        Assert.Equal(own.g * shade, shown.g, 3);
        Assert.Equal(own.b * shade, shown.b, 3);
    }

    [Fact]
    public void Every_modal_label_fits_its_box_in_English()
    {
        var catalog = StandardModals.Register(new ModalCatalog());
        var faults = new List<string>();
        // Ordinal order keeps the list of faults the same on each machine, whatever its culture.
        foreach (var name in catalog.Names.Order(StringComparer.Ordinal))
        {
            // Each modal gets a scene name of its own. The builder runs later, when the scene
            // loads, and finds the right modal because foreach gives each pass a fresh name
            // variable.
            _host.Register("Modal_" + name, () => new SceneObject("Canvas", Place.Stretch) { new Canvas(), catalog.Find(name)!() });
            _host.LoadScene("Modal_" + name);
            var root = SceneObject.Find("Canvas")!;
            // Hidden parts are shown before the frame runs, so that their labels are laid out and
            // measured too.
            TextFit.ShowAll(root);
            _host.Step();
            // The modal's name is put before each fault, since the assertion comes after the loop
            // and could not tell otherwise where a label belongs.
            faults.AddRange(TextFit.LabelsOutOfBox(root).Select(f => name + "/" + f));
        }
        Assert.Empty(faults);
    }
}
