/*
 * Keeps the clubs in memory and turns them into the wire's club and member data. ClubDirectory
 * holds each club twice, in a dictionary for lookup by code and in a list for walking in order of
 * creation; Restore and Remove change both. Create picks a free code and builds on Restore.
 */
using System.Globalization;
using Ludo.Client.Wire.Social;

namespace Ludo.TestRouter.Social;

/// <summary>One club the router keeps: its settings, its members in joining order and its chat channel.</summary>
public sealed class RouterClub(string code)
{
    public string Code { get; } = code;
    public string Name { get; set; } = "";
    public string Description { get; set; } = "";
    public int Type { get; set; }
    public int BadgeId { get; set; }
    public string LanguageCode { get; set; } = "";
    public string CountryCode { get; set; } = "";
    public int Donations { get; set; }
    public List<UserState> Members { get; } = [];

    /// <summary>The chat lines of the club channel, oldest first.</summary>
    public List<ClubChatMessage> Lines { get; } = [];

    public MemberData MemberOf(UserState user) => new()
    {
        userID = user.Id,
        gameCode = user.GameCode,
        name = user.Name,
        Designation = user.Designation,
        Donations = user.Donations,
        AvatarID = user.AvatarId,
    };

    /// <summary>
    /// Built from the current state on each call. The size is filled in even when the member list
    /// is left out.
    /// </summary>
    public ClubData Data(bool withMembers = true) => new()
    {
        name = Name,
        clubCode = Code,
        type = Type,
        badgeID = BadgeId,
        languageCode = LanguageCode,
        countryCode = CountryCode,
        size = Members.Count,
        description = Description,
        donation = Donations,
        switchAskGems = true,
        switchAskCoins = true,
        switchAskDices = true,
        ClubMaxCoinReq = 500,
        ClubMaxDiceReq = 1,
        ClubMaxGemReq = 5,
        memberData = withMembers ? [.. Members.Select(MemberOf)] : null,
    };
}

/// <summary>The clubs of the router, by code. Loop thread only.</summary>
public sealed class ClubDirectory
{
    readonly Dictionary<string, RouterClub> _byCode = new(StringComparer.Ordinal);
    readonly List<RouterClub> _all = [];

    /// <summary>
    /// The live list, not a copy: finish walking it before a club is added or removed.
    /// </summary>
    public IReadOnlyList<RouterClub> All => _all;

    public RouterClub? Find(string? code) => code is not null && _byCode.TryGetValue(code, out var club) ? club : null;

    public RouterClub Create(string name)
    {
        // Starts at the count plus one and steps over codes in use: with CL0001 and CL0003
        // present, 3 is taken and the new club gets CL0004.
        int number = _all.Count + 1;
        while (_byCode.ContainsKey(CodeOf(number)))
            number++;
        var club = Restore(CodeOf(number));
        club.Name = name;
        return club;
    }

    static string CodeOf(int number) => "CL" + number.ToString("D4", CultureInfo.InvariantCulture);

    /// <summary>A club under a code it had before (read back from the saved state).</summary>
    internal RouterClub Restore(string code)
    {
        // The code must be free, or the dictionary would drop the earlier club while the list kept
        // both.
        var club = new RouterClub(code);
        _byCode[club.Code] = club;
        _all.Add(club);
        return club;
    }

    public void Remove(RouterClub club)
    {
        _byCode.Remove(club.Code);
        _all.Remove(club);
    }
}
