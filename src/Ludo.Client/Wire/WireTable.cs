using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;

namespace Ludo.Client.Wire;

/// <summary>
/// The one wire table: the record rows of the type-to-codec table and the routes of the incoming
/// messages. An incoming message is declared where it is written, with <see cref="WireRouteAttribute"/>;
/// the codec generator reads the declarations of this assembly at compile time, and the message and
/// every record it holds get their rows and codecs from it. The rows listed below are those no
/// declaration reaches: the envelope and the messages the client only sends, in the group of their
/// service. The list, array and dictionary rows
/// are not listed either: they are exactly the member types of the records, but for arrays of numbers,
/// flags and strings, which the built-in codecs alone serve. A type that is none of these has no codec.
/// A fault in the declarations or in this list is a compile error.
/// </summary>
public static partial class WireTable
{
    static readonly Type[] Listed =
    [
        // Envelope and router join.
        typeof(AppMessage),
        typeof(RouterJoinMessage),

        // Rooms and the game end.
        typeof(RoomJoinMessage),
        typeof(RoomCheckMessage),
        typeof(GameCancelMessage),
        typeof(GetPlayerStatMessage),

        // Turns and dice.
        typeof(UndoMessage),
        typeof(GetDiceMessage),
        typeof(FetchDiceMessage),

        // Spectators.
        typeof(AddSpectatorMessage),
        typeof(RemoveSpectatorMessage),

        // Social service records.
        typeof(GameInviteMessage),

        // User service: profile edits, pending rewards, store purchases, chests, card picks, ads and spins.
        typeof(NameChangeMessage),
        typeof(CountryChangeMessage),
        typeof(AvatarChangeMessage),
        typeof(PendingRewardMessage),
        typeof(ClearPendingRewardMessage),
        typeof(CompletePurchaseMessage),
        typeof(InGamePurchaseMessage),
        typeof(OpenChestMessage),
        typeof(ChestAdRewardMessage),
        typeof(CardSelectMessage),
        typeof(GetAdRewardMessage),
        typeof(UseSpinMessage),
        typeof(SendSpinMessage),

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
        // ----- end of the built-in tables -----

        // The saved game on one device: stored through the object mapper, its codec held all the same.
        typeof(SaveOfflineConfig),

        // ----- Server configuration sets: the request (user service); the set replies and the event list are declared -----
        typeof(GetConfig),
        typeof(GetConfigMessage),
        // ----- end of the server configuration sets -----

        // ----- User state: the login request and the records the declared login reply does not hold (user service) -----
        typeof(UserGet),
        typeof(UserGetMessage),
        typeof(LbEventRewardMessage),
        // ----- end of the user state -----

        // ----- Dice collection: the requests, and the face received from a friend (user service) -----
        typeof(UseDiceMessage),
        typeof(CraftDiceMessage),
        typeof(DiceUpgradeMessage),
        typeof(SendDiceMessage),
        typeof(DiceReceived),
        // ----- end of the dice collection -----

        // ----- Competitions: magic rolls, quests, leaderboard events, leagues, gem islands (user service) -----
        typeof(SendMagicRollMessage),
        typeof(UseMagicRollMessage),
        typeof(QuestConfig),
        typeof(GetQuestRewardMessage),
        typeof(LbEventJoin),
        typeof(LbEventGetInfoMessage),
        typeof(LbEventStreakMessage),
        typeof(GetGemIslandData),
        typeof(BuyGemIslandMessage),
        typeof(ClaimIslandGems),
        typeof(TournFinalStart),
        // ----- end of the competitions -----

        // Records the user, configuration, economy, dice, social, club and competition services send or
        // hold that no route declaration reaches take their rows below, one group per service.

        // ----- Clubs (user service): the requests, and the friends' club cache file -----
        typeof(ClubGetMessage),
        typeof(ClubEditMessage),
        typeof(ClubDataListMessage),
        typeof(ClubSearchMessage),
        typeof(ClubDataRequestMessage),
        typeof(MemberDataListMessage),
        typeof(ClubJoinRequestMessage),
        typeof(ClubLeaveRequestMessage),
        typeof(ClubPromoteDemoteMessage),
        typeof(SendClubInviteMessage),
        typeof(ClubStatusList),
        // ----- Club and match chat (chat service; requests and donations on the user service) -----
        typeof(FetchChatsMessage),
        typeof(PostChatMessage),
        typeof(SubscribeUserMessage),
        typeof(UnSubscribeUserMessage),
        typeof(ReportMessage),
        // ----- Buddies, profiles, status, referrals (user, status and game services) and shared links -----
        typeof(RemoveBuddyMessage),
        typeof(RemoveBuddyUserserverMessage),
        typeof(GetProfileMessage),
        typeof(StatusGetMessage),
        typeof(StatusSetMessage),
        typeof(ReferralCodeMessage),
        typeof(DeepLinkShare),
    ];

    static readonly Lazy<Built> Table = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Every record type with a codec: the listed rows first, then those the declarations and the records' members reach.</summary>
    public static IReadOnlyList<Type> RecordTypes => Table.Value.Rows;

    /// <summary>Every declared incoming message, by route and code.</summary>
    public static IReadOnlyList<IncomingRecord> Incoming => Table.Value.Incoming;

    /// <summary>The declaration of a frame's route and code (one made for every code of the route, failing an exact one); null when none.</summary>
    public static IncomingRecord? FindIncoming(string? route, string? code)
    {
        if (route is null) return null;
        var byRoute = Table.Value.ByRoute;
        if (code is not null && byRoute.TryGetValue((route, code), out var exact)) return exact;
        return byRoute.TryGetValue((route, ""), out var any) ? any : null;
    }

    /// <summary>Whether some declared message delivers this payload type, or is this message type.</summary>
    public static bool IsIncoming(Type payload) => DeclaredRoutesOf(payload) is not null;

    /// <summary>
    /// The routes of the declared messages that deliver this payload type or are this message type, each once; null when
    /// none does. Answered without the table, so subscribing builds none of it.
    /// </summary>
    public static IReadOnlyList<string>? RoutesCarrying(Type type) => DeclaredRoutesOf(type);

    sealed record Built(
        IReadOnlyList<Type> Rows,
        IReadOnlyList<IncomingRecord> Incoming,
        Dictionary<(string Route, string Code), IncomingRecord> ByRoute);

    static Built Build()
    {
        var incoming = DeclaredIncoming();
        var byRoute = new Dictionary<(string, string), IncomingRecord>(incoming.Length);
        foreach (var record in incoming)
            byRoute.Add((record.Route, record.Code ?? ""), record);
        return new Built(DeclaredRows(), incoming, byRoute);
    }

    // Made by the codec generator from Listed and the declarations.

    /// <summary>The listed rows first, then those the declarations and the records' members reach, depth first.</summary>
    private static partial Type[] DeclaredRows();

    /// <summary>The declared incoming messages, ordered by their type's full name.</summary>
    private static partial IncomingRecord[] DeclaredIncoming();

    /// <summary>The routes of the declared messages that carry or are the type, each once in declaration order; null for none.</summary>
    private static partial string[]? DeclaredRoutesOf(Type type);

    /// <summary>A new codec for a row or a container type among the rows' members; null for any other type.</summary>
    internal static partial IWireFormatter? CreateCodec(Type type);

    /// <summary>Every type <see cref="CreateCodec"/> makes a codec for: the containers, then the rows.</summary>
    internal static partial Type[] CodecTypes();

    /// <summary>The list, array and dictionary types among a row's members; null for a type that is no row.</summary>
    internal static partial Type[]? ContainersOf(Type record);
}

/// <summary>
/// One declared incoming message: its route and code, and the payload type receivers subscribe by
/// (the type of its "PY" member, or the message itself when it has none).
/// </summary>
public sealed class IncomingRecord
{
    readonly Func<AppMessage, AppMessage>? _fromEnvelope;
    readonly Func<byte[], AppMessage?>? _decode;
    readonly Func<AppMessage, object?> _payloadOf;

    IncomingRecord(string route, string? code, Type message, Type payload,
        Func<AppMessage, AppMessage>? fromEnvelope, Func<byte[], AppMessage?>? decode, Func<AppMessage, object?> payloadOf)
    {
        Route = route;
        Code = code;
        Message = message;
        Payload = payload;
        _fromEnvelope = fromEnvelope;
        _decode = decode;
        _payloadOf = payloadOf;
    }

    /// <summary>The record of the declared message <typeparamref name="T"/>, which is bare when it holds the envelope alone.</summary>
    internal static IncomingRecord Of<T>(string route, string? code, Type payload, bool bare, Func<AppMessage, object?> payloadOf)
        where T : AppMessage, new() =>
        bare
            ? new(route, code, typeof(T), payload, static envelope => new T { RouterHeader = envelope.RouterHeader, PayloadURI = envelope.PayloadURI, Sequence = envelope.Sequence }, null, payloadOf)
            : new(route, code, typeof(T), payload, null, static data => WireCodec.TryDecode<T>(data, out var message) ? message : null, payloadOf);

    public string Route { get; }

    /// <summary>Null: every code of the route.</summary>
    public string? Code { get; }

    public Type Message { get; }

    public Type Payload { get; }

    /// <summary>
    /// A frame of this message; null when it does not decode. A bare message (the envelope alone) is
    /// not decoded again: it is made from the frame's envelope.
    /// </summary>
    public AppMessage? ReadMessage(AppMessage envelope, byte[] data) => _fromEnvelope is not null ? _fromEnvelope(envelope) : _decode!(data);

    /// <summary>The payload a read message carries (the message itself when it has no "PY" member); null when it holds none.</summary>
    public object? PayloadOf(AppMessage message) => _payloadOf(message);
}
