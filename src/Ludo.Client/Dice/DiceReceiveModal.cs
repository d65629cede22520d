/*
 * Lists the dice faces that friends have sent to the player. Initialize stores the faces and
 * starts a coroutine that polls the friends manager; once the friends are loaded, ShowFriends
 * joins faces and friends through RowsOf and gives the rows to the scroll view. Each
 * DiceReceiveScrollItem then draws the DiceReceiveScrollData it is handed in SetInfo, and can be
 * handed another one later, which is why its poster callback checks what the row shows by then.
 * The Build methods make the window and its row objects and connect the buttons.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Lists;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Social;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Dice;

/// <summary>
/// The dice faces friends sent ("DiceReceiveModal"): one row per face from a friend of the social
/// friend list, with the friend's avatar and name and the way to their profile. It waits, with a
/// spinner, until the friend list is loaded.
/// </summary>
public class DiceReceiveModal : BaseModal, IDiceReceiveModal
{
    public const string TemplateName = "DiceReceiveModal";
    /// <summary>
    /// Seconds between two looks at the friends manager.
    /// </summary>
    public const float CheckEvery = 0.2f;
    /// <summary>
    /// The number of row objects Build places under the content; it does not limit how many faces
    /// RowsOf returns.
    /// </summary>
    public const int Rows = 8;

    public SceneObject? spinner;
    public SimpleScrollView? scrollView;
    public SceneObject? scrollViewPort;
    public DiceReceived[] dicesReceived = [];

    /// <summary>
    /// Show and Hide replace the base versions: one just activates the object, the other goes
    /// straight to HideDone.
    /// </summary>
    public override void Show() => gameObject.SetActive(true);

    public override void Hide() => HideDone();

    /// <summary>
    /// The interface passes a plain object. An array is used as it is, another sequence of faces is
    /// copied into an array, and anything else, null included, counts as no faces.
    /// </summary>
    void IDiceReceiveModal.Initialize(object? dices) =>
        Initialize(dices as DiceReceived[] ?? (dices as IEnumerable<DiceReceived>)?.ToArray() ?? []);

    public void Initialize(DiceReceived[] dices)
    {
        dicesReceived = dices ?? [];
        spinner?.SetActive(true);
        // Ends a wait left from an earlier call, so that two coroutines do not both fill the list.
        StopAllCoroutines();
        StartCoroutine(WaitForFriends());
    }

    IEnumerator WaitForFriends()
    {
        // Waits before the first check, so the rows come after at least 0.2 seconds even when the
        // friends are already loaded. A missing manager counts as not loaded, and the polling goes
        // on.
        do yield return new WaitForSeconds(CheckEvery);
        while (this.Service<FriendsManager>() is not { friendsLoaded: true });
        ShowFriends();
    }

    /// <summary>The rows of the friend list's friends, in its order, each with the faces they sent, in the array's order.</summary>
    public static List<BaseScrollData> RowsOf(IReadOnlyDictionary<string, FriendScrollData> friends, IReadOnlyList<DiceReceived> received, DiceCollectionConfig? config)
    {
        var rows = new List<BaseScrollData>();
        // Friends lead and faces follow: with friends A, B and faces B1, A2, B3, the rows are A2,
        // B1, B3. A face whose sender is not among the friends gets no row, null entries are
        // skipped, and a face sent twice gets two rows. The whole array is walked once per friend.
        foreach (var friend in friends.Values)
            foreach (var face in received)
                if (face is not null && face.senderFbId == friend.fbid)
                    rows.Add(new DiceReceiveScrollData
                    {
                        name = friend.name,
                        avatarId = friend.avatarId,
                        fbid = friend.fbid,
                        userId = friend.userId,
                        clicked = false,
                        diceId = face.DiceId ?? "",
                        faceId = face.FaceId,
                        diceName = config.GetDiceCollectionInfo(face.DiceId).diceName ?? "",
                    });
        return rows;
    }

    public void ShowFriends()
    {
        if (this.Service<FriendsManager>() is not { } friends) return;
        // May be null when the service or its model is missing; the rows are still built, and
        // RowsOf turns a null dice name into an empty one.
        var config = this.Service<DiceRequests>()?.Model()?.Config;
        var rows = RowsOf(friends.GetFbFriends(), dicesReceived, config);
        if (rows.Count == 0) return;
        spinner?.SetActive(false);
        // The scroll view was built inactive, and is switched on before it receives its rows.
        scrollViewPort?.SetActive(true);
        scrollView?.SetData(rows);
    }

    public static SceneObject Build()
    {
        var content = new SceneObject("content", Place.TopLeft(DiceReceiveScrollItem.Width, 0));
        for (int i = 0; i < Rows; i++)
        {
            // The row objects are made up front and inactive, named "item", "item (1)" and so on
            // up to "item (7)".
            var row = DiceReceiveScrollItem.Build();
            row.name = i == 0 ? "item" : "item (" + i.ToString(CultureInfo.InvariantCulture) + ")";
            row.SetActive(false);
            content.Add(row);
        }
        // Pivoted at its top-left corner, where the list puts its content.
        var port = ScrollList.Simple("scroll_view", new Place(Vector2.Zero, Vector2.One, new(0, 1), new(20, -110), new(-40, -140)), content);
        // Hidden until ShowFriends has rows to put in it; until then the spinner is what the panel
        // shows.
        port.SetActive(false);
        var spin = new SceneObject("spinner", Place.Centre(100, 100)) { LookStyle.Art("ring_spinner", Palette.Gold), new Core.Ui.Animations.Spinner { speed = 240 } };
        var close = IconButton.Build("close_btn", Place.TopRight(64, 64, x: -16, y: -16), "close", ModalLook.Red);
        return new SceneObject(TemplateName, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(680, 1000,
                ModalLook.Label("heading", Place.Top(520, 60, y: -24), ModalLook.HeadingSize, bold: true, tag: "DICE_RECEIVED_TITLE"),
                port, spin, close).Keep(out var panel),
        }.With<DiceReceiveModal>(m =>
        {
            m.Frame(panel, dim, around);
            m.spinner = spin;
            m.scrollView = port.GetComponent<SimpleScrollView>();
            m.scrollViewPort = port;
            close.GetComponent<IconButton>()!.button!.onClick.AddListener(() => m.CloseModal());
            around.onClick.AddListener(() => m.CloseModal());
        });
    }
}

/// <summary>A row of the received faces: the friend who sent it (a row of the friend list) and the face.</summary>
public sealed class DiceReceiveScrollData : BaseScrollData
{
    public string name = "";
    public string avatarId = "";
    public string fbid = "";
    /// <summary>
    /// Passed on with fbid when the profile is opened; the faces are matched to friends by fbid
    /// alone.
    /// </summary>
    public string userId = "";
    public bool clicked;
    public string diceId = "";
    /// <summary>
    /// Taken from the received face unchecked and shown as the number after "FACE".
    /// </summary>
    public int faceId;
    public string diceName = "";
}

/// <summary>One received face: the sender's avatar and name, the dice's poster and name, and "FACE" with its number.</summary>
public sealed class DiceReceiveScrollItem : BaseScrollItem
{
    public const string DICE_ITEMS_PATH = DicePictures.DICE_ITEMS_PATH;
    /// <summary>
    /// The size Build gives a row, and the answer of GetWidth and GetHeight while rowRect is not
    /// yet set.
    /// </summary>
    public const float Width = 640, Height = 120;

    public FbAvatar? fbAvatar;
    public DiceReceiveScrollData? diceData;
    public Text? displayName;
    public Image? dicePoster;
    public Text? diceFaceId, diceName;
    /// <summary>
    /// Set by Initialise, not by Build; from then on the row's size is read from its own transform.
    /// </summary>
    public RectTransform? rowRect;

    public override float GetHeight() => rowRect?.sizeDelta.Y ?? Height;

    public override float GetWidth() => rowRect?.sizeDelta.X ?? Width;

    public override void Initialise() => rowRect = transform;

    public override void SetInfo(BaseScrollData data)
    {
        // Data of another type leaves the row as it was.
        if (data is not DiceReceiveScrollData row) return;
        // Stored before the poster is requested, because the callback compares against it;
        // OnProfileView reads it too.
        diceData = row;
        if (displayName != null) displayName.text = row.name;
        if (fbAvatar != null)
        {
            fbAvatar.SetDefaultName(row.name);
            fbAvatar.SetAvatarId(row.avatarId);
        }
        if (diceFaceId != null) diceFaceId.text = "FACE " + row.faceId.ToString(CultureInfo.InvariantCulture);
        if (diceName != null) diceName.text = row.diceName;
        // The default poster goes in first, so a reused row does not keep the previous dice's
        // picture while the new one is on its way.
        if (dicePoster != null) dicePoster.sprite = DiceArt.DefaultPoster;
        // Held in a local so that the callback remembers which dice it asked for. If the row
        // showed dice "7" and is given "9" before the first poster arrives, the late picture for
        // "7" no longer matches and is dropped.
        string id = row.diceId;
        DiceArt.RequestPoster(this, id, sprite =>
        {
            if (dicePoster != null && diceData?.diceId == id) dicePoster.sprite = sprite;
        });
    }

    /// <summary>The sender's profile: shown at once when cached, else asked for while the profile modal waits.</summary>
    public void OnProfileView()
    {
        // Before the first SetInfo there is no data, and a tap does nothing.
        if (diceData is { } row) ProfileFilling.OpenProfile(this, row.userId, fbid: row.fbid, fill: ProfileFill.Ids | ProfileFill.NoClub);
    }

    public static SceneObject Build()
    {
        // Made ahead of the objects so that its fields can be filled before it joins the root, and
        // the profile button can call its method.
        var item = new DiceReceiveScrollItem();
        var avatar = FbAvatar.Build("avatar", Place.Left(84, 84, x: 16));
        // Starts at 114, past the avatar, which runs from 16 to 100; the profile button below
        // lines up with it.
        var name = LookStyle.Value("name", Place.Left(260, 40, x: 114, y: 18), ModalLook.BodySize, alignment: TextAnchor.MiddleLeft);
        var profile = ModalLook.Button("profile_btn", Place.Left(150, 48, x: 114, y: -26), Palette.Violet, out var profileTap, out _, "PROFILE");
        var poster = new SceneObject("poster", Place.Right(84, 84, x: -190)) { new Image(DiceArt.DefaultPoster) { preserveAspect = true, raycastTarget = false }.Keep(out var posterImage) };
        var diceNameObj = LookStyle.Value("dice_name", Place.Right(170, 36, x: -12, y: 18), ModalLook.SmallSize, alignment: TextAnchor.MiddleLeft);
        var face = LookStyle.Value("face", Place.Right(170, 36, x: -12, y: -20), ModalLook.SmallSize, color: Palette.Gold, alignment: TextAnchor.MiddleLeft);
        // Anchored to the content's top-left corner but pivoted at its own centre, so whatever
        // positions a row must allow for half its size: the first row touches that corner at 320,
        // -60.
        var root = new SceneObject("item", new Place(new(0, 1), new(0, 1), new(0.5f, 0.5f), Vector2.Zero, new(Width, Height)))
        {
            new SceneObject("back", Place.Fill(margin: 4)) { LookStyle.Fill(LookStyle.CardBack, ModalLook.PanelRadius) },
            avatar, name, profile, poster, diceNameObj, face,
        };
        item.fbAvatar = avatar.GetComponent<FbAvatar>();
        item.displayName = name.GetComponent<Text>();
        item.dicePoster = posterImage;
        item.diceName = diceNameObj.GetComponent<Text>();
        item.diceFaceId = face.GetComponent<Text>();
        root.Add(item);
        profileTap.onClick.AddListener(item.OnProfileView);
        return root;
    }
}
