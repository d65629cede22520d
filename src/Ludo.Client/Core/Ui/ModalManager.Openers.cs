/*
 * Turns a call such as OpenVault into a template name, a component type and an initialiser call,
 * so callers need to know none of the three. Nearly all openers are one expression over Open,
 * where the lambda carries the caller's arguments to the component. The two exceptions call
 * Initialize themselves: the invitation toast, which stores its component first, and the friends
 * pages, which start from a modal already opened. Static helpers hold the choices that depend on
 * data (store variant, game-start variant, access to the friend list) and need no manager
 * instance. Openers that return the component can return null, so their callers have to check.
 */
using Ludo.Client.Account;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Core.Ui.Toasts;
using Ludo.Client.Events;
using Ludo.Client.Match.Offline;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.Social;
using Ludo.Platform;

namespace Ludo.Client.Core.Ui;

// The openers. Each shows its modal on top and hands it the caller's arguments, typed. The screens
// of later features are found by their template name and called through their contract
// (ModalContracts); until a template of that name is registered the opener logs and does nothing.
public partial class ModalManager
{
    // ----- the standard modals -----

    public CommonModal? OpenCommonModal(CommonModalParams options) =>
        Open<CommonModal>(CommonModal.TemplateName, m => m.Initialize(options));

    public FloatMessageModal? OpenFloatMessage(string message) =>
        Open<FloatMessageModal>(FloatMessageModal.TemplateName, m => m.Initialize(message));

    public LoaderModal? OpenLoaderModal(string message) =>
        Open<LoaderModal>(LoaderModal.TemplateName, m => m.Initialize(message));

    public InputModal? OpenInputModal(string heading, string btnName, InputModalType type) =>
        Open<InputModal>(InputModal.TemplateName, m => m.Initialize(heading, btnName, type));

    /// <summary>
    /// The name comes from the template class here, while the neighbouring openers take it from a
    /// constant on the modal class.
    /// </summary>
    public ChooseLangModal? OpenChooseLangModal() =>
        Open<ChooseLangModal>(ChooseLangModalTemplate.Name, m => m.Initialize());

    /// <summary>The invitation toast; remembered before it is shown.</summary>
    public GameToast? OpenGameInvite(GameToastParams? data)
    {
        // The steps of Open are spelled out here because the toast has to be stored between
        // finding the modal and showing it.
        var modal = GetModal(GameToastTemplate.Name);
        // One test covers both failures, a null modal and a modal without a GameToast. Either way
        // nothing is shown and the gameToast field keeps its previous value.
        if (modal?.GetComponent<GameToast>() is not { } toast)
        {
            // Only a modal that was found but lacks the component is reported here; for a missing
            // modal the method just returns null.
            if (modal is not null)
                Debug.LogError($"Modal \"{GameToastTemplate.Name}\" has no GameToast component.");
            return null;
        }
        // Stored before ShowModal and Initialize, so anything those calls trigger already finds
        // this toast in the field. Moving the assignment down would expose the previous toast, or
        // null, during that time.
        gameToast = toast;
        ShowModal(modal);
        // Runs after ShowModal, so the toast is already shown when it receives its data. A null
        // data is passed on unchanged.
        Initialize(toast, t => t.Initialize(data));
        return toast;
    }

    // ----- lobby and match -----

    public void OpenSettingsModal() => Open<ISettingsModal>("SettingsModal", m => m.Initialize());

    /// <summary>The new store when the player's experiment "ISXP" is 1, else the classic one.</summary>
    public void OpenStoreModal(object storeType) =>
        Open<IStoreModal>(StoreTemplateFor(services.user()?.GetExperimentData()), m => m.Initialize(storeType));

    /// <summary>
    /// A null map, a missing key and any value other than 1 all give the classic store: {"ISXP": 1}
    /// yields "StoreModalNew", {"ISXP": 2} yields "StoreModal". A missing user also ends here,
    /// because the opener then passes null.
    /// </summary>
    public static string StoreTemplateFor(IReadOnlyDictionary<string, int>? experiments) =>
        experiments is not null && experiments.TryGetValue("ISXP", out var v) && v == 1 ? "StoreModalNew" : "StoreModal";

    public void OpenRateusModal(string heading, string message) => Open<IRateusModal>("RateusModal", m => m.Initialize(heading, message));

    /// <summary>
    /// The flag picks the template and is also handed on together with the mode, so the tournament
    /// screen still learns which mode is played although its template name does not show it.
    /// </summary>
    public void OpenGameStartModal(GameMode mode, string fbid, bool isTournament) =>
        Open<IBaseStartModal>(GameStartTemplateFor(mode, isTournament), m => m.Initialize(mode, fbid, isTournament));

    /// <summary>The game-start template of a mode; a tournament has its own whatever the mode.</summary>
    public static string GameStartTemplateFor(GameMode mode, bool isTournament)
    {
        // Tested before the mode so that it wins: FourPlayer with isTournament true gives
        // "TournamentGameStartModal", with false "4PlayerGameStartModal".
        if (isTournament)
            return "TournamentGameStartModal";
        // The last arm takes every mode not listed, so a new GameMode value opens the team-up
        // screen without a compiler warning until it gets its own arm.
        return mode switch
        {
            GameMode.OneVsOne => "NormalGameStartModal",
            GameMode.FourPlayer => "4PlayerGameStartModal",
            GameMode.Private => "PrivateGameStartModal",
            _ => "TeamupGameStartModal",
        };
    }

    public void OpenGameOffline() => Open<OfflineModal>(OfflineModal.TemplateName, m => m.Initialize());

    public void OpenGameEndOffline(OfflineGameEnd offlineGameEnd) =>
        Open<OfflineGameEndModal>(OfflineGameEndModal.TemplateName, m => m.Initialize(offlineGameEnd));

    public LevelupModal? OpenLevelupModal(int levelReached) =>
        Open<LevelupModal>(LevelupModal.TemplateName, m => m.Initialize(levelReached));

    // ----- profile, friends and referrals -----

    public void OpenProfileModal(object? data) => Open<IProfileModal>("ProfileModal", m => m.Initialize(data));

    public void OpenChooseAvatarModal() => Open<IChooseAvatarModal>("ChooseAvatarModal", m => m.Initialize());

    /// <summary>Shows the friends modal and returns it (no initialiser is called).</summary>
    public IFriendsModal? OpenFriendModal() => Open<IFriendsModal>("FriendsModal");

    public void OpenSocialBenefits(string heading) => OpenFriendsPage(0, heading);

    public void OpenSocialPermission(string heading) => OpenFriendsPage(1, heading);

    /// <summary>
    /// The player's friend list may be read: signed in with the social network and its permission given.
    /// Otherwise the sign-in page (headed <paramref name="signInHeading"/>) or the permission page opens
    /// through <paramref name="modals"/>, and the answer is false.
    /// </summary>
    public static bool MayListFriends(ModalManager? modals, UserManager? users, string signInHeading, string permissionHeading)
    {
        // Comparing with true makes a null users count as not signed in, which also guarantees
        // that users is not null for the permission check below.
        if (users?.IsFbConnected(true) != true)
        {
            // With a null modals no page opens, but the answer is still false, so the method can
            // serve as a plain check.
            modals?.OpenSocialBenefits(signInHeading);
            return false;
        }
        // Asked only once the player is signed in, so at most one of the two pages opens per call.
        if (!users.HasFriendListPermission())
        {
            modals?.OpenSocialPermission(permissionHeading);
            return false;
        }
        return true;
    }

    public void OpenSocialInviteShare(string heading) => OpenFriendsPage(2, heading);

    /// <summary>
    /// Shared by the three social openers, which differ only in the page number: 0 for benefits, 1
    /// for permission, 2 for invite and share. The number goes to InitViaType as it is, so both
    /// sides must agree on it.
    /// </summary>
    void OpenFriendsPage(int type, string heading)
    {
        // The page is chosen after the modal has opened; when it could not be opened, InitViaType
        // is skipped.
        if (OpenFriendModal() is { } friends)
            Initialize(friends, f => f.InitViaType(type, heading));
    }

    /// <summary>
    /// Four strings follow each other here, and swapping two of them still compiles, so keep the
    /// order of ISimpleFriendsModal.Initialize.
    /// </summary>
    public void OpenSimpleFriendList(object friendListType, string heading, string btmMessage, string btnName, string diceId) =>
        Open<ISimpleFriendsModal>("SimpleFriendsModal", m => m.Initialize(friendListType, heading, btmMessage, btnName, diceId));

    public void OpenReferralModal(int countGems, int countFriends) => Open<IReferralModal>("ReferralModal", m => m.Initialize(countGems, countFriends));

    /// <summary>
    /// Opens the same template as OpenReferralModal; the overload without a friend count is what
    /// selects the referee's page.
    /// </summary>
    public void OpenRefereeModal(int countGems) => Open<IReferralModal>("ReferralModal", m => m.Initialize(countGems));

    /// <summary>
    /// This template name has no "Modal" ending. The catalog compares names ordinally, so it must
    /// match the registration letter for letter.
    /// </summary>
    public void OpenReferralInfoModal(int countGems, string inviteCode) =>
        Open<IReferralInfoModal>("ReferralInfo", m => m.Initialize(countGems, inviteCode));

    public void OpenGiftModal(int playerIndex) => Open<IGiftModal>("GiftModal", m => m.Initialize(playerIndex));

    // ----- clubs -----

    public void OpenCountryChangeModal(bool calledFromClubPage) =>
        Open<IChooseCountryModal>("ChooseCountryModal", m => m.Initialize(calledFromClubPage));

    /// <summary>
    /// The contract has no members, so it serves only as the type to open and there is nothing to
    /// initialise.
    /// </summary>
    public void OpenChooseClubBadgeModal() => Open<IChooseClubBadgeModal>("ChooseClubBadgeModal");

    public void OpenClubCreateSuccesModal() => Open<IClubCreateSuccess>("ClubCreateSuccessModal", m => m.Initialize());

    public void OpenClubEditModal() => Open<IClubEditModal>("ClubEditModal");

    public void OpenChatReportConfirmModal(string gameCode, string message) =>
        Open<IChatReportConfirmModal>("ChatReportConfirmModal", m => m.Initialize(gameCode, message));

    public void OpenDonationRecieveModal(object? donations) => Open<IDonationReceiveModal>("DonationReceiveModal", m => m.Initialize(donations));

    public void OpenClubInfoModal(object? cd, bool hisClub) => Open<IClubInfoModal>("ClubInfoModal", m => m.Initialize(cd, hisClub));

    /// <summary>The club language picker (not the interface language: see <see cref="OpenChooseLangModal"/>).</summary>
    public void OpenChooseLanguageModal() => Open<IChooseClubLangModal>("ChooseLanguageModal", m => m.Initialize());

    // ----- economy -----

    public void OpenMiniGame() => Open<IMiniGame>("MiniGame", m => m.Initialize());

    public void OpenChestBox(object chestType, object? rewards) => Open<IChestBox>("ChestBox", m => m.Initialize(chestType, rewards));

    public void OpenRewardBox() => Open<IRewardBox>("RewardBox", m => m.Initialize());

    public void OpenMagicChestLayer() => Open<IMagicChestLayer>("MagicChestLayer", m => m.Initialize());

    /// <summary>The pick-card page; stacked only when its template also carries a modal component.</summary>
    public void OpenPickCardLayer() => Open<IPickCardLayer>("PickCardLayer", m => m.Initialize(), initializeFirst: true);

    /// <summary>
    /// With initializeFirst the layer gets its Initialize call before it is shown, the reverse of
    /// the toast's order above.
    /// </summary>
    public void OpenRewardedAdsLayer() => Open<IRewardedAdsLayer>("RewardedAdsLayer", m => m.Initialize(), initializeFirst: true);

    public void OpenVault() => Open<IVaultModal>("VaultModal", m => m.Initialize());

    public void OpenVaultInfoModal() => Open<IVaultInfoModal>("VaultInfoModal", m => m.Initialize());

    public void OpenPaymentModal(string itemStr, object type, int count, Action? action) =>
        Open<IPaymentModal>("PaymentModal", m => m.Initialize(itemStr, type, count, action));

    // ----- dice -----

    public void OpenCollectionModal() => Open<ICollectionModal>("CollectionModal", m => m.Initialize());

    public void OpenDiceCollectionLayer() => Open<IDiceCollectionLayer>("DiceCollectionLayer", m => m.Initialize());

    public void OpenChooseDiceRequestModal() => Open<IChooseDiceRequestModal>("ChooseDiceRequestModal", m => m.Initialize());

    public void OpenDiceReceiveModal(object? dices) => Open<IDiceReceiveModal>("DiceReceiveModal", m => m.Initialize(dices));

    public void OpenDiceInfoModal(string id) => Open<IDiceInfoModal>("DiceInfoModal", m => m.Initialize(id));

    public void OpenNewDiceInfoModal(string diceID, string diceName, object type) =>
        Open<INewDiceInfoModal>("NewDiceInfoModal", m => m.Initialize(diceID, diceName, type));

    public void OpenDiceCollectionInfoModal(int page) => Open<IDiceCollectionInfo>("DiceCollectionInfoModal", m => m.Initialize(page));

    /// <summary>
    /// Both ids are strings and both counts are integers, so a swapped pair compiles; the order is
    /// base dice, crafted dice, count, gems.
    /// </summary>
    public void OpenCraftAnimationModal(string baseDiceId, string craftDiceId, int count, int gemCount) =>
        Open<ICraftAnimationModal>("CraftAnimationModal", m => m.Initialize(baseDiceId, craftDiceId, count, gemCount));

    public void OpenDiceSelectModal(string id) => Open<IDiceSelectModal>("DiceSelectModal", m => m.Initialize(id));

    // ----- competitions and events -----

    public void OpenQuestModal() => Open<IQuestModal>("QuestModal", m => m.Initialize());

    public void OpenGemIslandLayer() => Open<IGemIslandLayer>("GemIslandLayer", m => m.Initialize(), initializeFirst: true);

    public void OpenGemInfoModal() => Open<IGemIslandInfoModal>("GemIslandInfoModal", m => m.Initialize());

    public void OpenLeague() => Open<ILeagueLayer>("LeagueLayer", m => m.Initialize(1));

    /// <summary>
    /// Shares the "LeagueLayer" template with OpenLeague; only the page argument, 0 instead of 1,
    /// tells the two apart.
    /// </summary>
    public void OpenLastLeagueResult() => Open<ILeagueLayer>("LeagueLayer", m => m.Initialize(0));

    public void OpenMagicRollInfoModal() => Open<IMagicRollInfoModal>("MagicRollInfoModal", m => m.Initialize());

    public void OpenTournamentInfoModal(bool showStartBtn) => Open<ITournamentInfoModal>("TournamentInfoModal", m => m.Initialize(showStartBtn));

    /// <summary>The events page; <paramref name="fetchList"/> asks again for the joined event's standing.</summary>
    public ILbEventLayer? OpenLbEventModal(bool fetchList) => Open<ILbEventLayer>(LbEventLayer.TemplateName, m => m.Initialize(fetchList));

    /// <summary>
    /// A null rewardAck is passed through, so the modal's Initialize has to cope with it.
    /// </summary>
    public LbEventRewardModal? OpenLbEventRewardModal(LbEventRewardAck? rewardAck) =>
        Open<LbEventRewardModal>(LbEventRewardModal.TemplateName, m => m.Initialize(rewardAck));

    public LbEventInfoModal? OpenLbEventInfoModal(LbEventScrollData eventData) =>
        Open<LbEventInfoModal>(LbEventInfoModal.TemplateName, m => m.Initialize(eventData));
}
