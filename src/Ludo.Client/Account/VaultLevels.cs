using System.Globalization;
using Ludo.Client.Wire.User;

namespace Ludo.Client.Account;

/// <summary>
/// The vault of a player, read from the vault set by the player's vault level (written in decimal).
/// A vault level of 0 or less means no vault. A win adds its share while the vault is below its
/// capacity, so the last one may take it past the capacity; at or above it the vault is full.
/// </summary>
public static class VaultLevels
{
    public const string EmptyMessage = "PIGGY_EMPTY_MSG";
    public const string HalfMessage = "PIGGY_HALF_MSG";
    public const string FullMessage = "PIGGY_FULL_MSG";

    /// <summary>The level of the vault, or null without a vault or when the set does not list the level.</summary>
    public static Vault? GetVault(this VaultConfig? config, int vaultLevel)
    {
        if (vaultLevel <= 0 || config?.levels is not { } levels) return null;
        return levels.GetValueOrDefault(vaultLevel.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The coins after a qualifying win: capacity × rewardPercent / 100 (whole coins) added while the
    /// vault is below its capacity (4900 of 5000 at 10 % gives 5400).
    /// </summary>
    public static int FillAfterWin(this VaultConfig? config, int vaultLevel, int vaultCoins)
    {
        if (config.GetVault(vaultLevel) is not { } vault || vaultCoins >= vault.capacity) return vaultCoins;
        long added = (long)vault.capacity * config!.rewardPercent / 100;
        return (int)Math.Clamp(vaultCoins + added, int.MinValue, int.MaxValue);
    }

    /// <summary>How full the vault's meter is, 0 to 1.</summary>
    public static float MeterFill(this Vault? vault, int vaultCoins) =>
        vault is null || vault.capacity <= 0 ? 0f : Math.Clamp((float)vaultCoins / vault.capacity, 0f, 1f);

    /// <summary>How far one qualifying win moves the meter, 0 to 1.</summary>
    public static float MeterStep(this VaultConfig? config) => Math.Clamp((config?.rewardPercent ?? 0) / 100f, 0f, 1f);

    /// <summary>
    /// The bonus of the coins above the purchase's worth, (coins − gain) / gain in whole percent; false,
    /// with the badge hidden, when that is less than one coin or the level has no positive gain.
    /// </summary>
    public static bool TryGetBonusPercent(this Vault? vault, int vaultCoins, out int percent)
    {
        percent = 0;
        if (vault is null || vault.gain <= 0) return false;
        long above = (long)vaultCoins - vault.gain;
        if (above < 1) return false;
        percent = (int)Math.Min(int.MaxValue, above * 100 / vault.gain);
        return true;
    }

    /// <summary>The badge text of a bonus percentage.</summary>
    public static string BonusText(int percent) => percent.ToString(CultureInfo.InvariantCulture) + " %";

    /// <summary>The vault holds its capacity (or more, as the server may count).</summary>
    public static bool IsFull(this Vault? vault, int vaultCoins) => vault is { capacity: > 0 } && vaultCoins >= vault.capacity;

    /// <summary>The vault screen's message tag: empty, filling or full.</summary>
    public static string Message(this Vault? vault, int vaultCoins) =>
        vault.IsFull(vaultCoins) ? FullMessage : vaultCoins > 0 ? HalfMessage : EmptyMessage;

    /// <summary>The gems that come with opening the vault: the first bonus item's value, 0 without one.</summary>
    public static int Gems(this Vault? vault) => vault?.bonusItems is { Length: > 0 } items && items[0] is { } first ? first.value : 0;
}
