namespace Ludo.Client.Social;

/// <summary>Which friend action a list or button serves.</summary>
public enum FriendListType
{
    NoAction = 0,
    Challenge = 1,
    SendSpin = 2,
    GameInvite = 3,
    SendDice = 4,
    ClubInvite = 5,
    MagicRoll = 6,
}
