using Ludo.Client.Board;

namespace Ludo.Client.Economy;

/// <summary>The gift configuration as the board reads it; the economy features serve it.</summary>
public interface IGiftCatalog
{
    /// <summary>A gift by its id; none for an unknown id.</summary>
    GiftInfo? Find(string giftId);
}

/// <summary>No gifts loaded.</summary>
public sealed class NoGiftCatalog : IGiftCatalog
{
    public static readonly NoGiftCatalog Instance = new();

    public GiftInfo? Find(string giftId) => null;
}
