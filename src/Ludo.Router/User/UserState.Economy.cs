using Ludo.Client.Wire.User;

namespace Ludo.TestRouter;

/// <summary>The economy's part of a user's state: chests, card picks, videos, spins, boosters, purchases.</summary>
public sealed partial class UserState
{
    /// <summary>The name was changed once; a second change is refused.</summary>
    public bool NameUpdated { get; set; }

    /// <summary>Magic chests held besides the daily one.</summary>
    public int MagicChests { get; set; }

    /// <summary>The loop time from which the daily bonus (the daily chest and the free card pick) is due again.</summary>
    public double DailyBonusAt { get; set; }

    /// <summary>Paid card picks held.</summary>
    public int PaidPicks { get; set; }

    /// <summary>The card set last dealt; null: none.</summary>
    public CardBonus? CardSet { get; set; }

    public int XpMul { get; set; }

    /// <summary>The experiments the login reports ("EXP"), by name: "ISXP" = 1 selects the store of two tabs.</summary>
    public Dictionary<string, int> Experiments { get; } = new(StringComparer.Ordinal);

    /// <summary>The loop time the XP booster runs out.</summary>
    public double XpBoostUntil { get; set; }

    public int VaultLevel { get; set; } = 1;

    public int VaultCoins { get; set; }

    /// <summary>The loop time the vault's offer runs out; none (0) hides the vault.</summary>
    public double VaultUntil { get; set; }

    /// <summary>Spins held, each "giver's social id:..." as friends gave them.</summary>
    public List<string> Spins { get; } = [];

    /// <summary>Spins played: the next wins the wheel's segment after the last.</summary>
    public int SpinsPlayed { get; set; }

    /// <summary>Videos claimed in the cycle.</summary>
    public int AdNum { get; set; }

    /// <summary>The loop time the video cycle starts again.</summary>
    public double AdCycleEndsAt { get; set; }

    public ChestData Chest { get; set; } = new() { ChestID = 1, ChestKillMaxCap = 10, ChestGoalMaxCap = 10 };

    /// <summary>An opened chest's extra card for a video may be claimed once.</summary>
    public bool ChestAdClaimable { get; set; }

    /// <summary>Donations made to the user that the client has not yet shown; their amounts are in the balances already.</summary>
    public List<DonationsReceived> PendingDonations { get; } = [];

    /// <summary>Packed dice cards by dice id.</summary>
    public Dictionary<string, long> Dices { get; } = new(StringComparer.Ordinal);

    public int KillBoosters { get; set; }

    public int GoalBoosters { get; set; }

    public bool ShowWeeklyBooster { get; set; } = true;

    /// <summary>Store transactions already granted: a second report of one is refused.</summary>
    public HashSet<string> SettledPurchases { get; } = new(StringComparer.Ordinal);

    /// <summary>The next this many purchase reports fail on the server's side (error 2) and stay to be sent again.</summary>
    public int PurchaseFailures { get; set; }
}
