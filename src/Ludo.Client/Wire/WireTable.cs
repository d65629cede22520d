using System.Reflection;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;

namespace Ludo.Client.Wire;

/// <summary>
/// The one wire table: the record rows of the type-to-codec table and the routes of the incoming
/// messages. An incoming message is declared where it is written, with <see cref="WireRouteAttribute"/>;
/// the table reads the declarations of this assembly, and the message and every record it holds get
/// their rows from it. The rows listed below are those no declaration reaches: the envelope and the
/// messages the client only sends, in the group of their service. The list, array and dictionary rows
/// are not listed either: they are exactly the member types of the records, but for arrays of numbers,
/// flags and strings, which the built-in codecs alone serve. A type that is none of these has no codec.
/// </summary>
public static class WireTable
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

        // User service: store purchases.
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
        typeof(CardBonus),
        // ----- end of the user state -----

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
    public static bool IsIncoming(Type payload) => Table.Value.Payloads.Contains(payload);

    sealed record Built(
        IReadOnlyList<Type> Rows,
        IReadOnlyList<IncomingRecord> Incoming,
        Dictionary<(string Route, string Code), IncomingRecord> ByRoute,
        HashSet<Type> Payloads);

    static Built Build()
    {
        var incoming = new List<IncomingRecord>();
        var byRoute = new Dictionary<(string, string), IncomingRecord>();
        var declared = typeof(WireTable).Assembly.GetTypes()
            .Where(t => t.IsDefined(typeof(WireRouteAttribute), false))
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
        foreach (var message in declared)
        {
            foreach (var route in message.GetCustomAttributes<WireRouteAttribute>(false))
            {
                var record = new IncomingRecord(route.Route, route.Code, message);
                if (!byRoute.TryAdd((route.Route, route.Code ?? ""), record))
                    throw new InvalidOperationException($"Route \"{route.Route}\" code \"{route.Code}\" is declared by {byRoute[(route.Route, route.Code ?? "")].Message.Name} and {message.Name}");
                incoming.Add(record);
            }
        }

        var rows = new List<Type>();
        var seen = new HashSet<Type>();
        foreach (var listed in Listed)
            if (!seen.Add(listed)) throw new InvalidOperationException($"{listed.Name} is listed twice in the wire table");
        seen.Clear();
        foreach (var message in incoming.Select(r => r.Message))
            Reach(message, rows, seen);
        var needless = Listed.Where(seen.Contains).Select(t => t.Name).ToArray();
        if (needless.Length > 0)
            throw new InvalidOperationException("A declaration reaches these listed rows; take them off the list: " + string.Join(", ", needless));
        rows.Clear();
        seen.Clear();
        foreach (var type in Listed.Concat(incoming.Select(r => r.Message)))
            Reach(type, rows, seen);
        return new Built(rows, incoming, byRoute, incoming.SelectMany(r => new[] { r.Payload, r.Message }).ToHashSet());
    }

    /// <summary>Adds the record and, depth first, the records its members hold.</summary>
    static void Reach(Type type, List<Type> rows, HashSet<Type> seen)
    {
        if (type.IsArray) { Reach(type.GetElementType()!, rows, seen); return; }
        if (type.IsGenericType && type.GetGenericTypeDefinition() is var open && (open == typeof(List<>) || open == typeof(Dictionary<,>)))
        {
            Reach(type.GetGenericArguments()[^1], rows, seen);
            return;
        }
        if (type.Assembly != typeof(WireTable).Assembly || type.IsEnum || !seen.Add(type)) return;
        rows.Add(type);
        foreach (var field in RecordLayout.Fields(type))
            Reach(field.Field.FieldType, rows, seen);
    }
}

/// <summary>
/// One declared incoming message: its route and code, and the payload type receivers subscribe by
/// (the type of its "PY" member, or the message itself when it has none).
/// </summary>
public sealed class IncomingRecord
{
    readonly FieldInfo? _payload;
    readonly Func<byte[], AppMessage?> _decode;
    readonly bool _bare;

    internal IncomingRecord(string route, string? code, Type message)
    {
        if (!typeof(AppMessage).IsAssignableFrom(message))
            throw new InvalidOperationException($"{message.Name} declares a route but is no message");
        Route = route;
        Code = code;
        Message = message;
        _payload = RecordLayout.Fields(message).FirstOrDefault(f => f.Key == "PY").Field;
        Payload = _payload?.FieldType ?? message;
        _bare = RecordLayout.Fields(message).All(f => f.Field.DeclaringType == typeof(AppMessage));
        _decode = typeof(IncomingRecord).GetMethod(nameof(DecodeAs), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(message).CreateDelegate<Func<byte[], AppMessage?>>();
    }

    public string Route { get; }

    /// <summary>Null: every code of the route.</summary>
    public string? Code { get; }

    public Type Message { get; }

    public Type Payload { get; }

    /// <summary>
    /// A frame of this message; null when it does not decode. A bare message (the envelope alone) is
    /// not decoded again: it is made from the frame's envelope.
    /// </summary>
    public AppMessage? ReadMessage(AppMessage envelope, byte[] data)
    {
        if (_bare)
        {
            var made = (AppMessage)Activator.CreateInstance(Message)!;
            made.RouterHeader = envelope.RouterHeader;
            made.PayloadURI = envelope.PayloadURI;
            made.Sequence = envelope.Sequence;
            return made;
        }
        return _decode(data);
    }

    /// <summary>The payload a read message carries (the message itself when it has no "PY" member); null when it holds none.</summary>
    public object? PayloadOf(AppMessage message) => _payload is null ? message : _payload.GetValue(message);

    static AppMessage? DecodeAs<T>(byte[] data) where T : AppMessage =>
        WireCodec.TryDecode<T>(data, out var message) ? message : null;
}
