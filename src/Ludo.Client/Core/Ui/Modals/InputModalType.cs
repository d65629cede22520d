namespace Ludo.Client.Core.Ui.Modals;

/// <summary>The task of the text-entry modal.</summary>
public enum InputModalType
{
    None = 0,
    PrivateGameJoin = 1,
    TeamJoin = 2,
    ChangeName = 3,
    ReferralCode = 4,
}
