/*
 * Pairs template names with builder methods in a ModalCatalog, so that code elsewhere needs only a
 * name: ReplyBound, for instance, asks ModalManager for LoaderModal.TemplateName, the same
 * constant the loader is registered under here. An entry joins a component type, a name and a
 * method that builds the scene tree. The methods are passed on without being called, so
 * registering builds no tree by itself. The common, loader, float message and input builders share
 * one shape: they create the tree, collect its parts through out variables, then assign those
 * parts to the modal component in With.
 */
using Ludo.Client.Account;
using Ludo.Client.Clubs;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Toasts;
using Ludo.Client.Economy;
using Ludo.Client.Events;
using Ludo.Client.Match.Offline;

namespace Ludo.Client.Core.Ui;

/// <summary>Every modal of the client with its template, registered once per running game.</summary>
public static class StandardModals
{
    /// <summary>
    /// Each call works on the catalog returned by the one before, so RegisterClubPickers and
    /// RegisterGames must hand back a catalog too, or the chain stops there. The shown builders
    /// return a plain SceneObject, so the compiler can't tell when a type is paired with another
    /// modal's name or builder; keep the three together when adding a line. ChooseLangModal goes
    /// through ChooseLangModalEntry rather than its own template: the name is the same, but the
    /// entry's Build adds ChooseLangModalHost, which sets the picker's closeModal. Registering the
    /// bare template would leave that callback unset by the host.
    /// </summary>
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
        .Register<GemIslandLayer>(GemIslandLayerTemplate.Name, GemIslandLayerTemplate.Build)
        .Register<GemIslandInfoModal>(GemIslandInfoModalTemplate.Name, GemIslandInfoModalTemplate.Build)
        .Register<QuestModal>(QuestModalTemplate.Name, QuestModalTemplate.Build)
        .Register<LeagueLayer>(LeagueLayerTemplate.Name, LeagueLayerTemplate.Build)
        .Register<MagicRollInfoModal>(MagicRollInfoModalTemplate.Name, MagicRollInfoModalTemplate.Build)
        .Register<Economy.MagicChestLayer>(Economy.MagicChestLayer.TemplateName, Economy.MagicChestLayer.Build)
        .Register<Economy.ChestBox>(Economy.ChestBox.TemplateName, Economy.ChestBox.Build)
        .Register<Economy.VaultModal>(Economy.VaultModal.TemplateName, Economy.VaultModal.Build)
        .Register<Economy.VaultInfoModal>(Economy.VaultInfoModal.TemplateName, Economy.VaultInfoModal.Build)
        .Register<Social.ChooseAvatarModal>(Social.ChooseAvatarModalTemplate.Name, Social.ChooseAvatarModalTemplate.Build)
        .Register<InMatch.GiftModal>(InMatch.GiftModalTemplate.Name, InMatch.GiftModalTemplate.Build)
        .Register<Clubs.Chat.ChatReportConfirmModal>(Clubs.Chat.ChatReportConfirmModal.TemplateName, Clubs.Chat.ChatReportConfirmModal.Build)
        .Register<Dice.DiceCollectionLayer>(Dice.DiceCollectionLayer.TemplateName, Dice.DiceCollectionLayer.Build)
        .Register<Dice.DiceCollectionInfo>(Dice.DiceCollectionInfo.TemplateName, Dice.DiceCollectionInfo.Build)
        .Register<Dice.NewDiceInfoModal>(Dice.NewDiceInfoModal.TemplateName, Dice.NewDiceInfoModalTemplate.Build)
        .Register<Dice.CraftAnimationModal>(Dice.CraftAnimationModal.TemplateName, Dice.CraftAnimationModal.Build)
        .Register<Dice.CollectionModal>(Dice.CollectionModal.TemplateName, Dice.CollectionModal.Build)
        .Register<Dice.DiceInfoModal>(Dice.DiceInfoModal.TemplateName, Dice.DiceInfoModal.Build)
        .Register<Dice.DiceSelectModal>(Dice.DiceSelectModal.TemplateName, Dice.DiceSelectModal.Build)
        .Register<Dice.ChooseDiceRequestModal>(Dice.ChooseDiceRequestModal.TemplateName, Dice.ChooseDiceRequestModal.Build)
        .Register<Dice.DiceReceiveModal>(Dice.DiceReceiveModal.TemplateName, Dice.DiceReceiveModal.Build)
        .Register<Lobby.NormalGameStart>(Lobby.NormalGameStart.TemplateName, Lobby.StartModalTemplates.Normal)
        .Register<Lobby.FourPlayerGameStart>(Lobby.FourPlayerGameStart.TemplateName, Lobby.StartModalTemplates.FourPlayer)
        .Register<Lobby.PrivateGameStart>(Lobby.PrivateGameStart.TemplateName, Lobby.StartModalTemplates.Private)
        .Register<Lobby.TeamupGameStart>(Lobby.TeamupGameStart.TemplateName, Lobby.StartModalTemplates.Teamup)
        .Register<Lobby.TournamentGameStart>(Lobby.TournamentGameStart.TemplateName, Lobby.TournamentModalTemplates.Entry)
        .Register<Lobby.TournamentInfoModal>(Lobby.TournamentInfoModal.TemplateName, Lobby.TournamentModalTemplates.Rules)
        .Register<Clubs.Pages.ClubInfoModal>(Clubs.Pages.ClubInfoModal.TemplateName, Clubs.Pages.ClubModalsTemplate.InfoModal)
        .Register<Clubs.Pages.ClubEditModal>(Clubs.Pages.ClubEditModal.TemplateName, Clubs.Pages.ClubModalsTemplate.EditModal)
        .Register<Clubs.Pages.ClubCreateSuccess>(Clubs.Pages.ClubCreateSuccess.TemplateName, Clubs.Pages.ClubModalsTemplate.SuccessModal)
        .Register<Clubs.Pages.ChooseClubBadgeModal>(Clubs.Pages.ChooseClubBadgeModal.TemplateName, Clubs.Pages.ChooseClubBadgeModal.Template)
        .RegisterClubPickers()
        .RegisterGames()
        .Register<Social.ProfileModal>(Social.ProfileModalTemplate.Name, Social.ProfileModalTemplate.Build)
        .Register<Social.SimpleFriendsModal>(Social.SimpleFriendsModalTemplate.Name, Social.SimpleFriendsModalTemplate.Build)
        .Register<Social.FriendsModal>(Social.FriendsModalTemplate.Name, Social.FriendsModalTemplate.Build)
        .Register<Social.ReferralInfoModal>(Social.ReferralInfoModal.TemplateName, Social.ReferralTemplates.Info)
        .Register<Social.ReferralModal>(Social.ReferralModal.TemplateName, Social.ReferralTemplates.Reward);
}
