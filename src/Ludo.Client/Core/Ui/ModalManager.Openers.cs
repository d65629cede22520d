using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Wire.Match;
using Ludo.Platform;

namespace Ludo.Client.Core.Ui;

// The openers. Each shows its modal on top and hands it the caller's arguments. The screens of
// later features are found by their template name and component class name; until a template of
// that name is registered (ModalTemplates.Register) the opener logs and does nothing.
public partial class ModalManager
{
    // ----- the standard modals -----

    public CommonModal? OpenCommonModal(CommonModalParams options)
    {
        var modal = OpenKnown<CommonModal>(CommonModal.TemplateName);
        modal?.Initialize(options);
        return modal;
    }

    public FloatMessageModal? OpenFloatMessage(string message)
    {
        var modal = OpenKnown<FloatMessageModal>(FloatMessageModal.TemplateName);
        modal?.Initialize(message);
        return modal;
    }

    public LoaderModal? OpenLoaderModal(string message)
    {
        var modal = OpenKnown<LoaderModal>(LoaderModal.TemplateName);
        modal?.Initialize(message);
        return modal;
    }

    public InputModal? OpenInputModal(string heading, string btnName, InputModalType type)
    {
        var modal = OpenKnown<InputModal>(InputModal.TemplateName);
        modal?.Initialize(heading, btnName, type);
        return modal;
    }

    public ChooseLangModal? OpenChooseLangModal()
    {
        var modal = OpenKnown<ChooseLangModal>(ChooseLangModalTemplate.Name);
        modal?.Initialize();
        return modal;
    }

    /// <summary>The invitation toast; remembered before it is shown.</summary>
    public Component? OpenGameInvite(object? data)
    {
        var modal = GetModal("GameToast");
        if (modal is null)
            return null;
        var toast = FindComponent(modal, "GameToast");
        if (toast is null)
        {
            Debug.LogError("Modal \"GameToast\" has no GameToast component.");
            return null;
        }
        gameToast = toast;
        ShowModal(modal);
        CallInit(toast, "Initialize", [data]);
        return toast;
    }

    // ----- lobby and match -----

    public void OpenSettingsModal() => Open("SettingsModal", "SettingsModal", []);

    /// <summary>The new store when the player's experiment "ISXP" is 1, else the classic one.</summary>
    public void OpenStoreModal(object storeType)
    {
        var name = StoreTemplateFor(services.user()?.GetExperimentData());
        Open(name, name, [storeType]);
    }

    public static string StoreTemplateFor(IReadOnlyDictionary<string, int>? experiments) =>
        experiments is not null && experiments.TryGetValue("ISXP", out var v) && v == 1 ? "StoreModalNew" : "StoreModal";

    public void OpenRateusModal(string heading, string message) => Open("RateusModal", "RateusModal", [heading, message]);

    public void OpenGameStartModal(GameMode mode, string fbid, bool isTournament) =>
        Open(GameStartTemplateFor(mode, isTournament), "BaseStartModal", [mode, fbid, isTournament]);

    /// <summary>The game-start template of a mode; a tournament has its own whatever the mode.</summary>
    public static string GameStartTemplateFor(GameMode mode, bool isTournament)
    {
        if (isTournament)
            return "TournamentGameStartModal";
        return mode switch
        {
            GameMode.OneVsOne => "NormalGameStartModal",
            GameMode.FourPlayer => "4PlayerGameStartModal",
            GameMode.Private => "PrivateGameStartModal",
            _ => "TeamupGameStartModal",
        };
    }

    public void OpenGameOffline() => Open("OfflineStartModel", "OfflineModal", []);

    public void OpenGameEndOffline(object? offlineGameEnd) => Open("OfflineGameEndModal", "OfflineGameEndModal", [offlineGameEnd]);

    public void OpenLevelupModal(int levelReached) => Open("LevelupModal", "LevelupModal", [levelReached]);

    // ----- profile, friends and referrals -----

    public void OpenProfileModal(object? data) => Open("ProfileModal", "ProfileModal", [data]);

    public void OpenChooseAvatarModal() => Open("ChooseAvatarModal", "ChooseAvatarModal", []);

    /// <summary>Shows the friends modal and returns its component (no initialiser is called).</summary>
    public Component? OpenFriendModal() => Open("FriendsModal", "FriendsModal", [], InitCall.None);

    public void OpenSocialBenefits(string heading) => OpenFriendsPage(0, heading);

    public void OpenSocialPermission(string heading) => OpenFriendsPage(1, heading);

    public void OpenSocialInviteShare(string heading) => OpenFriendsPage(2, heading);

    void OpenFriendsPage(int type, string heading)
    {
        if (OpenFriendModal() is { } friends)
            CallInit(friends, "InitViaType", [type, heading]);
    }

    public void OpenSimpleFriendList(object friendListType, string heading, string btmMessage, string btnName, string diceId) =>
        Open("SimpleFriendsModal", "SimpleFriendsModal", [friendListType, heading, btmMessage, btnName, diceId]);

    public void OpenReferralModal(int countGems, int countFriends) => Open("ReferralModal", "ReferralModal", [countGems, countFriends]);

    public void OpenRefereeModal(int countGems) => Open("ReferralModal", "ReferralModal", [countGems]);

    public void OpenReferralInfoModal(int countGems, string inviteCode) => Open("ReferralInfo", "ReferralInfoModal", [countGems, inviteCode]);

    public void OpenGiftModal(int playerIndex) => Open("GiftModal", "GiftModal", [playerIndex]);

    // ----- clubs -----

    public void OpenCountryChangeModal(bool calledFromClubPage) => Open("ChooseCountryModal", "ChooseCountryModal", [calledFromClubPage]);

    public void OpenChooseClubBadgeModal() => Open("ChooseClubBadgeModal", "ChooseClubBadgeModal", [], InitCall.None);

    public void OpenClubCreateSuccesModal() => Open("ClubCreateSuccessModal", "ClubCreateSuccess", []);

    public void OpenClubEditModal() => Open("ClubEditModal", "ClubEditModal", [], InitCall.None);

    public void OpenChatReportConfirmModal(string gameCode, string message) =>
        Open("ChatReportConfirmModal", "ChatReportConfirmModal", [gameCode, message]);

    public void OpenDonationRecieveModal(object? donations) => Open("DonationReceiveModal", "DonationReceiveModal", [donations]);

    public void OpenClubInfoModal(object? cd, bool hisClub) => Open("ClubInfoModal", "ClubInfoModal", [cd, hisClub]);

    /// <summary>The club language picker (not the interface language: see <see cref="OpenChooseLangModal"/>).</summary>
    public void OpenChooseLanguageModal() => Open("ChooseLanguageModal", "ChooseClubLangModal", []);

    // ----- economy -----

    public void OpenMiniGame() => Open("MiniGame", "MiniGame", []);

    public void OpenChestBox(object chestType, object? rewards) => Open("ChestBox", "ChestBox", [chestType, rewards]);

    public void OpenRewardBox() => Open("RewardBox", "RewardBox", []);

    public void OpenMagicChestLayer() => Open("MagicChestLayer", "MagicChestLayer", []);

    /// <summary>The pick-card page; stacked only when its template also carries a modal component.</summary>
    public void OpenPickCardLayer() => Open("PickCardLayer", "PickCardLayer", [], InitCall.BeforeShow);

    public void OpenRewardedAdsLayer() => Open("RewardedAdsLayer", "RewardedAdsLayer", [], InitCall.BeforeShow);

    public void OpenVault() => Open("VaultModal", "VaultModal", []);

    public void OpenVaultInfoModal() => Open("VaultInfoModal", "VaultInfoModal", []);

    public void OpenPaymentModal(string itemStr, object type, int count, Action? action) =>
        Open("PaymentModal", "PaymentModal", [itemStr, type, count, action]);

    // ----- dice -----

    public void OpenCollectionModal() => Open("CollectionModal", "CollectionModal", []);

    public void OpenDiceCollectionLayer() => Open("DiceCollectionLayer", "DiceCollectionLayer", []);

    public void OpenChooseDiceRequestModal() => Open("ChooseDiceRequestModal", "ChooseDiceRequestModal", []);

    public void OpenDiceReceiveModal(object? dices) => Open("DiceReceiveModal", "DiceReceiveModal", [dices]);

    public void OpenDiceInfoModal(string id) => Open("DiceInfoModal", "DiceInfoModal", [id]);

    public void OpenNewDiceInfoModal(string diceID, string diceName, object type) =>
        Open("NewDiceInfoModal", "NewDiceInfoModal", [diceID, diceName, type]);

    public void OpenDiceCollectionInfoModal(int page) => Open("DiceCollectionInfoModal", "DiceCollectionInfo", [page]);

    public void OpenCraftAnimationModal(string baseDiceId, string craftDiceId, int count, int gemCount) =>
        Open("CraftAnimationModal", "CraftAnimationModal", [baseDiceId, craftDiceId, count, gemCount]);

    public void OpenDiceSelectModal(string id) => Open("DiceSelectModal", "DiceSelectModal", [id]);

    // ----- competitions and events -----

    public void OpenQuestModal() => Open("QuestModal", "QuestModal", []);

    public void OpenGemIslandLayer() => Open("GemIslandLayer", "GemIslandLayer", [], InitCall.BeforeShow);

    public void OpenGemInfoModal() => Open("GemIslandInfoModal", "GemIslandInfoModal", []);

    public void OpenLeague() => Open("LeagueLayer", "LeagueLayer", [1]);

    public void OpenLastLeagueResult() => Open("LeagueLayer", "LeagueLayer", [0]);

    public void OpenMagicRollInfoModal() => Open("MagicRollInfoModal", "MagicRollInfoModal", []);

    public void OpenTournamentInfoModal(bool showStartBtn) => Open("TournamentInfoModal", "TournamentInfoModal", [showStartBtn]);

    public void OpenLbEventModal(bool fetchList) => Open("LbEventLayer", "LbEventLayer", [fetchList]);

    public void OpenLbEventRewardModal(object? rewardAck) => Open("LbEventRewardModal", "LbEventRewardModal", [rewardAck]);

    public void OpenLbEventInfoModal(object? eventData) => Open("LbEventInfoModal", "LbEventInfoModal", [eventData]);
}
