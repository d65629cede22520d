using System.Globalization;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Lobby;

// The bracket's own clock: the fade-in, the lost and won animations that hold the queue, the three
// countdowns that do not, the quick-game panel, and the winner's prize chest and vault meter.
public partial class TournamentLayer
{
    public const float AnimationTime = 1f;
    public const float FinalDelay = 2.5f;
    public const float QuickInfoTime = 5f;
    public const float VaultSlide = 230;

    Vector3? _vaultHome;
    Sequence? _qualifierCountdown;

    /// <summary>The screen fades in from black over half a second; the queue moves on after a second.</summary>
    void FadeIn()
    {
        if (overlay == null)
        {
            ReadQueue = true;
            return;
        }
        var image = overlay.GetComponent<Image>();
        if (image != null)
            image.color = new Color(0, 0, 0, 1);
        overlay.SetActive(true);
        var seq = Sequence();
        if (image != null)
            seq.Append(image.FadeTo(0f, 0.5f));
        seq.InsertCallback(AnimationTime, () =>
        {
            overlay.SetActive(false);
            if (image != null)
                image.color = new Color(0, 0, 0, 1);
            ReadQueue = true;
        });
    }

    void PlayerLostAnimation(int seat, int room)
    {
        var view = QualifierSeat(room, seat);
        var seq = Sequence();
        if (Child(view, "name_base")?.GetComponent<Image>() is { } nameBase)
            seq.Insert(0, nameBase.ColorTo(lostColorBase, AnimationTime));
        if (Child(view, "photo/circle/overlay")?.GetComponent<Image>() is { } dim)
            seq.Insert(0, dim.ColorTo(lostOverlay, AnimationTime));
        seq.InsertCallback(AnimationTime, () => ReadQueue = true);
    }

    void PlayerWonAnimation(int seat, int room)
    {
        var view = QualifierSeat(room, seat);
        FillFinalSlot(view, room);
        var seq = Sequence();
        if (Child(view, "crown") is { } crown)
        {
            crown.SetActive(true);
            if (crown.GetComponent<Image>() is { } crownImage)
            {
                crownImage.color = new Color(1, 1, 1, 0);
                seq.Insert(0, crownImage.ColorTo(Color.white, AnimationTime));
            }
        }
        if (AvatarOf(FinalSlot(room))?.gameObject.parent is { } holder)
        {
            holder.transform.localScale = new Vector3(0, 0, 1);
            seq.Insert(0, holder.transform.ScaleTo(1f, AnimationTime).Ease(Ease.OutBack));
        }
        seq.InsertCallback(AnimationTime, () => ReadQueue = true);
    }

    void Banner(string tag)
    {
        if (matchedAnimation == null)
            return;
        SetText(matchedAnimation, "Text", Localised(tag));
        matchedAnimation.SetActive(true);
    }

    void TimerQualifierAnimation()
    {
        var seq = _qualifierCountdown = Sequence();
        seq.InsertCallback(0.5f, () => Banner("QUALIFIER_START"));
        seq.InsertCallback(2.0f, () =>
        {
            matchedAnimation?.SetActive(false);
            timer?.SetActive(true);
        });
        seq.InsertCallback(5.5f, () =>
        {
            ToggleAllSpecIcon(true);
            SetVisible(false);
            timer?.SetActive(false);
            ToggleCloseBtn(false);
            ShowQuickGameInfo();
        });
    }

    /// <summary>
    /// The own player is out before the qualifier countdown ended (a quit acknowledged at once): the
    /// countdown stops where it is, so it neither hides the bracket nor greys its close button later.
    /// </summary>
    void StopQualifierCountdown()
    {
        if (_qualifierCountdown is not { IsActive: true } countdown)
            return;
        countdown.Kill();
        _qualifierCountdown = null;
        matchedAnimation?.SetActive(false);
        timer?.SetActive(false);
        ToggleAllSpecIcon(true);
    }

    /// <summary>The finalists' countdown, at once (outside the queue).</summary>
    public void TimerFinal(bool delay) => TimerFinalAnimation(delay);

    void TimerFinalAnimation(bool delay)
    {
        float d = delay ? FinalDelay : 0f;
        var seq = Sequence();
        seq.InsertCallback(d, () => Banner("FINAL_START"));
        seq.InsertCallback(d + 1.5f, () =>
        {
            matchedAnimation?.SetActive(false);
            timer?.SetActive(true);
        });
        seq.InsertCallback(d + 5f, () =>
        {
            SetVisible(false);
            timer?.SetActive(false);
            ShowQuickGameInfo();
        });
    }

    /// <summary>The countdown of everyone outside the final, after which the final can be watched.</summary>
    public void SpectatorTimerAnimation()
    {
        var button = roomFinalContainer?.FindChild("spectate_btn");
        button?.SetActive(false);
        SetClickable(button, false);
        var seq = Sequence();
        seq.InsertCallback(0f, () => Banner("FINAL_START"));
        seq.InsertCallback(2.5f, () =>
        {
            matchedAnimation?.SetActive(false);
            button?.SetActive(true);
            button?.FindChild("icon")?.SetActive(false);
            button?.FindChild("timer")?.SetActive(true);
            SetText(button, "timer", "3");
        });
        seq.InsertCallback(3.5f, () => SetText(button, "timer", "2"));
        seq.InsertCallback(4.5f, () => SetText(button, "timer", "1"));
        seq.InsertCallback(6.0f, () =>
        {
            button?.FindChild("icon")?.SetActive(true);
            button?.FindChild("timer")?.SetActive(false);
            SetClickable(button, true);
        });
    }

    static void SetClickable(SceneObject? view, bool on)
    {
        if (view?.GetComponent<Button>() is { } button)
            button.interactable = on;
    }

    /// <summary>The quick-game panel over the board for five seconds.</summary>
    void ShowQuickGameInfo()
    {
        if (quickModeInfo == null)
            return;
        quickModeInfo.SetActive(true);
        SetText(quickModeInfo, "info_container/header", "QUICK GAME");
        SetText(quickModeInfo, "info_container/text", Localised("QUICK_INFO"));
        var animator = quickModeInfo.GetComponent<Animator>();
        animator?.SetTrigger("show");
        Tweens.DelayedCall(QuickInfoTime, DisableQuickGameInfo).SetTarget(gameObject);
    }

    public void DisableQuickGameInfo() => quickModeInfo?.GetComponent<Animator>()?.SetTrigger("hide");

    // ----- the winner's prize -----

    /// <summary>The own winner's prize: the vault meter first, the profile moves aside, the tournament chest appears.</summary>
    public void ShowReward(IReadOnlyList<ChestRewardData>? rewards)
    {
        ShowVault();
        Child(winContainer, "loser_text")?.SetActive(false);
        if (Child(WinnerRoot, "winner_container/profile_container") is { } profile)
            profile.transform.localPosition = new Vector3(-170, 0, 0);
        long bet = Match?.GetGameConfig()?.roomCost ?? 0;
        if (Child(chestContainer, "Chest/chest")?.GetComponent<Image>() is { } chest)
            Assets?.GetChest(bundle =>
            {
                if (!chest.IsDestroyed && SpriteLibrary.FromBundle(bundle, "chest_close_" + bet.ToString(CultureInfo.InvariantCulture) + ".png") is { } sprite)
                    chest.sprite = sprite;
            });
        chestRewards = rewards?.Where(r => r != null).ToList() ?? new List<ChestRewardData>();
        lobbyBtn?.SetActive(false);
        chestContainer?.SetActive(true);
    }

    /// <summary>The prize chest tapped: it opens in the chest modal, whose lobby button leads home.</summary>
    public void OpenChestBox()
    {
        Click();
        chestContainer?.SetActive(false);
        Modals?.OpenChestBox(ChestType.TournamentChest, chestRewards);
    }

    /// <summary>
    /// The vault meter of a winner at level 4 or more with a vault that is not full: it slides in,
    /// then grows from the share before this win to the stored share, which already holds it.
    /// </summary>
    public void ShowVault()
    {
        var user = this.Service<UserManager>()?.GetUser();
        var config = this.Service<ConfigManager>();
        if (user == null || config == null || vaultMeterObject == null)
            return;
        var vaults = config.GetVaultConfig();
        if (config.GetLevelForXp(user.xp) < 4 || user.vaultLevel < 1 || vaults?.GetVault(user.vaultLevel) is not { capacity: > 0 } vault
            || user.vaultCoins >= vault.capacity)
            return;
        var (before, after) = VaultShares(user.vaultCoins, vault.capacity, vaults.rewardPercent);
        if (vaultFillMeter != null)
            vaultFillMeter.transform.localScale = vaultFillMeter.transform.localScale with { X = before };
        if (vaultPercent != null)
            vaultPercent.text = user.vaultCoins.ToString(CultureInfo.InvariantCulture) + " / " + vault.capacity.ToString(CultureInfo.InvariantCulture);
        vaultMeterObject.SetActive(true);
        var meter = vaultMeterObject.transform;
        _vaultHome ??= meter.localPosition;
        meter.localPosition = _vaultHome.Value;
        var seq = Sequence();
        seq.Append(meter.MoveLocalY(_vaultHome.Value.Y - VaultSlide, 1f).Ease(Ease.InOutQuint));
        if (vaultFillMeter != null)
            seq.Append(vaultFillMeter.transform.ScaleX(after, 2f).Ease(Ease.InOutQuint));
    }

    /// <summary>The fill of the vault bar before and after a win whose share the stored coins already hold; never below 0.</summary>
    public static (float before, float after) VaultShares(long coins, long capacity, int rewardPercent)
    {
        if (capacity <= 0)
            return (0, 0);
        float share = (float)((double)coins / capacity * 100.0);
        return (Math.Max(0f, share - rewardPercent) / 100f, Math.Min(100f, share) / 100f);
    }
}
