using Ludo.Client.Wire.Match;

namespace Ludo.Client.Core.Ui;

// What the modal manager's openers call on the screens of later features. A screen's component
// implements its contract and its template is registered in StandardModals; the opener then shows it
// and calls it typed. Arguments whose types arrive with their feature are passed as objects.

/// <summary>"SettingsModal".</summary>
public interface ISettingsModal { void Initialize(); }

/// <summary>"StoreModal" and "StoreModalNew".</summary>
public interface IStoreModal { void Initialize(object storeType); }

/// <summary>"RateusModal".</summary>
public interface IRateusModal { void Initialize(string heading, string message); }

/// <summary>The game-start modals: "NormalGameStartModal", "4PlayerGameStartModal", "PrivateGameStartModal", "TeamupGameStartModal", "TournamentGameStartModal".</summary>
public interface IBaseStartModal { void Initialize(GameMode mode, string fbid, bool isTournament); }

/// <summary>"ProfileModal".</summary>
public interface IProfileModal { void Initialize(object? data); }

/// <summary>"ChooseAvatarModal".</summary>
public interface IChooseAvatarModal { void Initialize(); }

/// <summary>"FriendsModal": shown without an initialiser; its pages open through <see cref="InitViaType"/>.</summary>
public interface IFriendsModal { void InitViaType(int type, string heading); }

/// <summary>"SimpleFriendsModal".</summary>
public interface ISimpleFriendsModal { void Initialize(object friendListType, string heading, string btmMessage, string btnName, string diceId); }

/// <summary>"ReferralModal": the referrer's page, or the referee's with the gems alone.</summary>
public interface IReferralModal
{
    void Initialize(int countGems, int countFriends);
    void Initialize(int countGems);
}

/// <summary>"ReferralInfo".</summary>
public interface IReferralInfoModal { void Initialize(int countGems, string inviteCode); }

/// <summary>"GiftModal".</summary>
public interface IGiftModal { void Initialize(int playerIndex); }

/// <summary>"ChooseCountryModal".</summary>
public interface IChooseCountryModal { void Initialize(bool calledFromClubPage); }

/// <summary>"ChooseClubBadgeModal": shown without an initialiser.</summary>
public interface IChooseClubBadgeModal { }

/// <summary>"ClubCreateSuccessModal".</summary>
public interface IClubCreateSuccess { void Initialize(); }

/// <summary>"ClubEditModal": shown without an initialiser.</summary>
public interface IClubEditModal { }

/// <summary>"ChatReportConfirmModal".</summary>
public interface IChatReportConfirmModal { void Initialize(string gameCode, string message); }

/// <summary>"DonationReceiveModal".</summary>
public interface IDonationReceiveModal { void Initialize(object? donations); }

/// <summary>"ClubInfoModal".</summary>
public interface IClubInfoModal { void Initialize(object? cd, bool hisClub); }

/// <summary>"ChooseLanguageModal", the club language picker.</summary>
public interface IChooseClubLangModal { void Initialize(); }

/// <summary>"MiniGame", the spin wheel.</summary>
public interface IMiniGame { void Initialize(); }

/// <summary>"ChestBox".</summary>
public interface IChestBox { void Initialize(object chestType, object? rewards); }

/// <summary>"RewardBox".</summary>
public interface IRewardBox { void Initialize(); }

/// <summary>"MagicChestLayer".</summary>
public interface IMagicChestLayer { void Initialize(); }

/// <summary>"PickCardLayer": initialised before it shows.</summary>
public interface IPickCardLayer { void Initialize(); }

/// <summary>"RewardedAdsLayer": initialised before it shows.</summary>
public interface IRewardedAdsLayer { void Initialize(); }

/// <summary>"VaultModal".</summary>
public interface IVaultModal { void Initialize(); }

/// <summary>"VaultInfoModal".</summary>
public interface IVaultInfoModal { void Initialize(); }

/// <summary>"PaymentModal".</summary>
public interface IPaymentModal { void Initialize(string itemStr, object type, int count, Action? action); }

/// <summary>"CollectionModal".</summary>
public interface ICollectionModal { void Initialize(); }

/// <summary>"DiceCollectionLayer".</summary>
public interface IDiceCollectionLayer { void Initialize(); }

/// <summary>"ChooseDiceRequestModal".</summary>
public interface IChooseDiceRequestModal { void Initialize(); }

/// <summary>"DiceReceiveModal".</summary>
public interface IDiceReceiveModal { void Initialize(object? dices); }

/// <summary>"DiceInfoModal".</summary>
public interface IDiceInfoModal { void Initialize(string id); }

/// <summary>"NewDiceInfoModal".</summary>
public interface INewDiceInfoModal { void Initialize(string diceID, string diceName, object type); }

/// <summary>"DiceCollectionInfoModal".</summary>
public interface IDiceCollectionInfo { void Initialize(int page); }

/// <summary>"CraftAnimationModal".</summary>
public interface ICraftAnimationModal { void Initialize(string baseDiceId, string craftDiceId, int count, int gemCount); }

/// <summary>"DiceSelectModal".</summary>
public interface IDiceSelectModal { void Initialize(string id); }

/// <summary>"QuestModal".</summary>
public interface IQuestModal { void Initialize(); }

/// <summary>"GemIslandLayer": initialised before it shows.</summary>
public interface IGemIslandLayer { void Initialize(); }

/// <summary>"GemIslandInfoModal".</summary>
public interface IGemIslandInfoModal { void Initialize(); }

/// <summary>"LeagueLayer": 1 the current league, 0 the last league's result.</summary>
public interface ILeagueLayer { void Initialize(int page); }

/// <summary>"MagicRollInfoModal".</summary>
public interface IMagicRollInfoModal { void Initialize(); }

/// <summary>"TournamentInfoModal".</summary>
public interface ITournamentInfoModal { void Initialize(bool showStartBtn); }

/// <summary>"LbEventLayer", the leaderboard event.</summary>
public interface ILbEventLayer { void Initialize(bool fetchList); }
