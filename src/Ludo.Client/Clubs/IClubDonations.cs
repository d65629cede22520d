namespace Ludo.Client.Clubs;

/// <summary>The club's count of donations; the club features serve it.</summary>
public interface IClubDonations
{
    /// <summary>One more donation by the member with this game code, for the member's row and the club.</summary>
    void IncrementDonation(string? gameCode);
}

/// <summary>No club state to count in.</summary>
public sealed class NoClubDonations : IClubDonations
{
    public static readonly NoClubDonations Instance = new();

    public void IncrementDonation(string? gameCode)
    {
    }
}
