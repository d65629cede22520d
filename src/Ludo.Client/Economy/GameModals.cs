using Ludo.Client.Core.Ui;

namespace Ludo.Client.Economy;

/// <summary>The modals of the spin wheel, the rewarded videos and the card game, with their templates.</summary>
public static class GameModals
{
    public static ModalCatalog RegisterGames(this ModalCatalog modals) => modals
        .Register<MiniGame>(MiniGameTemplate.Name, MiniGameTemplate.Build)
        .Register<RewardBox>(RewardBoxTemplate.Name, RewardBoxTemplate.Build)
        .Register<RewardedAdsLayer>(RewardedAdsLayerTemplate.Name, RewardedAdsLayerTemplate.Build)
        .Register<CardPurchase>(CardPurchase.TemplateName, CardPurchase.Build);
}
