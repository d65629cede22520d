using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Board;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Match;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.InMatch;

/// <summary>
/// One gift of the gift modal: its picture and price. A tap pays for it, shows it flying on the own
/// board at once and tells the room; without enough gold or gems the store opens instead.
/// </summary>
public class GiftCard : Component
{
    public const string GIFT_ITEMS_PATH = GiftCatalogue.SpriteFolder;

    public Image? giftImage;
    public SceneObject? spinner;
    public Text? giftCost;
    public SceneObject? goldIcon, gemIcon;

    public Gift gift = new();
    public int targetIndex;
    public string giftId = "";
    public bool sendAll;

    Action<EventData?>? _toggled;

    EventManager? Events => this.Service<EventManager>();

    GameManager? Match => this.Service<GameManager>();

    protected override void OnEnable()
    {
        _toggled ??= ToggleSendAll;
        Events?.StartListening(EventNames.SendAllToggle, _toggled);
        // A bundle that does not come ends the wait as a missing picture does.
        ReplyBound.On(spinner, () => spinner?.SetActive(false), ownError: true);
    }

    protected override void OnDisable()
    {
        if (_toggled != null && Events is { IsDestroyed: false } events)
            events.StopListening(EventNames.SendAllToggle, _toggled);
    }

    public void SetGiftInfo(Gift gift, int targetIndex, string giftId)
    {
        this.gift = gift;
        this.targetIndex = targetIndex;
        this.giftId = giftId;
        spinner?.SetActive(true);
        if (giftCost != null) giftCost.text = NumberFormatter.ToSimpleK(gift.cost);
        bool gems = gift.Currency() == GameCurrencyType.Gem;
        goldIcon?.SetActive(!gems);
        gemIcon?.SetActive(gems);
        SetGiftImage(gift.file ?? "", gift.sprite ?? "");
    }

    /// <summary>
    /// The card's picture from the gift's bundle. The card keeps its spinner (and cannot be sent)
    /// while the bundle is on its way; a bundle that is missing or lacks the picture leaves the card
    /// without a picture but ready to send.
    /// </summary>
    public void SetGiftImage(string fileName, string spriteName)
    {
        var path = new Gift { file = fileName, sprite = spriteName }.SpritePath();
        if (this.Service<AssetManager>() is not { } assets)
        {
            spinner?.SetActive(false);
            return;
        }
        assets.GetGift(fileName, bundle =>
        {
            if (IsDestroyed) return;
            if (path is not null && SpriteLibrary.FromBundle(bundle, path) is { } sprite)
                ShowPicture(sprite);
            else
                spinner?.SetActive(false);
        });
    }

    void ShowPicture(Sprite sprite)
    {
        if (giftImage == null || giftImage.IsDestroyed) return;
        giftImage.sprite = sprite;
        spinner?.SetActive(false);
    }

    /// <summary>Shows <paramref name="mul"/> times the gift's price as the configuration has it now.</summary>
    public void UpdateCost(int mul)
    {
        var cost = (long)(this.Service<ConfigManager>()?.GetGiftById(giftId).cost ?? 0) * mul;
        if (giftCost != null) giftCost.text = NumberFormatter.ToSimpleK(cost);
    }

    public void ToggleSendAll(EventData? data)
    {
        if (data is EventDataBool toggle) sendAll = toggle.value;
    }

    int ActivePlayers => Match?.GetActivePlayers().Count ?? 0;

    /// <summary>The tap: pays and sends, or opens the store on the page of the missing currency.</summary>
    public void OpenGift()
    {
        if (spinner is { activeSelf: true }) return;
        var modals = this.Service<ModalManager>();
        // A match that has ended (or left) takes no gifts.
        if (Match is not { } match || match.GetGameBoard() is null || match.GetGameState() is GameState.InActive or GameState.Over)
        {
            modals?.CloseModalByName(GiftModal.TemplateName);
            return;
        }
        if (!gift.TryGetPrice(sendAll, ActivePlayers, out var currency, out long price)) return;
        if (this.Service<UserManager>()?.GetUser() is not { } user) return;
        this.Service<AudioManager>()?.PlayEffect("click", 1);
        bool gems = currency == GameCurrencyType.Gem;
        if ((gems ? user.gems : user.gold) < price)
        {
            modals?.OpenStoreModal(gems ? StoreType.Gem : StoreType.Gold);
            return;
        }
        if (modals?.CanShowNetworkError(true) == true) return;
        SendGift();
        modals?.CloseModalByName(GiftModal.TemplateName);
        if (gems)
        {
            user.UpdateGem(-price);
            Events?.TriggerEvent(EventNames.GemsUpdate);
        }
        else
        {
            user.UpdateGold(-price);
            Events?.TriggerEvent(EventNames.GoldUpdate);
        }
    }

    /// <summary>The gift flies on the own board at once, then the room hears of it.</summary>
    public void SendGift()
    {
        if (Match is not { } match) return;
        int self = match.GetGameData()?.GetSelfIndex() ?? 0;
        if (match.GetGameBoard() is { } board)
        {
            if (sendAll)
            {
                foreach (var player in match.GetActivePlayers())
                    if (player.GetIndex() != self)
                        board.NewGift(giftId, self, player.GetIndex());
            }
            else
            {
                board.NewGift(giftId, self, targetIndex);
            }
        }
        this.Service<AppPlayerPrefsStore>()?.SetBool(Prefs.SentFirstGift, true);
        match.SendMessageToRouter(new GiftMessage
        {
            RouterHeader = Routes.Game,
            PayloadURI = MatchCodes.Gift,
            Payload = new GiftPayload { sender = self, receiver = targetIndex, giftId = giftId, sendAll = sendAll },
        });
    }
}

/// <summary>The gift card: a rounded tile with the picture over a price pill with its coin or gem.</summary>
public static class GiftCardTemplate
{
    public const string Name = "gift_card";
    public const float Width = 132, Height = 168;

    public static SceneObject Build()
    {
        var picture = new Image(SpriteLibrary.Get("gift_present")) { preserveAspect = true, raycastTarget = false };
        var spinner = new SceneObject("spinner", Place.Top(64, 64, y: -34)) { LookStyle.Art("ring_spinner"), new Core.Ui.Animations.Spinner { speed = 180 } };
        var price = LookStyle.Value("cost", Place.Fill(left: 44, right: 8), ModalLook.SmallSize, alignment: TextAnchor.MiddleLeft);
        var gold = new SceneObject("gold_icon", Place.Left(36, 36, x: 6)) { LookStyle.Art("gold") };
        var gem = new SceneObject("gem_icon", Place.Left(36, 36, x: 6)) { LookStyle.Art("gem") };
        gem.SetActive(false);
        var button = new Button();
        var back = new Image(LookStyle.CardBack) { cornerRadius = 18 };
        button.targetGraphic = back;
        return new SceneObject(Name, Place.At(new Vector2(0.5f, 1), Width, Height, 0, 0))
        {
            new SceneObject("back", Place.Stretch) { back, button, new ButtonScale() },
            new SceneObject("picture", Place.Fill(left: 14, right: 14, top: 10, bottom: 54)) { picture },
            spinner,
            LookStyle.Well("price", Place.Bottom(Width - 20, 40, y: 8), 20, gold, gem, price),
        }.With<GiftCard>(c =>
        {
            c.giftImage = picture;
            c.spinner = spinner;
            c.giftCost = price.GetComponent<Text>();
            c.goldIcon = gold;
            c.gemIcon = gem;
            button.onClick.AddListener(c.OpenGift);
        });
    }
}
