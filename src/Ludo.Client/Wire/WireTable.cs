using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;

namespace Ludo.Client.Wire;

/// <summary>
/// The record rows of the type-to-codec table. This is the one place where record types are registered:
/// declaring a new record means adding its row here, in the group of its service. The list, array and
/// dictionary rows are not listed: they are exactly the member types of these records. A type that is
/// neither has no codec.
/// </summary>
public static class WireTable
{
    public static IReadOnlyList<Type> RecordTypes { get; } =
    [
        // Envelope and router join.
        typeof(AppMessage),
        typeof(RouterJoin),
        typeof(RouterJoinMessage),

        // Rooms, seats and the game end.
        typeof(RoomJoin),
        typeof(RoomJoinMessage),
        typeof(RoomCheck),
        typeof(RoomCheckMessage),
        typeof(TokenInfo),
        typeof(PlayerInfo),
        typeof(ChestRewardData),
        typeof(GameEnd),
        typeof(Spectator),
        typeof(RoomCheckAck),
        typeof(RoomCheckAckMessage),
        typeof(GameQuit),
        typeof(GameQuitMessage),
        typeof(GameCancel),
        typeof(GameCancelMessage),
        typeof(PlayerStat),
        typeof(GetPlayerStat),
        typeof(GetPlayerStatMessage),
        typeof(PlayerStatMessage),
        typeof(PlayerInfoMessage),
        typeof(RoomJoinAck),
        typeof(RoomJoinAckMessage),
        typeof(TournFinalsJoin),
        typeof(TournFinalsJoinMessage),

        // Turns and dice.
        typeof(GameStart),
        typeof(GameStartMessage),
        typeof(TurnSwitch),
        typeof(TurnSwitchMessage),
        typeof(DiceRoll),
        typeof(DiceRollMessage),
        typeof(DiceUndo),
        typeof(UndoMessage),
        typeof(UndoAck),
        typeof(UndoAckMessage),
        typeof(GetDice),
        typeof(GetDiceMessage),
        typeof(FetchDice),
        typeof(FetchDiceMessage),
        typeof(ExtraDiceRoll),
        typeof(ExtraDiceRollMessage),
        typeof(FetchDiceAck),
        typeof(FetchDiceAckMessage),
        typeof(UpdateDice),
        typeof(UpdateDiceMessage),
        typeof(GameEndMessage),
        typeof(TokenMove),
        typeof(TokenMoveMessage),
        typeof(ConvertBot),
        typeof(ConvertBotMessage),
        typeof(ConvertHuman),
        typeof(ConvertHumanMessage),

        // In-match social records.
        typeof(Chat),
        typeof(ChatMessage),
        typeof(Emoji),
        typeof(EmojiMessage),
        typeof(GiftPayload),
        typeof(GiftMessage),
        typeof(BuddyResponse),
        typeof(BuddyResponseMessage),

        // Spectators and room purchases.
        typeof(AddSpectator),
        typeof(AddSpectatorMessage),
        typeof(RemoveSpectatorMessage),
        typeof(AddSpectatorAck),
        typeof(AddSpectatorAckMessage),
        typeof(RemoveSpectatorAck),
        typeof(RemoveSpectatorAckMessage),
        typeof(SpectatorAdd),
        typeof(SpectatorAddMessage),
        typeof(SpectatorRemove),
        typeof(SpectatorRemoveMessage),
        typeof(RoomPurchaseAck),
        typeof(RoomPurchaseAckMessage),

        // Social service records.
        typeof(GameInvite),
        typeof(GameInviteMessage),

        // User service: store purchases.
        typeof(CompletePurchase),
        typeof(CompletePurchaseMessage),

        // ----- Built-in configuration tables (read from the application's resources) -----
        typeof(LevelConfig),
        typeof(Level),
        typeof(DiceConfig),
        typeof(DiceInfo),
        typeof(AvatarsList),
        typeof(CountryConfig),
        typeof(Country),
        typeof(LanguageConfig),
        typeof(Language),
        typeof(LocaleConfig),
        typeof(LocaleTag),
        typeof(CurrencySymbol),
        typeof(StoreConfig),
        typeof(StoreOption),

        // ----- Leaderboard events -----
        typeof(LbEvent),
        typeof(LbTime),
        typeof(LbEventReward),
        typeof(LbRankReward),
        typeof(LbEventStat),
        // ----- end of the built-in tables and leaderboard events -----

        // ----- Server configuration sets: the request, the sets and their replies (user service) -----
        typeof(GetConfig),
        typeof(GetConfigMessage),
        typeof(SpinConfig),
        typeof(SpinElement),
        typeof(SpinConfigMessage),
        typeof(AdRewardConfig),
        typeof(AdReward),
        typeof(AdRewardConfigMessage),
        typeof(VaultConfig),
        typeof(Vault),
        typeof(BonusItem),
        typeof(VaultConfigMessage),
        typeof(GiftConfig),
        typeof(Gift),
        typeof(GiftConfigMessage),
        typeof(MagicRollConfig),
        typeof(MagicRollReward),
        typeof(MagicRollConfigMessage),
        typeof(TokenBoostConfig),
        typeof(TokenBoostOption),
        typeof(ChestBoosterConfigMessage),
        typeof(ClubBadgeConfig),
        typeof(Badge),
        typeof(ClubBadgeConfigMessage),
        typeof(TournamentConfig),
        typeof(TournamentRules),
        typeof(TournamentReward),
        typeof(TournamentConfigMessage),
        typeof(LbEventConfig),
        typeof(LbEventConfigMessage),
        typeof(LeagueConfig),
        typeof(LeagueConfigMessage),
        typeof(GemIslandConfig),
        typeof(IslandCost),
        typeof(MiningRate),
        typeof(GemIslandConfigMessage),
        typeof(DiceCollectionConfig),
        typeof(NewDice),
        typeof(CraftOptions),
        typeof(DiceCollectionConfigMessage),
        // ----- end of the server configuration sets -----

        // ----- User state: the login request and the login reply with every record it carries (user service) -----
        typeof(UserGet),
        typeof(UserGetMessage),
        typeof(UserPayload),
        typeof(UserPayloadMessage),
        typeof(GameStat),
        typeof(ChestData),
        typeof(StoreItemList),
        typeof(DiceData),
        typeof(DonationsReceived),
        typeof(CardBonus),
        typeof(QuestData),
        typeof(QuestItem),
        typeof(LeagueResult),
        typeof(UserClubData),
        typeof(LbEventRewardAck),
        typeof(LbEventHistoryAck),
        typeof(LbEventMember),
        typeof(GemIslandData),
        typeof(IslandData),
        // ----- end of the user state -----

        // Records of the user, configuration, economy, dice, social, club and competition services
        // take their rows below as they are declared, one group per service.
    ];
}
