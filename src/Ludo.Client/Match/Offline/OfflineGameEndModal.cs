/*
 * Turns a result listed by seat into rows listed by rank. OfflineGameEndModalTemplate.Build
 * creates the tree and hands its rows, labels and button to the modal's fields, and Initialize
 * then fills them from an OfflineGameEnd. PlayerNames and borders are indexed by rank minus one
 * while the result's arrays are indexed by seat, so the loop in Initialize translates between the
 * two. The home button closes the modal and asks hasUser whether to go to the lobby or the login.
 */
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;
using LocaleLabel = Ludo.Client.Core.Locale.Locale;

namespace Ludo.Client.Match.Offline;

/// <summary>
/// The ranking of a finished game on one device (template "OfflineGameEndModal"): one row per rank
/// with the player's name on its seat colour; in a team game both winners are crowned and the
/// losing pair shares the second place. Its home button leaves the match.
/// </summary>
public class OfflineGameEndModal : BaseModal
{
    public const string TemplateName = "OfflineGameEndModal";
    public const string SecondPlace = "2nd";
    public const int TeamRankSize = 40;

    /// <summary>
    /// The rows of the third and fourth rank, not of the third and fourth player: whoever finished
    /// third appears in Player3, whatever the seat.
    /// </summary>
    public SceneObject? Player3;
    public SceneObject? Player4;
    public SceneObject? Crown2;
    /// <summary>
    /// A colour despite its name: the tint the second row's medal gets in a team game.
    /// </summary>
    public Color Rank2Sprite = Palette.Gold;
    public Image? Rank2;
    public Text?[] PlayerNames = new Text?[4];
    public LocaleLabel? Heading;
    /// <summary>
    /// Rank labels of the third and fourth rows, in that order; the first two rows' labels are not
    /// reachable from here.
    /// </summary>
    public Text?[] ranks = new Text?[2];
    public Image?[] borders = new Image?[4];
    public Color[] colors = Palette.Seats;
    public Button? homeBtn;

    Func<bool>? signedIn;

    /// <summary>Where the home button goes: the lobby with a signed-in user, else the login (replaceable for tests).</summary>
    public Func<bool> hasUser
    {
        // The default looks the match controller up at each call, so the answer reflects the
        // moment of the click; with no controller it is false, which leads to the login.
        get => signedIn ??= () => this.Service<IMatchController>()?.HasUser ?? false;
        set => signedIn = value;
    }

    protected override void Awake()
    {
        base.Awake();
        // The listener is attached just once, here, so homeBtn has to be assigned before Awake
        // runs or the button does nothing.
        homeBtn?.onClick.AddListener(OnHomeBtnClicked);
    }

    public void Initialize(OfflineGameEnd end)
    {
        AudioManager.Instance?.PlayEffect("cheer", 1);
        // A null result is shown as an empty one: zero players, no ranks and a blank heading,
        // which hides the third and fourth rows.
        end ??= new OfflineGameEnd();
        if (end.teamup)
        {
            // The second row holds a winner in a team game, so its medal takes the gold that Build
            // gives to the first row alone.
            if (Rank2 != null)
                Rank2.color = Rank2Sprite;
            foreach (var label in ranks)
            {
                if (label == null)
                    continue;
                // The locale component on the same object sets the wording, while size and colour
                // are set on the text itself.
                label.gameObject.GetComponent<LocaleLabel>()?.SetLocaleText(SecondPlace);
                label.fontSize = TeamRankSize;
                label.color = Color.white;
            }
            Player3?.SetActive(true);
            Player4?.SetActive(true);
        }
        else
        {
            // Two players hide both rows, three show the third, four show both.
            Player3?.SetActive(end.playerCount > 2);
            Player4?.SetActive(end.playerCount == 4);
        }
        Crown2?.SetActive(end.teamup);
        // Seats are walked and ranks looked up: with ranks [2, 1], seat 0 fills row index 1 and
        // seat 1 fills row index 0, each with its own name and seat colour. A seat past the end of
        // the ranks counts as 0 and is skipped, so a row no seat claims keeps what it had. If two
        // seats share a rank, the later seat overwrites the earlier one.
        for (int seat = 0; seat < 4; seat++)
        {
            int rank = seat < end.ranks.Length ? end.ranks[seat] : 0;
            if (rank is < 1 or > 4)
                continue;
            if (PlayerNames[rank - 1] is { } name)
                name.text = seat < end.playerNames.Length ? end.playerNames[seat] ?? "" : "";
            if (borders[rank - 1] is { } border && seat < colors.Length)
                border.color = colors[seat];
        }
        Heading?.SetLocaleText(end.heading ?? "");
    }

    public void OnHomeBtnClicked()
    {
        AudioManager.Instance?.PlayEffect("click", 1);
        CloseModal(false);
        if (hasUser())
            GameManager.Instance?.MoveToLobby();
        else
            GameManager.Instance?.MoveToLogin();
    }
}

/// <summary>
/// The result modal's tree (template "OfflineGameEndModal"): "panel/heading", the rank rows
/// "panel/rows/row_1" to "row_4" (each with "rank", "name" and, in the first two, "crown"), and
/// "panel/home_btn".
/// </summary>
public static class OfflineGameEndModalTemplate
{
    static Sprite? crown;

    /// <summary>
    /// The pattern "is var p" matches whatever Crown returns, so it serves to name the result and
    /// the null branch is not taken. The sprite is kept in a static field and shared by both crowns
    /// and later modals.
    /// </summary>
    static Sprite CrownSprite => crown ??= Painters.Crown() is var p ? Sprite.FromPixels("crown", p.Width, p.Height, p.Pixels) : null!;

    public const string Name = OfflineGameEndModal.TemplateName;
    public const string Heading = "heading";
    public const string HomeButton = "home_btn";
    static readonly string[] RankTags = ["1st", "2nd", "3rd", "4th"];

    public static string Row(int rank) => "rows/row_" + rank;

    public static SceneObject Build()
    {
        var rows = new SceneObject("rows", Place.Fill(left: 40, right: 40, top: 120, bottom: 150));
        // Filled through the out argument of RankRow, at index rank minus one, so parts[2] is the
        // row of rank 3.
        var parts = new RowParts[4];
        for (int r = 1; r <= 4; r++)
            rows.Add(RankRow(r, out parts[r - 1]));
        return new SceneObject(Name, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(600, 780,
            [
                ModalLook.Label(Heading, Place.Top(560, 70, y: -30), ModalLook.HeadingSize, out var heading, bold: true),
                rows,
                ModalLook.Button(HomeButton, Place.Bottom(260, 88, y: 36), ModalLook.Green, out var home, out _, tag: "HOME"),
            ]).Keep(out var panel),
        }.With<OfflineGameEndModal>(m =>
        {
            // Hands the built parts to the modal; these indexes must agree with the ones
            // Initialize uses.
            m.Frame(panel, dim, around);
            m.Heading = heading;
            m.homeBtn = home;
            m.Player3 = parts[2].Row;
            m.Player4 = parts[3].Row;
            m.Crown2 = parts[1].Crown;
            m.Rank2 = parts[1].Medal;
            m.ranks = [parts[2].Rank, parts[3].Rank];
            for (int r = 0; r < 4; r++)
            {
                m.PlayerNames[r] = parts[r].Name;
                m.borders[r] = parts[r].Border;
            }
        });
    }

    /// <summary>What the modal drives of one rank row.</summary>
    readonly record struct RowParts(SceneObject Row, Image Border, Image Medal, Text Rank, Text Name, SceneObject? Crown);

    static SceneObject RankRow(int rank, out RowParts parts)
    {
        // Rows are 104 high and step down by 124, leaving a gap of 20: rank 1 is at 0, rank 4 at
        // -372. The border image fills the row and the face covers all but a 6 wide rim, so
        // recolouring the border shows the seat colour around the edge.
        var row = new SceneObject("row_" + rank, Place.Top(520, 104, y: -(rank - 1) * 124))
        {
            new Image(Palette.Seats[rank - 1]) { cornerRadius = ModalLook.ButtonRadius }.Keep(out var border),
            new SceneObject("face", Place.Fill(margin: 6)) { new Image(ModalLook.PanelBack) { cornerRadius = ModalLook.ButtonRadius - 4, raycastTarget = false } },
            new SceneObject("medal", Place.Left(72, 72, x: 18))
            {
                new Image(rank == 1 ? Palette.Gold : Palette.ButtonGrey) { cornerRadius = 36, raycastTarget = false }.Keep(out var medal),
            },
            new SceneObject("rank", Place.Left(72, 72, x: 18))
            {
                new Text(RankTags[rank - 1]) { fontSize = ModalLook.SmallSize, bold = true, color = Palette.TextDark, raycastTarget = false }.Keep(out var rankText),
                new LocaleLabel(),
            },
            new SceneObject("name", Place.Fill(left: 110, right: 80))
            {
                new Text("") { fontSize = ModalLook.BodySize, bold = true, color = Palette.TextLight, alignment = TextAnchor.MiddleLeft, wrap = false, raycastTarget = false }.Keep(out var name),
            },
        };
        SceneObject? crown = null;
        // The first row's crown stays visible; the second row's is switched by Initialize
        // according to teamup.
        if (rank <= 2)
            row.Add(crown = new SceneObject("crown", Place.Right(56, 44, x: -16)) { new Image(CrownSprite) { preserveAspect = true, raycastTarget = false } });
        parts = new RowParts(row, border, medal, rankText, name, crown);
        return row;
    }
}
