using Ludo.Client.Account;
using Ludo.Client.Wire.Social;

namespace Ludo.Client.Clubs;

/// <summary>
/// The club the signed-in player belongs to, with its members, as the club page last asked for it,
/// and the number of members online. The user's own membership lives in the user state
/// (<see cref="UserData.clubData"/>); this holds the club's full data once "CDA" has brought it.
/// Main thread only.
/// </summary>
public sealed class ClubManager(Func<UserData?> user) : IClubState, IClubDonations
{
    ClubData? _club;
    int _onlineCount;

    public ClubData? GetClubData() => _club;

    /// <summary>The user's club; null empties the club state. Empty places in its member list are dropped.</summary>
    public void SetClubData(ClubData? data)
    {
        _club = data;
        if (_club is null) return;
        _club.memberData ??= [];
        _club.memberData.RemoveAll(static m => m is null);
    }

    /// <summary>Forgets the held club; the online count stays until the next status update.</summary>
    public void ClearAllData() => _club = null;

    public bool InClub => !string.IsNullOrEmpty(user()?.clubData?.clubCode);

    /// <summary>Members online, the user included.</summary>
    public int OnlineCount => _onlineCount;

    public int GetOnlineCount() => _onlineCount;

    public void SetOnlineCount(int count) => _onlineCount = Math.Max(0, count);

    /// <summary>The user id of the member with this game code; "" when none has it (a poster who left) or no club is held.</summary>
    public string GetUserId(string? gameCode) => FindByGameCode(gameCode)?.userID ?? "";

    /// <summary>Asks for a club's members ("us", "CML"); set by the club requests.</summary>
    public Action<string>? requestMembers;

    /// <summary>After a router re-join: the held club's members are asked for again.</summary>
    public void RefetchMembers()
    {
        if (_club is { clubCode: { Length: > 0 } code }) requestMembers?.Invoke(code);
    }

    /// <summary>Members of the held club; 0 when none is held.</summary>
    public int MemberCount => _club?.memberData?.Count ?? 0;

    /// <summary>The count the club page shows: the online count within 1 and the member count.</summary>
    public int ShownOnlineCount => Math.Clamp(_onlineCount, 1, Math.Max(1, MemberCount));

    /// <summary>Members of this designation in the held club.</summary>
    public int CountOf(int designation) => _club?.memberData?.Count(m => m?.Designation == designation) ?? 0;

    public MemberData? FindByUserId(string? userId) =>
        string.IsNullOrEmpty(userId) ? null : _club?.memberData?.FirstOrDefault(m => m?.userID == userId);

    public MemberData? FindByGameCode(string? gameCode) =>
        string.IsNullOrEmpty(gameCode) ? null : _club?.memberData?.FirstOrDefault(m => m?.gameCode == gameCode);

    /// <summary>Replaces the held club's members and copies the user's own designation from them; nothing without a held club.</summary>
    public void SetMemberData(List<MemberData> members)
    {
        if (_club is null) return;
        _club.memberData = [.. members.Where(m => m is not null)];
        var self = user();
        if (self?.clubData is { } own && !string.IsNullOrEmpty(self.id)
            && _club.memberData.LastOrDefault(m => m?.userID == self.id) is { } entry)
            own.designation = entry.Designation;
    }

    /// <summary>Adds a member unless no club is held or one with the same game code is there; the size and the online count grow.</summary>
    public bool AddMember(MemberData? member)
    {
        if (_club is null || member is null || string.IsNullOrEmpty(member.gameCode) || FindByGameCode(member.gameCode) is not null) return false;
        _club.memberData!.Add(member);
        _club.size++;
        _onlineCount++;
        return true;
    }

    /// <summary>Removes the last listed member with this game code; the size and the online count fall. False when there is none.</summary>
    public bool RemoveMember(string? gameCode)
    {
        if (_club?.memberData is not { } members || string.IsNullOrEmpty(gameCode)) return false;
        int at = members.FindLastIndex(m => m?.gameCode == gameCode);
        if (at < 0) return false;
        members.RemoveAt(at);
        _club.size = Math.Max(0, _club.size - 1);
        _onlineCount = Math.Max(0, _onlineCount - 1);
        return true;
    }

    /// <summary>A rank change named in the club chat: every member with this game code moves by <paramref name="step"/> (−1 towards leader).</summary>
    public bool ChangeDesignation(string? gameCode, int step)
    {
        if (_club?.memberData is not { } members || string.IsNullOrEmpty(gameCode)) return false;
        foreach (var member in members.Where(m => m?.gameCode == gameCode))
            member.Designation += step;
        SetClubData(_club);
        return true;
    }

    public void SetName(string? name)
    {
        if (_club is not null) _club.name = name;
    }

    public void SetBadgeID(int badgeId)
    {
        if (_club is not null) _club.badgeID = badgeId;
    }

    public void SetDescription(string? description)
    {
        if (_club is not null) _club.description = description;
    }

    /// <summary>A donation the user made: each listed member with this game code and the club count one more.</summary>
    public void IncrementDonation(string? gameCode)
    {
        if (_club?.memberData is not { } members || string.IsNullOrEmpty(gameCode)) return;
        foreach (var member in members.Where(m => m?.gameCode == gameCode))
        {
            member.Donations++;
            _club.donation++;
        }
    }
}
