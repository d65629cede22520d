namespace Ludo.Client.Economy;

/// <summary>A section of the store page, from the top: the payload of "open-shop-type".</summary>
public enum ShopType
{
    GOLD = 0,
    GEM = 1,
    BOOSTER = 2,
    CHESTBOOSTER = 3,
}
