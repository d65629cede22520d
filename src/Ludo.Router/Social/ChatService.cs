using System.Globalization;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;

namespace Ludo.TestRouter.Social;

/// <summary>
/// The chat service: history pages of a club channel ("ch"/"FL", answered "FLA"), posts of texts and
/// emojis ("ch"/"PM") and of requests ("us"/"PM"), donations to requests ("us"/"CDM", the gift moving and told as every club donation, "CDMA"), leaving a
/// channel ("ch"/"UU") and reports ("us"/"RM"). Every line is stored with the poster's own name and
/// game code, whatever the post said, and broadcast as "PMA" to each member who has fetched the
/// channel, with that member's own running sequence. Kinds only the service makes (news,
/// invitations, results) are refused from clients. Loop thread only.
/// </summary>
public sealed class ChatService(LocalRouter router) : IRouterService
{
    /// <summary>Lines of one history page.</summary>
    public const int PageSize = 20;

    /// <summary>What one donation to a request gives: coins, gems, or one face.</summary>
    public const int CoinGift = 100;
    public const int GemGift = 1;

    public void Register(RequestHandlers handlers)
    {
        handlers.Add(Routes.ClubChat, ChatCodes.Fetch, Fetch);
        handlers.Add(Routes.ClubChat, ChatCodes.Post, Post);
        handlers.Add(Routes.User, ChatCodes.Post, Post);
        handlers.Add(Routes.ClubChat, ChatCodes.Leave, Leave);
        handlers.Add(Routes.User, ChatCodes.Report, Report);
        handlers.Add(Routes.User, ChatCodes.Donate, Donate);
    }

    /// <summary>The current Unix second.</summary>
    public static long Now => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    void Fetch(RouterRequest request)
    {
        if (request.Decode<FetchChatsMessage>()?.Payload is not { } ask) return;
        var user = request.User;
        var page = new FetchChatsAck { list = [], type = ask.type, error = ChatCodes.NoMoreLines };
        if (ask.type == ChatType.CLUB)
        {
            if (user.Club is not { } club || club.Code != ask.channelCode)
            {
                router.NoteRefused($"{user.Id} asked for the chat of {ask.channelCode}, not its club");
                return;
            }
            int skip = Math.Max(0, ask.offset), counted = 0, index = club.Lines.Count - 1;
            for (; index >= 0 && counted < skip; index--)
                if (ChatMessageType.IsCounted(club.Lines[index].type)) counted++;
            for (; index >= 0 && page.list.Count < PageSize; index--)
                page.list.Add(club.Lines[index].Copy());
            page.error = index >= 0 ? "0" : ChatCodes.NoMoreLines;
            user.ChatSequence[club.Code] = 0;
        }
        request.Reply(new FetchChatsMessageAck { RouterHeader = Routes.ClubChat, PayloadURI = ChatCodes.FetchAck, Payload = page });
    }

    void Post(RouterRequest request)
    {
        if (request.Decode<PostChatMessage>()?.Payload is not { data: { } line } post) return;
        var user = request.User;
        bool onUserRoute = request.Route == Routes.User;
        if (user.Club is not { } club || post.channelCode != club.Code || post.type != ChatType.CLUB)
        {
            router.NoteRefused($"{user.Id} posted to {post.channelCode}, not its club");
            return;
        }
        if (!ChatMessageType.IsPostedByClient(line.type) || ChatMessageType.IsRequest(line.type) != onUserRoute)
        {
            router.NoteRefused($"{user.Id} posted a line of kind {line.type} on \"{request.Route}\"");
            return;
        }
        line.name = user.Name;
        line.gameCode = user.GameCode;
        line.userID = null;
        line.chatType = ChatType.CLUB;
        if (ChatMessageType.IsRequest(line.type))
        {
            // A new request takes the place of the member's open one.
            club.Lines.RemoveAll(l => ChatMessageType.IsRequest(l.type) && l.gameCode == user.GameCode);
            line.count = 0;
            line.donors = [];
        }
        Publish(club, line);
    }

    /// <summary>Stores a line in the club's channel and broadcasts it to every member who has fetched the channel.</summary>
    public void Publish(RouterClub club, ClubChatMessage line)
    {
        club.Lines.Add(line);
        foreach (var member in club.Members)
        {
            if (!member.ChatSequence.TryGetValue(club.Code, out int sequence)) continue;
            var copy = line.Copy();
            copy.Sequence = member.ChatSequence[club.Code] = sequence + 1;
            router.Send(member, new PostChatMessageAck { RouterHeader = Routes.ClubChat, PayloadURI = ChatCodes.PostAck, Payload = copy });
        }
    }

    /// <summary>A news line about a member ("JO", "LF", "KD", "PM", "DM").</summary>
    public void News(RouterClub club, UserState about, string marker) => Publish(club, new ClubChatMessage
    {
        type = ChatMessageType.Info,
        name = about.Name,
        userID = about.Id,
        gameCode = about.GameCode,
        Text = marker,
        expiry = "",
        chatType = ChatType.CLUB,
    });

    void Leave(RouterRequest request)
    {
        if (request.Decode<UnSubscribeUserMessage>()?.Payload is { channelCode: { } code })
            request.User.ChatSequence.Remove(code);
    }

    void Report(RouterRequest request)
    {
        if (request.Decode<ReportMessage>()?.Payload is { } report)
            request.User.Reports.Add((report.gameCode ?? "") + ": " + (report.message ?? ""));
    }

    void Donate(RouterRequest request)
    {
        if (request.Decode<PostChatMessage>()?.Payload is not { data: { } asked } post) return;
        var donor = request.User;
        if (donor.Club is not { } club || post.channelCode != club.Code)
        {
            router.NoteRefused($"{donor.Id} donated in {post.channelCode}, not its club");
            return;
        }
        var listed = club.Lines.LastOrDefault(l => ChatMessageType.IsRequest(l.type) && l.gameCode == asked.gameCode && l.type == asked.type);
        var requester = club.Members.FirstOrDefault(m => m.GameCode == asked.gameCode);
        if (listed is null || requester is null || requester == donor || (listed.donors ??= []).Contains(donor.GameCode)
            || listed.count >= listed.maxAmt || (long.TryParse(listed.expiry, NumberStyles.Integer, CultureInfo.InvariantCulture, out long end) && Now >= end))
        {
            router.NoteRefused($"{donor.Id} donated to a request that is not open to it");
            return;
        }
        // The gift itself moves as every club donation does: both sides are told by "CDMA".
        bool given = listed.type switch
        {
            ChatMessageType.RequestCoin => router.Dice.Donate(donor, requester, RewardType.ReqCoins, CoinGift),
            ChatMessageType.RequestGem => router.Dice.Donate(donor, requester, RewardType.ReqGems, GemGift),
            ChatMessageType.RequestDice => router.Dice.Donate(donor, requester, RewardType.ReqDice, listed.faceID, listed.diceID),
            _ => false,
        };
        if (!given) return; // the donation has noted its own refusal
        listed.count = listed.type switch
        {
            ChatMessageType.RequestCoin => Math.Min(listed.maxAmt, listed.count + CoinGift),
            ChatMessageType.RequestGem => listed.count + GemGift,
            _ => listed.count + 1,
        };
        listed.donors.Add(donor.GameCode);
        donor.Donations++;
        club.Donations++;
        club.Lines.Remove(listed);
        var updated = listed.Copy();
        Publish(club, updated);
        if (updated.count >= updated.maxAmt) club.Lines.Remove(updated);
    }
}
