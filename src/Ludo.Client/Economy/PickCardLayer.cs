/*
 * Runs the lobby's card page as a loop of deal, shuffle, pick, reveal and collect, for a free and
 * a paid group of cards. Initialize shows one group and asks for a set; the answer reaches
 * GetCardSet through UserManager, which writes the faces and triggers the deal. FixedUpdate
 * watches the animators and unlocks the buttons halfway through the shuffle. A pick sends a
 * request and sets paidPick and selectedCardIndex, which GetSelectedCard needs to match the answer
 * to a card. OnCollect clears the table and, after a delay, starts the next deal. PickCardsBtn
 * separately refreshes the lobby button from the same user data.
 */
using System.Collections;
using System.Globalization;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Lobby;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Economy;

/// <summary>One card of a group: its face-up side (kind, picture, amount) and its face-down side with its button.</summary>
public sealed class PickCard
{
    public SceneObject? open, close;
    public Text? rewardType, amount;
    public Image? image;
    public Button? button;
}

/// <summary>
/// The pick-a-card page of the lobby: three face-down cards dealt by the server ("CB"), one picked
/// ("CBS", free once a day, else with a bought magic pick for ten times the rewards), the won card
/// turned over with the two the player could have won, and the collect. Main thread only.
/// </summary>
public class PickCardLayer : TableItem, IPickCardLayer
{
    /// <summary>Seconds from the answer to the collect button.</summary>
    public const float CollectDelay = 1.3f;

    /// <summary>Seconds from the collect to the next deal.</summary>
    public const float NextDealDelay = 2f;

    /// <summary>
    /// The animator state that PastHalfOfShuffle looks for; the template registers its shuffle
    /// under this same constant, so the two can't drift apart.
    /// </summary>
    public const string ShuffleState = "moveUp";

    public SceneObject? FreeCards, PaidCards;
    public Animator? FreeCardsAnim, PaidCardsAnim;
    /// <summary>
    /// The index is the card's slot, the same index the pick methods receive and the entries of
    /// cardBonusType and cardBonusQuantity use.
    /// </summary>
    public PickCard[] FreeCardSet = [], PaidCardSet = [];
    /// <summary>
    /// Indexed directly by the reward's type number, so the order must follow GameCurrencyType.
    /// </summary>
    public Sprite?[] RewardImages = [];
    /// <summary>
    /// Indexed by type number minus one: type 1 uses entry 0.
    /// </summary>
    public ParticleBurst?[] effect = [];
    public SceneObject? glowFree, glowPaid, darkBGFree, darkBGPaid, paidBgParticles;
    public Text? pick;
    public AnyLangSupport? nextCardTime;
    public Text? nextCardTimeText;
    public SceneObject? collectButton, buyButton, buySpinner;
    public BuyButton? buyBtn;
    public SceneObject? selectedCard;
    /// <summary>
    /// Zero-based slot of the pick. The animators' "card" integer holds this plus one, because 0
    /// there means no pick.
    /// </summary>
    public int selectedCardIndex;
    /// <summary>
    /// The dealt set as the server sent it, before the paid multiplier. OthersOf needs these base
    /// amounts to find the entry that was won.
    /// </summary>
    public int[] cardBonusQuantity = new int[3], cardBonusType = new int[3];
    /// <summary>
    /// purchased lasts from a completed purchase until a paid pick is answered. newCardSetAssigned
    /// marks a set received while the free pick is due, and is cleared when that pick is answered.
    /// waiting asks the next FixedUpdate to raise the deal triggers. collectingBonus spans a pick
    /// up to the next deal and keeps FixedUpdate from swapping the groups meanwhile.
    /// </summary>
    public bool purchased, newCardSetAssigned, waiting, collectingBonus;

    /// <summary>The pick in progress was paid.</summary>
    public bool paidPick;

    /// <summary>
    /// True once the shuffle's end has been handled for the current deal, so the handler runs once
    /// and not at each fixed step.
    /// </summary>
    bool _freeShuffled, _paidShuffled;
    /// <summary>
    /// The one pending delayed action; Later stops it before starting another.
    /// </summary>
    Coroutine? _later;

    UserManager? Users => this.Service<UserManager>();

    UserData? User => Users?.GetUser();

    ModalManager? Modals => this.Service<ModalManager>();

    EconomyRequests? Requests => this.Service<EconomyRequests>();

    /// <summary>
    /// Falls back to the tag itself when no text is found.
    /// </summary>
    string Local(string tag) => this.Service<LocaleManager>()?.GetLocaleString(tag) ?? tag;

    void Play(string sound) => this.Service<AudioManager>()?.PlayEffect(sound, 1);

    /// <summary>
    /// False while there is no user, so the page then falls to the paid group.
    /// </summary>
    bool FreeAvailable => User?.CanCollectBonus() ?? false;

    // ----- the card texts -----

    /// <summary>The kind's name on a card: "Gold", "Gem", "Boost", ...</summary>
    public static string TypeName(int type) =>
        Enum.IsDefined((GameCurrencyType)type) ? ((GameCurrencyType)type).ToString() : type.ToString(CultureInfo.InvariantCulture);

    /// <summary>A card's amount: "x" and the short form, or hours of XP booster.</summary>
    public static string AmountText(int type, long quantity) => type == (int)GameCurrencyType.Boost
        ? (quantity == 1 ? "1 HR" : quantity.ToString(CultureInfo.InvariantCulture) + " HRS")
        : "x" + NumberFormatter.ToSimpleK(quantity);

    /// <summary>
    /// The entries left for the two cards not picked: the set without the first entry the pick won
    /// (its amount times the multiplier); a win the set does not hold removes nothing, and the first
    /// two entries are shown.
    /// </summary>
    public static (int Type, int Quantity)[] OthersOf(int[] types, int[] quantities, int wonType, int wonQuantity, int multiplier)
    {
        // With gold 50, gems 5 and boost 1, a paid win of 50 gems at multiplier 10 matches the
        // second entry, since 5 * 10 = 50. That entry goes and gold 50 and boost 1 remain, still
        // at base amounts.
        var entries = new List<(int Type, int Quantity)>();
        for (int i = 0; i < Math.Min(types.Length, quantities.Length); i++) entries.Add((types[i], quantities[i]));
        // The product is taken as long, so a large amount can't overflow and match by accident.
        int won = entries.FindIndex(e => e.Type == wonType && (long)e.Quantity * multiplier == wonQuantity);
        if (won >= 0) entries.RemoveAt(won);
        // Also cuts a set where nothing matched down to two; a shorter set gives fewer than two
        // entries.
        return [.. entries.Take(2)];
    }

    /// <summary>
    /// Writes one card's face. A type outside RewardImages keeps the picture the card had, while
    /// its name and amount still change.
    /// </summary>
    void Face(PickCard card, int type, long quantity)
    {
        if (card.rewardType is not null) card.rewardType.text = TypeName(type);
        if (card.image is not null && type >= 0 && type < RewardImages.Length) card.image.sprite = RewardImages[type];
        if (card.amount is not null) card.amount.text = AmountText(type, quantity);
    }

    // ----- opening -----

    protected override void Awake()
    {
        base.Awake();
        // Each deal has its own shuffle to end.
        if (FreeCardsAnim is not null) FreeCardsAnim.StateEntered += s => _freeShuffled &= s != "deal";
        // The &= leaves the flag alone for other states and clears it when "deal" is entered,
        // which arms the shuffle check again.
        if (PaidCardsAnim is not null) PaidCardsAnim.StateEntered += s => _paidShuffled &= s != "deal";
        if (Users is { } users)
        {
            // Plain assignment: this page replaces whichever handler was set before.
            users.OnGetCardSet = GetCardSet;
            users.OnGetSelectedCard = GetSelectedCard;
        }
    }

    protected override void OnDestroy()
    {
        if (Users is { } users)
        {
            // Compares before clearing, so a page destroyed late doesn't remove the handler a
            // newer page has put in its place.
            if (users.OnGetCardSet == GetCardSet) users.OnGetCardSet = null;
            if (users.OnGetSelectedCard == GetSelectedCard) users.OnGetSelectedCard = null;
        }
    }

    /// <summary>The page only shows; the lobby's switcher fills it.</summary>
    public override void Show() => gameObject.SetActive(true);

    protected override void OnDisable()
    {
        // Takes down a float message, such as the one OnPaidCardSelect opens, so it doesn't
        // outlive the page.
        if (Modals is { } modals && modals.IsModalOpenByName(FloatMessageModal.TemplateName)) modals.CloseModalByName(FloatMessageModal.TemplateName);
    }

    /// <summary>
    /// Resets the page and picks the group to show. The group must be shown before GetCardSet runs,
    /// because showing it sends its animator back to "hidden" and would undo a deal already
    /// triggered.
    /// </summary>
    public override void Initialize()
    {
        darkBGFree?.transform.SetAsLastSibling();
        collectButton?.transform.SetAsLastSibling();
        pick?.gameObject.SetActive(false);
        nextCardTime?.gameObject.SetActive(false);
        collectButton?.SetActive(false);
        darkBGFree?.SetActive(false);
        if (FreeAvailable) ShowFreeCards();
        else ShowPaidCards();
        if (User?.cardBonus is not null)
        {
            GetCardSet();
            // Makes the next FixedUpdate raise "showCards" on both groups again.
            waiting = true;
        }
        // Asks for a set when the free pick is due or none is held. If the free pick is due and a
        // complete set was held, GetCardSet has just raised newCardSetAssigned, so no request goes
        // out.
        if ((FreeAvailable || User?.cardBonus is null) && !newCardSetAssigned) Requests?.RequestCardSet();
    }

    /// <summary>
    /// Jumps to the state in which backs and faces are scaled away, wherever the last round
    /// stopped.
    /// </summary>
    static void Restart(Animator? animator) => animator?.Play("hidden");

    static void OrderCards(PickCard[] set)
    {
        // Each step moves a pair to the very back, so the last one handled ends lowest. From back
        // to front the result is card 1, card 0, card 2, with each face directly above its own
        // back. It also puts the cards behind the dark backdrop.
        foreach (int i in new[] { 2, 0, 1 })
            if (i < set.Length)
            {
                set[i].open?.transform.SetAsFirstSibling();
                set[i].close?.transform.SetAsFirstSibling();
            }
    }

    static void Buttons(PickCard[] set, bool on)
    {
        foreach (var card in set)
            if (card.button is not null) card.button.interactable = on;
    }

    /// <summary>
    /// Prepares the free group without dealing it; the caller must trigger "showCards" or request a
    /// set. The buttons stay off until OnFreeShuffleComplete, and the prompt's text is set now but
    /// fades in there.
    /// </summary>
    public void ShowFreeCards()
    {
        FreeCards?.SetActive(true);
        Restart(FreeCardsAnim);
        _freeShuffled = false;
        paidBgParticles?.SetActive(false);
        PaidCards?.SetActive(false);
        nextCardTime?.gameObject.SetActive(false);
        pick?.gameObject.SetActive(false);
        if (pick is not null) pick.text = Local("PICK_CARD");
        Buttons(FreeCardSet, false);
        OrderCards(FreeCardSet);
    }

    /// <summary>
    /// The paid counterpart. The prompt's text is left to OnPaidShuffleComplete, since it depends
    /// on whether the player can pick by then.
    /// </summary>
    public void ShowPaidCards()
    {
        buyButton?.SetActive(false);
        nextCardTime?.gameObject.SetActive(false);
        FreeCards?.SetActive(false);
        paidBgParticles?.SetActive(true);
        PaidCards?.SetActive(true);
        Restart(PaidCardsAnim);
        _paidShuffled = false;
        pick?.gameObject.SetActive(false);
        Buttons(PaidCardSet, false);
        OrderCards(PaidCardSet);
    }

    /// <summary>The dealt set on both groups' faces (the paid group at ten times), then both deal.</summary>
    public void GetCardSet()
    {
        // Without a user or a set there is nothing to deal; this matters because Initialize also
        // calls here directly.
        if (User?.cardBonus is not { } set) return;
        // A refused set has been told to the player; the cards keep their faces.
        if (set.error == EconomyReplies.NoCardSet || !EconomyReplies.IsCompleteSet(set) || set.quantity is null || set.type is null) return;
        // A set that arrives while the free pick isn't due doesn't count as the free deal, so one
        // is still requested later.
        if (FreeAvailable) newCardSetAssigned = true;
        cardBonusQuantity = [.. set.quantity.Take(3)];
        cardBonusType = [.. set.type.Take(3)];
        for (int i = 0; i < 3; i++)
        {
            if (i < FreeCardSet.Length) Face(FreeCardSet[i], cardBonusType[i], cardBonusQuantity[i]);
            // Widened to long before multiplying, so the paid amount can't overflow an int.
            if (i < PaidCardSet.Length) Face(PaidCardSet[i], cardBonusType[i], (long)cardBonusQuantity[i] * CardSelectMessage.Paid);
        }
        // Both groups get the trigger, whichever one is on screen.
        FreeCardsAnim?.SetTrigger("showCards");
        PaidCardsAnim?.SetTrigger("showCards");
    }

    // ----- the shuffle's end -----

    void OnFreeShuffleComplete()
    {
        nextCardTime?.gameObject.SetActive(false);
        FadeIn(pick);
        Buttons(FreeCardSet, true);
    }

    /// <summary>
    /// Ends the paid shuffle in one of two ways: with a pick at hand the prompt invites it,
    /// otherwise the buy button and the countdown are offered.
    /// </summary>
    void OnPaidShuffleComplete()
    {
        // Shown first for both cases, then hidden again below when a pick is at hand.
        FadeIn(nextCardTimeText);
        if (EconomyRequests.CanPickPaid(User, purchased))
        {
            if (pick is not null) pick.text = Local("PICK_CARD");
            FadeIn(pick);
            nextCardTime?.gameObject.SetActive(false);
        }
        else
        {
            if (pick is not null) pick.text = Local("10X_BETTER_REWARDS");
            buyButton?.SetActive(true);
            buySpinner?.SetActive(false);
            buyBtn?.Toggle(true);
        }
        // Turned on even without a pick, so that pressing a card reaches OnPaidCardSelect and its
        // message about buying one.
        Buttons(PaidCardSet, true);
    }

    /// <summary>
    /// Activates the object, since the targets are usually hidden, and drops the alpha to 0 first
    /// so that the fade starts from nothing.
    /// </summary>
    static void FadeIn(Graphic? graphic)
    {
        if (graphic is null) return;
        graphic.gameObject.SetActive(true);
        graphic.color = graphic.color with { a = 0 };
        graphic.FadeTo(1, 0.5f);
    }

    /// <summary>
    /// False in other states too, so a deal that hasn't reached the shuffle, or a missing animator,
    /// unlocks nothing. With the template's shuffle of 1.1 seconds it turns true after about 0.55.
    /// </summary>
    static bool PastHalfOfShuffle(Animator? animator) =>
        animator is not null && animator.CurrentStateName == ShuffleState && animator.normalizedTime > 0.5f;

    // ----- picking -----

    public void OnFreeCardSelect(int i)
    {
        // These checks come before anything is changed or sent, so a refused press leaves the page
        // as it was.
        if (Modals?.CanShowNetworkError(true) == true || i < 0 || i >= FreeCardSet.Length) return;
        if (pick is not null)
        {
            pick.FadeTo(0, 0.1f);
            pick.gameObject.SetActive(false);
        }
        collectingBonus = true;
        Play("click");
        // GetSelectedCard reads this to choose the group and the multiplier, so it is set before
        // the request goes out.
        paidPick = false;
        Requests?.SelectCard(false);
        // Locks the group, so one deal can't send a second pick.
        Buttons(FreeCardSet, false);
        Choose(FreeCardSet, FreeCardsAnim, i);
    }

    /// <summary>
    /// Unlike the free group, this one can be pressed without a pick to spend; then nothing is sent
    /// and a message opens instead.
    /// </summary>
    public void OnPaidCardSelect(int i)
    {
        if (Modals?.CanShowNetworkError(true) == true || i < 0 || i >= PaidCardSet.Length) return;
        Play("click");
        if (EconomyRequests.CanPickPaid(User, purchased))
        {
            collectingBonus = true;
            PaidCardClaim(i);
        }
        else
            Modals?.OpenFloatMessage(Local("PUCHASE_ANOTHER_MAGICPICK"));
    }

    /// <summary>
    /// Sends the paid pick; OnPaidCardSelect has already checked the index and the right to pick.
    /// </summary>
    void PaidCardClaim(int i)
    {
        if (pick is not null)
        {
            pick.FadeTo(0, 0.1f);
            pick.gameObject.SetActive(false);
        }
        paidPick = true;
        Requests?.SelectCard(true);
        Buttons(PaidCardSet, false);
        Choose(PaidCardSet, PaidCardsAnim, i);
    }

    /// <summary>
    /// Records the pick and lifts its pair above the other cards and the backdrop. The back goes
    /// last, so it covers the face until the reveal.
    /// </summary>
    void Choose(PickCard[] set, Animator? animator, int i)
    {
        selectedCardIndex = i;
        selectedCard = set[i].open;
        set[i].open?.transform.SetAsLastSibling();
        set[i].close?.transform.SetAsLastSibling();
        // Shifted by one because 0 means no pick: the middle card, i = 1, sets 2, which moves the
        // animator to "pick".
        animator?.SetInteger("card", i + 1);
    }

    /// <summary>"CBS": the picked card turns to what it won, the two others to what they hid; the collect button follows.</summary>
    public void GetSelectedCard(CardSelectResponse response)
    {
        if (response is null) return;
        // Leaves before Grant, so a failed pick gives the player nothing. Closing the message sets
        // the page up again through Initialize.
        if (response.error == 1)
        {
            collectButton?.SetActive(false);
            Modals?.OpenCommonModal(new CommonModalParams
            {
                heading = "OOPS",
                message = "SOMETHING_WRONG",
                greenBtnName = "CLOSE",
                redBtnName = "",
                stubborn = true,
                greenBtnAction = _ =>
                {
                    Modals?.CloseCommonModal();
                    collectingBonus = false;
                    Initialize();
                },
            });
            return;
        }
        bool paid = paidPick;
        // Comes before the index check, so the reward is credited even if no card on the page
        // matches the pick.
        Grant(response);
        var set = paid ? PaidCardSet : FreeCardSet;
        if (selectedCardIndex < 0 || selectedCardIndex >= set.Length) return;
        // The won amount is shown as it came, because it already includes the multiplier; the
        // amounts from OthersOf don't, and are multiplied below.
        Face(set[selectedCardIndex], response.type, response.quantity);
        foreach (var e in effect) e?.gameObject.SetActive(false);
        // The burst is only made ready here, one unit above the collect button; OnCollect plays
        // it. A type without a burst, such as 0, leaves them hidden.
        if (response.type >= 1 && response.type <= effect.Length && effect[response.type - 1] is { } burst)
        {
            burst.gameObject.SetActive(true);
            if (collectButton?.transform is { } at)
                burst.transform.position = at.position + new System.Numerics.Vector3(0, 1, 0);
        }
        var others = OthersOf(cardBonusType, cardBonusQuantity, response.type, response.quantity, paid ? CardSelectMessage.Paid : CardSelectMessage.Free);
        // Walks the leftover entries while c walks the slots. With slot 1 picked, slot 0 gets the
        // first entry and slot 2 the second. If entries run out, the remaining card keeps its
        // face.
        int next = 0;
        for (int c = 0; c < set.Length && next < others.Length; c++)
        {
            if (c == selectedCardIndex) continue;
            var (type, quantity) = others[next++];
            Face(set[c], type, paid ? (long)quantity * CardSelectMessage.Paid : quantity);
        }
        if (!paid)
        {
            FreeCardsAnim?.SetTrigger("reveal");
            darkBGFree?.SetActive(true);
            PlaceGlow(glowFree, set[selectedCardIndex], selectedCardIndex == 1 ? 0.5f : 0);
            // This set is used up, so the next free deal has to bring a new one.
            newCardSetAssigned = false;
        }
        else
        {
            purchased = false;
            // Lowers the local count at once, which the lobby badge reads, and stops at 0.
            if (User is { } user) user.cardsCount = Math.Max(0, user.cardsCount - 1);
            PaidCardsAnim?.SetTrigger("reveal");
            darkBGPaid?.SetActive(true);
            PlaceGlow(glowPaid, set[selectedCardIndex], selectedCardIndex == 1 ? 0 : -0.5f);
        }
        // The button stays hidden until the reveal has had time to play; FadeIn activates it.
        Later(CollectDelay, () => FadeIn(collectButton?.GetComponent<Image>()));
    }

    /// <summary>What the pick won goes to the player: hours of XP booster with its multiplier, gems or gold.</summary>
    void Grant(CardSelectResponse response)
    {
        // Credits the local user data and then tells the HUD. Kinds outside the three cases change
        // nothing, though the event is still raised.
        if (User is not { } user) return;
        switch ((GameCurrencyType)response.type)
        {
            case GameCurrencyType.Boost:
                // Hours become seconds and add to the time left: a win of 2 adds 7200.
                user.xpBoostTime += response.quantity * 3600f;
                user.xpMul = response.xpMul;
                break;
            case GameCurrencyType.Gem: user.UpdateGem(response.quantity); break;
            case GameCurrencyType.Gold: user.UpdateGold(response.quantity); break;
        }
        this.Service<EventManager>()?.TriggerEvent(EventNames.HudUpdate);
    }

    /// <summary>
    /// Puts the glow at the card's position, shifted by raise times 100, so 0.5 means 50 units up
    /// and -0.5 means 50 down.
    /// </summary>
    static void PlaceGlow(SceneObject? glow, PickCard card, float raise)
    {
        if (glow is null || card.open is null) return;
        glow.SetActive(true);
        var t = glow.transform;
        t.localPosition = card.open.transform.localPosition + new System.Numerics.Vector3(0, raise * 100, 0);
        // One place before the face, so the glow sits behind the picked card but above the
        // backdrop. It relies on Choose having raised the card first.
        glow.transform.SetSiblingIndex(Math.Max(0, card.open.transform.GetSiblingIndex() - 1));
    }

    /// <summary>
    /// Holds a single slot: a new call cancels the action still waiting, which then never runs.
    /// </summary>
    void Later(float seconds, Action action)
    {
        if (_later is not null) StopCoroutine(_later);
        _later = StartCoroutine(After(seconds, action));
    }

    IEnumerator After(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        // Cleared before the action runs, so an action that calls Later again doesn't try to stop
        // the coroutine it is running in.
        _later = null;
        action();
    }

    public void OnCollect()
    {
        pick?.gameObject.SetActive(false);
        darkBGFree?.SetActive(false);
        darkBGPaid?.SetActive(false);
        glowFree?.SetActive(false);
        glowPaid?.SetActive(false);
        // The kind is read back from the card's own text, which TypeName wrote, so "Gold" here
        // must equal the enumeration's name. Without a selected card it is null and the gem sound
        // plays.
        var won = selectedCard == null ? null : (paidPick ? PaidCardSet : FreeCardSet).ElementAtOrDefault(selectedCardIndex)?.rewardType?.text;
        Play(won == "Gold" ? "coin_added" : "gem_collect_sound");
        // Calls every burst, of which GetSelectedCard left at most one active.
        foreach (var e in effect) e?.Play();
        collectButton?.SetActive(false);
        // Back to 0 lets the animator leave "pick" or "reveal" for "collect", which shrinks the
        // cards away before the next deal.
        FreeCardsAnim?.SetInteger("card", 0);
        PaidCardsAnim?.SetInteger("card", 0);
        Later(NextDealDelay, () =>
        {
            collectingBonus = false;
            if (FreeAvailable)
            {
                ShowFreeCards();
                Requests?.RequestCardSet();
            }
            else
            {
                ShowPaidCards();
                // No set is requested here: the paid group is dealt again with the faces it
                // already holds.
                PaidCardsAnim?.SetTrigger("showCards");
            }
        });
    }

    // ----- buying a magic pick -----

    public void OnClickBuy()
    {
        // Shows the offer as busy and gives the purchase panel this page through pcl, so that the
        // outcome can be reported back. OnPurchaseCancelled undoes these two steps.
        buySpinner?.SetActive(true);
        buyBtn?.Toggle(false);
        Modals?.Open<CardPurchase>(CardPurchase.TemplateName, p => p.pcl = this);
    }

    /// <summary>The panel closed without a purchase: the offer is there again.</summary>
    public void OnPurchaseCancelled()
    {
        buySpinner?.SetActive(false);
        buyBtn?.Toggle(true);
    }

    /// <summary>
    /// Turns the offer into an invitation to pick. The cards were already dealt and unlocked by the
    /// shuffle's end, so they aren't dealt again.
    /// </summary>
    public void OnPurchaseComplete()
    {
        purchased = true;
        Play("card_found");
        buyButton?.SetActive(false);
        if (pick is not null) pick.text = Local("PICK_CARD");
        FadeIn(pick);
        nextCardTime?.gameObject.SetActive(false);
    }

    // ----- the fixed step -----

    protected override void FixedUpdate()
    {
        if (User is not { } user) return;
        // Raised once, then cleared, so the deal doesn't restart at each step.
        if (waiting)
        {
            FreeCardsAnim?.SetTrigger("showCards");
            PaidCardsAnim?.SetTrigger("showCards");
            waiting = false;
        }
        // A negative time left is shown as zero.
        nextCardTime?.SetLangText(Local("NEXT_CARD_IN") + "\n" + AppTime.FormatTime((int)Math.Max(0, user.dailyBonusTime), 3, false).ToUpperInvariant());
        if (user.CanCollectBonus())
        {
            nextCardTime?.gameObject.SetActive(false);
            // The free pick came due while the paid group is up. The swap waits for the animator's
            // current state to finish, and a pick in progress, a visible prompt or an unspent
            // purchase holds it back.
            if (PaidCards is { activeSelf: true } && PaidCardsAnim is { normalizedTime: > 1 } && !collectingBonus
                && pick is { gameObject.activeSelf: false } && !purchased)
            {
                ShowFreeCards();
                // A set already received is dealt now; otherwise the answer to the request deals
                // it through GetCardSet.
                if (newCardSetAssigned) FreeCardsAnim?.SetTrigger("showCards");
                else Requests?.RequestCardSet();
            }
        }
        if (!_freeShuffled && PastHalfOfShuffle(FreeCardsAnim))
        {
            // Set before the handler, and cleared again when the next "deal" state is entered.
            _freeShuffled = true;
            OnFreeShuffleComplete();
        }
        if (!_paidShuffled && PastHalfOfShuffle(PaidCardsAnim))
        {
            _paidShuffled = true;
            OnPaidShuffleComplete();
        }
    }
}

/// <summary>The lobby's card button: the time to the next free pick, or "PICK A CARD", and the magic picks owned.</summary>
public class PickCardsBtn : Component
{
    public Text? time;
    public SceneObject? counter;
    public Text? counterText;
    public SceneObject? cardActive, cardIdle;
    public UserData? user;

    protected override void FixedUpdate()
    {
        // Read again at each step, so a changed user object is picked up; with no user the button
        // keeps its last look.
        user = this.Service<UserManager>()?.GetUser();
        if (user is null) return;
        bool free = user.CanCollectBonus();
        if (time is not null)
            time.text = free ? "PICK A CARD" : AppTime.FormatTime((int)Math.Max(0, user.dailyBonusTime), 2, false).ToUpperInvariant();
        cardActive?.SetActive(free);
        cardIdle?.SetActive(!free);
        // The badge shows from one pick upward. Its number isn't updated at zero, as it is hidden
        // then.
        counter?.SetActive(user.cardsCount >= 1);
        if (user.cardsCount >= 1 && counterText is not null) counterText.text = user.cardsCount.ToString(CultureInfo.InvariantCulture);
    }
}
