using System.Globalization;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Platform;
using Ludo.Client.Economy;
using Ludo.Client.Social;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;

namespace Ludo.Client.Clubs;

/// <summary>
/// The chat channel service of the club channel and the match channel: fetches history pages,
/// posts lines, reads pages ("FLA") and broadcasts ("PMA"), leaves the club channel, reports
/// players and donates to requests. Each channel keeps its own count of lines held (the fetch
/// offset), its own last broadcast sequence and its own end-of-history mark, so broadcasts still
/// arriving from a match channel never upset the club channel. The club channel's lines, with the
/// identity rule of requests and invitations, are kept in <see cref="ClubLog"/>. Main thread only.
/// </summary>
public sealed class ChatManager
{
    /// <summary>An expiry of at most this many seconds is relative to its arrival.</summary>
    public const long RelativeExpiryLimit = 3_000_000;

    /// <summary>Seconds a request of the player's own stays open.</summary>
    public const long RequestLifetime = 600;

    /// <summary>The longest text line that is posted.</summary>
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

    /// <summary>One channel's counters.</summary>
    public sealed class Channel
    {
        /// <summary>Lines counted since the last reset: the offset of the next fetch.</summary>
        public int Offset;

        /// <summary>The sequence of the last broadcast accepted; 0 after a page.</summary>
        public int LastSequence;

        /// <summary>A page said no older lines remain.</summary>
        public bool NoMoreLines;

        /// <summary>A fetch is unanswered.</summary>
        public bool Fetching;

        public void Reset()
        {
            Offset = 0;
            LastSequence = 0;
            NoMoreLines = false;
            Fetching = false;
        }
    }

    readonly SocialLinks _links;
    readonly Func<ClubManager?> _clubs;
    readonly Dictionary<string, string> _names = new(StringComparer.Ordinal);

    public ChatManager(SocialLinks links, Func<ClubManager?> clubs)
    {
        _links = links;
        _clubs = clubs;
    }

    /// <summary>The counters of the subscribed channel, club or match: one set serves both.</summary>
    public Channel Club { get; } = new();

    /// <summary>The same counters as <see cref="Club"/>: a match channel is fetched after the club channel was left.</summary>
    public Channel Game => Club;

    /// <summary>The match channel's code; null outside a match that has one.</summary>
    public string? GameChannel { get; private set; }

    /// <summary>A club post waits for its echo.</summary>
    public bool PostPending { get; private set; }

    /// <summary>The club view must be rebuilt before it is shown again.</summary>
    public bool ClubViewStale { get; set; }

    /// <summary>The club channel's lines as the club page shows them, newest first.</summary>
    public ClubChatLog ClubLog { get; } = new();

    /// <summary>Sender names by game code, from the club's member list.</summary>
    public IReadOnlyDictionary<string, string> Names => _names;


    // ----- the names and the counters -----

    /// <summary>Takes each member's game code and name (a later entry for a code replaces the earlier).</summary>
    public void MakeMap(List<MemberData>? members)
    {
        foreach (var member in members ?? [])
            if (member is { gameCode: { Length: > 0 } code })
                _names[code] = member.name ?? "";
    }

    /// <summary>Resets the counters and flags of both channels (joining or leaving a club, the sign-out).</summary>
    public void Reload()
    {
        Club.Reset();
        PostPending = false;
        ClubLog.Clear();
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
        var code = Invitations.CleanId(channelCode);
        if (code.Length == 0) return false;
        if (chatType == ChatType.GAME)
        {
            GameChannel = code;
            return Fetch(Game, code, ChatType.GAME, 0);
        }
        return Fetch(Club, code, ChatType.CLUB, Club.Offset);
    }

    /// <summary>A club history page is on its way.</summary>
    public bool HasSendFetchChatsRequest() => Club.Fetching;

    /// <summary>A router join happened since the club page was last rebuilt.</summary>
    public bool CheckDirty() => ClubViewStale;

    /// <summary>A match with a chat channel started: its state starts afresh and its first page is asked for.</summary>
    public void FetchGameChat(string? channelCode)
    {
        var code = Invitations.CleanId(channelCode);
        if (code.Length == 0) return;
        GameChannel = code;
        Game.Reset();
        Fetch(Game, code, ChatType.GAME, 0);
    }

    bool Fetch(Channel channel, string code, int chatType, int offset)
    {
        if (channel.Fetching || channel.NoMoreLines) return false;
        channel.Fetching = true;
        _links.Send(new FetchChatsMessage
        {
            RouterHeader = Routes.ClubChat,
            PayloadURI = ChatCodes.Fetch,
            Payload = new FetchChats { channelCode = code, gameCode = _links.User?.gameCode ?? "", offset = offset, type = chatType },
        });
        return true;
    }

    /// <summary>A history page: its lines are prepared and handed on; the channel's sequence starts again.</summary>
    public List<ClubChatMessage> OnPage(FetchChatsAck page)
    {
        int chatType = page.type == ChatType.GAME ? ChatType.GAME : ChatType.CLUB;
        var channel = Club;
        bool first = channel.Offset == 0;
        channel.Fetching = false;
        long now = _links.Now;
        var kept = new List<ClubChatMessage>();
        foreach (var line in page.list ?? [])
        {
            if (line is null) continue;
            if (ChatMessageType.IsLive(line.type))
            {
                ApplyExpiry(line, now);
                if (line.type == ChatMessageType.GameInvite) line.gameCode = line.roomID;
                if (!IsSound(line)) continue;
                kept.Add(line);
            }
            else if (ChatMessageType.IsCounted(line.type))
            {
                channel.Offset++;
                if (line.gameCode is { } code && _names.TryGetValue(code, out var name)) line.name = name;
                if (!IsSound(line)) continue;
                kept.Add(line);
            }
        }
        if (page.error == ChatCodes.NoMoreLines) channel.NoMoreLines = true;
        channel.LastSequence = 0;
        if (chatType == ChatType.CLUB)
        {
            if (first) ClubLog.Fill(kept);
            else ClubLog.AddOlder(kept);
        }
        _links.Raise(EventNames.SendChatdataList, new EventSendChatMessageListData { list = kept, type = chatType });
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
        int chatType = line.chatType == ChatType.GAME ? ChatType.GAME : ChatType.CLUB;
        var channel = Club;
        if (line.Sequence != channel.LastSequence + 1)
        {
            RouterJoinAckHandler();
            return Outcome.Gap;
        }
        channel.LastSequence = line.Sequence;
        var user = _links.User;
        string own = user?.gameCode ?? "";
        bool mine = own.Length > 0 && line.gameCode == own;
        if (ChatMessageType.IsLive(line.type))
        {
            // An invitation the player shared comes back under the player's code too; only a request starts the cool-down.
            if (mine && ChatMessageType.IsRequest(line.type) && (line.donors?.Count ?? 0) == 0 && user is not null)
                user.requestTimer = _links.Now + user.clubRequestTimer;
        }
        else
            channel.Offset++;

        // Any own line but news with nothing donated is the echo of the player's own post.
        if (mine && line.count == 0 && line.type != ChatMessageType.Info)
        {
            PostPending = false;
            _links.Raise(EventNames.ChatSpinner, 1);
            return Outcome.Echo;
        }

        if (line.type == ChatMessageType.Info && chatType == ChatType.CLUB && !OnClubNews(line, mine))
            return Outcome.Ignored;

        if (line.type == ChatMessageType.GameInvite) line.gameCode = line.roomID;
        ApplyExpiry(line, _links.Now);
        if (!IsSound(line)) return Outcome.Refused;
        _links.Raise(EventNames.SendSelfClubmemberList);
        if (chatType == ChatType.CLUB) ClubLog.Add(line);
        _links.Raise(EventNames.SendMessage, new EventSendChatMessage { msg = line });
        _links.Raise(EventNames.NewMessageNotif, 1);
        return Outcome.Shown;
    }

    /// <summary>
    /// A club news line: the first marker found, in the order promoted, demoted, kicked, left,
    /// joined, is applied to the club state. A rank or roster change while no club is held is
    /// dropped (false). A newcomer is asked for by game code and id.
    /// </summary>
    bool OnClubNews(ClubChatMessage line, bool mine)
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
            ClubLog.RemoveRequestsOf(line.gameCode);
            _links.Raise(EventNames.RemoveRequest, line.gameCode ?? "");
            return true;
        }
        if (Has(InfoMessageTypes.Joined) && !mine && !string.IsNullOrEmpty(line.gameCode))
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
        ClubLog.Clear();
        Club.Reset();
        ClubViewStale = false;
        if (_links.OwnClubCode.Length > 0) FetchClub();
        _links.Send(new UserClubDataMessage { RouterHeader = Routes.User, PayloadURI = ClubCodes.Membership, Payload = null });
    }

    /// <summary>
    /// Every acknowledged router join, and a gap in the club broadcasts: a pending post is lost, the
    /// club view is stale, "reconnect" is raised, pages on their way are given up, the pending rewards
    /// are asked for while a match has marked them, and a member tells the status service the club.
    /// </summary>
    public void RouterJoinAckHandler()
    {
        PostPending = false;
        ClubViewStale = true;
        Club.Fetching = false;
        Game.Fetching = false;
        _links.Raise(EventNames.Reconnect);
        if (_links.Services.Get<UserManager>() is { checkPendingReward: true })
            _links.Send(EconomyRequests.PendingRewardRequest());
        if (_links.OwnClubCode is { Length: > 0 } code)
            _links.SendStatusSet(code);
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
    /// Posts a line: requests on the user route, every other kind on the chat route. A club post
    /// while one is pending is dropped. The line shows at once ("send-message").
    /// </summary>
    public bool PostChatMessage(ClubChatMessage line, int chatType, string? channelCode)
    {
        if (string.IsNullOrEmpty(channelCode)) return false;
        if (chatType == ChatType.CLUB && PostPending) return false;
        line.chatType = chatType;
        _links.Send(new PostChatMessage
        {
            RouterHeader = ChatMessageType.IsRequest(line.type) ? Routes.User : Routes.ClubChat,
            PayloadURI = ChatCodes.Post,
            Payload = new PostChat { channelCode = channelCode, data = line, type = chatType },
        });
        _links.Raise(EventNames.SendMessage, new EventSendChatMessage { msg = line });
        if (chatType == ChatType.CLUB)
        {
            PostPending = true;
            ClubLog.Add(line);
        }
        return true;
    }

    /// <summary>Text typed on the club page: surrogates removed, an empty text not posted, an over-long one warned of.</summary>
    public bool PostClubText(string? text)
    {
        var clean = SocialLinks.WithoutSurrogates(text ?? "").Trim();
        if (clean.Length == 0) return false;
        // An over-long text is posted all the same, after the warning.
        if (clean.Length > MaxTextLength) _links.Float("MSG_LENGTH_EXCEDDED");
        return PostChatMessage(Own(ChatMessageType.Text, clean), ChatType.CLUB, _links.OwnClubCode);
    }

    /// <summary>A text or quick-chat key typed in a match whose channel is known.</summary>
    public bool PostGameText(string? text)
    {
        var clean = SocialLinks.WithoutSurrogates(text ?? "").Trim();
        if (clean.Length == 0 || clean.Length > MaxTextLength) return false;
        return PostChatMessage(Own(ChatMessageType.Text, clean), ChatType.GAME, GameChannel);
    }

    public bool PostEmoji(int emoji)
    {
        if (emoji is < 0 or > MaxEmoji) return false;
        return PostChatMessage(Own(ChatMessageType.Emoji, emoji.ToString(CultureInfo.InvariantCulture)), ChatType.CLUB, _links.OwnClubCode);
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
        return PostChatMessage(line, ChatType.CLUB, _links.OwnClubCode);
    }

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
        Club.Reset();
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

/// <summary>
/// The club channel's lines as the club page lists them, newest first. A request or invitation is
/// known by its sender's game code (an invitation by its room): a new live line replaces the listed
/// one of that code, and the listed one goes at once when the request is fulfilled or the line is an
/// invitation. Texts, news, emojis and results are always added.
/// </summary>
public sealed class ClubChatLog
{
    readonly List<ClubChatMessage> _lines = [];

    public IReadOnlyList<ClubChatMessage> Lines => _lines;

    public void Clear() => _lines.Clear();

    /// <summary>The first page.</summary>
    public void Fill(IEnumerable<ClubChatMessage> page)
    {
        _lines.Clear();
        AddOlder(page);
    }

    /// <summary>A later page: older lines, added behind.</summary>
    public void AddOlder(IEnumerable<ClubChatMessage> page)
    {
        // The game codes of the live lines listed, so a page costs one pass over the list and the page.
        var listed = new HashSet<string?>(StringComparer.Ordinal);
        foreach (var l in _lines)
            if (ChatMessageType.IsLive(l.type)) listed.Add(l.gameCode);
        foreach (var line in page)
        {
            if (ChatMessageType.IsLive(line.type) && !listed.Add(line.gameCode)) continue;
            _lines.Add(line);
        }
    }

    /// <summary>A new line.</summary>
    public void Add(ClubChatMessage line)
    {
        if (!ChatMessageType.IsLive(line.type))
        {
            _lines.Insert(0, line);
            return;
        }
        int listed = _lines.FindIndex(l => SameLive(l, line));
        if (listed < 0)
        {
            _lines.Insert(0, line);
            return;
        }
        if (line.type == ChatMessageType.GameInvite || (line.maxAmt > 0 && line.count >= line.maxAmt))
            _lines.RemoveAt(listed);
        else
            _lines[listed] = line;
    }

    /// <summary>Takes away every request and invitation whose expiry has come.</summary>
    public int RemoveExpired(long now) =>
        _lines.RemoveAll(l => ChatMessageType.IsLive(l.type) && ChatManager.ExpiryOf(l) is { } end && now >= end);

    /// <summary>Takes away the requests of a member who left the club.</summary>
    public int RemoveRequestsOf(string? gameCode) =>
        _lines.RemoveAll(l => ChatMessageType.IsRequest(l.type) && l.gameCode == gameCode);

    static bool SameLive(ClubChatMessage listed, ClubChatMessage line) =>
        ChatMessageType.IsLive(listed.type) && listed.gameCode == line.gameCode;
}
