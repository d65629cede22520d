using Ludo.Client.Account;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Toasts;
using Ludo.Client.Events;
using Ludo.Client.Match.Offline;

namespace Ludo.Client.Core.Ui;

/// <summary>Every modal of the client with its template, registered once per running game.</summary>
public static class StandardModals
{
    public static ModalCatalog Register(ModalCatalog modals) => modals
        .Register<CommonModal>(CommonModalTemplate.Name, CommonModalTemplate.Build)
        .Register<LoaderModal>(LoaderModalTemplate.Name, LoaderModalTemplate.Build)
        .Register<FloatMessageModal>(FloatMessageTemplate.Name, FloatMessageTemplate.Build)
        .Register<InputModal>(InputModalTemplate.Name, InputModalTemplate.Build)
        .Register<ChooseLangModal>(ChooseLangModalEntry.Name, ChooseLangModalEntry.Build)
        .Register<GameToast>(GameToastTemplate.Name, GameToastTemplate.Build)
        .Register<OfflineModal>(OfflineModalTemplate.Name, OfflineModalTemplate.Build)
        .Register<OfflineGameEndModal>(OfflineGameEndModalTemplate.Name, OfflineGameEndModalTemplate.Build)
        .Register<LevelupModal>(LevelupModalTemplate.Name, LevelupModalTemplate.Build)
        .Register<Lobby.SettingsModal>(Lobby.SettingsModalTemplate.Name, Lobby.SettingsModalTemplate.Build)
        .Register<Lobby.RateusModal>(Lobby.RateusModalTemplate.Name, Lobby.RateusModalTemplate.Build)
        .Register<LbEventLayer>(LbEventLayerTemplate.Name, LbEventLayerTemplate.Build)
        .Register<LbEventInfoModal>(LbEventInfoModal.TemplateName, LbEventInfoModal.Build)
        .Register<LbEventRewardModal>(LbEventRewardModal.TemplateName, LbEventRewardModal.Build)
        .Register<Economy.StoreModal>(Economy.StoreModal.TemplateName, Economy.StoreModal.Build)
        .Register<Economy.StoreModalNew>(Economy.StoreModalNew.TemplateName, Economy.StoreModalNew.Build)
        .Register<Economy.PaymentModal>(Economy.PaymentModal.TemplateName, Economy.PaymentModal.Build)
        .Register<Social.ChooseAvatarModal>(Social.ChooseAvatarModalTemplate.Name, Social.ChooseAvatarModalTemplate.Build)
        .Register<Clubs.Chat.ChatReportConfirmModal>(Clubs.Chat.ChatReportConfirmModal.TemplateName, Clubs.Chat.ChatReportConfirmModal.Build)
        .Register<Dice.DiceCollectionLayer>(Dice.DiceCollectionLayer.TemplateName, Dice.DiceCollectionLayer.Build)
        .Register<Dice.DiceCollectionInfo>(Dice.DiceCollectionInfo.TemplateName, Dice.DiceCollectionInfo.Build)
        .Register<Dice.NewDiceInfoModal>(Dice.NewDiceInfoModal.TemplateName, Dice.NewDiceInfoModalTemplate.Build)
        .Register<Dice.CraftAnimationModal>(Dice.CraftAnimationModal.TemplateName, Dice.CraftAnimationModal.Build)
        .Register<Dice.CollectionModal>(Dice.CollectionModal.TemplateName, Dice.CollectionModal.Build)
        .Register<Dice.DiceInfoModal>(Dice.DiceInfoModal.TemplateName, Dice.DiceInfoModal.Build)
        .Register<Dice.DiceSelectModal>(Dice.DiceSelectModal.TemplateName, Dice.DiceSelectModal.Build)
        .Register<Lobby.NormalGameStart>(Lobby.NormalGameStart.TemplateName, Lobby.StartModalTemplates.Normal)
        .Register<Lobby.FourPlayerGameStart>(Lobby.FourPlayerGameStart.TemplateName, Lobby.StartModalTemplates.FourPlayer)
        .Register<Lobby.PrivateGameStart>(Lobby.PrivateGameStart.TemplateName, Lobby.StartModalTemplates.Private)
        .Register<Lobby.TeamupGameStart>(Lobby.TeamupGameStart.TemplateName, Lobby.StartModalTemplates.Teamup);
}
