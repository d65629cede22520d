using Ludo.Client.Wire.Match;

namespace Ludo.TestRouter.Game;

/// <summary>What the router's own players and make-believe watchers say and do in a room.</summary>
public sealed partial class Room
{
    /// <summary>The first seat the router plays; null when people hold every seat.</summary>
    internal RoomSeat? RouterSeat => Seated.FirstOrDefault(s => s.User is null && !s.Left);

    /// <summary>A chat line of a router seat, to everyone in the room.</summary>
    internal bool RouterSays(string text)
    {
        if (RouterSeat is not { } seat)
            return false;
        var line = new Chat { activeIndex = seat.Index, message = text };
        Broadcast(_ => new ChatMessage { PayloadURI = MatchCodes.Chat, Payload = line });
        return true;
    }

    /// <summary>An emoji of a router seat, to everyone in the room.</summary>
    internal bool RouterEmotes(int emoji)
    {
        if (RouterSeat is not { } seat)
            return false;
        var sent = new Emoji { activeIndex = seat.Index, emoji = emoji };
        Broadcast(_ => new EmojiMessage { PayloadURI = MatchCodes.Emoji, Payload = sent });
        return true;
    }

    /// <summary>A gift of a router seat to a seat (or to every other active player), to everyone in the room.</summary>
    internal bool RouterGives(string giftId, int receiver, bool sendAll)
    {
        if (RouterSeat is not { } seat)
            return false;
        var sent = new GiftPayload { sender = seat.Index, receiver = receiver, giftId = giftId, sendAll = sendAll };
        Broadcast(_ => new GiftMessage { PayloadURI = MatchCodes.Gift, Payload = sent });
        return true;
    }

    /// <summary>Someone who is no user here starts watching: the people in the room see the notice.</summary>
    internal void WatcherArrives(string watcherId, string avatarId)
    {
        var watcher = new SpectatorAdd { userId = watcherId, avatarId = avatarId };
        Broadcast(_ => new SpectatorAddMessage { PayloadURI = MatchCodes.SpectatorAdd, Payload = watcher });
    }

    internal void WatcherLeaves(string watcherId)
    {
        var gone = new SpectatorRemove { userId = watcherId, avatarId = "" };
        Broadcast(_ => new SpectatorRemoveMessage { PayloadURI = MatchCodes.SpectatorRemove, Payload = gone });
    }

    internal void WatcherEmotes(string watcherId, int emoji)
    {
        var sent = new Emoji { activeIndex = -1, emoji = emoji, spectatorId = watcherId };
        Broadcast(_ => new EmojiMessage { PayloadURI = MatchCodes.Emoji, Payload = sent });
    }

    /// <summary>A room of router players only, started at once, for people to watch.</summary>
    internal void StartWithRouterPlayers()
    {
        while (Seated.Count() < Capacity)
            AddRouterPlayer();
        Start();
    }
}
