using Ludo.Client.Account;
using Ludo.Client.Board;
using Ludo.Client.Economy;
using Ludo.Client.Wire.User;

namespace Ludo.Client.InMatch;

/// <summary>The board's view of the gift set the configuration holds at the time of asking.</summary>
public sealed class ConfigGiftCatalog(Func<GiftConfig?> config) : IGiftCatalog
{
    public GiftInfo? Find(string giftId) =>
        config()?.gifts?.GetValueOrDefault(giftId) is { } gift && !string.IsNullOrEmpty(gift.name)
            ? new GiftInfo(gift.file ?? "", gift.name, gift.sprite)
            : null;

    /// <summary>The running client's configuration.</summary>
    public static ConfigGiftCatalog FromConfiguration() => new(() => Core.ClientRoot.Get<ConfigManager>()?.GetGiftConfig());
}
