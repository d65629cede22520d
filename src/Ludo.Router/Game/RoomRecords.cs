using Ludo.Client.Rules;
using Ludo.Client.Wire.Match;

namespace Ludo.TestRouter.Game;

/// <summary>The room's state as the records of the match route carry it, for one receiver.</summary>
public sealed partial class Room
{
    /// <summary>
    /// A seat as <paramref name="forUser"/> sees it: its own seat is Self (SelfBot while the router
    /// plays it), every other Remote. Without a receiver, the router's own view: router seats are Bot.
    /// </summary>
    internal PlayerInfo SeatInfo(RoomSeat seat, UserState? forUser)
    {
        var type = forUser is null
            ? seat.RouterPlays ? PlayerType.Bot : PlayerType.Remote
            : seat.User == forUser ? seat.Away ? PlayerType.SelfBot : PlayerType.Self : PlayerType.Remote;
        var info = new PlayerInfo
        {
            index = WireIndex(seat.Index),
            id = seat.Id,
            name = seat.Name,
            avatarId = seat.AvatarId,
            fbid = seat.User?.Fbid ?? "",
            playerType = (int)type,
            playerState = (int)PlayerState.Active,
            tokens = MatchRecordBuilders.HomeTokens(),
            gameCode = GameCodeOf(seat),
            tournamentStatus = Tournament is { } tournament ? (int)tournament.StatusOf(this, seat) : 0,
        };
        if (Data.GetPlayer(seat.Index) is not { } player)
            return info;
        info.playerState = (int)player.playerState;
        info.teamState = (int)player.partnerState;
        info.rewardState = (int)player.rewardState;
        info.tokens = player.AllTokens().Select(t => new TokenInfo
        {
            id = t.index,
            position = t.position,
            doubled = t.doubled,
            partnerId = t.partner is { } partner ? partner.index + 1 : 0,
        }).ToArray();
        info.killCount = player.killCount;
        info.goalCount = player.goalCount;
        info.rank = player.rank;
        info.consecutive = player.consecutiveTurn;
        info.dices = player.dices.ToArray();
        info.rolls = player.rolledDices.ToArray();
        info.lastRolls = player.GetLastRolls().ToArray();
        info.undoCount = player.undoCount;
        return info;
    }

    static string GameCodeOf(RoomSeat seat) => "GC" + seat.Id;

    PlayerInfo[] Players(UserState forUser) => Seated.Select(s => SeatInfo(s, forUser)).ToArray();

    Spectator[] Watchers() => spectators.Select(u => new Spectator { userId = u.Id, avatarId = u.AvatarId }).ToArray();

    PlayerInfoMessage PlayerMessage(RoomSeat seat, UserState to) =>
        new() { PayloadURI = MatchCodes.PlayerInfo, Payload = SeatInfo(seat, to) };

    /// <summary>The answer to a room join for a person seated here.</summary>
    internal RoomJoinAck JoinAck(UserState user) => new()
    {
        coins = user.Gold,
        gems = user.Gems,
        roomCost = Cost,
        roomId = Id,
        players = Players(user),
        gameMode = (int)Mode,
        gameType = (int)GameType,
        roomType = (int)RoomType,
        matchType = (int)Config.matchType,
        winType = (int)Config.winType,
        lbEventId = Config.lbEventId,
        teamUp = Config.teamup,
        undoCost = Router.Options.UndoCosts.ToArray(),
    };

    /// <summary>The room's whole state for a person seated here or watching it.</summary>
    internal RoomCheckAck CheckAck(UserState user) => new()
    {
        coins = user.Gold,
        gems = user.Gems,
        roomCost = Cost,
        roomId = Id,
        players = Players(user),
        gameMode = (int)Mode,
        gameType = (int)GameType,
        roomType = (int)RoomType,
        matchType = (int)Config.matchType,
        winType = (int)Config.winType,
        activeIndex = Data.GetActiveIndex(),
        timeLeft = TimeLeft,
        gameState = (int)State,
        turnTime = Router.Options.TurnTime,
        playerCount = Config.PlayerCount,
        gameEnd = GameEndFor(user),
        undoCost = Router.Options.UndoCosts.ToArray(),
        teamUp = Config.teamup,
        spectators = Watchers(),
        isSpectator = spectators.Contains(user),
        lbEventId = Config.lbEventId,
    };

    /// <summary>The answer to watching the room.</summary>
    internal AddSpectatorAck WatchAck(UserState user) => new()
    {
        roomCost = Cost,
        roomId = Id,
        players = Players(user),
        gameMode = (int)Mode,
        gameType = (int)GameType,
        roomType = (int)RoomType,
        matchType = (int)Config.matchType,
        activeIndex = Data.GetActiveIndex(),
        timeLeft = TimeLeft,
        gameState = (int)State,
        turnTime = Router.Options.TurnTime,
        playerCount = Config.PlayerCount,
        undoCost = Router.Options.UndoCosts.ToArray(),
        dices = Data.GetPlayer(Data.GetActiveIndex())?.dices.ToArray(),
        teamUp = Config.teamup,
        spectators = Watchers(),
    };

    /// <summary>The statistics of the player on a seat: a person's as the router counted them, a router player's made up.</summary>
    internal PlayerStat? StatOf(int index)
    {
        if (index is < 0 or >= Seats || seats[index] is not { } seat)
            return null;
        if (seat.User is not { } user)
            return seat.Profile;
        var stats = user.Stats;
        return new PlayerStat
        {
            name = user.Name,
            avatarId = user.AvatarId,
            index = index,
            xp = user.Xp,
            coins = user.Gold,
            gameCode = GameCodeOf(seat),
            killCount = stats.KillCount,
            gamesPlayed = stats.GamesPlayed,
            twoGamesWon = stats.TwoGamesWon,
            fourGamesWon = stats.FourGamesWon,
            teamGamesWon = stats.TeamGamesWon,
            privateGamesWon = stats.PrivateGamesWon,
            gamesWon = stats.GamesWon,
            winStreak = stats.WinStreak,
        };
    }

    PlayerStat RouterProfile(RoomSeat seat)
    {
        int played = random.Next(5, 500);
        return new PlayerStat
        {
            name = seat.Name,
            avatarId = seat.AvatarId,
            index = seat.Index,
            xp = random.Next(100, 20_000),
            coins = random.Next(1_000, 1_000_000),
            gameCode = GameCodeOf(seat),
            killCount = random.Next(0, played * 3),
            gamesPlayed = played,
            twoGamesWon = random.Next(0, played / 2),
            fourGamesWon = random.Next(0, played / 4),
            gamesWon = 0,
            winStreak = random.Next(0, 5),
        };
    }

    // ---- watching ------------------------------------------------------------------------------------

    /// <summary>"AS": the user starts watching; everyone else in the room sees the new watcher.</summary>
    internal void Watch(UserState user)
    {
        var watcher = new SpectatorAdd { userId = user.Id, avatarId = user.AvatarId };
        Broadcast(_ => new SpectatorAddMessage { PayloadURI = MatchCodes.SpectatorAdd, Payload = watcher });
        spectators.Add(user);
        user.Watching = this;
        Send(user, new AddSpectatorAckMessage { PayloadURI = MatchCodes.AddSpectatorAck, Payload = WatchAck(user) }, restart: true);
    }

    /// <summary>"RS": the user stops watching.</summary>
    internal void StopWatching(UserState user)
    {
        spectators.Remove(user);
        user.Watching = null;
        Send(user, new RemoveSpectatorAckMessage
        {
            PayloadURI = MatchCodes.RemoveSpectatorAck,
            Payload = new RemoveSpectatorAck { selfRemove = true },
        }, restart: true);
        var gone = new SpectatorRemove { userId = user.Id, avatarId = user.AvatarId };
        Broadcast(_ => new SpectatorRemoveMessage { PayloadURI = MatchCodes.SpectatorRemove, Payload = gone });
        CloseWhenEmpty();
    }

    // ---- chat, emojis, gifts ---------------------------------------------------------------------------

    /// <summary>"CM": a chat line goes to everyone else in the room, under the sender's seat.</summary>
    internal void Chat(UserState user, Chat chat)
    {
        if (SeatOf(user) is not { } seat)
        {
            Refuse(user, "a chat line from outside the room's seats");
            return;
        }
        var line = new Chat { activeIndex = seat.Index, message = chat.message };
        Broadcast(_ => new ChatMessage { PayloadURI = MatchCodes.Chat, Payload = line }, except: user);
    }

    /// <summary>"EM": an emoji of a seat, or of a watcher (seat −1 with the watcher's id).</summary>
    internal void Emoji(UserState user, Emoji emoji)
    {
        var seat = SeatOf(user);
        if (seat is null && !spectators.Contains(user))
        {
            Refuse(user, "an emoji from outside the room");
            return;
        }
        var sent = seat is null
            ? new Emoji { activeIndex = -1, emoji = emoji.emoji, spectatorId = user.Id }
            : new Emoji { activeIndex = seat.Index, emoji = emoji.emoji };
        Broadcast(_ => new EmojiMessage { PayloadURI = MatchCodes.Emoji, Payload = sent }, except: user);
    }

    /// <summary>
    /// "GM": a gift from a seat to a seat of the room (or to every other active player), paid from the
    /// sender's balance at the gift set's price and shown to everyone else under the sender's seat.
    /// An unknown gift, a receiver without a seat or a short balance is refused and relayed to nobody.
    /// </summary>
    internal void Gift(UserState user, GiftPayload gift)
    {
        if (SeatOf(user) is not { } seat)
        {
            Refuse(user, "a gift from outside the room's seats");
            return;
        }
        if (RouterGifts.Find(gift.giftId) is not { } known)
        {
            Router.NoteRefused($"room {Id}: an unknown gift {gift.giftId} from {user.Id}");
            return;
        }
        if (!gift.sendAll && Seated.All(s => s.Index != gift.receiver))
        {
            Router.NoteRefused($"room {Id}: a gift to seat {gift.receiver}, where nobody sits, from {user.Id}");
            return;
        }
        int receivers = gift.sendAll ? Seated.Count(s => !s.Left && s != seat) : 1;
        long price = (long)known.cost * receivers;
        bool gems = known.costType == (int)Ludo.Client.Wire.User.GameCurrencyType.Gem;
        if (receivers < 1 || (gems ? user.Gems : user.Gold) < price)
        {
            Router.NoteRefused($"room {Id}: a gift not paid for from {user.Id}");
            return;
        }
        if (gems) user.Gems -= price;
        else user.Gold -= price;
        var sent = new GiftPayload { sender = seat.Index, receiver = gift.receiver, giftId = gift.giftId, sendAll = gift.sendAll };
        Broadcast(_ => new GiftMessage { PayloadURI = MatchCodes.Gift, Payload = sent }, except: user);
    }
}
