using Ludo.Client.Wire.Match;
namespace Ludo.Client.Rules;

/// <summary>
/// One token of a seat. A pair (Master rooms) is held by one link: the lead has <see cref="doubled"/>
/// set and <see cref="partner"/> pointing to the other token, which is doubled without a link.
/// </summary>
public class TokenData
{
    public int index;
    public int playerIndex;
    public int position;
    public TokenState state = TokenState.Home;
    public bool doubled;
    public TokenData? partner;

    public TokenData() { }

    public TokenData(int index, int playerIndex)
    {
        this.index = index;
        this.playerIndex = playerIndex;
    }

    public TokenState GetState() => state;
    public int GetPosition() => position;
    public int GetPlayerIndex() => playerIndex;
    public int GetIndex() => index;
    public bool IsDoubled() => doubled;
    public TokenData? GetPartner() => partner;

    /// <summary>Not one of a pair, or the lead of a pair: the unit that can be chosen to move.</summary>
    public bool IsActive() => !doubled || partner != null;

    public void Init(int playerIndex, int goalEnd, TokenSnapshot tokenInfo)
    {
        this.playerIndex = playerIndex;
        index = tokenInfo.id;
        position = tokenInfo.position;
        partner = null;
        doubled = tokenInfo.doubled;
        state = StateOf(position, goalEnd);
    }

    public void SetPosition(int position, int goalEnd)
    {
        this.position = position;
        state = StateOf(position, goalEnd);
        if (doubled && partner != null)
        {
            partner.position = position;
            partner.state = state;
        }
    }

    public void SetPartner(TokenData partner)
    {
        this.partner = partner;
        doubled = true;
        partner.doubled = true;
    }

    public void RemovePartner()
    {
        if (partner != null)
            partner.doubled = false;
        partner = null;
        doubled = false;
    }

    public static TokenState StateOf(int position, int goalEnd) =>
        position == 0 ? TokenState.Home : position == goalEnd ? TokenState.Goal : TokenState.Out;

    public override string ToString() => $"token {playerIndex}:{index}@{position}{(doubled ? (partner != null ? "+" : "~") : "")}";
}
