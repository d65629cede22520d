using System.Collections;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Lobby;
using Ludo.Client.Match;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Dice;

/// <summary>
/// The dice collection screen ("DiceCollectionLayer"): the active dice with the way back to the
/// basic dice, and two pages of cards, basic and craft dice, under two tabs that carry the number
/// of dice ready to collect or to craft. Over the home scene it closes; over a game it leads back
/// to the lobby.
/// </summary>
public class DiceCollectionLayer : BaseModal, IDiceCollectionLayer
{
    public const string TemplateName = "DiceCollectionLayer";
    public const string BasicName = "BASIC";
    public const float SlideTime = 0.2f;

    /// <summary>Where the pages stand: their height in the container, apart by <see cref="positionX"/>, on a phone and on a tablet.</summary>
    public const float PageY = -525, TabletPageY = -455, PageGap = 800, TabletPageGap = 850;

    /// <summary>The page container's place, the basic page showing.</summary>
    public static readonly Vector3 ContainerPosition = new(0, 300, 0);

    /// <summary>The size of a page on the screen.</summary>
    public const float PageWidth = 700, PageHeight = 750;

    public Image? activeDice;
    public Text? activeDiceName;
    public ButtonToggler? useBasic;
    public Sprite? basicDiceFace;
    public Image? pageBasicBtn, pageCraftBtn;
    public RectTransform? pageContainer;
    public BadgeDot?[] readyNotif = new BadgeDot?[2];
    public readonly Dictionary<NewDiceInfoType, DiceCollectionPage> cachedPages = [];
    public string? activeDiceId;
    public Color selectedTabColor = new(0.5f, 0.78f, 0.67f, 1);
    public Color unselectedTabColor = new(0, 0, 0, 0.5f);
    public float positionX = PageGap;
    public float pageY = PageY;
    public Func<NewDiceInfoType, SceneObject> pageTemplate = DiceCollectionPage.Build;

    readonly LobbyListeners _listening = new();

    UserData? User => this.Service<UserManager>()?.GetUser();

    DiceCollectionConfig? Config => this.Service<DiceRequests>()?.Model()?.Config;

    void Click() => this.Service<AudioManager>()?.PlayEffect("click", 1);

    protected override void Awake()
    {
        base.Awake();
        stubborn = false;
    }

    /// <summary>Shown at once, with no entry.</summary>
    public override void Show() => gameObject.SetActive(true);

    /// <summary>Put away at once, with no exit.</summary>
    public override void Hide() => HideDone();

    protected override void OnEnable()
    {
        var events = this.Service<EventManager>();
        _listening.On(events, EventNames.UseDiceAck, UseDiceAck)
            .On(events, EventNames.CraftDiceAck, CraftDiceAck)
            .On(events, EventNames.CollectDiceAck, _ => DiceNotifUpdate());
        DiceNotifUpdate();
        PlaceForShape();
        StartCoroutine(PlacePages());
    }

    protected override void OnDisable() => _listening.StopAll(this.Service<EventManager>());

    /// <summary>
    /// The window's shape sets where the pages stand, before this opening slides to one of them: a
    /// tablet-shaped window spaces them further apart. Both pages are made and put in place now; the
    /// lay-out of their cards follows a frame later.
    /// </summary>
    void PlaceForShape()
    {
        bool tablet = ScaleAdjuster.IsTablet();
        positionX = tablet ? TabletPageGap : PageGap;
        pageY = tablet ? TabletPageY : PageY;
        PlaceAt(GetNewDicePage(NewDiceInfoType.Basic), 0);
        PlaceAt(GetNewDicePage(NewDiceInfoType.Craft), positionX);
    }

    /// <summary>Both pages laid out again, a frame apart, the basic page first; the craft page beside it.</summary>
    IEnumerator PlacePages()
    {
        yield return new WaitForEndOfFrame();
        LayOut(GetNewDicePage(NewDiceInfoType.Basic), 0);
        yield return new WaitForEndOfFrame();
        LayOut(GetNewDicePage(NewDiceInfoType.Craft), positionX);
    }

    void LayOut(DiceCollectionPage? page, float x)
    {
        page?.SetupCards();
        PlaceAt(page, x);
    }

    void PlaceAt(DiceCollectionPage? page, float x)
    {
        if (page != null) page.transform.localPosition = new Vector3(x, pageY, 0);
    }

    /// <summary>The page of a type, made under the page container the first time.</summary>
    public DiceCollectionPage? GetNewDicePage(NewDiceInfoType type)
    {
        if (cachedPages.TryGetValue(type, out var page)) return page;
        if (pageContainer == null) return null;
        var made = EngineObject.Instantiate(() => pageTemplate(type), pageContainer.gameObject);
        made.name = PageName(type);
        made.transform.Apply(Place.Centre(PageWidth, PageHeight));
        if (made.GetComponent<DiceCollectionPage>() is not { } created) return null;
        created.pageType = type;
        cachedPages[type] = created;
        return created;
    }

    /// <summary>Opens on the basic page, or on the craft page when only craft dice are ready.</summary>
    public void Initialize()
    {
        var user = User;
        activeDiceId = user?.activeDice;
        if (activeDiceName != null) activeDiceName.text = BasicName;
        if (activeDice != null) activeDice.transform.localScale = Vector3.One;
        useBasic?.Toggle(false);
        if (pageBasicBtn != null) pageBasicBtn.color = selectedTabColor;
        if (pageCraftBtn != null) pageCraftBtn.color = unselectedTabColor;
        if (pageContainer != null)
        {
            pageContainer.KillTweens();
            pageContainer.localPosition = ContainerPosition;
        }
        if (user?.readyBasicDices.Count > 0)
            OnClickPageBasic();
        else if (user?.readyCraftDices.Count > 0)
            OnClickPageCraft();
        if (!string.IsNullOrEmpty(activeDiceId)) ShowActiveDice(activeDiceId, premiumScale: false);
    }

    /// <summary>The name and poster of a collection dice in use.</summary>
    void ShowActiveDice(string id, bool premiumScale)
    {
        useBasic?.Toggle(true);
        var name = this.Service<ConfigManager>()?.GetDiceCollectionInfo(id).diceName ?? Config.GetDiceCollectionInfo(id).diceName;
        if (activeDiceName != null && !string.IsNullOrEmpty(name)) activeDiceName.text = name;
        DiceArt.RequestPoster(this, id, sprite =>
        {
            if (activeDice == null || string.IsNullOrEmpty(activeDiceId) || activeDiceId != id) return;
            activeDice.sprite = sprite;
            if (premiumScale && Config.IsPremium(id)) activeDice.transform.localScale = new Vector3(1.2f);
        });
    }

    /// <summary>The two tab badges: the dice ready to collect and to craft.</summary>
    public void DiceNotifUpdate()
    {
        var user = User;
        readyNotif[0]?.SetCount(user?.readyBasicDices.Count ?? 0);
        readyNotif[1]?.SetCount(user?.readyCraftDices.Count ?? 0);
    }

    public void OnClickPageBasic()
    {
        Click();
        if (pageContainer == null || MathF.Abs(pageContainer.localPosition.X + positionX) > 0.01f) return;
        if (pageCraftBtn != null) pageCraftBtn.color = unselectedTabColor;
        if (pageBasicBtn != null) pageBasicBtn.color = selectedTabColor;
        pageContainer.MoveLocalX(0, SlideTime);
    }

    public void OnClickPageCraft()
    {
        Click();
        if (pageContainer == null || MathF.Abs(pageContainer.localPosition.X) > 0.01f) return;
        if (pageBasicBtn != null) pageBasicBtn.color = unselectedTabColor;
        if (pageCraftBtn != null) pageCraftBtn.color = selectedTabColor;
        pageContainer.MoveLocalX(-positionX, SlideTime);
    }

    public void OnClickInfo()
    {
        Click();
        this.Service<ModalManager>()?.OpenDiceCollectionInfoModal(1);
    }

    /// <summary>The older level-based dice, kept beside the collection.</summary>
    public void OnClickLevelDice()
    {
        Click();
        this.Service<ModalManager>()?.OpenCollectionModal();
    }

    /// <summary>Back to the basic dice, when a collection dice is in use.</summary>
    public void OnClickUseBasicDice()
    {
        Click();
        if (this.Service<ModalManager>()?.CanShowNetworkError(true) == true) return;
        this.Service<DiceRequests>()?.UseBasicDice();
    }

    public void OnClickCloseBtn()
    {
        string scene = SceneManager.GetActiveScene().name;
        if (scene == GameManager.GameSceneName)
        {
            Click();
            this.Service<GameManager>()?.MoveToLobby();
        }
        else if (scene == LoadingScene.HomeSceneName)
        {
            Click();
            CloseModal();
        }
    }

    void UseDiceAck(EventData? data)
    {
        if (data is not EventDataUseDice reply) return;
        if (reply.errorCode != 0)
        {
            this.Service<ModalManager>()?.OpenFloatMessage(Localised("ERROR_GENERIC"));
            return;
        }
        string id = reply.diceID ?? "";
        if (id == (activeDiceId ?? "")) return;
        activeDiceId = id;
        if (id.Length == 0)
        {
            if (activeDiceName != null) activeDiceName.text = BasicName;
            useBasic?.Toggle(false);
            if (activeDice != null) activeDice.sprite = basicDiceFace ?? DiceArt.DefaultPoster;
            return;
        }
        ShowActiveDice(id, premiumScale: true);
    }

    void CraftDiceAck(EventData? data)
    {
        if (data is not EventDataCraftDice { errorCode: 0 }) return;
        OnClickPageCraft();
        DiceNotifUpdate();
    }

    string Localised(string tag) => this.Service<Core.Locale.LocaleManager>()?.GetLocaleString(tag) ?? tag;

    // ----- the layout -----

    public const string ActivePath = "panel/content/active_dice/" + PanelCard.Content + "/";
    public const string UseBasicButton = ActivePath + "use_basic";
    public const string InfoButton = "panel/title_bar/info_btn";
    public const string LevelDiceButton = ActivePath + "level_dice";
    public const string BasicTab = "panel/content/tabs/basic_tab";
    public const string CraftTab = "panel/content/tabs/craft_tab";
    public const string Pages = "panel/content/pages/page_frame/page_container/";

    /// <summary>The name of a page of the screen: "page_basic", "page_craft".</summary>
    public static string PageName(NewDiceInfoType type) => "page_" + type.ToString().ToLowerInvariant();

    /// <summary>The path (under the layer) of card <paramref name="position"/> of a page.</summary>
    public static string CardPath(NewDiceInfoType type, int position) =>
        Pages + PageName(type) + "/dice_card_holder/dice_card_" + position.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static SceneObject Build()
    {
        var poster = new SceneObject("dice", Place.Left(136, 136, x: 24)) { new Image(DiceArt.DefaultPoster) { preserveAspect = true, raycastTarget = false }.Keep(out var posterImage) };
        var useBtn = ModalLook.Button("use_basic", Place.Right(220, 66, x: -20, y: 36), ModalLook.Green, out var useButton, out _, "USE_BASIC");
        var levelBtn = ModalLook.Button("level_dice", Place.Right(220, 66, x: -20, y: -38), Palette.Violet, out var levelButton, out _, "LEVEL_DICE");
        var toggler = useBtn.AddComponent<ReadyButtonToggler>();
        toggler.color = ModalLook.Green;
        var info = IconButton.Build("info_btn", Place.Right(72, 72, x: -26), "question", Palette.Violet);
        var active = PanelCard.Build("active_dice", Place.Top(660, 176, y: -16), Palette.Gold,
            poster,
            LookStyle.Label("heading", Place.TopLeft(300, 36, x: 180, y: -26), ModalLook.SmallSize, "ACTIVE_DICE", color: LookStyle.SoftText, alignment: TextAnchor.MiddleLeft),
            LookStyle.Value("name", Place.TopLeft(300, 56, x: 180, y: -60), ModalLook.HeadingSize, alignment: TextAnchor.MiddleLeft).Keep(out var nameObj),
            useBtn,
            levelBtn);

        var basicTab = Tab("basic_tab", -166, "BASIC_DICE", out var basicImage, out var basicButton, out var basicBadge);
        var craftTab = Tab("craft_tab", 166, "CRAFT_DICE", out var craftImage, out var craftButton, out var craftBadge);
        var tabs = new SceneObject("tabs", Place.Top(660, 84, y: -212)) { LookStyle.Fill(LookStyle.Inset, 22), basicTab, craftTab };

        // The container's origin stands below the tabs so that a page placed by the numbers above
        // starts under them on a tablet and a little lower on a phone.
        var container = new SceneObject("page_container", Place.Centre(PageWidth, PageHeight));
        var frame = new SceneObject("page_frame", new Place(new(0.5f, 1), new(0.5f, 1), new(0.5f, 0.5f), new(0, -(ContainerPosition.Y + TabletPageY + PageHeight / 2)), new(PageWidth, 0))) { container };
        var pages = new SceneObject("pages", Place.Fill(top: 296)) { new RectMask2D(), frame };

        var screen = FeatureScreen.Build(TemplateName, "DICE_COLLECTION", TitleButton.Close, null, active, tabs, pages);
        var feature = screen.GetComponent<FeatureScreen>()!;
        feature.titleBar?.gameObject.Add(info);
        return screen.With<DiceCollectionLayer>(m =>
        {
            m.Frame(feature.panel!);
            m.activeDice = posterImage;
            m.activeDiceName = nameObj.GetComponent<Text>();
            m.useBasic = toggler;
            m.basicDiceFace = DiceArt.DefaultPoster;
            m.pageBasicBtn = basicImage;
            m.pageCraftBtn = craftImage;
            m.pageContainer = container.transform;
            m.readyNotif = [basicBadge, craftBadge];
            useButton.onClick.AddListener(m.OnClickUseBasicDice);
            levelButton.onClick.AddListener(m.OnClickLevelDice);
            info.GetComponent<IconButton>()!.button!.onClick.AddListener(m.OnClickInfo);
            basicButton.onClick.AddListener(m.OnClickPageBasic);
            craftButton.onClick.AddListener(m.OnClickPageCraft);
            feature.titleBar?.backButton?.onClick.AddListener(m.OnClickCloseBtn);
        });
    }

    static SceneObject Tab(string name, float x, string tag, out Image image, out Button button, out BadgeDot badge)
    {
        var badgeObj = BadgeDot.Build("ready_notif", Place.TopRight(40, 40, x: 8, y: 10));
        badge = badgeObj.GetComponent<BadgeDot>()!;
        var tab = new SceneObject(name, Place.Centre(316, 68, x: x))
        {
            new Image(new Color(0, 0, 0, 0.5f)) { cornerRadius = 18 }.Keep(out image),
            new Button { targetGraphic = image, transition = Transition.None }.Keep(out button),
            LookStyle.Label("label", Place.Stretch, ModalLook.BodySize, tag, bold: true),
            badgeObj,
        };
        return tab;
    }
}

/// <summary>A button toggler for a kit button: pressable in its colour, or grey and not pressable.</summary>
public sealed class ReadyButtonToggler : ButtonToggler
{
    public Color color = ModalLook.Green;

    public override void Toggle(bool enable)
    {
        base.Toggle(enable);
        ModalLook.ShowButtonState(gameObject, color, enable);
    }
}
