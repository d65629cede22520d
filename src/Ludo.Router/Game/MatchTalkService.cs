using Ludo.Client.Wire.Match;

namespace Ludo.TestRouter.Game;

/// <summary>
/// Test controls of what is said and watched in rooms: a router seat's chat lines, emojis and gifts,
/// make-believe watchers arriving, leaving and sending emojis, and rooms played by router players
/// only, to be watched. The room's own handlers relay what people send ("CM", "EM", "GM", "AS", "RS").
/// Every control runs on the router's loop.
/// </summary>
public sealed class MatchTalkService(LocalRouter router) : IRouterService
{
    public void Register(RequestHandlers handlers) { }

    GameService Game => router.Game;

    /// <summary>The room the user sits in or watches, not yet over.</summary>
    Room? RoomOf(string userId) =>
        Game.Rooms.LastOrDefault(r => r.State != GameState.Over
            && (r.Seated.Any(s => s.User?.Id == userId) || r.Spectators.Any(u => u.Id == userId)));

    /// <summary>The id of the room the user is in; null when none.</summary>
    public string? RoomIdOf(string userId) => router.Read(() => RoomOf(userId)?.Id);

    /// <summary>The router seat of the user's room says a line; false without such a seat.</summary>
    public bool Say(string userId, string text) => router.Read(() => RoomOf(userId)?.RouterSays(text) ?? false);

    /// <summary>The router seat of the user's room sends an emoji.</summary>
    public bool Emote(string userId, int emoji) => router.Read(() => RoomOf(userId)?.RouterEmotes(emoji) ?? false);

    /// <summary>
    /// The router seat of the user's room sends a gift: to the user's seat, or with
    /// <paramref name="sendAll"/> to every other active player.
    /// </summary>
    public bool Give(string userId, string giftId, bool sendAll = false) => router.Read(() =>
        RoomOf(userId) is { } room && room.Seated.FirstOrDefault(s => s.User?.Id == userId) is { } seat
        && room.RouterGives(giftId, seat.Index, sendAll));

    public bool AddWatcher(string roomId, string watcherId, string avatarId = "") =>
        router.Read(() => Act(roomId, room => room.WatcherArrives(watcherId, avatarId)));

    public bool RemoveWatcher(string roomId, string watcherId) =>
        router.Read(() => Act(roomId, room => room.WatcherLeaves(watcherId)));

    public bool WatcherEmoji(string roomId, string watcherId, int emoji) =>
        router.Read(() => Act(roomId, room => room.WatcherEmotes(watcherId, emoji)));

    /// <summary>Opens a two-player room of router players and starts it; its id.</summary>
    public string OpenShowRoom() => router.Read(() =>
    {
        var room = Game.OpenRoom(new RoomJoin { gameMode = (int)GameMode.OneVsOne, gameType = (int)GameType.Ludo, roomType = (int)RoomType.Classic });
        room.StartWithRouterPlayers();
        return room.Id;
    });

    bool Act(string roomId, Action<Room> act)
    {
        if (Game.FindRoom(roomId) is not { State: not GameState.Over } room)
            return false;
        act(room);
        return true;
    }
}
