using Ludo.Client.Wire.User;
using Ludo.Platform.Media;

namespace Ludo.Client.Account;

/// <summary>
/// What the gift modal and the board take from the gift set. A gift of cost type 2 is paid in gems,
/// one of any other cost type in gold; its card shows the icon of the currency it is paid in.
/// </summary>
public static class GiftCatalogue
{
    /// <summary>The folder of the gift pictures inside a gift bundle.</summary>
    public const string SpriteFolder = "Assets/Sprites/Gifts/";

    /// <summary>The gift under this id (exact), or a new empty gift (no bundle, no name, cost 0).</summary>
    public static Gift GetGiftById(this GiftConfig? config, string? giftId) =>
        giftId is not null && config?.gifts?.GetValueOrDefault(giftId) is { } gift ? gift : new Gift();

    /// <summary>The currency of a gift's price: gems for cost type 2, gold for any other.</summary>
    public static GameCurrencyType Currency(this Gift gift) =>
        gift.costType == (int)GameCurrencyType.Gem ? GameCurrencyType.Gem : GameCurrencyType.Gold;

    /// <summary>
    /// The price of sending a gift to one player, or to every other active player; false for a
    /// negative cost (paying it would add to the balance) or nobody to send it to.
    /// </summary>
    public static bool TryGetPrice(this Gift gift, bool toEveryone, int activePlayers, out GameCurrencyType currency, out long price)
    {
        currency = gift.Currency();
        int recipients = toEveryone ? activePlayers - 1 : 1;
        price = (long)gift.cost * recipients;
        return gift.cost >= 0 && recipients >= 1;
    }

    /// <summary>
    /// The gift modal's cards: the gifts in ascending order, one card per distinct name; a card keeps
    /// its place from the first gift of the name and shows the last one. Gifts without a name show no card.
    /// </summary>
    public static IReadOnlyList<KeyValuePair<string, Gift>> GetGiftCards(this GiftConfig? config)
    {
        var cards = new Dictionary<string, KeyValuePair<string, Gift>>(StringComparer.Ordinal);
        var order = new List<string>();
        var sorted = (config?.gifts ?? []).Where(p => p.Value is not null)
            .OrderBy(p => p.Value.order).ThenBy(p => p.Key, StringComparer.Ordinal);
        foreach (var pair in sorted)
        {
            if (string.IsNullOrEmpty(pair.Value.name)) continue;
            if (!cards.ContainsKey(pair.Value.name)) order.Add(pair.Value.name);
            cards[pair.Value.name] = pair;
        }
        return order.Select(name => cards[name]).ToList();
    }

    /// <summary>The distinct gift bundles of the set whose names are safe to fetch, for the board to prefetch.</summary>
    public static IReadOnlyList<string> GetGiftBundles(this GiftConfig? config) =>
        (config?.gifts?.Values ?? Enumerable.Empty<Gift>())
            .Select(g => g?.file).OfType<string>().Where(SafePath.IsSafeName).Distinct(StringComparer.Ordinal).ToList();

    /// <summary>
    /// The picture of a gift in its bundle, "Assets/Sprites/Gifts/" + file + "/" + sprite + ".png";
    /// null when either name is empty or could leave the bundle (only letters, digits, '_' and '-').
    /// </summary>
    public static string? SpritePath(this Gift gift) =>
        SafePath.IsSafeName(gift.file) && SafePath.IsSafeName(gift.sprite) ? SpriteFolder + gift.file + "/" + gift.sprite + ".png" : null;
}

/// <summary>The magic roll set's prizes and how many magic rolls a player may hold.</summary>
public static class MagicRollPrizes
{
    /// <summary>
    /// The storage cap at a player level: the lowest cap at or below the start level, the highest at
    /// or above the end level, in between the level's entry or the lowest cap. No set holds nothing.
    /// </summary>
    public static int GetStorageCap(this MagicRollConfig? config, int level)
    {
        if (config is null) return 0;
        if (level <= config.startLevel) return config.minCap;
        if (level >= config.endLevel) return config.maxCap;
        return config.capacity is { } caps && caps.TryGetValue(level, out int cap) ? cap : config.minCap;
    }

    /// <summary>The prize of an outcome's reward type; null for type 0 and for types the set lacks.</summary>
    public static MagicRollReward? GetReward(this MagicRollConfig? config, int rewardType) =>
        rewardType == 0 ? null : config?.rewards?.GetValueOrDefault(rewardType);
}
