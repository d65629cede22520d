using Ludo.Client.Wire.Match;
namespace Ludo.Client.Rules;

/// <summary>Maps a tournament index to its room and seat.</summary>
public delegate (int room, int seat) TournamentSeatMap(int tournamentIndex);

/// <summary>
/// One seat of a match as the rules see it: who sits there, the phase of its turn, its dice queue,
/// the values thrown and not yet spent, its four tokens and its counters.
/// </summary>
public abstract class PlayerData
{
    /// <summary>The third six (Ludo) or double (Kavari) in a row ends the turn.</summary>
    public const int MaxConsecutiveTurn = 3;

    public int index;
    public int roomIndex;
    public string id = "";
    public string name = "";
    public string avatarId = "";
    public string fbid = "";
    public PlayerType playerType;
    public PlayerState playerState;
    public PlayerState partnerState;
    public RewardState rewardState;
    public TournamentStatus tournamentStatus;
    public List<int> dices = new();
    public List<int> rolledDices = new();
    public TokenData?[] tokenData = new TokenData?[4];
    public int consecutiveTurn;
    public int goalCount;
    public int rank;
    public int killCount;
    public int undoCount;
    public bool canUndo;
    public int lastOutOfHomeDice;
    public string diceId = "";
    public bool buddyDeclined;
    public string gameCode = "";

    public string GetAvatarId() => avatarId;
    public string GetName() => name;
    public int GetIndex() => index;
    public int GetRoomIndex() => roomIndex;
    public TournamentStatus GetTournamentStatus() => tournamentStatus;
    public string GetId() => id;
    public RewardState GetRewardState() => rewardState;
    public List<int> GetRolledDices() => rolledDices;
    public TokenData?[] GetTokens() => tokenData;
    public int GetGoalCount() => goalCount;
    public int GetRank() => rank;
    public PlayerType GetPlayerType() => playerType;
    public int GetKillCount() => killCount;
    public string GetFbid() => fbid;
    public int GetUndoCount() => undoCount;
    public bool CanUndo() => canUndo;

    public void SetTournamentStatus(TournamentStatus status) => tournamentStatus = status;
    public void SetRewardState(RewardState state) => rewardState = state;
    public void SetRank(int rank) => this.rank = rank;
    public void SetPlayerType(PlayerType playerType) => this.playerType = playerType;
    public void IncreaseGoalCount() => goalCount++;
    public void IncKillCount() => killCount++;

    /// <summary>The token in slot <paramref name="tokenId"/>; created in the yard when the slot is still empty.</summary>
    public TokenData GetToken(int tokenId) => tokenData[tokenId] ??= new TokenData(tokenId, index);

    /// <summary>All four tokens, creating empty slots.</summary>
    public IEnumerable<TokenData> AllTokens()
    {
        for (int i = 0; i < tokenData.Length; i++)
            yield return GetToken(i);
    }

    /// <summary>
    /// With <paramref name="partner"/> false: the seat's own state. With true: the current turn phase,
    /// which lives in <see cref="partnerState"/> while the seat plays for its partner.
    /// </summary>
    public PlayerState GetState(bool partner) =>
        playerState == PlayerState.Partner && partner ? partnerState : playerState;

    public void SetState(PlayerState state)
    {
        if (playerState == PlayerState.Partner)
        {
            if (state is PlayerState.Left or PlayerState.Completed)
                playerState = state;
            else
                partnerState = state;
            return;
        }
        if (state == PlayerState.Partner)
            partnerState = playerState;
        playerState = state;
    }

    /// <summary>Sets the turn phase: <see cref="partnerState"/> while playing for the partner, else the state.</summary>
    protected void SetPhase(PlayerState phase)
    {
        if (playerState == PlayerState.Partner)
            partnerState = phase;
        else
            playerState = phase;
    }

    public bool IsGameOver() => playerState is PlayerState.Left or PlayerState.Completed;

    /// <summary>Whether the local person may throw now.</summary>
    public bool EnableRoll()
    {
        if (playerType != PlayerType.Self)
            return false;
        if (playerState == PlayerState.DiceRoll)
            return true;
        if (playerState == PlayerState.Partner && partnerState == PlayerState.DiceRoll)
            return true;
        return rewardState is RewardState.DiceRollImmediate or RewardState.DiceRollTurnEnd;
    }

    public bool AllInHome() => AllTokens().All(t => t.state == TokenState.Home);

    /// <summary>
    /// Copies a seat record into the seat. <paramref name="tournamentSeat"/> is given in tournament matches,
    /// where the record's index is a tournament index.
    /// </summary>
    public virtual void Init(SeatSnapshot player, int goalEnd, TournamentSeatMap? tournamentSeat = null)
    {
        id = player.id ?? "";
        if (tournamentSeat != null)
            (roomIndex, index) = tournamentSeat(player.index);
        else
        {
            index = player.index;
            roomIndex = 0;
        }
        name = player.name ?? "";
        avatarId = player.avatarId ?? "";
        fbid = player.fbid ?? "";
        playerType = player.playerType;
        playerState = player.playerState;
        rewardState = player.rewardState;
        tournamentStatus = player.tournamentStatus;
        rank = player.rank;
        goalCount = player.goalCount;
        killCount = player.killCount;
        undoCount = player.undoCount;
        diceId = player.diceId ?? "";
        gameCode = player.gameCode ?? "";
        consecutiveTurn = player.consecutive;
        partnerState = player.teamState;
        canUndo = true;

        dices.Clear();
        rolledDices.Clear();
        if (player.rolls is { Length: > 0 })
            rolledDices.AddRange(player.rolls);
        if (player.dices is { Length: > 0 })
            dices.AddRange(player.dices);

        foreach (var info in player.tokens ?? [])
        {
            if (info == null || info.id < 0 || info.id >= tokenData.Length)
                continue;
            var token = GetToken(info.id);
            token.Init(index, goalEnd, info);
            int partnerSlot = info.partnerId - 1;
            if (info.partnerId != 0 && partnerSlot >= 0 && partnerSlot < tokenData.Length && partnerSlot != info.id)
                token.SetPartner(GetToken(partnerSlot));
        }
        // Tokens created before the seat index was known follow the seat.
        foreach (var token in tokenData)
            if (token != null)
                token.playerIndex = index;
    }

    public abstract List<int> GetLastRolls();

    public abstract List<int> RollDices(int num, bool canUndo);

    /// <summary>The seat receives the turn with a new queue of values.</summary>
    public void StartTurn(int[]? dices)
    {
        SetPhase(PlayerState.DiceRoll);
        rewardState = RewardState.None;
        this.dices.Clear();
        if (dices != null)
            this.dices.AddRange(dices);
        rolledDices.Clear();
        canUndo = true;
        consecutiveTurn = 0;
    }

    /// <summary>The server confirmed an undo: restores the counters, the queue and the values thrown before.</summary>
    public void Undo(int consecutive, int[]? dices, int[]? rolls)
    {
        consecutiveTurn = consecutive;
        this.dices.Clear();
        if (dices != null)
            this.dices.AddRange(dices);
        rolledDices.Clear();
        if (rolls is { Length: > 0 })
            rolledDices.AddRange(rolls);
        canUndo = false;
        undoCount++;
    }

    public void AddDices(int[]? dices)
    {
        if (dices != null)
            this.dices.AddRange(dices);
    }

    public void UpdateDice(int[]? dices)
    {
        this.dices.Clear();
        if (dices != null)
            this.dices.AddRange(dices);
    }

    public bool HasDices(int num) => dices.Count >= num;

    public List<int> GetDices(int num) => dices.Take(Math.Max(0, num)).ToList();

    public bool RemoveDice(int num) => rolledDices.Remove(num);

    /// <summary>Takes up to <paramref name="num"/> values from the front of the queue into the thrown values.</summary>
    protected List<int> TakeFromQueue(int num, bool canUndo)
    {
        int count = Math.Clamp(num, 0, dices.Count);
        var taken = dices.GetRange(0, count);
        dices.RemoveRange(0, count);
        rolledDices.AddRange(taken);
        this.canUndo = canUndo;
        return taken;
    }

    public override string ToString() => $"seat {index} {playerType} {playerState}/{partnerState} rank {rank} goals {goalCount}";
}
