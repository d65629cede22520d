using Ludo.Client.Wire.Match;
namespace Ludo.Client.Rules;

/// <summary>
/// One seat as a room record states it: what <see cref="PlayerData.Init"/> copies into the seat state.
/// Field for field the content of the seat record that the match flow receives or builds locally.
/// </summary>
public sealed class SeatSnapshot
{
    public int index;
    public string? id;
    public string? name;
    public string? avatarId;
    public string? fbid;
    public PlayerType playerType;
    public PlayerState playerState;
    public PlayerState teamState;
    public RewardState rewardState;
    public TournamentStatus tournamentStatus;
    public TokenSnapshot[]? tokens;
    public int killCount;
    public int goalCount;
    public int rank;
    public int consecutive;
    public int[]? dices;
    public int[]? rolls;
    public int[]? lastRolls;
    public int undoCount;
    public string? diceId;
    public string? gameCode;

    /// <summary>A fresh seat with four tokens in the yard, as the local hosts seat players.</summary>
    public static SeatSnapshot Fresh(int index, string id, string name, string? avatarId, PlayerType playerType) => new()
    {
        index = index,
        id = id,
        name = name,
        avatarId = avatarId,
        playerType = playerType,
        playerState = PlayerState.Active,
        tokens = [new() { id = 0 }, new() { id = 1 }, new() { id = 2 }, new() { id = 3 }],
    };
}

/// <summary>One token as a room record states it.</summary>
public sealed class TokenSnapshot
{
    public int id;
    public int position;
    public bool doubled;
    /// <summary>1 plus the id of the token it is paired with; 0 when none.</summary>
    public int partnerId;
}
