using System.Globalization;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Lobby;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Economy;

/// <summary>
/// The head-up indicator of the XP booster: an icon while the booster runs, and a tooltip that tells
/// the multiplier and the time left (or that none runs), with a button to the store's XP booster
/// offers. It reads the user's state once a second.
/// </summary>
public class XpBoosterHud : Component
{
    /// <summary>Seconds the tooltip stays after it was opened.</summary>
    public const float TooltipTime = 4f;

    public SceneObject? activeIcon, tooltip, activeStateTooltip, inactiveStateTooltip;
    public Image? boosterImage;
    public Sprite? activeBooster, inactiveBooster;
    public Text? activeText, boosterTime;

    UserData? User => this.Service<UserManager>()?.GetUser();

    protected override void Start()
    {
        tooltip?.SetActive(false);
        if (User is not { } user) return;
        activeIcon?.SetActive(user.xpBoostTime > 0);
        UpdateView();
        InvokeRepeating(UpdateView, 1f, 1f);
    }

    /// <summary>The multiplier line of a running booster.</summary>
    public static string ActiveLine(int xpMul) => "ACTIVE (" + xpMul.ToString(CultureInfo.InvariantCulture) + "x)";

    /// <summary>The icon, and the tooltip's content while it shows.</summary>
    public void UpdateView()
    {
        if (User is not { } user)
        {
            activeIcon?.SetActive(false);
            activeStateTooltip?.SetActive(false);
            inactiveStateTooltip?.SetActive(false);
            ShowPicture(false);
            return;
        }
        bool running = user.xpBoostTime > 0;
        activeIcon?.SetActive(running);
        if (tooltip is not { activeSelf: true }) return;
        activeStateTooltip?.SetActive(running);
        inactiveStateTooltip?.SetActive(!running);
        ShowPicture(running);
        if (!running) return;
        if (activeText is not null) activeText.text = ActiveLine(user.xpMul);
        if (boosterTime is not null) boosterTime.text = AppTime.FormatTime((int)Math.Min(user.xpBoostTime, int.MaxValue), 2, false);
    }

    /// <summary>The booster picture of the state; the picture of no booster is greyed.</summary>
    void ShowPicture(bool running)
    {
        if (boosterImage is null) return;
        boosterImage.sprite = running ? activeBooster : inactiveBooster;
        boosterImage.grayscale = !running;
    }

    /// <summary>Shows the tooltip for four seconds; each opening schedules its own hiding.</summary>
    public void OpenTooltip()
    {
        tooltip?.SetActive(true);
        UpdateView();
        Invoke(() => tooltip?.SetActive(false), TooltipTime);
    }

    /// <summary>The store page on its XP booster offers, where the scene has the page switcher.</summary>
    public void OpenBoosterStore()
    {
        this.Service<AudioManager>()?.PlayEffect("click", 1);
        tooltip?.SetActive(false);
        if (SceneObject.Find(TableManager.Path)?.GetComponent<TableManager>() is { } table)
            table.OpenStore((Wire.User.StoreType)(int)ShopType.BOOSTER);
    }

    // ----- the layout -----

    /// <summary>
    /// The indicator at <paramref name="iconPlace"/> (a round booster icon, hidden while none runs)
    /// and its tooltip at <paramref name="tooltipPlace"/>, both in the parent's space.
    /// </summary>
    public static SceneObject Build(string name, Place iconPlace, Place tooltipPlace)
    {
        var hud = new XpBoosterHud { activeBooster = SpriteLibrary.Get("reward_boost"), inactiveBooster = SpriteLibrary.Get("reward_boost") };
        var face = new Image(Palette.Violet) { cornerRadius = 26 };
        var icon = new SceneObject("active_icon", iconPlace)
        {
            new SceneObject("ring", Place.Fill(margin: -3)) { LookStyle.Fill(Palette.Gold, 29) },
            face,
            new Button { targetGraphic = face },
            new Core.Ui.Widgets.ButtonScale(),
            new SceneObject("art", Place.Fill(margin: 6)) { LookStyle.Art("reward_boost") },
        };
        icon.GetComponent<Button>()!.onClick.AddListener(hud.OpenTooltip);

        var active = new SceneObject("active", Place.Fill(left: 120, right: 16, top: 16, bottom: 92))
        {
            LookStyle.Value("active_text", Place.TopStrip(44), 30, color: Palette.Green, alignment: TextAnchor.MiddleLeft).Keep(out var line),
            LookStyle.Value("booster_time", Place.BottomStrip(40), 26, bold: false, alignment: TextAnchor.MiddleLeft).Keep(out var time),
        };
        var inactive = new SceneObject("inactive", Place.Fill(left: 120, right: 16, top: 16, bottom: 92))
        {
            LookStyle.Label("info", Place.Stretch, 24, "XP_BOOST_INFO", alignment: TextAnchor.MiddleLeft),
        };
        var buy = ModalLook.Button("buy_btn", Place.Bottom(240, 64, y: 16), ModalLook.Green, out var buyButton, out _, "BUY");
        buyButton.onClick.AddListener(hud.OpenBoosterStore);
        var tip = new SceneObject("tooltip", tooltipPlace)
        {
            new SceneObject("shadow", Place.Fill(top: 6, bottom: -8)) { LookStyle.Fill(LookStyle.Shadow, 22) },
            LookStyle.Fill(ModalLook.PanelBack, 20),
            new SceneObject("rim", Place.TopStrip(6)) { LookStyle.Fill(Palette.Gold, 3) },
            new SceneObject("booster", Place.TopLeft(92, 92, x: 16, y: -18)) { LookStyle.Art("reward_boost").Keep(out var picture) },
            active,
            inactive,
            buy,
        };
        tip.SetActive(false);
        hud.activeIcon = icon;
        hud.tooltip = tip;
        hud.activeStateTooltip = active;
        hud.inactiveStateTooltip = inactive;
        hud.boosterImage = picture;
        hud.activeText = line.GetComponent<Text>();
        hud.boosterTime = time.GetComponent<Text>();
        icon.SetActive(false);
        return new SceneObject(name, Place.Stretch) { icon, tip, hud };
    }
}
