/*
 * Runs one chest opening from the fall of the chest to the layout of its cards. Initialize resets
 * the state and starts a timer that makes the first call to OnChestOpen; that method then decides,
 * from pendingReward and rewardDispensed, whether to ask for rewards, pop the next card or lay all
 * out. The Chest view keeps the timing: its clip raises the ChestRewardShow event, on which a card
 * is made and popped, and its state decides whether a tap counts. An offer card halts the taps
 * until the video is refused, fails to earn, or brings more cards.
 */
using System.Globalization;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Platform;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Lobby;
using Ludo.Client.Match;
using Ludo.Client.Net;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Economy;

/// <summary>One card still to come out of a chest.</summary>
public record ChestReward(GameCurrencyType currencyType, int count, string? diceID, int faceID);

/// <summary>
/// The modal in which every chest opens: with its rewards known (tournament, advertisement list,
/// vault) or asked of the user service (kill and goal chests). Each tap pops one card; when all are
/// out they are laid out together. An offer card lets the player watch a video for extra cards.
/// Whatever happens, the player can leave: an opening with no card to show offers the leave button.
/// </summary>
public class ChestBox : BaseModal, IChestBox
{
    public const string TemplateName = "ChestBox";

    /// <summary>Seconds before the first tap happens by itself, and before the leave button shows while a reply is awaited.</summary>
    public const float AutoTapDelay = 1.5f, ReplyWait = 4f;

    /// <summary>Seconds of a card's pop-up and of the final layout.</summary>
    public const float CardShowTime = 0.35f, ShowAllTime = 0.5f;

    /// <summary>Seconds between two claims of the extra cards.</summary>
    public const float ClaimRepeat = 2f;

    /// <summary>
    /// CardGap is the distance between the centres of neighbouring cards in a row; RowY puts two
    /// rows at 132.5 and -132.5, thus 265 apart.
    /// </summary>
    public const float CardGap = 195f, RowY = 132.5f, CardScale = 0.8f;

    /// <summary>
    /// Called once per Initialize for a fresh chest view; without it, or without a container, there
    /// is no chest and the first OnChestOpen closes the modal.
    /// </summary>
    public Func<ChestType, SceneObject>? chestTemplate;
    /// <summary>
    /// Called once for each card that leaves the chest; when it is null ChestRewardShow does
    /// nothing.
    /// </summary>
    public Func<SceneObject>? chestCardTemplate;
    public SceneObject? chestContainer, allCardCollected, content;
    public Button? chestBtn, lobbyBtn;
    public Text? lobbyText;
    public SceneObject? tapToOpen, youGot, closeChestBackground, glowChestBackground, adRewardContainer, spinner, diceCollectionBtn, rewardPop;
    public CountHandler? cardCount;
    public Image? rewardPopIcon;
    public Button? rewardPopButton;
    public Text? rewardPopType, rewardPopCount;
    /// <summary>
    /// The view of the current opening, null outside one. OnChestOpen takes a null or destroyed
    /// chest as a reason to close.
    /// </summary>
    public Chest? currChest;
    public ChestType chestType;
    /// <summary>
    /// The card made last, collected or not. The offer card hangs under content instead of among
    /// the collected cards, so this reference is what ClearCards uses to remove it.
    /// </summary>
    public SceneObject? lastChestCard;
    /// <summary>
    /// Null until the cards are known, which OnChestOpen reads as "not opened yet"; an empty list
    /// means known, but nothing to show. Cards earned by a video are appended to this same list.
    /// </summary>
    public List<ChestReward>? pendingReward;
    /// <summary>
    /// Rewards handed to Initialize. Null means the server is to be asked; when set, even if empty,
    /// replies to "open-chest" are ignored.
    /// </summary>
    public List<ChestRewardData>? rewards;
    /// <summary>
    /// How many cards have popped, and so the index of the next one in pendingReward. When it
    /// reaches the count, the next tap lays the cards out.
    /// </summary>
    public int rewardDispensed;

    /// <summary>The modal's animation flags: "card_show", "show_all".</summary>
    public readonly Dictionary<string, bool> flags = new(StringComparer.Ordinal);

    // Set from the advertisement service's callback, which may run on its own thread; read on the main thread.
    volatile bool _adRewardEarned;

    public bool adRewardEarned => _adRewardEarned;

    readonly LobbyListeners _listening = new();
    /// <summary>
    /// _timers holds the wait for the automatic first tap and later the wait for the reply; _pop
    /// holds the card's pop-up and later the final layout. Each is ended before it is replaced, so
    /// one field never stands for two running sequences.
    /// </summary>
    Sequence? _timers, _pop;

    void Play(string sound) => this.Service<AudioManager>()?.PlayEffect(sound, 1);

    EventManager? Events => this.Service<EventManager>();

    /// <summary>
    /// A number that is no defined ChestType becomes None. Rewards of any other type than a
    /// sequence of ChestRewardData become null, and the chest then asks the server.
    /// </summary>
    void IChestBox.Initialize(object chestType, object? rewards) =>
        Initialize(chestType switch { ChestType t => t, int n when Enum.IsDefined(typeof(ChestType), n) => (ChestType)n, _ => ChestType.None }, rewards as IEnumerable<ChestRewardData>);

    /// <summary>
    /// Brings every part back to its starting state, so the same modal can serve one opening after
    /// another. Both buttons start hidden: the first opening comes from the timer, and the chest
    /// button appears only after a card has popped.
    /// </summary>
    public void Initialize(ChestType type, IEnumerable<ChestRewardData>? chestRewards)
    {
        pendingReward = null;
        rewards = null;
        rewardDispensed = 0;
        flags["card_show"] = flags["show_all"] = false;
        // The children are copied to a list first, so that destroying them cannot disturb the
        // walk.
        if (chestContainer is not null)
            foreach (var child in chestContainer.children.ToList()) Destroy(child);
        ClearCards();
        var view = chestTemplate?.Invoke(type);
        if (lobbyText is not null) lobbyText.text = type == ChestType.VaultChest ? "BACK" : "LOBBY";
        // Null entries are dropped and the rest copied. Null and empty differ here: null leaves
        // rewards unset and leads to a request, empty leads straight to the leave button.
        if (chestRewards is not null) rewards = [.. chestRewards.Where(r => r is not null)];
        chestType = type;
        allCardCollected?.SetActive(false);
        chestContainer?.SetActive(true);
        currChest = null;
        if (view is not null && chestContainer is not null)
        {
            chestContainer.Add(view);
            // Must come before StartFall, which takes the current position as the resting place
            // and starts the fall 700 above it.
            view.transform.localPosition = view.transform.localPosition with { Y = 0, Z = 0 };
            view.transform.localScale = new Vector3(1.3f, 1.3f, 1);
            currChest = view.GetComponent<Chest>();
            currChest?.StartFall();
        }
        glowChestBackground?.SetActive(false);
        tapToOpen?.SetActive(false);
        youGot?.SetActive(false);
        adRewardContainer?.SetActive(false);
        spinner?.SetActive(false);
        diceCollectionBtn?.SetActive(false);
        rewardPop?.SetActive(false);
        closeChestBackground?.SetActive(true);
        cardCount?.UpdateCount(0);
        if (rewardPopButton is not null) rewardPopButton.interactable = false;
        // A reward noted during an earlier opening must not count for this one.
        _adRewardEarned = false;
        if (content is not null) content.transform.localPosition = content.transform.localPosition with { Y = -60, Z = 0 };
        chestBtn?.gameObject.SetActive(false);
        lobbyBtn?.gameObject.SetActive(false);
        Play("mystery");
        _timers?.Kill();
        // AutoTapDelay has to stay longer than Chest.FallTime, now 1.5 against 0.6 seconds: a
        // chest still falling ignores the tap, and this timer does not try again.
        _timers = Tweens.Sequence().SetTarget(gameObject).AppendInterval(AutoTapDelay).AppendCallback(OnChestOpen);
    }

    void ClearCards()
    {
        if (allCardCollected is not null)
            foreach (var child in allCardCollected.children.ToList()) Destroy(child);
        // The last card may be one of the collected ones just destroyed, hence the check.
        if (lastChestCard is { IsDestroyed: false }) Destroy(lastChestCard);
        lastChestCard = null;
    }

    /// <summary>Rank of a reward in the card order: gold, gems, everything else, the offer card last.</summary>
    public static int RankOf(int type) => (GameCurrencyType)type switch
    {
        GameCurrencyType.Gold => 0,
        GameCurrencyType.Gem => 1,
        GameCurrencyType.ChestAd => 3,
        _ => 2,
    };

    /// <summary>The cards of a reward list in their order; the offer card only while a video is loaded.</summary>
    public static List<ChestReward> CardsOf(IEnumerable<ChestRewardData?>? list, bool adAvailable) =>
        [.. (list ?? []).OfType<ChestRewardData>().OrderBy(r => RankOf(r.type))
            .Where(r => adAvailable || (GameCurrencyType)r.type != GameCurrencyType.ChestAd)
            .Select(r => new ChestReward((GameCurrencyType)r.type, r.count, r.diceId, r.faceId))];

    /// <summary>
    /// The one step function of an opening, called by the first timer, by taps, and after an offer
    /// is settled. Without pendingReward it starts the opening; with cards left it replays the
    /// reveal; with none left it lays the cards out. For three cards the calls are: open and pop
    /// card 1, pop card 2, pop card 3, layout.
    /// </summary>
    public void OnChestOpen()
    {
        if (currChest is not { IsDestroyed: false } chest)
        {
            CloseModal(false);
            return;
        }
        // Only a chest in Ready or NextRevealReady goes on. Calls during the fall, the opening,
        // the wait for a reply or a reveal are dropped, which also keeps the request to the server
        // from being sent twice.
        if (!chest.IsTapable()) return;
        Play("click");
        closeChestBackground?.SetActive(false);
        if (pendingReward is { } cards)
        {
            if (rewardDispensed < cards.Count)
            {
                // The next card is the offer: the chest button goes dead before it pops, so that a
                // quick tap cannot skip past the choice.
                if (cards[rewardDispensed].currencyType == GameCurrencyType.ChestAd && chestBtn is not null) chestBtn.interactable = false;
                glowChestBackground?.SetActive(true);
                tapToOpen?.SetActive(false);
                cardCount?.UpdateCount(0);
                flags["card_show"] = false;
                // This only restarts the clip. The card itself is made in ChestRewardShow, when
                // the clip raises its event 0.2 seconds later.
                chest.PlayRevealAgain();
            }
            else
            {
                glowChestBackground?.SetActive(false);
                Play("arrange_cards");
                chest.CloseChest();
                rewardPop?.SetActive(false);
                allCardCollected?.SetActive(true);
                // Positions and shows the collected cards before their container is scaled up from
                // 0.6, so they grow together as one group.
                ArrangeCards();
                cardCount?.UpdateCount(0);
                flags["show_all"] = true;
                _pop?.Kill();
                _pop = Tweens.Sequence().SetTarget(gameObject);
                if (allCardCollected is not null)
                {
                    allCardCollected.transform.localScale = new Vector3(0.6f, 0.6f, 1);
                    _pop.Append(allCardCollected.transform.ScaleTo(1f, ShowAllTime).SetEase(Ease.OutBack));
                }
                _pop.AppendCallback(OnAllCardShown);
            }
            return;
        }
        if (rewards is not null)
        {
            // The opening starts first, then the rewards are handed over: SetRewardReady only
            // notes them while the chest is still opening, and the chest reveals by itself when
            // that animation ends.
            chest.StartPreReveal();
            rewardDispensed = 0;
            glowChestBackground?.SetActive(true);
            OnChestReward(rewards);
            return;
        }
        // Checked before the chest changes state or a request goes out; with a network error the
        // player is taken out at once.
        if (this.Service<ModalManager>()?.CanShowNetworkError(true) == true)
        {
            OnClickLobbyBtn();
            return;
        }
        chest.StartPreReveal();
        rewardDispensed = 0;
        glowChestBackground?.SetActive(true);
        // The answer comes back as the OpenChest event to OnChestRewardShow. If it is slower than
        // the opening animation, the chest waits with its spinner on.
        this.Service<EconomyRequests>()?.OpenChest(chestType);
        _timers?.Kill();
        _timers = Tweens.Sequence().SetTarget(gameObject).AppendInterval(ReplyWait).AppendCallback(() =>
        {
            // The leave button is only an exit from a long wait. A reply that arrives later is
            // still accepted and its cards are revealed.
            if (pendingReward is not { Count: > 0 }) lobbyBtn?.gameObject.SetActive(true);
        });
    }

    /// <summary>The card list from a reward list; with no card to show the leave button comes at once.</summary>
    public void OnChestReward(List<ChestRewardData>? list)
    {
        bool ads = this.Service<AdsManager>()?.adAvailable ?? false;
        // Whether a video is loaded is asked once, here, so the offer card is in or out for the
        // whole opening. CardsOf sorts stably: dice, gems, gold, offer become gold, gems, dice,
        // offer.
        pendingReward = CardsOf(list, ads);
        if (pendingReward.Count == 0)
        {
            lobbyBtn?.gameObject.SetActive(true);
            return;
        }
        // Reveals at once if the chest is already waiting; otherwise the chest picks it up at the
        // end of its opening.
        currChest?.SetRewardReady();
    }

    /// <summary>"open-chest": the server's rewards, or its refusal with the leave button.</summary>
    public void OnChestRewardShow(EventData? data)
    {
        // A chest that was given its rewards takes none from the server, so a reply meant for
        // another opening cannot replace them.
        if (data is not EventChestData reply || rewards is not null) return;
        if (reply.errorCode != 0)
        {
            this.Service<ModalManager>()?.OpenFloatMessage(this.Service<Core.Locale.LocaleManager>()?.GetLocaleString("ERROR_GENERIC") ?? "ERROR_GENERIC");
            lobbyBtn?.gameObject.SetActive(true);
            return;
        }
        OnChestReward(reply.chestRewards);
    }

    /// <summary>A card leaves the chest: made, filled and popped up; the offer card never joins the collected ones.</summary>
    public void ChestRewardShow(EventData? _)
    {
        if (pendingReward is not { } cards || rewardDispensed >= cards.Count || chestCardTemplate is null) return;
        Play("card_found");
        // The count goes up as the card is taken, so from here on the card on show is at
        // rewardDispensed - 1.
        var reward = cards[rewardDispensed++];
        var card = chestCardTemplate();
        lastChestCard = card;
        // The card itself stays hidden while it is collected; the player sees its picture and
        // texts in rewardPop. ArrangeCards turns the collected cards on later.
        card.SetActive(false);
        if (reward.currencyType != GameCurrencyType.ChestAd && allCardCollected is not null) allCardCollected.Add(card);
        else content?.Add(card);
        var face = card.GetComponent<ChestCard>();
        if (reward.currencyType == GameCurrencyType.ItemDice) face?.InitDiceItem(reward.diceID ?? "", reward.count, reward.faceID);
        else face?.Initialize(reward.currencyType, reward.count);
        CopyPop(face);
        flags["card_show"] = true;
        rewardPop?.SetActive(true);
        _pop?.Kill();
        _pop = Tweens.Sequence().SetTarget(gameObject);
        if (rewardPop is not null)
        {
            rewardPop.transform.localScale = Vector3.Zero;
            _pop.Append(rewardPop.transform.ScaleTo(1f, CardShowTime).SetEase(Ease.OutBack));
        }
        _pop.AppendCallback(OnChestCardShown);
    }

    /// <summary>
    /// Copies the card's face into the pop-up. A card with no icon keeps the picture already there,
    /// while the two texts are replaced whenever their labels exist.
    /// </summary>
    void CopyPop(ChestCard? face)
    {
        if (face is null) return;
        if (rewardPopIcon is not null && face.GetRewardPopIcon() is { } icon) rewardPopIcon.sprite = icon;
        if (rewardPopCount is not null) rewardPopCount.text = face.GetRewardPopCount();
        if (rewardPopType is not null) rewardPopType.text = face.GetRewardPopType();
    }

    /// <summary>
    /// Fills the pop-up again from the last card when its icon has changed after the pop. With no
    /// card yet, nothing happens.
    /// </summary>
    public void UpdateRewardPopIcon(EventData? _) => CopyPop(lastChestCard?.GetComponent<ChestCard>());

    bool LastWasOffer => pendingReward is { } cards && rewardDispensed >= 1 && cards[rewardDispensed - 1].currencyType == GameCurrencyType.ChestAd;

    public void OnChestCardShown()
    {
        // An offer stops the tapping: the chest button goes off, the accept and reject buttons
        // appear, and the popped picture becomes a third way to accept. OnClickAdReject or
        // OnChestAdRewardAck turns the chest button on again.
        if (LastWasOffer)
        {
            chestBtn?.gameObject.SetActive(false);
            if (chestBtn is not null) chestBtn.interactable = false;
            adRewardContainer?.SetActive(true);
            tapToOpen?.SetActive(false);
            if (rewardPopButton is not null) rewardPopButton.interactable = true;
            return;
        }
        adRewardContainer?.SetActive(false);
        chestBtn?.gameObject.SetActive(true);
        if (chestBtn is not null) chestBtn.interactable = true;
        // After the first of three cards this is 2, shown beside the hint. At 0 the hint stays
        // off, but the button works, since one more tap is needed for the layout.
        int left = (pendingReward?.Count ?? 0) - rewardDispensed;
        if (left > 0)
        {
            tapToOpen?.SetActive(true);
            cardCount?.UpdateCount(left);
        }
    }

    /// <summary>
    /// Runs when the group has finished growing and shows the leave button. The dice button is left
    /// out for goal and vault chests.
    /// </summary>
    public void OnAllCardShown()
    {
        chestContainer?.SetActive(false);
        adRewardContainer?.SetActive(false);
        tapToOpen?.SetActive(false);
        youGot?.SetActive(true);
        chestBtn?.gameObject.SetActive(true);
        if (chestBtn is not null) chestBtn.interactable = true;
        lobbyBtn?.gameObject.SetActive(true);
        diceCollectionBtn?.SetActive(chestType is not (ChestType.GoalChest or ChestType.VaultChest));
    }

    /// <summary>Where each of <paramref name="n"/> collected cards lies: one row up to four, else two rows, the first with the larger half.</summary>
    public static List<Vector2> CardPlaces(int n)
    {
        var places = new List<Vector2>(Math.Max(0, n));
        void Row(int count, float y)
        {
            // Centres the row on x = 0: two cards lie at -97.5 and 97.5, three at -195, 0 and 195.
            float first = -(count - 1) * 0.5f * CardGap;
            for (int i = 0; i < count; i++) places.Add(new Vector2(first + i * CardGap, y));
        }
        if (n <= 0) return places;
        if (n <= 4) Row(n, 0);
        else
        {
            // Rounds up, so an odd card goes to the upper row: five cards give three at y = 132.5
            // and two at y = -132.5. There is no third row; ten cards give two rows of five.
            int top = (n + 1) / 2;
            Row(top, RowY);
            Row(n - top, -RowY);
        }
        return places;
    }

    /// <summary>
    /// Places the collected cards in the order they popped. The offer card is not a child of this
    /// container and so takes no place.
    /// </summary>
    public void ArrangeCards()
    {
        if (allCardCollected is null) return;
        var cards = allCardCollected.children.ToList();
        var places = CardPlaces(cards.Count);
        for (int i = 0; i < cards.Count; i++)
        {
            var t = cards[i].transform;
            t.localPosition = new Vector3(places[i], 0);
            t.localScale = new Vector3(CardScale, CardScale, 1);
            cards[i].SetActive(true);
        }
    }

    // ----- the extra card for a video -----

    public void OnClickAdAccept()
    {
        // The choice is withdrawn before the video is asked for, so a second tap cannot ask again.
        // The outcome arrives through OnRewardedAdClosed.
        adRewardContainer?.SetActive(false);
        if (rewardPopButton is not null) rewardPopButton.interactable = false;
        this.Service<AdsManager>()?.ShowRewardedAd(this);
    }

    public void OnClickRewardPop() => OnClickAdAccept();

    public void OnClickAdReject()
    {
        adRewardContainer?.SetActive(false);
        if (chestBtn is not null)
        {
            chestBtn.gameObject.SetActive(true);
            chestBtn.interactable = true;
        }
        // CardsOf puts the offer last, so with no extra cards this call finds none left and lays
        // out the collected ones.
        OnChestOpen();
    }

    /// <summary>The video on its way or showing is the chest's own; another screen's video is none of its business.</summary>
    bool OwnsVideo => this.Service<AdsManager>() is { } ads && ads.Owns(this);

    /// <summary>Only notes the reward; the closing, delivered on the main thread, acts on it for the chest's own video.</summary>
    public void OnRewardEarned(EventData? _) => _adRewardEarned = true;

    public void OnRewardedAdClosed(EventData? _)
    {
        // Read and cleared before the ownership check, so that a reward from another screen's
        // video cannot linger and count for the chest's own.
        bool earned = _adRewardEarned;
        _adRewardEarned = false;
        if (!OwnsVideo) return;
        if (!earned)
        {
            // A video closed without its reward is treated as a refusal of the offer.
            OnClickAdReject();
            return;
        }
        spinner?.SetActive(true);
        // Any earlier repeat is stopped first, so that a single one runs. The first claim is due
        // at once, the next ones every 2 seconds.
        CancelInvoke(RequestRewardsFromServer);
        InvokeRepeating(RequestRewardsFromServer, 0f, ClaimRepeat);
    }

    public void RequestRewardsFromServer()
    {
        // Without a connection the claim is left to the next repeat. Once ClaimChestAdReward
        // returns true the repeating ends and the reply is awaited.
        if (this.Service<RouterLink>()?.IsConnected() != true) return;
        if (this.Service<EconomyRequests>()?.ClaimChestAdReward(chestType) == true) CancelInvoke(RequestRewardsFromServer);
    }

    /// <summary>
    /// Ends the claim and continues the opening. Granted cards go to the end of pendingReward in
    /// the server's order: with 3 cards popped and 2 added, the count is 5 and OnChestOpen reveals
    /// index 3. After an error nothing is added, so the same call leads to the layout.
    /// </summary>
    public void OnChestAdRewardAck(EventData? data)
    {
        if (data is not EventChestData reply) return;
        CancelInvoke(RequestRewardsFromServer);
        spinner?.SetActive(false);
        if (reply.errorCode != 0)
            this.Service<ModalManager>()?.OpenFloatMessage(this.Service<Core.Locale.LocaleManager>()?.GetLocaleString("ERROR_OCCURED") ?? "ERROR_OCCURED");
        else if (pendingReward is { } cards)
            foreach (var r in reply.chestRewards)
                if (r is not null) cards.Add(new ChestReward((GameCurrencyType)r.type, r.count, r.diceId, r.faceId));
        if (chestBtn is not null)
        {
            chestBtn.gameObject.SetActive(true);
            chestBtn.interactable = true;
        }
        OnChestOpen();
    }

    // ----- leaving -----

    /// <summary>What leaving does in a scene: close the modal at home, return to the lobby from a game, nothing elsewhere.</summary>
    public enum LeaveAction { Close, ToLobby, Stay }

    /// <summary>
    /// A null scene name falls under Stay.
    /// </summary>
    public static LeaveAction LeaveIn(string? scene) => scene switch
    {
        LoadingScene.HomeSceneName => LeaveAction.Close,
        GameManager.GameSceneName => LeaveAction.ToLobby,
        _ => LeaveAction.Stay,
    };

    public void OnClickLobbyBtn()
    {
        // Raised before the choice, so listeners hear that the opening is over in every scene,
        // even where leaving does nothing.
        Events?.TriggerEvent(EventNames.ChestOpenDone);
        switch (LeaveIn(Engine.Current?.Scenes.ActiveScene?.name))
        {
            case LeaveAction.Close: CloseModal(); break;
            case LeaveAction.ToLobby: this.Service<GameManager>()?.MoveToLobby(); break;
        }
    }

    /// <summary>The back key leaves once the leave button shows; before that the opening goes on.</summary>
    public override void OnBackWhileStubborn()
    {
        // Checks that the button is active in the hierarchy, since an active button under a hidden
        // parent is not on screen.
        if (lobbyBtn is { } lobby && lobby.gameObject.activeInHierarchy) OnClickLobbyBtn();
    }

    public void OnClickDiceCollectionBtn()
    {
        this.Service<ModalManager>()?.OpenDiceCollectionLayer();
        CloseModal();
    }

    /// <summary>
    /// Listens only while enabled. The chest's own clip reaches this modal through ChestRewardShow
    /// too, so without these listeners no card would appear.
    /// </summary>
    protected override void OnEnable()
    {
        var events = Events;
        _listening.On(events, EventNames.ChestRewardShow, ChestRewardShow)
            .On(events, EventNames.OpenChest, OnChestRewardShow)
            .On(events, EventNames.RewardPopIconUpdate, UpdateRewardPopIcon)
            .On(events, EventNames.RewardedAdClosed, OnRewardedAdClosed)
            .On(events, EventNames.RewardedAdRewardEarned, OnRewardEarned)
            .On(events, EventNames.ChestAdReward, OnChestAdRewardAck);
    }

    protected override void OnDisable()
    {
        _listening.StopAll(Events);
        // Also ends a repeating claim that is still waiting for a connection.
        CancelInvoke();
    }

    public override void Hide()
    {
        // The sequences end before the chest is cleared: a leftover first tap would find no chest
        // and call CloseModal again.
        _timers?.Kill();
        _pop?.Kill();
        if (chestContainer is not null)
            foreach (var child in chestContainer.children.ToList()) Destroy(child);
        ClearCards();
        currChest = null;
        HideDone();
    }

    // ----- the layout -----

    public const string ChestButton = "panel/content/chest_btn", LobbyButton = "panel/content/lobby_btn", Cards = "panel/content/cards";

    /// <summary>
    /// Builds the tree, wires each button to its handler, and then hands the parts to the box. What
    /// is visible at the start is decided in Initialize, not here.
    /// </summary>
    public static SceneObject Build()
    {
        var box = new ChestBox { chestTemplate = Chest.Build, chestCardTemplate = () => ChestCard.Build("card", Place.Centre(ChestCard.Width, ChestCard.Height)) };
        var chestArea = new SceneObject("chest", Place.Centre(340, 340, y: -120));
        var cards = new SceneObject("cards", Place.Centre(10, 10, y: 40));
        // A clear image gives the button an area to hit: 420 by 420, centred on the 340 by 340
        // chest.
        var chestHit = new Image(Color.clear);
        var chestButton = new SceneObject("chest_btn", Place.Centre(420, 420, y: -120)) { chestHit, new Button { targetGraphic = chestHit } };
        chestButton.GetComponent<Button>()!.onClick.AddListener(box.OnChestOpen);
        var lobby = ModalLook.Button("lobby_btn", Place.Bottom(280, 92, y: 190), ModalLook.Green, out var lobbyPress, out var lobbyLabel);
        lobbyLabel.enabled = false;
        lobbyPress.onClick.AddListener(box.OnClickLobbyBtn);
        var dice = ModalLook.Button("dice_btn", Place.Bottom(280, 80, y: 300), Palette.Violet, out var dicePress, out _, "DICE");
        dicePress.onClick.AddListener(box.OnClickDiceCollectionBtn);
        var hint = LookStyle.Label("tap_to_open", Place.Centre(500, 50, y: -340), 32, "TAP_TO_OPEN", bold: true, color: Palette.Gold);
        var count = new SceneObject("card_count", Place.Centre(70, 70, x: 130, y: 10))
        {
            LookStyle.Fill(Palette.ButtonRed, 35),
            LookStyle.Value("text", Place.Stretch, 32).Keep(out var countText),
        };
        var countHandler = new CountHandler { count = countText.GetComponent<Text>() };
        count.Add(countHandler);
        var youGot = LookStyle.Label("you_got", Place.Top(600, 80, y: -160), ModalLook.HeadingSize + 4, "YOU_GOT", bold: true, color: Palette.Gold);
        // One image serves as the popped picture and as the face of its button, so the reward's
        // icon can itself be tapped to accept an offer.
        var popHit = new Image(SpriteLibrary.Get("reward_0")) { preserveAspect = true };
        var pop = new SceneObject("reward_pop", Place.Centre(360, 300, y: 240))
        {
            new SceneObject("shine", Place.Centre(360, 360, y: 20)) { LookStyle.Art("sunburst", Palette.Gold with { a = 0.45f }) },
            new SceneObject("icon", Place.Centre(170, 170, y: 40)) { popHit, new Button { targetGraphic = popHit } },
            LookStyle.Value("type", Place.Bottom(360, 44, y: 46), 30).Keep(out var popType),
            LookStyle.Value("count", Place.Bottom(360, 50, y: 0), 40, color: Palette.Gold).Keep(out var popCount),
        };
        var popButton = pop.FindChild("icon")!.GetComponent<Button>()!;
        popButton.onClick.AddListener(box.OnClickRewardPop);
        var accept = ModalLook.Button("accept_btn", Place.Bottom(260, 88, x: 140, y: 60), ModalLook.Green, out var acceptPress, out _, "WATCH_AD");
        var reject = ModalLook.Button("reject_btn", Place.Bottom(260, 88, x: -140, y: 60), ModalLook.Red, out var rejectPress, out _, "NO_THANKS");
        acceptPress.onClick.AddListener(box.OnClickAdAccept);
        rejectPress.onClick.AddListener(box.OnClickAdReject);
        var offer = new SceneObject("ad_reward", Place.Stretch) { accept, reject };
        var spinner = new SceneObject("spinner", Place.Centre(90, 90, y: 240)) { LookStyle.Art("ring_spinner"), new Core.Ui.Animations.Spinner { speed = 240 } };
        var glow = new SceneObject("glow", Place.Centre(700, 700, y: -120)) { LookStyle.Art("sunburst", Palette.Gold with { a = 0.4f }), new Core.Ui.Animations.Spinner { speed = 14 } };
        var closeBack = new SceneObject("close_background", Place.Centre(520, 520, y: -120)) { LookStyle.Art("glow", new Color(1, 1, 1, 0.25f)) };
        var content = new SceneObject("content", Place.Stretch)
        {
            closeBack, glow, chestArea, chestButton, pop, cards, youGot, hint, count, offer, spinner, dice, lobby,
        };
        var panel = new SceneObject("panel", Place.Stretch)
        {
            new TouchBlocker(),
            new SceneObject("back", Place.Stretch) { LookStyle.Fill(new Color(0.07f, 0.03f, 0.18f, 0.93f)) },
            content,
        };
        var root = new SceneObject(TemplateName, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out _, new Color(0.05f, 0.02f, 0.15f, 0.92f)),
            panel,
            box,
        };
        box.Frame(panel, dim);
        // Goes with OnBackWhileStubborn, which lets the back key leave only once the leave button
        // shows.
        box.stubborn = true;
        box.content = content;
        box.chestContainer = chestArea;
        box.allCardCollected = cards;
        box.chestBtn = chestButton.GetComponent<Button>();
        box.lobbyBtn = lobbyPress;
        // Initialize writes this caption for each opening: BACK for a vault chest, LOBBY for the
        // others.
        box.lobbyText = lobby.FindChild("label")!.GetComponent<Text>();
        box.tapToOpen = hint;
        box.youGot = youGot;
        box.closeChestBackground = closeBack;
        box.glowChestBackground = glow;
        box.adRewardContainer = offer;
        box.spinner = spinner;
        box.diceCollectionBtn = dice;
        box.cardCount = countHandler;
        box.rewardPop = pop;
        box.rewardPopIcon = popHit;
        box.rewardPopButton = popButton;
        box.rewardPopType = popType.GetComponent<Text>();
        box.rewardPopCount = popCount.GetComponent<Text>();
        return root;
    }
}
