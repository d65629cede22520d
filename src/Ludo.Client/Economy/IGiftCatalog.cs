using Ludo.Client.Board;

namespace Ludo.Client.Economy;

/// <summary>The gift configuration as the board reads it; the configuration's gift set serves it.</summary>
public interface IGiftCatalog
{
    /// <summary>A gift by its id; none for an unknown id.</summary>
    GiftInfo? Find(string giftId);
}
