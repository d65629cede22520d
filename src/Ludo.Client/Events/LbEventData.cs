using Ludo.Client.Core;
using Ludo.Client.Core.Ui.Lists;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.Social;

namespace Ludo.Client.Events;

/// <summary>One event card of the events page: the event as the card shows it.</summary>
public class LbEventScrollData
{
    public string eventId = "";
    public GameMode gameMode;
    public RoomType roomType;
    public WinType winType;
    public int roomCost;
    public int population;

    /// <summary>The rewards of the first place.</summary>
    public List<LbRankReward> rewards = [];
    public List<int> streakPoint = [];
    public List<int> fees = [];

    /// <summary>The card record of an event, by its id.</summary>
    public static LbEventScrollData From(string eventId, LbEvent lbEvent)
    {
        ArgumentNullException.ThrowIfNull(lbEvent);
        return new LbEventScrollData
        {
            eventId = eventId ?? "",
            gameMode = (GameMode)lbEvent.gameMode,
            roomType = (RoomType)lbEvent.roomType,
            winType = (WinType)lbEvent.winType,
            roomCost = lbEvent.roomCost,
            population = lbEvent.size,
            rewards = [.. LbEventRules.RewardsOfRank(lbEvent, 1)],
            streakPoint = lbEvent.streakPoint ?? [],
            fees = lbEvent.fees ?? [],
        };
    }
}

/// <summary>One row of an event's ranking; a score of -1 marks a place no member holds yet.</summary>
public class LbEventMemberData : BaseScrollData
{
    public const int Placeholder = -1;

    public string memberName = "";
    public string userId = "";
    public string avatarId = "";
    public int rank;
    public int score = Placeholder;
    public List<LbRankReward>? rewards;
    public WinType winType;
    public bool history;

    /// <summary>A member's row; the rewards are those of the member's place in <paramref name="lbEvent"/> (none beyond its table).</summary>
    public static LbEventMemberData Of(LbEventMember member, LbEvent? lbEvent, WinType winType, bool history) => new()
    {
        userId = member.userID ?? "",
        memberName = member.name ?? "",
        avatarId = member.avatarID ?? "",
        rank = member.rank,
        score = member.score,
        rewards = history ? null : [.. LbEventRules.RewardsOfRank(lbEvent, member.rank)],
        winType = winType,
        history = history,
    };
}

/// <summary>The texts the event screens build from an event's kind.</summary>
public static class LbEventTexts
{
    /// <summary>The room type's name as a card shows it: its member name, two of them spelt out.</summary>
    public static string RoomTypeName(RoomType roomType) => roomType switch
    {
        RoomType.QuickClassic => "Quick Classic",
        RoomType.QuickArrow => "Quick Arrow",
        _ => roomType.ToString(),
    };

    /// <summary>"2 Player " or, for four-player events, "4 Player ".</summary>
    public static string ModeText(GameMode gameMode) => gameMode == GameMode.FourPlayer ? "4 Player " : "2 Player ";

    /// <summary>The win-points banner's line: "KILL POINT" for one point, "KILL POINTS" for more.</summary>
    public static string PointsLine(WinType winType, int points) =>
        winType.ToString().ToUpperInvariant() + (points > 1 ? " POINTS" : " POINT");

    /// <summary>The place of the player's row among <paramref name="members"/>: its rank, -1 when the player is not listed.</summary>
    public static int OwnRank(IEnumerable<LbEventMember>? members, string? ownId)
    {
        if (string.IsNullOrEmpty(ownId)) return -1;
        foreach (var member in members ?? [])
            if (member is not null && member.userID == ownId) return member.rank;
        return -1;
    }
}
