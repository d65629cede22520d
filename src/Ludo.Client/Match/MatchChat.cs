using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Rules;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.Social;

namespace Ludo.Client.Match;

/// <summary>
/// What the players say in a match: the chat lines, emojis and gifts the room relays, the lines of
/// the match's chat channel, and the user's own lines and emojis. It filters muted senders and the
/// user's chat ban, shows each line as a bubble over its seat and keeps the match's chat list,
/// newest first.
/// </summary>
public sealed class MatchChat(MatchModules modules) : MatchModule(modules)
{
    /// <summary>The character limit of the chat field; texts from the network are not cut.</summary>
    public const int MaxTextLength = 120;

    /// <summary>The row name of the user's own lines.</summary>
    public const string OwnName = "You";

    Action<EventData?>? _message;
    Action<EventData?>? _list;
    EventManager? _events;

    /// <summary>Listens to the chat channel's lines while the controller is enabled.</summary>
    public void Listen(EventManager? events)
    {
        Unlisten();
        if (events == null)
            return;
        _events = events;
        _message = data =>
        {
            if (data is EventSendChatMessage { msg: { } line })
                AddChatMessage(line);
        };
        _list = data =>
        {
            if (data is EventSendChatMessageListData page)
                AddChatList(page.list, page.type);
        };
        events.StartListening(EventNames.SendMessage, _message);
        events.StartListening(EventNames.SendChatdataList, _list);
    }

    public void Unlisten()
    {
        if (_events != null && !_events.IsDestroyed)
        {
            if (_message != null)
                _events.StopListening(EventNames.SendMessage, _message);
            if (_list != null)
                _events.StopListening(EventNames.SendChatdataList, _list);
        }
        _events = null;
        _message = null;
        _list = null;
    }

    /// <summary>Network text as the chat shows it: plain, without control characters; its length is the sender's.</summary>
    public static string CleanText(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        return string.Create(text.Length, text, static (chars, source) =>
        {
            for (int i = 0; i < source.Length; i++)
                chars[i] = char.IsControl(source[i]) ? ' ' : source[i];
        });
    }

    PlayerData? Seated(int index) => gameData?.GetPlayer(index);

    bool Muted(PlayerData player) => Services.ChatMarks.IsMuted(player.gameCode);

    /// <summary>
    /// The user's chat ban holds: for good at level 3, else until its end. A timed ban that has run
    /// out is lifted here.
    /// </summary>
    public bool ChatBanned()
    {
        var (level, end) = Account.ChatBan;
        if (level == 0)
            return false;
        if (level == 3)
            return true;
        if (ToUtc(end) - Now() >= TimeSpan.Zero)
            return true;
        Account.LiftChatBan();
        return false;
    }

    DateTime Now() => (Host.Service<TimeProvider>() ?? TimeProvider.System).GetUtcNow().UtcDateTime;

    static DateTime ToUtc(DateTime time) => time.Kind switch
    {
        DateTimeKind.Utc => time,
        DateTimeKind.Local => time.ToUniversalTime(),
        _ => DateTime.SpecifyKind(time, DateTimeKind.Utc),
    };

    // ---- what the room relays ----------------------------------------------------------------------

    public void Chat(Chat chat)
    {
        if (gameBoard == null || gameData is not { } data || Seated(chat.activeIndex) is not { } player)
            return;
        // The user's own lines are shown as they are sent; a relayed line naming the user's seat is not theirs.
        if (!(gameConfiguration?.isSpectator ?? false) && chat.activeIndex == data.GetSelfIndex())
            return;
        if (ChatBanned() || Muted(player))
            return;
        string message = CleanText(chat.message);
        if (message.Length == 0)
            return;
        gameBoard.NewMessage(message, chat.activeIndex);
        data.AddChatMessages(new ChatScrollData
        {
            message = message,
            name = player.GetName(),
            index = chat.activeIndex,
            leftAlign = chat.activeIndex == data.GetSelfIndex(),
        });
    }

    public void Emoji(Emoji emoji)
    {
        if (gameBoard == null || Seated(emoji.activeIndex) is not { } player || Muted(player))
            return;
        gameBoard.NewEmoji(emoji.emoji, emoji.activeIndex);
    }

    /// <summary>A gift the room relays: it flies from a seat at the table to one, or to every other active player.</summary>
    public void Gift(GiftPayload gift)
    {
        if (gameBoard == null || Account.GamesPlayed < 1 || string.IsNullOrEmpty(gift.giftId)
            || Seated(gift.sender) is null || (!gift.sendAll && Seated(gift.receiver) is null))
            return;
        if (!gift.sendAll)
        {
            gameBoard.NewGift(gift.giftId, gift.sender, gift.receiver);
            return;
        }
        foreach (var player in Host.GetActivePlayers())
            if (player.GetIndex() != gift.sender)
                gameBoard.NewGift(gift.giftId, gift.sender, player.GetIndex());
    }

    // ---- the match's chat channel -----------------------------------------------------------------

    int SeatOf(string? gameCode) =>
        gameCode != null && gameData?.GetGameCodeIndexMap().TryGetValue(gameCode, out int seat) == true ? seat : -1;

    /// <summary>A line of the channel: game lines run as chat from the seat of their game code.</summary>
    public void AddChatMessage(ClubChatMessage line)
    {
        if (line.chatType != ChatType.GAME || SeatOf(line.gameCode) is not (>= 0 and < 4 and var seat))
            return;
        Chat(new Chat { activeIndex = seat, message = line.Text });
    }

    /// <summary>A page of the channel: the list starts again from the notice and the page's lines, without bubbles.</summary>
    public void AddChatList(IReadOnlyList<ClubChatMessage>? list, int type)
    {
        if (type != ChatType.GAME || gameData is not { } data || data.chatMessages == null)
            return;
        data.chatMessages.Clear();
        data.chatMessages.Add(ChatScrollData.Notice());
        var lines = list ?? [];
        for (int i = lines.Count - 1; i >= 0; i--)
        {
            var line = lines[i];
            if (line == null || SeatOf(line.gameCode) is not (>= 0 and < 4 and var seat))
                continue;
            data.AddChatMessages(new ChatScrollData
            {
                message = CleanText(line.Text),
                name = CleanText(line.name),
                index = seat,
                leftAlign = seat == data.GetSelfIndex(),
            });
        }
    }

    // ---- the user's own lines ---------------------------------------------------------------------

    bool CanSend => gameState is not (GameState.InActive or GameState.Joining or GameState.Reconnecting)
        && gameConfiguration is { isSpectator: false };

    /// <summary>
    /// Sends a text or quick-chat tag on the match route: the own bubble and row show at once, and
    /// the text goes out with its grave accents as apostrophes.
    /// </summary>
    public bool SendChat(string? text)
    {
        string message = CleanText(text).Trim();
        if (!CanSend || message.Length == 0 || gameData is not { } data)
            return false;
        int seat = data.GetSelfIndex();
        gameBoard?.NewMessage(message, seat);
        data.AddChatMessages(new ChatScrollData { index = seat, message = message, name = OwnName, leftAlign = true });
        SendMessageToRouter(new ChatMessage
        {
            RouterHeader = Routes.Game,
            PayloadURI = MatchCodes.Chat,
            Payload = new Chat { message = message.Replace('`', '\''), activeIndex = seat },
        });
        return true;
    }

    /// <summary>Sends an emoji of the own seat; the own bubble shows at once.</summary>
    public bool SendEmoji(int id)
    {
        if (!CanSend || gameData is not { } data)
            return false;
        int seat = data.GetSelfIndex();
        gameBoard?.NewEmoji(id, seat);
        SendMessageToRouter(new EmojiMessage
        {
            RouterHeader = Routes.Game,
            PayloadURI = MatchCodes.Emoji,
            Payload = new Emoji { emoji = id, activeIndex = seat },
        });
        return true;
    }

    /// <summary>The text a chat row or bubble shows: a quick-chat tag localised, any other text as it came.</summary>
    public static string Shown(string? message)
    {
        var text = message ?? "";
        return AppLangHelper.IsFastChat(text) ? ClientRoot.Get<LocaleManager>()?.GetLocaleString(text) ?? text : text;
    }
}
