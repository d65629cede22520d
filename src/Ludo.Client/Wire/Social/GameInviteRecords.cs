namespace Ludo.Client.Wire.Social;

/// <summary>Invitation to the table the sender is seated at ("ga"/"GI"); the table itself is not named.</summary>
public class GameInvite
{
    public const string InviteOne = "game-invite";
    public const string InviteClub = "club-game-invite";

    /// <summary><see cref="InviteOne"/> names one friend by "fbid"; <see cref="InviteClub"/> names the club by "CLC".</summary>
    [WireKey("TY")] public string? type;
    [WireKey("CLC")] public string? clubCode;
    [WireKey("fbid")] public string? fbid;
}

public class GameInviteMessage : AppMessage
{
    [WireKey("PY")] public GameInvite? Payload;
}
