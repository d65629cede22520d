namespace Ludo.Client.Account;

/// <summary>Who is signed in, as the router join reads it; the user's state serves it once a user has signed in.</summary>
public interface ISignedInUser
{
    /// <summary>The signed-in user's id; null before the first login reply.</summary>
    string? UserId { get; }
}
