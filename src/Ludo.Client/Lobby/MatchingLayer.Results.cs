using System.Globalization;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Lobby;

// The game end on the matching screen: the end banner, each seat's rank, the pots paying out to the
// winners, the winners' decorations, the vault filling for a winner, and in event games the points
// and the win streak. The screen only shows the game end record; the match flow grants the results.
public partial class MatchingLayer
{
    public const string PointsSuffix = " Points";
    public const float VaultSlide = 230;

    /// <summary>The local player's rank in the game being shown.</summary>
    int _ownRank;

    Vector3? _vaultHome;

    /// <summary>The vault's coin count and capacity shown, as "4K / 10K".</summary>
    public static string VaultText(long coins, long capacity) => NumberFormatter.ToSimpleK(coins) + " / " + NumberFormatter.ToSimpleK(capacity);

    /// <summary>The prizes of the pots and their labels: n × bet for two seats, (n − 1) × bet and bet for three or four, 4 × bet in team games.</summary>
    public void InitPoolValues()
    {
        int bet = betAmount, n = population;
        if (IsTeamup())
        {
            poolRank1 = 4 * bet;
            poolRank2 = 0;
        }
        else if (n < 3)
        {
            poolRank1 = n * bet;
            poolRank2 = 0;
        }
        else
        {
            poolRank1 = (n - 1) * bet;
            poolRank2 = bet;
        }
        GetPoolText(1)?.SetNum(poolRank1);
        if (!IsTeamup() && n >= 3)
            GetPoolText(2)?.SetNum(poolRank2);
    }

    /// <summary>Shows the results; <paramref name="ranks"/> and <paramref name="lbPoints"/> are by seat index (rank 0 for an empty seat).</summary>
    public void ShowGameEnd(string gameEndMessage, int[] ranks, GameMode gameMode, int[]? lbPoints, bool draw)
    {
        string message = gameEndMessage;
        int[]? lbEventPts = lbPoints;
        ranks ??= [];
        _ownRank = selfIndex >= 0 && selfIndex < ranks.Length ? ranks[selfIndex] : 0;
        bool isPrivate = gameMode == GameMode.Private;
        bool team = IsTeamup();
        gameEndBtns?.SetActive(true);
        matchingBtns?.SetActive(false);
        InitPoolValues();
        EnableCorrectPool();
        if (isLbEvent)
            HidePool();
        if (gameEndBanner != null)
        {
            gameEndBanner.SetActive(true);
            SetText(gameEndBanner, "message", message ?? "");
        }
        PlayOnce(cheerSound);
        ShowVaultAnimation();
        if (isPrivate)
            PoolContainer?.SetActive(false);

        for (int i = 0; i < ranks.Length; i++)
        {
            int rank = ranks[i];
            // An empty seat (rank 0) takes no screen seat of its own.
            if (rank == 0 && Array.IndexOf(seatToPlayer, i) < 0)
                continue;
            int seat = GetSeatFor(i, selfIndex);
            if (seat < 0 || players[seat] is not { } view)
                continue;
            Child(view, "contri")?.SetActive(true);
            if (isLbEvent)
            {
                if (Child(view, "name") is { } name) name.transform.localPosition = new Vector3(0, -120, 0);
                Child(view, "contri/trophy")?.SetActive(true);
                Child(view, "contri/icon")?.SetActive(false);
                SetFeeText(view, Points(lbEventPts, i));
                DisableQuickGameInfo();
            }
            else
                SeatFee(view)?.SetNum(0);

            if (rank == 1)
            {
                if (!isPrivate && !isLbEvent)
                    AnimatePooltoPlayer(team ? poolRank1 / 2 : poolRank1, seat, 1);
                if (!draw)
                    Decorate(view);
                // The winner's card is labelled as the others are.
                if (!isLbEvent)
                    SetText(view, "rank", "Rank 1");
            }
            else if (rank == 2 && !isLbEvent)
            {
                if (!isPrivate && poolRank2 >= 1)
                    AnimatePooltoPlayer(poolRank2, seat, 2);
                var hide = Sequence();
                hide.AppendInterval(TWO_COIN_DELAY * GOLD_ANIM_COUNT + 1f);
                hide.AppendCallback(() =>
                {
                    twoPlayerPool?.SetActive(false);
                    fourPlayerPool?.SetActive(false);
                });
                SetText(view, "rank", "Rank 2");
            }
            else if (rank >= 3 && !isLbEvent)
                SetText(view, "rank", "Rank " + Digits(rank));
            if (isPrivate && rank != 0)
                Child(view, "contri")?.SetActive(false);
        }

        Child(gameEndBtns, "lobby_btn")?.SetActive(true);
        SetVisible(true);
        var sub = Child(gameEndBanner, "sub_msg");
        var lobby = Child(gameEndBtns, "lobby_btn");
        var share = Child(gameEndBtns, "share_btn");
        if (!isLbEvent)
        {
            sub?.SetActive(false);
            SetText(gameEndBtns, "lobby_btn/name", "Lobby");
            if (share != null)
            {
                share.SetActive(true);
                share.transform.localPosition = new Vector3(-135, 0, 0);
            }
            if (lobby != null) lobby.transform.localPosition = new Vector3(135, 0, 0);
            return;
        }

        sub?.SetActive(true);
        SetText(gameEndBtns, "lobby_btn/name", "Events");
        lbEventPool?.SetActive(false);
        if (lobby != null) lobby.transform.localPosition = Vector3.Zero;
        share?.SetActive(false);
        DisableQuickGameInfo();
        // The match flow stores the game's streak in the user state right after this call: the
        // streak view reads it on the next frame.
        int[] points = lbEventPts ?? [];
        var next = Sequence();
        next.AppendInterval(0f);
        next.AppendCallback(() => ShowStreak(points, draw));
    }

    static int Points(int[]? points, int index) => points is { } p && index >= 0 && index < p.Length ? p[index] : 0;

    static void SetFeeText(SceneObject view, int points)
    {
        if (Child(view, "contri/value")?.GetComponent<Text>() is { } label)
            label.text = Digits(points) + PointsSuffix;
    }

    /// <summary>The event section of the results: the streak boxes and the sub-message; a kept streak's bonus flies into the player's points.</summary>
    void ShowStreak(int[] lbEventPts, bool draw)
    {
        var user = User;
        var info = user?.lbEventInfo;
        var streakPoints = info?.streakPoint;
        var winType = (WinType)(info?.winType ?? 0);
        if (streak != null)
        {
            streak.SetStreakPoints(streakPoints, winType);
            streak.gameObject.SetActive(true);
            // The banner's line under the message says it here: the boxes' own caption would repeat it.
            streak.textTag?.gameObject.SetActive(false);
        }
        int count = user?.lbEventStreak ?? 0;
        bool lost = user?.lbEventStreakLost ?? false;
        int s = Math.Min(count, 3);
        int extra = s > 0 && streakPoints is { } sp && s - 1 < sp.Count ? sp[s - 1] : 0;
        string text = Localised("LBE_DEFAULT_SUBINFO");
        if (count < 1 || draw || lost)
        {
            if (draw)
            {
                text = Localised("LBE_DRAW_SUBINFO");
                streak?.SetFilled(s, false);
            }
            else if (count == 0 || lost)
            {
                if (s > 0)
                    text = Localised("LBE_LOSE_SUBINFO").Replace("X", Digits(extra), StringComparison.Ordinal);
                streak?.SetLost(s, false);
            }
        }
        else if (players[0] is { } own)
        {
            int mine = Points(lbEventPts, selfIndex);
            SetFeeText(own, mine - extra);
            if (streak != null)
                streak.Fill(count, extra, Child(own, "contri/value"), () => SetFeeText(own, mine));
            else
                SetFeeText(own, mine);
        }
        SetText(gameEndBanner, "sub_msg", text);
    }

    /// <summary>Coins from a pot to a winner's fee box: the pot counts down, the box up.</summary>
    public void AnimatePooltoPlayer(int goldCount, int seat, int forRank) => FlySeatCoins(goldCount, seat, forRank, toSeat: true);

    void Decorate(SceneObject seatView)
    {
        var at = seatView.transform.localPosition;
        if (winHeadTemplate != null && winHeadParent != null)
            Instantiate(winHeadTemplate, winHeadParent).transform.localPosition = at;
        if (rayTemplate != null && rayParent != null)
            Instantiate(rayTemplate, rayParent).transform.localPosition = at;
    }

    void ClearDecorations()
    {
        foreach (var parent in new[] { winHeadParent, rayParent })
            if (parent != null)
                foreach (var child in parent.children.ToList())
                    Destroy(child);
    }

    /// <summary>
    /// The vault meter of a winner at level 4 or more with a vault that is not over full, outside
    /// private and event games: it slides in, then grows by the win's share while coins fly in;
    /// a full vault makes the coins bounce off.
    /// </summary>
    public void ShowVaultAnimation()
    {
        var user = User;
        var config = this.Service<ConfigManager>();
        if (user == null || config == null || _config == null)
            return;
        var vaults = config.GetVaultConfig();
        var entry = vaults.GetVault(user.vaultLevel);
        if (config.GetLevelForXp(user.xp) < 4 || user.vaultLevel < 1 || _ownRank != 1 || entry is not { capacity: > 0 } vault
            || user.vaultCoins > vault.capacity || _config.gameMode == GameMode.Private || !string.IsNullOrEmpty(_config.lbEventId))
            return;

        int capacity = vault.capacity;
        int rewardPercent = vaults!.rewardPercent;
        int vaultInc = (int)((long)capacity * rewardPercent / 100);
        float percent = (float)user.vaultCoins / capacity * 100f;
        int coins = user.vaultCoins;
        if (vaultFillMeter != null)
            vaultFillMeter.transform.localScale = vaultFillMeter.transform.localScale with { X = percent / 100f };
        if (vaultPercent != null)
            vaultPercent.text = VaultText(coins, capacity);
        lastVaultUpdateCount = coins;
        if (vaultMeterObject == null)
            return;
        vaultMeterObject.SetActive(true);
        var meter = vaultMeterObject.transform;
        _vaultHome ??= meter.localPosition;
        meter.localPosition = _vaultHome.Value;
        var seq = Sequence();
        seq.Append(meter.MoveLocalY(meter.localPosition.Y - VaultSlide, 1f).Ease(Ease.InOutQuint));
        seq.AppendInterval(2f);
        seq.AppendCallback(() =>
        {
            bool full = lastVaultUpdateCount >= capacity;
            if (!full && vaultFillMeter != null)
            {
                // A vault near its capacity stops at full rather than growing past it.
                int after = Math.Min(coins + vaultInc, capacity);
                float to = (float)after / capacity;
                var grow = Sequence();
                grow.Append(vaultFillMeter.transform.ScaleX(to, 2f).Ease(Ease.InOutQuint));
                grow.AppendCallback(() =>
                {
                    if (vaultPercent != null)
                        vaultPercent.text = VaultText(after, capacity);
                });
            }
            var target = vaultMeterObject.childCount > 2 ? vaultMeterObject.GetChild(2) : vaultMeterObject;
            var pot = PotOf(1);
            if (pot != null)
                AnimateVault(0, pot.transform.position, target.transform.position, full);
        });
    }

    /// <summary>Ten coins from the pot into the vault meter; into a full vault they bounce off.</summary>
    public void AnimateVault(int goldCount, Vector3 origin, Vector3 end, bool full)
    {
        _ = goldCount;
        var parent = goldStack?.parent ?? gameObject;
        var bounce = new Random();
        for (int i = 0; i < GOLD_ANIM_COUNT; i++)
        {
            var coin = NewCoin(parent, origin);
            if (coin == null)
                continue;
            Flying++;
            var seq = Sequence();
            seq.AppendInterval(i * TWO_COIN_DELAY);
            if (!full)
            {
                seq.Append(coin.transform.Move(end, COIN_MOVE).Ease(Ease.InOutQuint));
                seq.Append(coin.transform.ScaleTo(0f, 0.05f));
            }
            else
            {
                var off = new Vector3(bounce.Next(-10, 10), bounce.Next(-10, 10), 0);
                seq.Append(coin.transform.Move(end, 0.8f).Ease(Ease.Linear));
                seq.Append(coin.transform.Move(end + off, 0.8f).Ease(Ease.Linear));
            }
            seq.AppendCallback(() =>
            {
                Flying--;
                Destroy(coin);
                WobblePool();
            });
        }
    }
}
