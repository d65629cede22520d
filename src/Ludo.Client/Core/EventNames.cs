/*
 * Gives raisers and listeners one spelling of each key that EventManager looks up in its ordinal
 * dictionary. StartListening creates the entry for a name and TriggerEvent finds it by the same
 * text, so a misspelled literal compiles, finds no entry and is dropped without an error. The
 * group headings state a contract the compiler can't check: listeners receive a plain EventData
 * and must cast it to the type given here. Moving a name to another payload therefore means
 * changing its raisers and listeners together.
 */
namespace Ludo.Client.Core;

/// <summary>
/// The names of the events on the event bus, grouped by the payload their raisers send.
/// Compared exactly (case-sensitive).
/// </summary>
public static class EventNames
{
    // No payload.
    public const string AdBtnClick = "ad-btn-click";
    /// <summary>
    /// Names in this group go through the one-argument TriggerEvent, which hands listeners a null
    /// payload, so a handler must not dereference its argument.
    /// </summary>
    public const string BuddyUpdate = "buddy-update";
    public const string ChestOpenDone = "chest-open-done";
    public const string ChestRewardShow = "chest-reward-show";
    public const string ChestUpdate = "chest-update";
    public const string ClaimUpdate = "claim-update";
    public const string CloseChatModal = "close-chat-modal";
    public const string ClubStatusUpdate = "club-status-update";
    public const string DiceNotifUpdate = "dice-notif-update";
    public const string DiceSetting = "dice-setting";
    public const string FbFriendsFetched = "fb-friends-fetched";
    public const string FreeBoostClaim = "free-boost-claim";
    public const string FullSpinnerLayer = "full-spinner-layer";
    public const string GamechatToggle = "gamechat-toggle";
    public const string GemIslandBought = "gem-island-bought";
    public const string GemIslandDataUpdate = "gem-island-data-update";
    public const string GemsUpdate = "gems-update";
    public const string GoldUpdate = "gold-update";
    public const string HudUpdate = "hud-update";
    public const string LbEventConfig = "lb-event-config";
    public const string LbEventHud = "lb-event-hud";
    public const string LbEventStreak = "lb-event-streak";
    public const string LbEventUpdate = "lb-event-update";
    public const string LeagueData = "league-data";
    public const string LocaleChange = "locale-change";
    public const string MrCountUpdate = "mr-count-update";
    public const string MrReceive = "mr-receive";
    public const string OpenGoalChest = "open-goal-chest";
    public const string QuestReward = "quest-reward";
    public const string Reconnect = "reconnect";
    /// <summary>
    /// The text doesn't follow the constant's name here. Code that uses a literal has to match
    /// "remove-spec-ack", since the bus compares the text.
    /// </summary>
    public const string WatchingEnded = "remove-spec-ack";
    public const string RewardPopIconUpdate = "reward-pop-icon-update";
    public const string RewardedAdClosed = "rewarded-ad-closed";
    public const string RewardedAdLoadFailed = "rewarded-ad-load-failed";
    public const string RewardedAdLoaded = "rewarded-ad-loaded";
    public const string RewardedAdOpening = "rewarded-ad-opening";
    public const string RewardedAdRewardEarned = "rewarded-ad-reward-earned";
    public const string SendClubStatusUpdate = "send-club-status-update";
    public const string SendClubupdate = "send-clubupdate";
    /// <summary>
    /// Distinct from "send-clubmember-list", which carries an EventSendMemberListData; this one
    /// brings no list, so one handler for both must accept null.
    /// </summary>
    public const string SendSelfClubmemberList = "send-self-clubmember-list";
    public const string SentAll = "sent-all";
    public const string ShowWeeklyBooster = "show-weekly-booster";
    public const string SpinCountUpdate = "spin-count-update";
    public const string StatusCountUpdate = "status-count-update";
    public const string TournConfigUpdate = "tourn-config-update";
    public const string UpdateSelfavatar = "update-selfavatar";
    public const string UserGet = "user-get";
    public const string VaultAnimUpdate = "vault-anim-update";
    public const string VaultFullUpdate = "vault-full-update";

    // EventDataStr.
    public const string ActionOnMember = "action-on-member";
    /// <summary>
    /// The string overload of TriggerEvent wraps its argument: raising this with "42" delivers an
    /// EventDataStr whose value is "42".
    /// </summary>
    public const string AvatarTap = "avatar-tap";
    public const string BuyClicked = "buy-clicked";
    public const string ClublangToggle = "clublang-toggle";
    public const string ClublangUpdated = "clublang-updated";
    public const string CountryToggle = "country-toggle";
    public const string DiceUpgrade = "dice-upgrade";
    public const string FloatMessage = "float-message";
    public const string FriendScrollItem = "friend-scroll-item";
    public const string FriendSendDice = "friend-send-dice";
    public const string JoiningState = "joining-state";
    public const string LbEventActive = "lb-event-active";
    /// <summary>
    /// Names match whole, never by prefix: a listener here isn't called for
    /// "lb-event-collapseremove", whose payload is an EventDataLbCollapseRemove instead of a
    /// string.
    /// </summary>
    public const string LbEventCollapse = "lb-event-collapse";
    public const string LbEventExpand = "lb-event-expand";
    public const string NonCurrBuyFail = "non-curr-buy-fail";
    public const string NonCurrBuySuccess = "non-curr-buy-success";
    public const string Profile = "profile";
    public const string RemoveClub = "remove-club";
    public const string RemoveRequest = "remove-request";
    public const string SendClubinvite = "send-clubinvite";
    public const string SendMagicRoll = "send-magic-roll";
    public const string ShopBuyClicked = "shop-buy-clicked";
    public const string ShowAnimCoins = "show-anim-coins";
    public const string ShowAnimGems = "show-anim-gems";

    // EventDataStr, or no payload.
    public const string CountryUpdated = "country-updated";

    // EventDataInt.
    public const string BadgeTap = "badge-tap";
    /// <summary>
    /// The argument's static type picks the payload: 3 arrives as EventDataInt, but "3" would
    /// arrive as EventDataStr and fail a listener's cast to EventDataInt.
    /// </summary>
    public const string ChatSpinner = "chat-spinner";
    public const string NewMessageNotif = "new-message-notif";
    public const string OpenShopType = "open-shop-type";
    public const string PlayerStats = "player-stats";
    public const string UpdateSelfbadge = "update-selfbadge";
    public const string VariationSelected = "variation-selected";

    // EventDataBool.
    public const string LbEventExpandItem = "lb-event-expand-item";
    /// <summary>
    /// Raising this with false still delivers a non-null EventDataBool, so listeners must read its
    /// value instead of testing the payload for null.
    /// </summary>
    public const string SendAllToggle = "send-all-toggle";

    // Typed payloads (see each name).
    public const string AdReward = "ad-reward"; // EventDataAdRewardAck
    /// <summary>
    /// Typed payloads are built by the raiser and passed as they are. Listeners run inside the
    /// TriggerEvent call, so the fields must be filled before it. In EventChestData the reward list
    /// starts empty, not null.
    /// </summary>
    public const string ChestAdReward = "chest-ad-reward"; // EventChestData
    public const string OpenChest = "open-chest"; // EventChestData
    public const string CollectDiceAck = "collect-dice-ack"; // EventDataCollectDice
    public const string CraftDiceAck = "craft-dice-ack"; // EventDataCraftDice
    public const string LbEventCollapseremove = "lb-event-collapseremove"; // EventDataLbCollapseRemove
    public const string LbEventHist = "lb-event-hist"; // EventDataLbHistory
    public const string LbEventInfo = "lb-event-info"; // EventDataLbJoin
    /// <summary>
    /// Shares its payload type with "lb-event-info". A listener isn't told the event name, so one
    /// method registered for both can't tell them apart by type.
    /// </summary>
    public const string LbEventJoin = "lb-event-join"; // EventDataLbJoin
    /// <summary>
    /// The payload's rewardAck is null until the raiser sets it, so listeners need a null check.
    /// </summary>
    public const string LbEventReward = "lb-event-reward"; // EventDataLbReward
    public const string UseMrAck = "use-mr-ack"; // EventDataMagicRollAck
    public const string ReferralReward = "referral-reward"; // EventDataReferral
    public const string RequestDice = "request-dice"; // EventDataRequestDice
    public const string UseSpinAck = "use-spin-ack"; // EventDataSpin
    public const string UseDiceAck = "use-dice-ack"; // EventDataUseDice
    public const string VaultReward = "vault-reward"; // EventDataVaultRewardAck
    public const string SendMessage = "send-message"; // EventSendChatMessage
    /// <summary>
    /// The payload's type field starts at 0, unlike the one in EventSendChatMessage, which starts
    /// at ChatType.CLUB, so the raiser has to set the channel kind itself.
    /// </summary>
    public const string SendChatdataList = "send-chatdata-list"; // EventSendChatMessageListData
    public const string SearchClub = "search-club"; // EventSendClubListData
    public const string SendClubdataList = "send-clubdata-list"; // EventSendClubListData
    public const string MoreOptions = "more-options"; // EventSendClubMemberOption
    public const string SendDiceAck = "send-dice-ack"; // EventSendDiceAckData
    public const string SendClubmemberList = "send-clubmember-list"; // EventSendMemberListData

    // EventSendFriendClubStatusData, or no payload.
    public const string UpdateFriendScrollItem = "update-friend-scroll-item";

    // Heard but raised by nobody.
    public const string HomesceneResumed = "homescene-resumed";
    /// <summary>
    /// Listening still creates an entry on the bus, so finding this name in EventNamesInUse shows
    /// that something subscribed, not that the event was ever raised.
    /// </summary>
    public const string SpinConfigLoaded = "spin-config-loaded";
}
