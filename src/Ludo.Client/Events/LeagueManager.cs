using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Net;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;
using Ludo.Platform;

namespace Ludo.Client.Events;

/// <summary>
/// The player's league: the table of the league's members, the own standing and its season
/// countdown, the previous season's outcome and a season result waiting to be shown. The league
/// answer ("LM") fills it; a mark says when the table is to be fetched again. Main thread only.
/// </summary>
public sealed class LeagueManager : Singleton<LeagueManager>
{
    /// <summary>The level from which the league is shown.</summary>
    public const int MinLevel = 3;

    public List<LeagueData> members = [];
    public Dictionary<string, LeagueData> membersDict = new(StringComparer.Ordinal);
    public LeagueSelf? self;
    public LeagueLastResult? lastResult;
    public LeagueResult? leagueResult;
    public bool refresh;

    /// <summary>Hands the league request to the router; the engine's router link when unset.</summary>
    public Action<AppMessage>? send;

    /// <summary>Asks the user service for the league (the bare "us"/"LM").</summary>
    public void FetchData()
    {
        var request = new AppMessage { RouterHeader = Routes.User, PayloadURI = LeagueMemberMessage.Code };
        if (send is { } given) given(request);
        else this.Service<RouterLink>()?.SendMessageToRouter(request);
    }

    /// <summary>A game that counts for the league was played at this level: above 2 the table is fetched again.</summary>
    public void SetRefresh(int level)
    {
        if (level > 2) refresh = true;
    }

    public bool ShouldRefresh() => refresh;

    /// <summary>The own standing from a league number and the season's time left, and a result to show.</summary>
    public void SetSelfData(int league, float leagueTimeLeft, LeagueResult? result)
    {
        // A count-down the wire got wrong counts as none.
        self = new LeagueSelf { league = league, timeLeft = float.IsFinite(leagueTimeLeft) ? Math.Max(0, leagueTimeLeft) : 0 };
        if (ToLeague(league) != League.None) refresh = true;
        else self.timeLeft = 0;
        leagueResult = result;
    }

    /// <summary>
    /// The league answer: every row's zone recomputed (with five rows or more, the top fifth is
    /// promoted and the bottom fifth demoted), the rows indexed by user id, the own standing and both
    /// results kept as they came, then "league-data". An empty table keeps the one held.
    /// </summary>
    public void OnLeagueMember(LeagueMember? member)
    {
        if (member is null) return;
        refresh = false;
        if (member.members is { Count: > 0 } rows)
        {
            membersDict.Clear();
            var kept = new List<LeagueData>(rows.Count);
            foreach (var row in rows)
                if (row is not null) kept.Add(row);
            SetZones(kept);
            foreach (var row in kept)
                if (row.userId is { } id) membersDict[id] = row;
            members = kept;
        }
        self = member.self;
        lastResult = member.lastResult;
        leagueResult = member.result;
        this.Service<EventManager>()?.TriggerEvent(EventNames.LeagueData);
    }

    /// <summary>The zone of each row by its rank among n rows: 1 at rank ≤ 2n/10, −1 above 8n/10, else 0; all 0 below five rows.</summary>
    public static void SetZones(IReadOnlyList<LeagueData> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        int n = rows.Count;
        foreach (var row in rows)
        {
            row.movement = 0;
            if (n < 5) continue;
            if (row.rank <= 2 * n / 10) row.movement = 1;
            else if (row.rank > 8 * n / 10) row.movement = -1;
        }
    }

    public List<LeagueData> GetMembers() => members;

    public LeagueData? GetLeagueData(string? userId) => userId is not null && membersDict.TryGetValue(userId, out var row) ? row : null;

    public LeagueLastResult? GetLastResult() => lastResult;

    /// <summary>The result waiting to be shown, none when none waits.</summary>
    public LeagueResult? GetLeagueResult() => leagueResult;

    public void RemoveLeagueResult() => leagueResult = null;

    public bool HasLastLeagueResult() => lastResult is not null && ToLeague(lastResult.league) != League.None;

    public float GetTimeLeft() => self?.timeLeft ?? 0;

    /// <summary>The own league; None without a standing or for a number outside 0 to 6.</summary>
    public League GetLeague() => self is null ? League.None : ToLeague(self.league);

    /// <summary>A league number as its league; None outside 0 to 6.</summary>
    public static League ToLeague(int number) => number is >= 0 and <= 6 ? (League)number : League.None;

    /// <summary>The league's name as the screens show it; "NONE" for no league.</summary>
    public string GetLeagueText() => GetLeague() switch
    {
        League.Bronze => "BRONZE",
        League.Silver => "SILVER",
        League.Gold => "GOLD",
        League.Diamond => "DIAMOND",
        League.Champion => "CHAMPION",
        League.Titan => "TITAN",
        _ => "NONE",
    };

    int UserLevel()
    {
        var users = this.Service<UserManager>();
        var config = this.Configuration();
        return users?.GetUser() is { } user && config is not null ? config.GetLevelForXp(user.xp) : 0;
    }

    /// <summary>The player is at the league's level and plays in a league.</summary>
    public bool CanShowLeague() => UserLevel() >= MinLevel && GetLeague() != League.None;

    public bool LeagueLocked() => UserLevel() < MinLevel;

    /// <summary>At a sign-out: the table, the standing, both results and the mark go.</summary>
    public void Reload()
    {
        members = [];
        membersDict.Clear();
        self = null;
        lastResult = null;
        leagueResult = null;
        refresh = false;
    }

    /// <summary>The season's countdown; its end marks the table for fetching.</summary>
    protected override void LateUpdate()
    {
        if (self is not { timeLeft: > 0 } own) return;
        own.timeLeft -= Time.deltaTime;
        if (own.timeLeft > 0) return;
        own.timeLeft = 0;
        refresh = true;
    }
}
