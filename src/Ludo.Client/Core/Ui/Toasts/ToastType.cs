namespace Ludo.Client.Core.Ui.Toasts;

/// <summary>What a toast tells the player; the queue limits each kind separately.</summary>
public enum ToastType
{
    None = 0,
    Status = 1,
    GameInvite = 2,
    BuddyRequest = 3,
    TournFinalStart = 4,
    ClubInvite = 5,
}
