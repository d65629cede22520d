using System.Globalization;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Platform;
using Ludo.Client.Economy;
using Ludo.Client.Net;
using Ludo.Client.Social;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;

namespace Ludo.Client.Clubs;

/// <summary>
/// The chat channel service of the club channel and the match channel: fetches history pages,
/// posts lines, reads pages ("FLA") and broadcasts ("PMA"), leaves the club channel, reports
/// players and donates to requests. One set of counters serves whichever channel is subscribed: a
/// match channel is fetched only after the club channel was left, which resets them. The lines go
/// to the screens on the event bus; the club page's list is the one copy kept. Main thread only.
/// </summary>
public sealed class ChatManager
{
    /// <summary>An expiry of at most this many seconds is relative to its arrival.</summary>
    public const long RelativeExpiryLimit = 3_000_000;

    /// <summary>Seconds a request of the player's own stays open.</summary>
    public const long RequestLifetime = 600;

    /// <summary>The longest text line the keyboard takes; a longer one is warned of.</summary>
    public const int MaxTextLength = 60;

    /// <summary>The amounts a request asks for: coins, gems, one dice face.</summary>
    public const int CoinRequestAmount = 500;
    public const int GemRequestAmount = 5;
    public const int DiceRequestAmount = 1;

    /// <summary>Gold and gems a donation needs at least.</summary>
    public const int MinCoinsToDonate = 100;
    public const int MinGemsToDonate = 1;

    /// <summary>The largest emoji number a line may name.</summary>
    public const int MaxEmoji = 999;

    readonly SocialLinks _links;
    readonly Func<ClubManager?> _clubs;

    public ChatManager(SocialLinks links, Func<ClubManager?> clubs)
    {
        _links = links;
        _clubs = clubs;
    }

    /// <summary>A member's game code to the member's display name; filled by <see cref="MakeMap"/>, never emptied.</summary>
    public readonly Dictionary<string, string> gameCodeNameMap = new(StringComparer.Ordinal);

    /// <summary>Persistent lines received on the subscribed channel since the last reset: the offset of the club channel's next page.</summary>
    public int chatMesasgesCount;

    /// <summary>The sequence number of the last broadcast accepted; 0 after a reset and after every page.</summary>
    public int Sequence;

    /// <summary>The server said that no older history exists.</summary>
    public bool noNewMessages;

    /// <summary>A history request is on its way.</summary>
    public bool requestSend;

    /// <summary>Set at every router join acknowledgement; the club chat page rebuilds when it finds it set.</summary>
    public bool isDirty;

    /// <summary>A club post was sent and its echo has not come back.</summary>
    public bool pendingMessage;

    /// <summary>The match channel's code; null outside a match that has one.</summary>
    public string? GameChannel { get; private set; }

    // ----- the replies of the chat route -----

    /// <summary>
    /// The one receiver of every frame of the chat route ("ch"): the code table below names what
    /// each payload code does. A null code, or one the table lacks, is ignored.
    /// </summary>
    /// <param name="payloadUri">The envelope's payload code.</param>
    /// <param name="data">The whole frame as received: the UTF-8 bytes of the envelope's JSON.</param>
    public void OnMessage(string? payloadUri, byte[] data)
    {
        if (payloadUri is null || !CodeTable.TryGetValue(payloadUri, out var reply))
            return;
        reply.Run(this, data);
    }

    /// <summary>One code's handler: the message its frame is read as, and what applies it.</summary>
    public sealed record ChatReply(Type Message, Action<ChatManager, byte[]> Run);

    /// <summary>Every code of the chat route, with the message it is read as and its handler, in one place.</summary>
    public static readonly IReadOnlyDictionary<string, ChatReply> CodeTable = new Dictionary<string, ChatReply>(StringComparer.Ordinal)
    {
        [ChatCodes.FetchAck] = Reply(static (FetchChatsMessageAck r) => r.Payload, static (c, page) => c.OnPage(page)),
        [ChatCodes.PostAck] = Reply(static (PostChatMessageAck r) => r.Payload, static (c, line) => c.OnBroadcast(line)),
    };

    /// <summary>A handler of the record a message carries; a frame that does not read, or comes without its record, is dropped and counted.</summary>
    static ChatReply Reply<TMessage, TPayload>(Func<TMessage, TPayload?> payload, Action<ChatManager, TPayload> apply)
        where TMessage : AppMessage where TPayload : class =>
        new(typeof(TMessage), (manager, data) =>
        {
            if (WireCodec.TryDecode<TMessage>(data, out var message, out var error) && payload(message) is { } record)
                apply(manager, record);
            else
            {
                manager._links.Services.Get<RouterLink>()?.CountDroppedFrame();
                Debug.LogWarning($"{typeof(TMessage).Name} dropped: {error?.Message ?? "no payload"}");
            }
        });

    // ----- the names and the counters -----

    /// <summary>Takes each member's game code and name (added or replaced; nothing is removed).</summary>
    public void MakeMap(List<MemberData>? memdata)
    {
        foreach (var member in memdata ?? [])
            if (member is { gameCode: { } code })
                gameCodeNameMap[code] = member.name ?? "";
    }

    /// <summary>Resets the counters: logout, joining a club, leaving one.</summary>
    public void Reload() => ResetCounters();

    void ResetCounters()
    {
        chatMesasgesCount = 0;
        Sequence = 0;
        noNewMessages = false;
        requestSend = false;
    }

    // ----- fetching -----

    /// <summary>Asks for the club channel's next page: the first while nothing is counted, then older ones.</summary>
    public bool FetchClub() => FetchChatMessages(ChatType.CLUB, _links.OwnClubCode);

    /// <summary>
    /// Asks for a history page of a channel: of the club channel from the lines counted so far, of a
    /// match channel always from the newest. False, and nothing sent, while a page is on its way,
    /// after the end of the history or for an empty channel code.
    /// </summary>
    public bool FetchChatMessages(int chatType, string? channelCode)
    {
        if (noNewMessages || requestSend) return false;
        if (string.IsNullOrEmpty(channelCode)) return false;
        if (chatType == ChatType.GAME) GameChannel = channelCode;
        requestSend = true;
        _links.Send(new FetchChatsMessage
        {
            RouterHeader = Routes.ClubChat,
            PayloadURI = ChatCodes.Fetch,
            Payload = new FetchChats
            {
                channelCode = channelCode,
                gameCode = _links.User?.gameCode ?? "",
                offset = chatType == ChatType.CLUB ? chatMesasgesCount : 0,
                type = chatType,
            },
        });
        return true;
    }

    /// <summary>A history request is on its way.</summary>
    public bool HasSendFetchChatsRequest() => requestSend;

    /// <summary>A router join happened since the club page was last rebuilt.</summary>
    public bool CheckDirty() => isDirty;

    /// <summary>
    /// A match with a chat channel started: its first page is asked for. The counters start afresh
    /// first, so a match channel whose history ended, or whose page was lost, in an earlier match
    /// still gets its page.
    /// </summary>
    public void FetchGameChat(string? channelCode)
    {
        if (string.IsNullOrEmpty(channelCode)) return;
        ResetCounters();
        FetchChatMessages(ChatType.GAME, channelCode);
    }

    /// <summary>A history page: its lines are prepared and handed on; the sequence starts again.</summary>
    public List<ClubChatMessage> OnPage(FetchChatsAck page)
    {
        requestSend = false;
        if (page.error == ChatCodes.NoMoreLines) noNewMessages = true;
        long now = _links.Now;
        var kept = new List<ClubChatMessage>();
        foreach (var line in page.list ?? [])
        {
            if (line is null) continue;
            if (ChatMessageType.IsLive(line.type))
            {
                ApplyExpiry(line, now);
                if (line.type == ChatMessageType.GameInvite) line.gameCode = line.roomID;
                if (IsSound(line)) kept.Add(line);
            }
            else if (ChatMessageType.IsCounted(line.type))
            {
                chatMesasgesCount++;
                if (line.gameCode is { } code && gameCodeNameMap.TryGetValue(code, out var name)) line.name = name;
                if (IsSound(line)) kept.Add(line);
            }
        }
        _links.Raise(EventNames.SendChatdataList, new EventSendChatMessageListData { list = kept, type = page.type });
        Sequence = 0;
        return kept;
    }

    // ----- broadcasts -----

    /// <summary>How a broadcast line was taken.</summary>
    public enum Outcome
    {
        /// <summary>Out of sequence: dropped, and the channel resynchronised.</summary>
        Gap,

        /// <summary>The echo of the player's own post: not shown again.</summary>
        Echo,

        /// <summary>A club news line whose club is not loaded: nothing more.</summary>
        Ignored,

        /// <summary>A line that names a room, an emoji or a dice outside what may be shown.</summary>
        Refused,

        Shown,
    }

    /// <summary>One line posted to a channel the client is in.</summary>
    public Outcome OnBroadcast(ClubChatMessage line)
    {
        if (line.Sequence != Sequence + 1)
        {
            RouterJoinAckHandler();
            return Outcome.Gap;
        }
        Sequence = line.Sequence;
        string own = _links.User?.gameCode ?? "";
        bool mine = line.gameCode == own;
        if (ChatMessageType.IsLive(line.type))
        {
            if (mine && (line.donors?.Count ?? 0) == 0)
                _links.Services.Get<UserManager>()?.ResetRequestExpiryTime();
        }
        else
            chatMesasgesCount++;

        // Any own line but news with nothing donated is the echo of the player's own post.
        if (line.type != ChatMessageType.Info && mine && line.count == 0)
        {
            pendingMessage = false;
            _links.Raise(EventNames.ChatSpinner, 1);
            return Outcome.Echo;
        }

        if (line.type == ChatMessageType.Info && !OnClubNews(line, own))
            return Outcome.Ignored;

        if (line.type == ChatMessageType.GameInvite) line.gameCode = line.roomID;
        if (!IsSound(line)) return Outcome.Refused;
        _links.Raise(EventNames.SendSelfClubmemberList);
        ApplyExpiry(line, _links.Now);
        _links.Raise(EventNames.SendMessage, new EventSendChatMessage { msg = line });
        _links.Raise(EventNames.NewMessageNotif, 1);
        return Outcome.Shown;
    }

    /// <summary>
    /// A club news line: the first marker found, in the order promoted, demoted, kicked, left,
    /// joined, is applied to the club state. A rank or roster change while no club is held is
    /// dropped (false). A newcomer is asked for by game code and id.
    /// </summary>
    bool OnClubNews(ClubChatMessage line, string own)
    {
        var text = line.Text ?? "";
        var clubs = _clubs();
        bool held = clubs?.GetClubData() is not null;
        bool Has(string marker) => text.Contains(marker, StringComparison.Ordinal);
        if (Has(InfoMessageTypes.Promoted) || Has(InfoMessageTypes.Demoted))
        {
            if (!held) return false;
            clubs!.ChangeDesignation(line.gameCode, Has(InfoMessageTypes.Promoted) ? -1 : 1);
            _links.Raise(EventNames.SendClubStatusUpdate);
            return true;
        }
        if (Has(InfoMessageTypes.Kicked) || Has(InfoMessageTypes.Left))
        {
            if (!held) return false;
            clubs!.RemoveMember(line.gameCode);
            _links.Raise(EventNames.SendClubStatusUpdate);
            _links.Raise(EventNames.RemoveRequest, line.gameCode ?? "");
            return true;
        }
        if (Has(InfoMessageTypes.Joined) && line.gameCode != own)
            _links.Send(new MemberDataMessage
            {
                RouterHeader = Routes.User,
                PayloadURI = ClubCodes.Member,
                Payload = new MemberData { gameCode = line.gameCode, userID = line.userID },
            });
        return true;
    }

    /// <summary>
    /// The club chat starts again from its newest page and the membership is checked; nothing while
    /// no club is held. A post waiting for its echo stays waiting.
    /// </summary>
    public void Reconnect()
    {
        if (_clubs()?.GetClubData() is null) return;
        ResetCounters();
        isDirty = false;
        if (_links.User?.clubData is not null) FetchChatMessages(ChatType.CLUB, _links.OwnClubCode);
        _links.Send(new UserClubDataMessage { RouterHeader = Routes.User, PayloadURI = ClubCodes.Membership, Payload = null });
    }

    /// <summary>
    /// Every acknowledged router join, and a gap in the broadcasts: a pending post is lost, the club
    /// view is stale, "reconnect" is raised, the pending rewards are asked for while a match has
    /// marked them, and a member tells the status service the club.
    /// </summary>
    public void RouterJoinAckHandler()
    {
        isDirty = true;
        pendingMessage = false;
        _links.Raise(EventNames.Reconnect);
        if (_links.Services.Get<UserManager>() is { checkPendingReward: true })
            _links.Send(EconomyRequests.PendingRewardRequest());
        if (_links.User?.clubData is { } club)
            _links.SendStatusSet(club.clubCode);
    }

    // ----- the expiry rule and the checks of outside lines -----

    /// <summary>A small expiry is relative to now and becomes absolute; a larger one stays; an empty or unreadable one stays as it is.</summary>
    public static void ApplyExpiry(ClubChatMessage line, long now)
    {
        if (string.IsNullOrEmpty(line.expiry)
            || !long.TryParse(line.expiry, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value))
            return;
        if (value <= RelativeExpiryLimit)
            line.expiry = (now + value).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The expiry as Unix seconds; null when the line has none that reads.</summary>
    public static long? ExpiryOf(ClubChatMessage line) =>
        long.TryParse(line.expiry, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value) ? value : null;

    /// <summary>
    /// Whether a line from the network may be shown and acted on: an emoji names a number in range,
    /// a dice request a plain id and a face 1 to 6, an invitation a plain room id and no negative
    /// stake, and amounts are not negative.
    /// </summary>
    public static bool IsSound(ClubChatMessage line)
    {
        if (line.count < 0 || line.maxAmt < 0) return false;
        return line.type switch
        {
            ChatMessageType.Emoji => int.TryParse(line.Text, NumberStyles.None, CultureInfo.InvariantCulture, out int e) && e <= MaxEmoji,
            ChatMessageType.RequestDice => Invitations.CleanId(line.diceID).Length > 0 && line.faceID is >= 1 and <= 6,
            ChatMessageType.GameInvite => Invitations.CleanId(line.roomID).Length > 0 && line.roomCost >= 0,
            _ => true,
        };
    }

    // ----- posting -----

    /// <summary>
    /// Posts a line: requests on the user route, every other kind on the chat route. While a club
    /// post waits for its echo every post is dropped. The line shows at once ("send-message").
    /// </summary>
    public bool PostChatMessage(ClubChatMessage ccm, int chatType, string? channelCode)
    {
        if (pendingMessage) return false;
        _links.Send(new PostChatMessage
        {
            RouterHeader = ChatMessageType.IsRequest(ccm.type) ? Routes.User : Routes.ClubChat,
            PayloadURI = ChatCodes.Post,
            Payload = new PostChat { channelCode = channelCode, data = ccm, type = chatType },
        });
        _links.Raise(EventNames.SendMessage, new EventSendChatMessage { msg = ccm });
        if (chatType == ChatType.CLUB) pendingMessage = true;
        return true;
    }

    /// <summary>
    /// Text typed on the club page: surrogates removed, nothing for an empty text; a text over 60
    /// characters is warned of and posted all the same. Only a member of a club posts.
    /// </summary>
    public bool PostClubText(string? text)
    {
        var clean = SocialLinks.WithoutSurrogates(text ?? "");
        if (clean.Length == 0) return false;
        if (clean.Length > MaxTextLength) _links.Float("MSG_LENGTH_EXCEDDED");
        return PostToClub(Own(ChatMessageType.Text, clean));
    }

    /// <summary>A text or quick-chat key typed in a match whose channel is known.</summary>
    public bool PostGameText(string? text)
    {
        var clean = SocialLinks.WithoutSurrogates(text ?? "").Trim();
        if (clean.Length == 0 || clean.Length > MaxTextLength || string.IsNullOrEmpty(GameChannel)) return false;
        var line = Own(ChatMessageType.Text, clean);
        line.chatType = ChatType.GAME;
        return PostChatMessage(line, ChatType.GAME, GameChannel);
    }

    public bool PostEmoji(int emoji)
    {
        if (emoji is < 0 or > MaxEmoji) return false;
        return PostToClub(Own(ChatMessageType.Emoji, emoji.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>A request for coins, gems or a dice face (1 to 6), open for ten minutes.</summary>
    public bool PostRequest(int kind, string? diceId = null, int faceId = 0)
    {
        if (!ChatMessageType.IsRequest(kind)) return false;
        if (kind == ChatMessageType.RequestDice && (Invitations.CleanId(diceId).Length == 0 || faceId is < 1 or > 6)) return false;
        var line = Own(kind, "");
        line.maxAmt = kind switch
        {
            ChatMessageType.RequestCoin => CoinRequestAmount,
            ChatMessageType.RequestGem => GemRequestAmount,
            _ => DiceRequestAmount,
        };
        line.donors = [];
        line.expiry = (_links.Now + RequestLifetime).ToString(CultureInfo.InvariantCulture);
        line.diceID = kind == ChatMessageType.RequestDice ? diceId : "";
        line.faceID = kind == ChatMessageType.RequestDice ? faceId : 0;
        return PostToClub(line);
    }

    /// <summary>A club line goes out only while the user has club data.</summary>
    bool PostToClub(ClubChatMessage line) =>
        _links.User?.clubData is { } club && PostChatMessage(line, ChatType.CLUB, club.clubCode);

    ClubChatMessage Own(int kind, string text) => new()
    {
        type = kind,
        name = _links.User?.name ?? "",
        gameCode = _links.User?.gameCode ?? "",
        Text = text,
        expiry = "",
    };

    // ----- donating, leaving, reporting -----

    /// <summary>
    /// Donates to a club mate's request, or says why not: texts, news and emojis take no donation,
    /// a donor gives once, and the donor must hold what is asked for.
    /// </summary>
    public bool Donate(ClubChatMessage request)
    {
        var user = _links.User;
        if (user is null || !ChatMessageType.IsRequest(request.type)) return false;
        string own = user.gameCode ?? "";
        if (request.donors?.Contains(own) == true)
        {
            _links.Float("ALREADY_DONATED");
            return false;
        }
        string? refusal = request.type switch
        {
            ChatMessageType.RequestDice when request.diceID is null || !user.myDices.TryGetValue(request.diceID, out _) => "NO_DICE_AVAILABLE",
            ChatMessageType.RequestDice when request.faceID is < 1 or > 6
                || FaceCountWord.Count(user.myDices[request.diceID!], request.faceID) < 2 => "FACE_NOT_ENOUGH",
            ChatMessageType.RequestGem when user.gems < MinGemsToDonate => "NO_GEMS",
            ChatMessageType.RequestCoin when user.gold < MinCoinsToDonate => "NO_COINS",
            _ => null,
        };
        if (refusal is not null)
        {
            _links.Float(refusal);
            return false;
        }
        var copy = new ClubChatMessage
        {
            type = request.type,
            name = request.name,
            gameCode = request.gameCode,
            count = request.count,
            maxAmt = request.maxAmt,
            diceID = request.diceID,
            faceID = request.faceID,
            donors = request.donors is null ? [] : [.. request.donors],
            expiry = request.expiry,
            chatType = ChatType.CLUB,
        };
        _links.Send(new PostChatMessage
        {
            RouterHeader = Routes.User,
            PayloadURI = ChatCodes.Donate,
            Payload = new PostChat { channelCode = _links.OwnClubCode, data = copy, type = 0 },
        });
        return true;
    }

    /// <summary>Leaves a channel ("UU"); the counters start afresh first, whatever the chat type. Nothing goes for an empty code.</summary>
    public void UnSubscribeUser(int chatType, string? channelCode)
    {
        _ = chatType;
        ResetCounters();
        if (string.IsNullOrEmpty(channelCode)) return;
        _links.Send(new UnSubscribeUserMessage
        {
            RouterHeader = Routes.ClubChat,
            PayloadURI = ChatCodes.Leave,
            Payload = new SubscribeUser { channelCode = channelCode },
        });
    }

    /// <summary>A match starts: a member leaves the club channel.</summary>
    public void MatchStarting()
    {
        if (_links.OwnClubCode is { Length: > 0 } code)
            UnSubscribeUser(ChatType.CLUB, code);
    }

    /// <summary>Reports the writer of a line and mutes that player's chat and emojis.</summary>
    public void Report(string? gameCode, string? text)
    {
        if (string.IsNullOrEmpty(gameCode)) return;
        _links.Send(new ReportMessage
        {
            RouterHeader = Routes.User,
            PayloadURI = ChatCodes.Report,
            Payload = new Report { gameCode = gameCode, message = text ?? "" },
        });
        // The marks live in the engine's own store; the game code is a key there, never a file name.
        Ludo.Platform.Device.PlayerPrefs.SetInt(Prefs.ReportBlock + gameCode, 1);
        Ludo.Platform.Device.PlayerPrefs.SetInt(Prefs.ChatBlock + gameCode, 1);
        Ludo.Platform.Device.PlayerPrefs.Save();
        _links.Raise(EventNames.CloseChatModal);
    }
}
