/*
 * Shows the player the gifts received from others, one list row per gift, in a modal. Initialize
 * keeps the gifts and calls ShowDonors, which turns them into row data through RowsOf, taking dice
 * names from ConfigManager, and hands that data to the scroll view. A row's SetInfo then fills in
 * the donor and switches on the coin, gem or dice group that fits the gift's type. For dice it
 * also asks for a poster picture, which may arrive after the row has moved on to another gift. The
 * two static Build methods create the modal and a row and connect their buttons, so the fields
 * SetInfo and ShowDonors use are set there.
 */
using System.Globalization;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Lists;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Dice;
using Ludo.Client.Social;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Clubs;

/// <summary>
/// What the player received while away ("DonationReceiveModal"): one row per gift with the donor and
/// the coins, gems or dice face given. A kept modal: hiding takes it away at once and keeps it.
/// </summary>
public class DonationReceiveModal : BaseModal, IDonationReceiveModal
{
    public const string TemplateName = "DonationReceiveModal";
    /// <summary>
    /// Handed to the list when it is built. RowsOf applies no limit, so ten gifts still give ten
    /// rows of data.
    /// </summary>
    public const int Rows = 8;

    public SimpleScrollView? scrollView;
    /// <summary>
    /// Must not be null when ShowDonors runs, because RowsOf throws on null; Initialize puts an
    /// empty array in place of null.
    /// </summary>
    public DonationsReceived[] donationReceived = [];

    public override void Hide() => HideDone();

    /// <summary>
    /// An array is used as it is and any other sequence of gifts is copied into one. Null or an
    /// object of another type ends up as an empty array, not an exception.
    /// </summary>
    void IDonationReceiveModal.Initialize(object? donations) =>
        Initialize(donations as DonationsReceived[] ?? (donations as IEnumerable<DonationsReceived>)?.ToArray() ?? []);

    public void Initialize(DonationsReceived[] donations)
    {
        // The caller's array is kept by reference, so a later ShowDonors reads whatever it holds
        // by then.
        donationReceived = donations ?? [];
        ShowDonors();
    }

    /// <summary>The rows of the gifts, in their order; a dice gift takes the dice's name from the collection table.</summary>
    public static List<BaseScrollData> RowsOf(IReadOnlyList<DonationsReceived> donations, Func<string?, string?> diceName)
    {
        ArgumentNullException.ThrowIfNull(donations);
        ArgumentNullException.ThrowIfNull(diceName);
        // Null gifts are skipped, so there can be fewer rows than donations, and missing texts
        // become "". The name lookup runs for coin and gem gifts too, so diceName has to accept a
        // null id; a null result becomes "".
        var rows = new List<BaseScrollData>();
        foreach (var gift in donations)
            if (gift is not null)
                rows.Add(new DonationReceiveScrollData
                {
                    type = gift.type,
                    coins = gift.coins,
                    gems = gift.gems,
                    avatarID = gift.donorAvatarID ?? "",
                    name = gift.donorName ?? "",
                    userID = gift.userID ?? "",
                    diceId = gift.DiceId ?? "",
                    faceId = gift.FaceId,
                    diceName = diceName(gift.DiceId) ?? "",
                });
        return rows;
    }

    /// <summary>Shows the rows; an empty list leaves what the list showed.</summary>
    public void ShowDonors()
    {
        // Without a ConfigManager the lookup gives null and the rows carry an empty dice name,
        // while the gifts are still listed.
        var config = this.Service<ConfigManager>();
        var rows = RowsOf(donationReceived, id => config?.GetDiceCollectionInfo(id).diceName);
        // Counts the rows, not the gifts, so an array holding only null entries is treated like an
        // empty one.
        if (rows.Count > 0) scrollView?.SetData(rows);
    }

    public static SceneObject Build()
    {
        var port = ClubListLook.SimpleList(DonationReceiveScrollItem.Width, Rows, DonationReceiveScrollItem.Build, side: 20, top: 110, bottom: 140);
        var close = IconButton.Build("close_btn", Place.TopRight(64, 64, x: -16, y: -16), "close", ModalLook.Red);
        return new SceneObject(TemplateName, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(680, 1000,
                ModalLook.Label("heading", Place.Top(520, 60, y: -24), ModalLook.HeadingSize, bold: true, tag: "DONATIONS_RECEIVED", color: Palette.Gold),
                port,
                ModalLook.Button("ok_btn", Place.Bottom(260, 90, y: 32), ModalLook.Green, out var ok, out _, "OK"),
                close).Keep(out var panel),
        }.With<DonationReceiveModal>(m =>
        {
            m.Frame(panel, dim, around);
            // ShowDonors reaches the list only through this field; while it is null, ShowDonors
            // shows nothing and does not fail.
            m.scrollView = port.GetComponent<SimpleScrollView>();
            // The OK button, the corner cross and the area around the panel all close through
            // CloseModal, so a change to closing belongs there and not in one listener.
            ok.onClick.AddListener(() => m.CloseModal());
            close.GetComponent<IconButton>()!.button!.onClick.AddListener(() => m.CloseModal());
            around.onClick.AddListener(() => m.CloseModal());
        });
    }
}

/// <summary>One gift received: who gave it and what.</summary>
public sealed class DonationReceiveScrollData : BaseScrollData
{
    /// <summary>
    /// Also tells a late poster picture whether the row still shows the dice it was requested for.
    /// </summary>
    public string diceId = "";
    public string name = "";
    /// <summary>
    /// The id OnProfileView opens, so it has to be the donor's and not the receiving player's.
    /// </summary>
    public string userID = "";
    public string avatarID = "";
    public int faceId;
    public string diceName = "";
    public int coins;
    public int gems;
    /// <summary>
    /// A RewardType value kept as a number. SetInfo uses it to decide which of the amounts is
    /// shown; the others are ignored.
    /// </summary>
    public int type;
}

/// <summary>
/// A row of the donations received: the donor's avatar and name (to their profile), and the coins,
/// the gems, or the dice with its face. Referral and league rows set only the donor's name and
/// picture.
/// </summary>
public sealed class DonationReceiveScrollItem : BaseScrollItem
{
    public const string DICE_ITEMS_PATH = DicePictures.DICE_ITEMS_PATH;
    public const float Width = 640, Height = 124;

    public FbAvatar? avatar;
    public Text? displayName;
    public SceneObject? spinner;
    public Image? dicePoster;
    public Text? diceFaceId, diceName, coinAmt, gemAmt;
    public SceneObject? diceRequest, coinRequest, gemRequest;
    /// <summary>
    /// Null until Initialise has run; until then GetWidth and GetHeight answer with the constants
    /// 640 and 124.
    /// </summary>
    public RectTransform? rectTransformRow;
    public DonationReceiveScrollData? donationData;

    public override float GetHeight() => rectTransformRow?.sizeDelta.Y ?? Height;

    public override float GetWidth() => rectTransformRow?.sizeDelta.X ?? Width;

    public override void Initialise() => rectTransformRow = transform;

    public override void SetInfo(BaseScrollData data)
    {
        // Data of another type leaves the row exactly as it was.
        if (data is not DonationReceiveScrollData row) return;
        // Has to be set before SetDicePoster is called, since the poster callback compares its
        // dice id with this row's.
        donationData = row;
        if (displayName != null) displayName.text = row.name;
        if (avatar != null)
        {
            avatar.SetDefaultName(row.name);
            avatar.SetAvatarId(row.avatarID);
        }
        // The cast accepts a number that RewardType does not define; such a row takes the default
        // branch. A ReqCoins gift of 100 coins shows the coin group with "100" and hides the other
        // two.
        switch ((RewardType)row.type)
        {
            case RewardType.ReqCoins:
                Groups(coins: true, gems: false, dice: false);
                if (coinAmt != null) coinAmt.text = row.coins.ToString(CultureInfo.InvariantCulture);
                break;
            case RewardType.ReqGems:
                Groups(coins: false, gems: true, dice: false);
                if (gemAmt != null) gemAmt.text = row.gems.ToString(CultureInfo.InvariantCulture);
                break;
            case RewardType.ReqDice:
            case RewardType.SendDice:
                Groups(coins: false, gems: false, dice: true);
                if (diceFaceId != null) diceFaceId.text = "FACE " + row.faceId.ToString(CultureInfo.InvariantCulture);
                if (diceName != null) diceName.text = row.diceName;
                SetDicePoster(row.diceId);
                break;
            default:
                // Referral and league rows show only who gave: the amount groups stay as they were.
                break;
        }
    }

    /// <summary>
    /// Sets the three groups together, so a row that showed gems before does not keep them when it
    /// is given a coin gift.
    /// </summary>
    void Groups(bool coins, bool gems, bool dice)
    {
        coinRequest?.SetActive(coins);
        gemRequest?.SetActive(gems);
        diceRequest?.SetActive(dice);
    }

    /// <summary>The default poster at once; the "dice_faces" bundle's picture of the dice replaces it when it comes.</summary>
    public void SetDicePoster(string diceId)
    {
        // Put in place first so that the picture of the row's previous dice does not stay while
        // the new one is fetched.
        if (dicePoster != null) dicePoster.sprite = DiceArt.DefaultPoster;
        // The spinner turns only when a picture is known for this dice and the AssetManager is
        // ready; otherwise the default poster stands without it. It is set before the request, so
        // a callback that ran at once would still end with the spinner off.
        bool waits = DicePictures.Poster(diceId) is not null && this.Service<AssetManager>() is { initialized: true };
        spinner?.SetActive(waits);
        DiceArt.RequestPoster(this, diceId, sprite =>
        {
            // The row may have been given another gift meanwhile. If it asked for dice A and now
            // shows dice B, A's picture is dropped and the spinner is left to B's request.
            if (donationData?.diceId != diceId) return;
            spinner?.SetActive(false);
            // The picture may come after the row's image was destroyed, hence the second test.
            if (dicePoster != null && !dicePoster.IsDestroyed) dicePoster.sprite = sprite;
        });
    }

    /// <summary>The donor's profile: shown at once when cached, else asked for while the profile modal waits.</summary>
    public void OnProfileView()
    {
        this.Service<AudioManager>()?.PlayEffect("click", 1);
        // Before the first SetInfo there is no donor, so a tap only plays the click.
        if (donationData is { } row) ProfileFilling.OpenProfile(this, row.userID, fill: ProfileFill.Ids);
    }

    /// <summary>
    /// Builds an inset box with an icon and an amount. The text comes back through the out
    /// parameter so that Build can hand it to the item, which writes the number in SetInfo.
    /// </summary>
    static SceneObject Amount(string name, string icon, Color color, out Text amount)
    {
        var text = LookStyle.Value("amount", Place.Fill(left: 78, right: 12), ModalLook.HeadingSize - 6, color: color, alignment: TextAnchor.MiddleLeft);
        amount = text.GetComponent<Text>()!;
        return new SceneObject(name, Place.Right(220, 80, x: -16))
        {
            LookStyle.Fill(LookStyle.Inset, 18),
            new SceneObject("icon", Place.Left(56, 56, x: 12)) { LookStyle.Art(icon) },
            text,
        };
    }

    public static SceneObject Build()
    {
        var item = new DonationReceiveScrollItem();
        var avatarObj = FbAvatar.Build("avatar", Place.Left(88, 88, x: 16));
        var avatarPicture = avatarObj.GetComponent<Image>()!;
        // The picture must take raycasts, or the button placed on it would get no taps.
        avatarPicture.raycastTarget = true;
        var avatarTap = avatarObj.AddComponent(new Button { targetGraphic = avatarPicture });
        var name = new SceneObject("name", Place.Left(250, 44, x: 118, y: 16))
        {
            new Text { fontSize = ModalLook.BodySize, bold = true, color = Color.white, alignment = TextAnchor.MiddleLeft, wrap = false }.Keep(out var nameText),
            new AnyLangSupport(),
            new Button { targetGraphic = nameText }.Keep(out var nameTap),
        };
        var caption = ModalLook.Label("caption", Place.Left(250, 34, x: 118, y: -24), ModalLook.SmallSize, tag: "DONATED_TO_YOU", color: LookStyle.SoftText, alignment: TextAnchor.MiddleLeft);
        var coins = Amount("coin_request", "reward_gold", Palette.Gold, out var coinText);
        var gems = Amount("gem_request", "reward_gem", Palette.Gem, out var gemText);
        var poster = new SceneObject("poster", Place.Left(80, 80, x: 12)) { new Image(DiceArt.DefaultPoster) { preserveAspect = true, raycastTarget = false }.Keep(out var posterImage) };
        // Centred on the poster: 48 wide from 28 and 80 wide from 12 both have their middle at 52.
        var spin = new SceneObject("spinner", Place.Left(48, 48, x: 28)) { LookStyle.Art("ring_spinner", Palette.Gold), new Core.Ui.Animations.Spinner { speed = 240 } };
        spin.SetActive(false);
        var dice = new SceneObject("dice_request", Place.Right(250, 96, x: -16))
        {
            LookStyle.Fill(LookStyle.Inset, 18),
            poster, spin,
            LookStyle.Value("dice_name", Place.TopLeft(150, 36, x: 98, y: -12), ModalLook.SmallSize, alignment: TextAnchor.MiddleLeft).Keep(out var diceNameObj),
            LookStyle.Value("face", Place.BottomLeft(150, 34, x: 98, y: 12), ModalLook.SmallSize, color: Palette.Gold, alignment: TextAnchor.MiddleLeft).Keep(out var faceObj),
        };
        var root = new SceneObject("item", new Place(new(0, 1), new(0, 1), new(0.5f, 0.5f), Vector2.Zero, new(Width, Height)))
        {
            new SceneObject("back", Place.Fill(margin: 5)) { LookStyle.Fill(LookStyle.CardBack, ModalLook.PanelRadius) },
            avatarObj, name, caption, coins, gems, dice,
        };
        item.avatar = avatarObj.GetComponent<FbAvatar>();
        item.displayName = nameText;
        item.spinner = spin;
        item.dicePoster = posterImage;
        item.diceName = diceNameObj.GetComponent<Text>();
        item.diceFaceId = faceObj.GetComponent<Text>();
        item.coinAmt = coinText;
        item.gemAmt = gemText;
        item.coinRequest = coins;
        item.gemRequest = gems;
        item.diceRequest = dice;
        // Added once its fields are filled, so nothing that runs on attaching finds them unset.
        root.Add(item);
        // Avatar and name share one handler, which reads donationData at the time of the tap and
        // so follows the gift the row shows then.
        avatarTap.onClick.AddListener(item.OnProfileView);
        nameTap.onClick.AddListener(item.OnProfileView);
        return root;
    }
}
