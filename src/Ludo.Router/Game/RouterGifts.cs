using Ludo.Client.Wire;
using Ludo.Client.Wire.User;
using Ludo.TestRouter.User;

namespace Ludo.TestRouter.Game;

/// <summary>The gift set the router prices gifts by: the one its configuration service sends.</summary>
static class RouterGifts
{
    static readonly GiftConfig Set = WireCodec.Decode<GiftConfig>(ConfigCatalog.Resource("Config/gift_config.json")) ?? new GiftConfig();

    /// <summary>The gift under this id; null for an unknown id.</summary>
    public static Gift? Find(string? giftId) => giftId is null ? null : Set.gifts?.GetValueOrDefault(giftId);
}
