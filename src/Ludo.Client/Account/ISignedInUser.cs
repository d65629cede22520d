using Ludo.Client.Core;

namespace Ludo.Client.Account;

/// <summary>Who is signed in, as the router join, the modals, the toasts and the invitations read it.</summary>
public interface ISignedInUser
{
    /// <summary>The signed-in user's id; null before the first login reply.</summary>
    string? UserId { get; }

    /// <summary>The signed-in user's state; null before the first login reply and after a sign-out.</summary>
    UserData? User { get; }
}

/// <summary>The user of the running game's user manager.</summary>
public sealed class SignedInUser : ISignedInUser
{
    public static readonly SignedInUser Instance = new();

    public string? UserId => User?.id;

    public UserData? User => ClientRoot.Get<UserManager>() is { IsDestroyed: false } manager ? manager.GetUser() : null;
}
