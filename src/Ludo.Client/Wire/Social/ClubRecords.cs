namespace Ludo.Client.Wire.Social;

/// <summary>The signed-in player's own club membership; null or an empty club code: in no club.</summary>
public class UserClubData
{
    [WireKey("CLC")] public string? clubCode;

    /// <summary>0 leader, 1 co-leader, 2 member.</summary>
    [WireKey("DS")] public int designation;
    [WireKey("TR")] public int trophies;
    [WireKey("DN")] public int donations;
    [WireKey("CN")] public string? ClubName;
    [WireKey("BID")] public int BadgeID;
}
