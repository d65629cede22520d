/*
 * Keeps the top bar in step with the user's state. Awake fills it once; each enabling subscribes
 * to the update events and refreshes most of it, since updates sent while it was disabled were not
 * heard. A gold or gem event animates the rise from the shown amount to the user's, while the HUD
 * event writes the amounts at once. The shown amounts live in localGoldValue and localGemValue,
 * which icon landings raise step by step, and HeldBalances can freeze both kinds of update. Badge
 * setters pass their counts to shared helpers, and button handlers play a click and open a screen.
 */
using System.Globalization;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Board;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Social;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Device;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Lobby;

/// <summary>
/// The bar across the top of the home screen: gold and gems (with ten icons flying into the counter
/// when a reply raises them), the level and its experience meter, the avatar, the vault with its
/// countdown and bonus, and count badges on the feature buttons. It reads the user's state and
/// opens screens; it sends nothing.
/// </summary>
public class Headup : Component
{
    /// <summary>
    /// Number of icons per rise and the divisor of each icon's share. The 36-degree step in
    /// AddCurrency assumes ten, so change the two together.
    /// </summary>
    public const int OBJ_COUNT = 10;

    /// <summary>The level from which the vault shows.</summary>
    public const int VaultMinLevel = 4;

    /// <summary>
    /// Both are animator state names passed to Play as they stand; PlayVault also picks the picture
    /// by comparing with VaultHomeFull.
    /// </summary>
    public const string VaultStatic = "vault_static", VaultHomeFull = "vault_home_full";

    /// <summary>
    /// Makes the flying icon. When it is null, AddCurrency skips the flight and raises the counter
    /// at once.
    /// </summary>
    public Func<SceneObject>? currencyIconTemplate;
    public SceneObject? goldContainer, gemContainer, goldSpawnOrigin, gemSpawnOrigin, goldIcon, gemIcon;
    public SceneObject? adLeft, gemNotif, diceNotif, magicRollNotif, lbEventNotif;
    public SceneObject? vault, discountObject;
    public Animator? vaultAnimator;

    /// <summary>The vault's picture, which shows the state the animator plays.</summary>
    public Image? vaultArt;

    public Text? vaultTimer, vaultPercent, goldCount, gemCount, level, levelMeter;
    public Image? levelFill;
    public Image? avatar;

    /// <summary>
    /// The amounts on display, not the balances: they lag behind the user's gold and gems while
    /// icons fly or a hold is on. GoldUpdate and GemsUpdate measure the rise from them.
    /// </summary>
    public long localGoldValue, localGemValue;

    /// <summary>The vault state last played.</summary>
    public string vaultState = VaultStatic;

    /// <summary>
    /// Collects the subscriptions made in OnEnable so that OnDisable can end them in one call.
    /// </summary>
    readonly LobbyListeners _listening = new();

    UserData? User => this.Service<UserManager>()?.GetUser();

    ConfigManager? Config => this.Service<ConfigManager>();

    ModalManager? Modals => this.Service<ModalManager>();

    protected override void Awake()
    {
        if (User is not { } user)
            return;
        SetGemIslandNotif();
        SetAdLeft(user.adNum);
        SetGoldValue(user.gold);
        SetGemValue(user.gems);
        SetLevelInfo();
        ShowAvatar();
        SetUpVault(user);
    }

    /// <summary>
    /// Sets the bonus tag, the vault's picture and whether the vault shows. The tag needs a vault
    /// level, a configuration entry for it and a bonus percent for the coins held; if one is
    /// missing it is hidden.
    /// </summary>
    void SetUpVault(UserData user)
    {
        if (user.vaultLevel > 0)
        {
            // The levels table is keyed by the level as text, so level 3 is looked up as "3". A
            // missing configuration or table gives null, handled like an unknown level.
            var entry = Config?.GetVaultConfig()?.levels?.GetValueOrDefault(user.vaultLevel.ToString(CultureInfo.InvariantCulture));
            if (entry is not null)
            {
                if (!entry.TryGetBonusPercent(user.vaultCoins, out int percent))
                    discountObject?.SetActive(false);
                else
                {
                    discountObject?.SetActive(true);
                    if (vaultPercent is not null)
                        vaultPercent.text = VaultLevels.BonusText(percent);
                }
                // The full state plays only when the coins equal the capacity exactly and the
                // user's data does not mark the animation as shown.
                PlayVault(user.vaultCoins == entry.capacity && !user.vaultAnimShown ? VaultHomeFull : VaultStatic);
            }
            else
            {
                discountObject?.SetActive(false);
                PlayVault(VaultStatic);
            }
        }
        else
            discountObject?.SetActive(false);
        // Runs last and overrides the rest: without a vault, or below the minimum level, the whole
        // object goes. Without a ConfigManager the player counts as level 1, so the vault is
        // hidden then too.
        if (PlayerLevel(user) < VaultMinLevel || user.vaultLevel == 0)
            vault?.SetActive(false);
    }

    protected override void OnEnable()
    {
        var events = this.Service<EventManager>();
        _listening.On(events, EventNames.GoldUpdate, GoldUpdate)
            .On(events, EventNames.GemsUpdate, GemsUpdate)
            .On(events, EventNames.HudUpdate, NoAnimUpdate)
            .On(events, EventNames.VaultFullUpdate, ToggleVaultAnimation)
            .On(events, EventNames.VaultAnimUpdate, ToggleOnlyVaultAnimation)
            .On(events, EventNames.UpdateSelfavatar, SelfAvatarUpdated)
            .On(events, EventNames.MrCountUpdate, UdpateMagicRollNotifEvent)
            .On(events, EventNames.LbEventHud, SetLbEventNotif);
        NoAnimUpdate(null);
        // Called separately because NoAnimUpdate does not touch the event badge.
        SetLbEventNotif(null);
    }

    protected override void OnDisable() => _listening.StopAll(this.Service<EventManager>());

    /// <summary>
    /// Only formats the time left and does not count it down. At zero the last text stays;
    /// SetVaultIcon hides the vault on the next refresh.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (User is { vaultTimeLeft: > 0, vaultLevel: > 0 } user && vaultTimer is not null)
            vaultTimer.text = AppTime.FormatTime((int)user.vaultTimeLeft, 1, false);
    }

    // ----- the counters -----

    /// <summary>
    /// While a screen shows a reward still to collect, the balances it has already been added to stay
    /// as shown; the collect lets them rise.
    /// </summary>
    public sealed class HeldBalances
    {
        /// <summary>
        /// A plain flag: clearing it redraws nothing. The counters catch up at the next gold, gems
        /// or HUD event.
        /// </summary>
        public bool held;

        /// <summary>The engine's one hold.</summary>
        public static HeldBalances? Current => Engine.Current?.Services.GetOrAdd(static () => new HeldBalances());
    }

    /// <summary>
    /// Without a running engine there is no hold, so the counters update freely.
    /// </summary>
    static bool BalancesHeld => HeldBalances.Current?.held == true;

    public void NoAnimUpdate(EventData? _)
    {
        if (User is not { } user)
            return;
        // A hold freezes only the two balances; the badges, vault and level below still refresh.
        if (!BalancesHeld)
        {
            SetGoldValue(user.gold);
            SetGemValue(user.gems);
        }
        SetAdLeft(user.adNum);
        SetGemIslandNotif();
        SetDiceNotif();
        SetVaultIcon(user.vaultTimeLeft);
        UdpateMagicRollNotif();
        SetLevelInfo();
    }

    /// <summary>
    /// The rise is taken from the shown amount, not from the previous balance, so gold gained
    /// during a hold is included later. With 500 shown and 1,500 owned, 1,000 flies in.
    /// </summary>
    public void GoldUpdate(EventData? _)
    {
        if (User is { } user && !BalancesHeld)
            AddCurrency(GameCurrencyType.Gold, user.gold - localGoldValue);
    }

    public void GemsUpdate(EventData? _)
    {
        if (User is { } user && !BalancesHeld)
            AddCurrency(GameCurrencyType.Gem, user.gems - localGemValue);
    }

    public void SetGoldValue(long value)
    {
        localGoldValue = value;
        UpdateCurrUI(GameCurrencyType.Gold);
    }

    public void SetGemValue(long value)
    {
        localGemValue = value;
        UpdateCurrUI(GameCurrencyType.Gem);
    }

    public void UpdateCurrUI(GameCurrencyType currType)
    {
        if (currType == GameCurrencyType.Gem)
        {
            if (gemCount is not null)
                gemCount.text = NumberFormatter.ToSimpleK(localGemValue);
        }
        else if (goldCount is not null)
            goldCount.text = NumberFormatter.ToSimpleK(localGoldValue);
    }

    /// <summary>
    /// Ten icons fly from the spawn point into the counter; each landing adds a tenth of the rise,
    /// and the last one the remainder too, so the counter ends on the user's amount.
    /// </summary>
    public void AddCurrency(GameCurrencyType currType, long delta)
    {
        // A fall or no change is not animated and leaves the counter as it is; NoAnimUpdate is the
        // way a lower amount gets shown.
        if (delta <= 0)
            return;
        long share = delta / OBJ_COUNT;
        // Integer division loses the remainder, so the last icon carries it. A rise of 1,234 gives
        // nine shares of 123 and a last one of 127; a rise of 7 gives nine of 0 and a last one of
        // 7.
        long last = delta - share * (OBJ_COUNT - 1);
        var container = currType == GameCurrencyType.Gold ? goldContainer : gemContainer;
        var origin = GetOriginPos(currType);
        var target = GetFinalPos(currType);
        var scale = GetLocalScaleIcon(currType);
        for (int i = 0; i < OBJ_COUNT; i++)
        {
            long amount = i == OBJ_COUNT - 1 ? last : share;
            if (currencyIconTemplate is null || container is null)
            {
                Land(null, i, currType, amount);
                continue;
            }
            var icon = Instantiate(currencyIconTemplate, container);
            icon.GetComponent<GameCurrency>()?.Initialise(currType);
            var t = icon.transform;
            // Origin and target are local positions read from other objects and used unchanged
            // under the container, so those objects must share its coordinate space.
            t.localPosition = origin;
            // Ten steps of 36 degrees spread the icons evenly on a circle of radius 60 around the
            // origin.
            float a = 36f * i * MathF.PI / 180f;
            // The callback runs after the loop has moved on, and a for variable is shared by all
            // rounds; without this copy each landing would see the final i.
            int index = i;
            // Burst 0.2 s, wait 0.3 s plus 0.1 s per index, flight 0.5 s: icon 0 lands after 1 s
            // and icon 9 after 1.9 s.
            Tweens.Sequence()
                .Append(t.MoveLocal(origin + new Vector3(60 * MathF.Cos(a), 60 * MathF.Sin(a), 0), 0.2f))
                .AppendInterval(0.3f + 0.1f * i)
                .Append(t.MoveLocal(target, 0.5f).SetEase(Ease.InOutQuint))
                .AppendCallback(() => Land(icon, index, currType, amount))
                .SetTarget(icon);
            // The delay equals the burst plus the wait, so the icon reaches the counter icon's
            // scale just as it lands.
            t.ScaleTo(scale, 0.5f).SetDelay(0.5f + 0.1f * i);
        }
    }

    void Land(SceneObject? icon, int i, GameCurrencyType currType, long amount)
    {
        if (icon is not null)
            Destroy(icon);
        // Only even indexes sound, which makes five sounds for ten landings.
        if (i % 2 == 0)
            this.Service<AudioManager>()?.PlayEffect("coin_add", 1);
        if (currType == GameCurrencyType.Gold)
            localGoldValue += amount;
        else
            localGemValue += amount;
        UpdateCurrUI(currType);
    }

    public Vector3 GetOriginPos(GameCurrencyType currType) =>
        (currType == GameCurrencyType.Gold ? goldSpawnOrigin : gemSpawnOrigin)?.transform.localPosition ?? Vector3.Zero;

    public Vector3 GetFinalPos(GameCurrencyType currType) =>
        (currType == GameCurrencyType.Gold ? goldIcon : gemIcon)?.transform.localPosition ?? Vector3.Zero;

    public Vector3 GetLocalScaleIcon(GameCurrencyType currType) =>
        (currType == GameCurrencyType.Gold ? goldIcon : gemIcon)?.transform.localScale ?? Vector3.One;

    // ----- level, avatar, vault and badges -----

    int PlayerLevel(UserData user) => Config?.GetLevelForXp(user.xp) ?? 1;

    /// <summary>The level and the experience meter; a level without width (the top of the table) shows a full meter.</summary>
    public void SetLevelInfo()
    {
        if (User is not { } user || Config is not { } config)
            return;
        int lvl = config.GetLevelForXp(user.xp);
        int min = config.GetMinXpForLevel(lvl), max = config.GetMaxXpForLevel(lvl);
        // Experience is counted from the start of the level and never below zero. With a level
        // from 100 to 300 and 150 earned, the meter reads "50/200" and fills to 0.25.
        int have = Math.Max(0, user.xp - min), width = max - min;
        if (level is not null)
            level.text = lvl.ToString(CultureInfo.InvariantCulture);
        if (levelMeter is not null)
            levelMeter.text = have.ToString(CultureInfo.InvariantCulture) + "/" + Math.Max(0, width).ToString(CultureInfo.InvariantCulture);
        if (levelFill is not null)
            levelFill.fillAmount = width > 0 ? Math.Clamp(have / (float)width, 0, 1) : 1;
    }

    void ShowAvatar()
    {
        if (avatar is not null && User is { } user)
        {
            avatar.sprite = SpriteLibrary.Get(AvatarSprite(user));
            avatar.GetComponent<FbAvatar>()?.SetAvatarId(user.GetAvatarId());
        }
    }

    /// <summary>The avatar picture of the user: the chosen avatar, else the player's initials.</summary>
    public static string AvatarSprite(UserData user) =>
        user.GetAvatarId() is { Length: > 0 } id && id.All(char.IsAsciiLetterOrDigit) ? "avatar_" + id : "avatar_" + Initials(user.GetName());

    static string Initials(string? name)
    {
        // Takes the first character of each word, drops those that are not letters or digits, and
        // keeps two: "Ann Lee Roy" gives "AL". A name that leaves nothing gives "p".
        var letters = (name ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(w => w[0]).Where(char.IsLetterOrDigit).Take(2).ToArray();
        return letters.Length == 0 ? "p" : new string(letters);
    }

    /// <summary>
    /// The badge shows how far the value is from 6: 4 shows "2", and 6 hides it.
    /// </summary>
    public void SetAdLeft(int value)
    {
        if (adLeft is null)
            return;
        if (value == 6)
        {
            adLeft.SetActive(false);
            return;
        }
        ShowBadge(adLeft, 6 - value);
    }

    public void SetGemIslandNotif()
    {
        // Without island data or with a cap of zero the badge keeps its present state instead of
        // being hidden.
        if (gemNotif is null || User?.gemIslandData is not { maxGemMiningCap: > 0 } island)
            return;
        gemNotif.SetActive(island.fillCount >= island.maxGemMiningCap);
    }

    public void SetDiceNotif()
    {
        if (User is { } user)
            ShowCount(diceNotif, user.readyBasicDices.Count + user.readyCraftDices.Count);
    }

    public void UdpateMagicRollNotif()
    {
        if (User is { } user)
            ShowCount(magicRollNotif, user.magicRolls?.Count ?? 0);
    }

    public void UdpateMagicRollNotifEvent(EventData? _) => UdpateMagicRollNotif();

    /// <summary>
    /// Only an exact zero acts, and it hides the vault; other values do not show it again.
    /// </summary>
    public void SetVaultIcon(float value)
    {
        if (value == 0)
            vault?.SetActive(false);
    }

    /// <summary>The events started and still playing, while the player has joined none.</summary>
    public void SetLbEventNotif(EventData? _)
    {
        var list = Config?.GetSortedLbEvent();
        if (list is null || list.Count == 0 || !string.IsNullOrEmpty(User?.lbEventId))
        {
            lbEventNotif?.SetActive(false);
            return;
        }
        ShowCount(lbEventNotif, list.Count(e => e.Value.time is { startDuration: 0, playDuration: > 0 }));
    }

    /// <summary>
    /// Despite the name it does not switch back and forth: it puts the vault to rest and hides the
    /// bonus tag. ToggleOnlyVaultAnimation leaves the tag alone.
    /// </summary>
    public void ToggleVaultAnimation(EventData? _)
    {
        PlayVault(VaultStatic);
        discountObject?.SetActive(false);
    }

    public void ToggleOnlyVaultAnimation(EventData? _) => PlayVault(VaultStatic);

    public void SelfAvatarUpdated(EventData? _) => ShowAvatar();

    /// <summary>
    /// Changes state, animation and picture together, so the picture matches even without an
    /// animator.
    /// </summary>
    void PlayVault(string state)
    {
        vaultState = state;
        vaultAnimator?.Play(state);
        if (vaultArt is not null)
            vaultArt.sprite = SpriteLibrary.Get(state == VaultHomeFull ? "vault_full" : "vault_closed");
    }

    static void ShowCount(SceneObject? badge, int n)
    {
        if (badge is null)
            return;
        if (n < 1)
            badge.SetActive(false);
        else
            ShowBadge(badge, n);
    }

    /// <summary>
    /// The number goes to a child named "text"; a badge without one still appears, with no number
    /// written.
    /// </summary>
    static void ShowBadge(SceneObject badge, int n)
    {
        badge.SetActive(true);
        if (badge.FindChild("text")?.GetComponent<Text>() is { } text)
            text.text = n.ToString(CultureInfo.InvariantCulture);
    }

    // ----- buttons -----

    void Click() => this.Service<AudioManager>()?.PlayEffect("click", 1);

    void ButtonSound() => this.Service<AudioManager>()?.PlayEffect("click", 1);

    public void OpenSettings()
    {
        Click();
        Modals?.OpenSettingsModal();
    }

    public void OpenReferral()
    {
        Click();
        if (User is { } user)
            Modals?.OpenReferralInfoModal(user.referralBonus, user.gameCode ?? "");
    }

    public void OpenRewardedAdsLayer()
    {
        Click();
        Modals?.OpenRewardedAdsLayer();
    }

    public void OpenGemIslandLayer()
    {
        Click();
        Modals?.OpenGemIslandLayer();
    }

    public void OpenVault()
    {
        Click();
        Modals?.OpenVault();
    }

    public void OnOpenStore()
    {
        ButtonSound();
        Modals?.OpenStoreModal(StoreType.Gold);
    }

    public void OnOpenGemStore()
    {
        ButtonSound();
        Modals?.OpenStoreModal(StoreType.Gem);
    }

    public void OpenRewardBox()
    {
        ButtonSound();
        Modals?.OpenRewardBox();
    }

    public void OpenCollection()
    {
        Click();
        Modals?.OpenDiceCollectionLayer();
    }

    public void OpenLbEvent()
    {
        Click();
        Modals?.OpenLbEventModal(false);
    }

    public void OnFbLikeUs()
    {
        Click();
        LinkOpener.OpenFrom(this, ConfigManager.SocialPageLink);
    }

    public void OnOpenProfile()
    {
        ButtonSound();
        ProfileFilling.OpenOwnProfile(this);
    }
}
