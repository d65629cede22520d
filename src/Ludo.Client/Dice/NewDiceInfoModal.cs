/*
 * Runs the dice info modal, whose three views (Basic, Craft and Request) share one set of fields.
 * Initialize is the way in for opening and refreshing alike: it checks the dice against the
 * configuration, resets the shared parts and hands over to the view of the given type. Click
 * handlers send requests through DiceRequests, and the answers return as events, heard only while
 * the modal is enabled. A successful collect or use is shown in place, a successful craft closes
 * the modal for the craft animation, and failures and every send reply run Initialize again from
 * the user state.
 */
using System.Globalization;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Lobby;
using Ludo.Client.Social;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Dice;

/// <summary>
/// The dice info ("NewDiceInfoModal") of one collection dice. The Basic view shows the six faces
/// with what the player holds of each, collects the finished dice's gems, makes it the active dice,
/// sends a spare face to a friend and lists the craft dice it can make. It follows the dice replies
/// while it is open and shows each in place, or rebuilds itself from the user state after a failure.
/// </summary>
public class NewDiceInfoModal : BaseModal, INewDiceInfoModal
{
    public const string TemplateName = "NewDiceInfoModal";
    /// <summary>
    /// Widths of a face's base: the narrower sendWidth is used on the Basic view when a spare can
    /// be shared, and on the Request view as soon as the face is held. cardHeight is the height of
    /// one craft row.
    /// </summary>
    public const float defaultWidth = 230, sendWidth = 140, cardHeight = 110;
    public const string DICE_ITEMS_PATH = DicePictures.DICE_ITEMS_PATH;

    /// <summary>
    /// The face to ask for, counted from 0 to 5.
    /// </summary>
    public int requestIndex;
    /// <summary>
    /// The face to send, counted from 1 to 6. It is remembered while the friend picker is open.
    /// </summary>
    public int sendIndex;
    /// <summary>
    /// How many different faces are held, at most one for each face; OnClickCollect lets the
    /// request through only when all six are.
    /// </summary>
    public int facesAvailable;
    /// <summary>
    /// A packed count of each face plus the collected bit. It belongs to diceID in the Basic and
    /// Request views, but to the base dice in the Craft view.
    /// </summary>
    public long diceValue;
    /// <summary>
    /// A copy of the user's active dice, taken at each Initialize and moved on by a successful use
    /// reply.
    /// </summary>
    public string activeDiceId = "";
    public string diceID = "";
    /// <summary>
    /// The dice whose spare faces pay for the craft; set by the Craft view only.
    /// </summary>
    public string basicDiceID = "";
    /// <summary>
    /// Spare copies needed of each face of the base dice, not a total over the six faces.
    /// </summary>
    public int diceCountRequired;
    /// <summary>
    /// True while the list of craft options matches the shown dice. Another dice or a craft reply
    /// clears it, so the next OnClickCraft builds the list again.
    /// </summary>
    public bool isCraftInitialized;
    /// <summary>
    /// Whether the base dice's card is pushed aside with its six faces showing.
    /// </summary>
    public bool isBaseInfoShown;
    public NewDiceInfoType diceType;
    public DiceCollectionConfig? diceConfig;

    public Image? dicePoster;
    public Text? diceName, diceTypeText, diceCount, gemCount;

    /// <summary>The pill behind <see cref="diceCount"/>, shown with it.</summary>
    public SceneObject? diceCountPill;
    public SceneObject? useButton, collectButton, craftButton, backButton, craftDiceButton, requestDiceButton;
    public SceneObject? buttons, basicDiceButtons;
    public SceneObject? diceContent, craftContent, craftDiceContent, diceRequestContent;
    public SceneObject? basicInfoHead, craftInfoHead;
    public Text? basicDescription, basicGemCount;
    public DiceFaceView[] facesBasicInfo = [];
    public SceneObject? scrollContent, craftedInfo, scrollView;
    public Func<SceneObject> craftRowTemplate = CraftDiceCard.Build;
    public ParticleBurst? gemEffect;

    // The Craft view: the base dice's card, its spare faces and the craft button.
    public SceneObject? craftBaseContainer, baseDiceCard, titleContainer, faceContainer, baseFace;
    public Image? baseDiceFace;
    public Text? baseDiceCount, baseDiceName, craftTitle, craftSubTitle, craftDescription, craftGemCount;
    public ButtonScale? diceTapScale;
    public RectTransform? baseFillerBase, baseFillerBar;
    public CraftFaceView[] facesCraftInfo = [];
    public Color greenNotif = Palette.ButtonGreen, redNotif = Palette.ButtonRed;

    // The Request view: the six faces to choose from.
    public DiceFaceView[] facesRequestInfo = [];

    readonly LobbyListeners _listening = new();

    UserData? User => this.Service<UserManager>()?.GetUser();

    DiceRequests? Requests => this.Service<DiceRequests>();

    ModalManager? Modals => this.Service<ModalManager>();

    string Localised(string tag) => this.Service<LocaleManager>()?.GetLocaleString(tag) ?? tag;

    void Float(string text) => Modals?.OpenFloatMessage(text);

    void Click() => this.Service<AudioManager>()?.PlayEffect("click", 1);

    /// <summary>
    /// The modal manager decides, with its argument set to true; without a manager, a missing or
    /// unconnected link counts as offline.
    /// </summary>
    bool Offline() => Modals?.CanShowNetworkError(true) ?? this.Service<Net.RouterLink>()?.IsConnected() != true;

    protected override void Awake()
    {
        base.Awake();
        diceConfig = Requests?.Model()?.Config;
        isCraftInitialized = false;
    }

    protected override void OnEnable()
    {
        var events = this.Service<EventManager>();
        _listening.On(events, EventNames.FriendSendDice, SendDiceEvent)
            .On(events, EventNames.UseDiceAck, UseDiceAckEvent)
            .On(events, EventNames.CollectDiceAck, CollectDiceRewardAckEvent)
            .On(events, EventNames.CraftDiceAck, CraftDiceAckEvent)
            .On(events, EventNames.SendDiceAck, SendDiceAckEvent);
    }

    protected override void OnDisable() => _listening.StopAll(this.Service<EventManager>());

    /// <summary>
    /// The interface passes the type as an object: an enum value is taken as it is, an int is cast,
    /// and anything else opens the Basic view.
    /// </summary>
    void INewDiceInfoModal.Initialize(string diceId, string name, object type) =>
        Initialize(diceId, name, type is NewDiceInfoType t ? t : type is int n ? (NewDiceInfoType)n : NewDiceInfoType.Basic);

    /// <summary>Shows a dice in a view; with the same arguments, the refresh after a reply.</summary>
    public void Initialize(string diceId, string name, NewDiceInfoType type)
    {
        // The model may not have been there in Awake, so the configuration is looked for again
        // until it is found.
        diceConfig ??= Requests?.Model()?.Config;
        // A dice the configuration doesn't list for its view, or a missing configuration, leaves
        // the modal as it was. The Request view has no such check.
        if (type == NewDiceInfoType.Basic && diceConfig?.basicDices?.ContainsKey(diceId) != true) return;
        if (type == NewDiceInfoType.Craft && diceConfig?.craftDices?.ContainsKey(diceId) != true) return;
        // Compared before diceID is overwritten, so a refresh of the same dice keeps its craft
        // list.
        if (diceId != diceID) isCraftInitialized = false;
        diceID = diceId;
        if (diceName != null) diceName.text = name;
        diceType = type;

        if (dicePoster != null)
        {
            dicePoster.sprite = DiceArt.DefaultPoster;
            dicePoster.transform.localScale = new Vector3(diceConfig.IsPremium(diceId) ? 1.1f : 1f);
        }
        // A refresh may come while the gems are still flying; the burst is cleared so it doesn't
        // carry on over the new view.
        gemEffect?.Stop(clear: true);
        gemEffect?.gameObject.SetActive(false);
        DiceArt.RequestPoster(this, diceId, sprite =>
        {
            // A poster that arrives after the modal has moved to another dice is dropped.
            if (dicePoster != null && diceID == diceId) dicePoster.sprite = sprite;
        });

        activeDiceId = User?.activeDice ?? "";
        ShowUseLook();
        MoveX(useButton, -120);
        // The spare sets pill starts hidden; only BasicRefresh brings it back.
        ShowSets(null);

        switch (type)
        {
            case NewDiceInfoType.Basic:
                // Read anew on each pass, so a refresh after a failed request drops local changes
                // and shows what the user data holds.
                diceValue = User?.myDices.GetValueOrDefault(diceId) ?? 0;
                diceContent?.SetActive(true);
                craftContent?.SetActive(false);
                craftDiceContent?.SetActive(false);
                diceRequestContent?.SetActive(false);
                if (diceTypeText != null) diceTypeText.text = "(BASIC)";
                BasicSetup();
                break;
            case NewDiceInfoType.Craft:
                ShowCraftView();
                break;
            case NewDiceInfoType.Request:
                ShowRequestView();
                break;
        }
    }

    /// <summary>
    /// The button looks ready unless this dice is already the active one. A press then only gets a
    /// message, from OnClickUse.
    /// </summary>
    void ShowUseLook() => DiceArt.ShowReady(useButton, Core.Ui.Templates.ModalLook.Green, diceID != activeDiceId);

    /// <summary>The spare full sets beside the poster, or none.</summary>
    void ShowSets(string? text)
    {
        diceCountPill?.SetActive(text is not null);
        if (diceCount == null) return;
        diceCount.gameObject.SetActive(text is not null);
        if (text is not null) diceCount.text = text;
    }

    /// <summary>
    /// Moves along x, keeps the height and puts the depth back to 0.
    /// </summary>
    static void MoveX(SceneObject? obj, float x)
    {
        if (obj != null) obj.transform.localPosition = new Vector3(x, obj.transform.localPosition.Y, 0);
    }

    // ----- the Basic view -----

    void BasicSetup()
    {
        requestDiceButton?.SetActive(false);
        craftDiceButton?.SetActive(false);
        backButton?.SetActive(false);
        useButton?.SetActive(false);
        basicDiceButtons?.SetActive(true);
        collectButton?.SetActive(true);
        // Collect starts in its idle look; BasicRefresh lights it once the six faces are there and
        // the reward is still open.
        DiceArt.ShowReady(collectButton, Core.Ui.Templates.ModalLook.Green, false);
        craftButton?.SetActive(true);
        diceContent?.SetActive(true);
        craftContent?.SetActive(false);
        basicInfoHead?.SetActive(true);
        craftInfoHead?.SetActive(false);
        MoveX(useButton, -120);

        int gems = diceConfig?.basicDices?.GetValueOrDefault(diceID)?.gems ?? 0;
        if (gemCount != null) gemCount.text = gems.ToString(CultureInfo.InvariantCulture);
        facesAvailable = 0;
        // Each view is first put in the look of a missing face, with array index 0 standing for
        // face 1. BasicRefresh then sets the looks that depend on the counts.
        for (int i = 0; i < facesBasicInfo.Length; i++)
        {
            var face = facesBasicInfo[i];
            if (face.image != null) face.image.sprite = DiceArt.DefaultFace(i + 1);
            face.lockIcon?.SetActive(true);
            face.notFoundText?.SetActive(true);
            // The painted face stands for the picture until the dice's own arrives.
            face.spinner?.SetActive(false);
            face.count?.gameObject.SetActive(false);
            face.shareIcon?.SetActive(false);
            face.collected?.SetActive(false);
            face.SetBase(defaultWidth);
        }
        // Asked for after the default pictures are in place, so those can't overwrite a picture
        // that has arrived.
        RequestFaces(facesBasicInfo);
        BasicRefresh();
    }

    /// <summary>The dice's own face pictures into six face views, when its bundle comes.</summary>
    void RequestFaces(DiceFaceView[] views)
    {
        // Captured so that the callback can tell whether the modal still shows the dice it asked
        // for.
        string id = diceID;
        DiceArt.RequestFaces(this, id, (face, sprite) =>
        {
            // Picture 0 has no place among the six numbered faces, so it is passed over here; the
            // Craft view uses it for the base card.
            if (diceID != id || face < 1 || face > views.Length) return;
            if (views[face - 1].image is { } image) image.sprite = sprite;
            views[face - 1].spinner?.SetActive(false);
        });
    }

    /// <summary>
    /// Draws the description, the faces and the lower button from diceValue, which must be set
    /// beforehand.
    /// </summary>
    void BasicRefresh()
    {
        int gems = diceConfig?.basicDices?.GetValueOrDefault(diceID)?.gems ?? 0;
        string gemText = gems.ToString(CultureInfo.InvariantCulture);
        if (basicDescription != null)
            basicDescription.text = this.Service<LocaleManager>()?.GetLocaleString("GEM_INFO_COLLECT", "GEM_COUNT", gemText) ?? "GEM_INFO_COLLECT";
        if (basicGemCount != null) basicGemCount.text = gemText;

        facesAvailable = 0;
        // Bounded by the number of views as well, so a layout with fewer than six faces doesn't
        // overrun the array.
        for (int f = 1; f <= FaceCountWord.Faces && f <= facesBasicInfo.Length; f++)
        {
            var face = facesBasicInfo[f - 1];
            // No copy shows the lock, one copy the collected mark, and two or more the spare count
            // with the share icon.
            int c = FaceCountWord.Count(diceValue, f);
            face.lockIcon?.SetActive(c == 0);
            face.notFoundText?.SetActive(c == 0);
            face.collected?.SetActive(c == 1);
            face.count?.gameObject.SetActive(c >= 2);
            face.shareIcon?.SetActive(c >= 2);
            // The first copy belongs to the set, so three copies read "+2".
            if (c >= 2 && face.count != null) face.count.text = "+" + (c - 1).ToString(CultureInfo.InvariantCulture);
            face.SetBase(c >= 2 ? sendWidth : defaultWidth);
            if (c >= 1) facesAvailable++;
        }
        int m = FaceCountWord.MinCount(diceValue);
        // The scarcest face limits the full sets, and the first set is not spare. Counts of 3, 4,
        // 3, 5, 3 and 6 have a minimum of 3 and show "x2".
        if (m >= 2) ShowSets("x" + (m - 1).ToString(CultureInfo.InvariantCulture));
        // With all faces held, the collected bit decides: collected dice offer Use, the others a
        // ready Collect. An incomplete dice keeps the idle Collect button from BasicSetup.
        if (facesAvailable == FaceCountWord.Faces && FaceCountWord.IsRewardCollected(diceValue))
        {
            collectButton?.SetActive(false);
            useButton?.SetActive(true);
            ShowUseLook();
        }
        else if (facesAvailable == FaceCountWord.Faces)
            DiceArt.ShowReady(collectButton, Core.Ui.Templates.ModalLook.Green, true);
    }

    public void OnClickCollect()
    {
        // An idle looking button can still be pressed, so the missing faces are explained in a
        // message.
        if (facesAvailable != FaceCountWord.Faces)
        {
            Float(Localised("COLLECT_FACE"));
            return;
        }
        Click();
        DiceArt.ShowReady(collectButton, Core.Ui.Templates.ModalLook.Green, false);
        // The button stays pressable: each press before the reply sends a request of its own.
        if (Offline() || FaceCountWord.IsRewardCollected(diceValue)) return;
        Requests?.Collect(diceID);
    }

    public void OnClickUse()
    {
        // No request is needed for the active dice; the player is only told that it is in use.
        if (diceID == activeDiceId)
        {
            Float(Localised("DICE_USED"));
            return;
        }
        Click();
        if (Offline()) return;
        // Checked against the user's own data too, as activeDiceId is only a copy. With no user
        // nothing is sent.
        if (User is { } user && user.activeDice != diceID) Requests?.Use(diceID);
    }

    /// <summary>A spare copy of face 1 to 6 for a friend: sign-in and the friend list's permission first, then the friend picker.</summary>
    public void OnSendDice(int faceNumber)
    {
        if (Offline()) return;
        // Stored before the picker opens, since the picker's event brings back only the friend's
        // id.
        sendIndex = faceNumber;
        Click();
        // If friends may not be listed the send ends here; the player has to press again
        // afterwards.
        if (!ModalManager.MayListFriends(Modals, this.Service<UserManager>(), "LOGIN_WITH_FB", ""))
            return;
        Modals?.OpenSimpleFriendList(FriendListType.SendDice, "SEND_DICE", "", "SEND_DICE", diceID);
    }

    /// <summary>
    /// The second half of OnSendDice: the picked friend's id arrives and joins the remembered face.
    /// The connection is tested again because it may have dropped while the picker was open.
    /// </summary>
    void SendDiceEvent(EventData? data)
    {
        if (data is not EventDataStr { value: { Length: > 0 } friendId } || Offline()) return;
        Requests?.SendFace(diceID, sendIndex, friendId);
    }

    /// <summary>
    /// Turns the Basic view over to the list of dice it can be crafted into. The list is built on
    /// the first visit and reused until isCraftInitialized is cleared.
    /// </summary>
    public void OnClickCraft()
    {
        Click();
        diceContent?.SetActive(false);
        craftContent?.SetActive(true);
        backButton?.SetActive(true);
        collectButton?.SetActive(false);
        craftButton?.SetActive(false);
        useButton?.SetActive(false);
        if (!isCraftInitialized) BuildCraftList();
    }

    void BuildCraftList()
    {
        if (scrollContent == null) return;
        // Goes through a copy of the list, so that destroying rows can't disturb the loop.
        foreach (var row in scrollContent.children.ToList()) EngineObject.Destroy(row);
        craftedInfo?.SetActive(false);
        scrollView?.SetActive(true);
        var user = User;
        int rows = 0;
        foreach (var option in diceConfig?.craft?.GetValueOrDefault(diceID) ?? [])
        {
            // Options without an id and dice the player has already crafted get no row.
            if (option.craftDiceId is not { } craftId || user?.IsCraftDicePresent(craftId) == true) continue;
            var made = EngineObject.Instantiate(craftRowTemplate, scrollContent);
            made.transform.localScale = Vector3.One;
            made.transform.localPosition = made.transform.localPosition with { Z = 0 };
            made.GetComponent<CraftDiceCard>()?.SetupCards(diceID, craftId, option.count);
            rows++;
        }
        // The content is sized to its rows so that it scrolls fully: 3 rows give 3 * 110 + 20 =
        // 350. Without rows the height is left alone.
        scrollContent.transform.sizeDelta = new Vector2(scrollContent.transform.sizeDelta.X, rows > 0 ? rows * cardHeight + 20 : scrollContent.transform.sizeDelta.Y);
        // Nothing left to craft: a notice takes the place of the empty list.
        if (rows == 0)
        {
            scrollView?.SetActive(false);
            craftedInfo?.SetActive(true);
        }
        isCraftInitialized = true;
    }

    /// <summary>
    /// Undoes OnClickCraft. Collect or Use comes back according to the collected bit, the same
    /// choice BasicRefresh makes for a full dice.
    /// </summary>
    public void OnClickBack()
    {
        Click();
        craftContent?.SetActive(false);
        diceContent?.SetActive(true);
        backButton?.SetActive(false);
        craftButton?.SetActive(true);
        bool collected = FaceCountWord.IsRewardCollected(diceValue);
        collectButton?.SetActive(!collected);
        useButton?.SetActive(collected);
    }

    public void OnClickInfo()
    {
        Click();
        Modals?.OpenDiceCollectionInfoModal(3);
    }

    /// <summary>
    /// Runs Initialize with the present arguments, which reads the user data again and resets the
    /// view.
    /// </summary>
    void Refresh() => Initialize(diceID, diceName?.text ?? "", diceType);

    void CollectDiceRewardAckEvent(EventData? data)
    {
        if (data is EventDataCollectDice { errorCode: 0, diceID: { Length: > 0 } id } reply)
        {
            // A successful reply for another dice changes nothing here.
            if (id != diceID) return;
            // Sets the collected bit in the local word, so OnClickBack and OnClickCollect see the
            // reward as taken without a refresh.
            diceValue |= 1L << FaceCountWord.CollectedBit;
            collectButton?.SetActive(false);
            useButton?.SetActive(true);
            DiceArt.ShowReady(useButton, Core.Ui.Templates.ModalLook.Green, true);
            Float(this.Service<LocaleManager>()?.GetLocaleString("COLLECT_DICE_REWARD", "GEM_COUNT", reply.reward.ToString(CultureInfo.InvariantCulture)) ?? "COLLECT_DICE_REWARD");
            if (gemEffect != null)
            {
                gemEffect.gameObject.SetActive(true);
                gemEffect.Play();
            }
            this.Service<AudioManager>()?.PlayEffect("gem_collect_sound", 1);
            return;
        }
        // Reached by a failed reply, and by one without a dice id.
        Float(Localised("ERROR_GENERIC"));
        Refresh();
    }

    void UseDiceAckEvent(EventData? data)
    {
        if (data is not EventDataUseDice reply) return;
        if (reply.errorCode != 0)
        {
            Float(Localised("ERROR_GENERIC"));
            Refresh();
            return;
        }
        // Only a success for the shown dice moves the active mark; failures were handled above
        // whatever dice they name.
        if (reply.diceID != diceID) return;
        activeDiceId = diceID;
        ShowUseLook();
    }

    void SendDiceAckEvent(EventData? data)
    {
        // Data of another kind counts as -1 and so falls to the generic error text.
        int code = data is EventSendDiceAckData reply ? reply.errorCode : -1;
        Float(Localised(code switch
        {
            0 => "DICE_SENT",
            3 => "OLDER_CLIENT",
            4 => "DICE_LOCKED_FRIEND",
            _ => "ERROR_GENERIC",
        }));
        // Refreshes after success as well, since the spare counts on show are then out of date.
        Refresh();
    }

    void CraftDiceAckEvent(EventData? data)
    {
        // A craft can change which options are left, so the list must be built again on the next
        // visit.
        isCraftInitialized = false;
        craftButton?.SetActive(false);
        useButton?.SetActive(false);
        if (data is not EventDataCraftDice reply) return;
        if (reply.errorCode != 0)
        {
            Float(Localised("ERROR_GENERIC"));
            Refresh();
            return;
        }
        // The modal closes before the animation modal opens, which gets its dice, count and gems
        // from the reply.
        CloseModal();
        Modals?.OpenCraftAnimationModal(reply.baseDiceID, reply.craftDiceID, reply.count, reply.gems);
    }

    // ----- the Craft view -----

    void ShowCraftView()
    {
        // The contents of the other views are hidden and the craft button starts idle;
        // CraftProgress lights it when the spares are enough.
        diceRequestContent?.SetActive(false);
        craftContent?.SetActive(false);
        diceContent?.SetActive(false);
        craftDiceContent?.SetActive(true);
        basicInfoHead?.SetActive(false);
        craftInfoHead?.SetActive(true);
        if (diceTypeText != null) diceTypeText.text = "(CRAFT)";
        requestDiceButton?.SetActive(false);
        useButton?.SetActive(false);
        basicDiceButtons?.SetActive(false);
        craftDiceButton?.SetActive(true);
        DiceArt.ShowReady(craftDiceButton, Core.Ui.Templates.ModalLook.Green, false);
        // Must be known before the pictures are requested and before CraftProgress, as both work
        // on the base dice.
        basicDiceID = diceConfig?.craftDices?.GetValueOrDefault(diceID)?.baseDice ?? "";
        for (int i = 0; i < facesCraftInfo.Length; i++)
        {
            if (facesCraftInfo[i].image is { } image) image.sprite = DiceArt.DefaultFace(i + 1);
            facesCraftInfo[i].spinner?.SetActive(false);
        }
        if (baseDiceFace != null) baseDiceFace.sprite = DiceArt.DefaultFace(0);
        string baseId = basicDiceID;
        DiceArt.RequestFaces(this, baseId, (face, sprite) =>
        {
            // Drops pictures of an earlier base dice, or ones that come when the base container is
            // gone.
            if (basicDiceID != baseId || craftBaseContainer == null) return;
            // Picture 0 goes on the base dice's card, pictures 1 to 6 on the numbered views.
            if (face == 0 && baseDiceFace != null) baseDiceFace.sprite = sprite;
            else if (face >= 1 && face <= facesCraftInfo.Length && facesCraftInfo[face - 1].image is { } image)
            {
                image.sprite = sprite;
                facesCraftInfo[face - 1].spinner?.SetActive(false);
            }
        });
        CraftProgress();
    }

    /// <summary>How far the base dice's spare faces go towards the craft: per face, and the smallest against the cost.</summary>
    void CraftProgress()
    {
        // Starts folded: the base card's own picture is shown and the six faces are hidden until a
        // tap.
        useButton?.SetActive(false);
        faceContainer?.SetActive(false);
        baseFace?.SetActive(true);
        int gems = diceConfig?.craftDices?.GetValueOrDefault(diceID)?.gems ?? 0;
        string gemText = gems.ToString(CultureInfo.InvariantCulture);
        if (craftDescription != null)
            craftDescription.text = this.Service<LocaleManager>()?.GetLocaleString("GEM_INFO_CRAFT", "GEM_COUNT", gemText) ?? "GEM_INFO_CRAFT";
        if (craftGemCount != null) craftGemCount.text = gemText;
        diceValue = User?.myDices.GetValueOrDefault(basicDiceID) ?? 0;
        // The cost is listed under the base dice, which may lead to several craft dice; the entry
        // for this one gives the count.
        foreach (var option in diceConfig?.craft?.GetValueOrDefault(basicDiceID) ?? [])
            if (option.craftDiceId == diceID)
            {
                diceCountRequired = option.count;
                break;
            }

        // Title and card are set straight to their folded places, matching isBaseInfoShown below,
        // so a refresh also folds an open card.
        if (titleContainer != null) titleContainer.transform.localPosition = new Vector3(0, FoldedTitleY, 0);
        if (baseDiceCard != null)
        {
            baseDiceCard.transform.localPosition = BaseCardCentre;
            baseDiceCard.transform.localScale = new Vector3(1.2f);
        }
        baseDiceCount?.gameObject.SetActive(true);
        isBaseInfoShown = false;
        string required = diceCountRequired.ToString(CultureInfo.InvariantCulture);
        if (craftSubTitle != null)
            craftSubTitle.text = this.Service<LocaleManager>()?.GetLocaleString("FACE_REQUIRED", "COUNT", required) ?? "FACE_REQUIRED";
        craftTitle?.gameObject.SetActive(true);
        if (baseDiceName != null) baseDiceName.text = diceConfig?.basicDices?.GetValueOrDefault(basicDiceID)?.diceName ?? "";
        if (diceTapScale != null) diceTapScale.enable = true;

        int progress;
        // A dice already crafted needs no spares: the craft button gives way to a centred Use
        // button, the card no longer reacts to being pressed, and the bar is drawn full.
        if (User?.IsCraftDicePresent(diceID) == true)
        {
            craftTitle?.gameObject.SetActive(false);
            if (craftSubTitle != null) craftSubTitle.text = Localised("DICE_CRAFTED");
            if (diceTapScale != null) diceTapScale.enable = false;
            craftDiceButton?.SetActive(false);
            MoveX(useButton, 0);
            useButton?.SetActive(true);
            progress = diceCountRequired;
        }
        else
        {
            // Starts at the largest int so that the first face's spare count always replaces it.
            progress = int.MaxValue;
            for (int f = 1; f <= FaceCountWord.Faces; f++)
            {
                int spare = FaceCountWord.Spare(diceValue, f);
                if (f <= facesCraftInfo.Length)
                {
                    var face = facesCraftInfo[f - 1];
                    if (face.count != null) face.count.text = spare.ToString(CultureInfo.InvariantCulture);
                    // Red marks the faces that still hold the craft back, green those with enough
                    // spares.
                    if (face.circle != null) face.circle.color = spare < diceCountRequired ? redNotif : greenNotif;
                }
                // Each face must reach the cost, so the smallest spare count is the progress.
                // Spares of 4, 2, 5, 3, 2 and 6 against a cost of 3 give "2 / 3".
                progress = Math.Min(progress, spare);
            }
            if (progress >= diceCountRequired)
            {
                DiceArt.ShowReady(craftDiceButton, Core.Ui.Templates.ModalLook.Green, true);
                // Capped at the cost, so a surplus reads "3 / 3" and not "5 / 3".
                progress = diceCountRequired;
            }
        }
        if (baseDiceCount != null) baseDiceCount.text = progress.ToString(CultureInfo.InvariantCulture) + " / " + required;
        if (baseFillerBar != null && baseFillerBase != null)
        {
            float width = baseFillerBase.sizeDelta.X;
            baseFillerBar.sizeDelta = new Vector2(CraftBarWidth(width, progress, diceCountRequired), baseFillerBar.sizeDelta.Y);
        }
    }

    /// <summary>The craft bar's width: the part of the cost the spare faces reach; a craft that costs nothing is full.</summary>
    public static float CraftBarWidth(float fullWidth, int progress, int required) =>
        required <= 0 ? fullWidth : fullWidth * Math.Clamp((float)progress / required, 0, 1);

    /// <summary>
    /// Places of the base dice's card, folded in the middle and unfolded to the left, where it
    /// leaves room for the faces.
    /// </summary>
    public static readonly Vector3 BaseCardCentre = new(0, 90, 0), BaseCardAside = new(-220, 75, 0);
    public const float FoldedTitleY = -30, UnfoldedTitleY = 0, FoldTime = 0.2f;

    /// <summary>A tap on the base dice's card shows or hides its six faces beside it.</summary>
    public void OnClickDiceTap()
    {
        if (baseDiceCard == null) return;
        var card = baseDiceCard.transform;
        // Running moves are ended first; otherwise a quick second tap would have two tweens
        // pulling the card in opposite directions.
        card.KillTweens();
        titleContainer?.KillTweens();
        if (isBaseInfoShown)
        {
            // The tween is tied to the card's object so that the KillTweens above can find it on
            // the next tap.
            Tweens.To(() => card.localPosition, v => card.localPosition = v, BaseCardCentre, FoldTime).SetTarget(baseDiceCard);
            card.ScaleTo(1.2f, FoldTime);
            titleContainer?.MoveLocalY(FoldedTitleY, FoldTime);
            faceContainer?.SetActive(false);
            baseFace?.SetActive(true);
            isBaseInfoShown = false;
        }
        else
        {
            Tweens.To(() => card.localPosition, v => card.localPosition = v, BaseCardAside, FoldTime).SetTarget(baseDiceCard);
            card.ScaleTo(1f, FoldTime);
            titleContainer?.MoveLocalY(UnfoldedTitleY, FoldTime);
            faceContainer?.SetActive(true);
            baseFace?.SetActive(false);
            // Set at once and not when the move ends, so a tap during the move already turns it
            // round.
            isBaseInfoShown = true;
        }
    }

    public void OnClickCraftDice()
    {
        Click();
        // Sends the base dice, the dice to make and the cost per face; CraftDiceAckEvent takes the
        // answer.
        Requests?.Craft(basicDiceID, diceID, diceCountRequired);
    }

    // ----- the Request view -----

    void ShowRequestView()
    {
        diceValue = User?.myDices.GetValueOrDefault(diceID) ?? 0;
        diceContent?.SetActive(false);
        craftContent?.SetActive(false);
        craftDiceContent?.SetActive(false);
        diceRequestContent?.SetActive(true);
        basicInfoHead?.SetActive(false);
        craftInfoHead?.SetActive(false);
        requestDiceButton?.SetActive(true);
        craftDiceButton?.SetActive(false);
        basicDiceButtons?.SetActive(false);
        collectButton?.SetActive(false);
        backButton?.SetActive(false);
        useButton?.SetActive(false);
        craftButton?.SetActive(false);
        // The first face is chosen from the start, so a request without a tap asks for face 0; the
        // mark set in the loop below must agree with it.
        requestIndex = 0;
        facesAvailable = 0;
        for (int i = 0; i < facesRequestInfo.Length; i++)
        {
            var face = facesRequestInfo[i];
            if (face.image != null) face.image.sprite = DiceArt.DefaultFace(i + 1);
            face.notFoundText?.SetActive(true);
            face.spinner?.SetActive(false);
            face.count?.gameObject.SetActive(false);
            // In this view the collected mark shows the chosen face, not a held one.
            face.collected?.SetActive(i == 0);
            face.lockIcon?.SetActive(false);
            face.shareIcon?.SetActive(false);
            face.SetBase(defaultWidth);
        }
        RequestFaces(facesRequestInfo);
        for (int f = 1; f <= FaceCountWord.Faces && f <= facesRequestInfo.Length; f++)
        {
            var face = facesRequestInfo[f - 1];
            // Counts tell the player what is held, but they don't limit the choice: a face already
            // held can be asked for too.
            int c = FaceCountWord.Count(diceValue, f);
            face.notFoundText?.SetActive(c == 0);
            face.count?.gameObject.SetActive(c >= 2);
            if (c >= 2 && face.count != null) face.count.text = "+" + (c - 1).ToString(CultureInfo.InvariantCulture);
            face.SetBase(c == 0 ? defaultWidth : sendWidth);
        }
    }

    /// <summary>Face 0 to 5 chosen for the request; another number clears the choice and keeps the last one.</summary>
    public void OnClick_RequestFace(int id)
    {
        // The mark is set on each view, so choosing one face clears the one before.
        for (int i = 0; i < facesRequestInfo.Length; i++) facesRequestInfo[i].collected?.SetActive(i == id);
        if (id is >= 0 and < FaceCountWord.Faces) requestIndex = id;
    }

    /// <summary>Asks the club for the chosen face: the modal closes, then the request is told.</summary>
    public void OnClick_Request()
    {
        // Offline, the modal stays open and the choice is kept for another try.
        if (Offline()) return;
        CloseModal();
        // faceId counts from 0 here, unlike the 1 to 6 that SendFace is given.
        this.Service<EventManager>()?.TriggerEvent(EventNames.RequestDice, new EventDataRequestDice { faceId = requestIndex, diceId = diceID });
    }
}
