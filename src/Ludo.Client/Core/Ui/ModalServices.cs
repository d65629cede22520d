using Ludo.Client.Match;
using Ludo.Client.Net;
using Ludo.Platform;
using Ludo.Platform.Device;

namespace Ludo.Client.Core.Ui;

/// <summary>What the modals read of the signed-in player; the owner of the user's state supplies it.</summary>
public interface IModalUser
{
    /// <summary>The display name as shown.</summary>
    string GetName();

    /// <summary>The player's own 8-character invite code.</summary>
    string gameCode { get; }

    /// <summary>0 no chat ban, 1 and 2 timed, 3 without end.</summary>
    int banLevel { get; set; }

    /// <summary>When a timed chat ban ends (UTC).</summary>
    DateTime banTimeLeft { get; }

    /// <summary>The experiment table; "ISXP" = 1 selects the new store.</summary>
    IReadOnlyDictionary<string, int> GetExperimentData();

    /// <summary>Takes the new display name and marks the name as changed.</summary>
    void SetChangedName(string name);
}

/// <summary>
/// The neighbours the modals talk to, one replaceable hook each: a service of the running game,
/// built by the composition root. The connection and the device are wired here already; the user's
/// state and the user-service requests plug in when they start (a missing hook is logged and the
/// request is not made).
/// </summary>
public sealed class ModalServices
{
    /// <param name="match">The match flow a join by room code goes to; none: the code goes nowhere.</param>
    public ModalServices(IMatchController? match = null)
    {
        var flow = match ?? NoMatch.Instance;
        joinByCode = flow.Init;
    }

    /// <summary>The device has internet reachability of any kind.</summary>
    public Func<bool> internetReachable = () => AppInfo.internetReachability != NetworkReachability.NotReachable;

    /// <summary>The router connection is up and its join acknowledged.</summary>
    public Func<bool> routerConnected = Network.IsConnected;

    /// <summary>The signed-in player; null before the first user payload.</summary>
    public Func<IModalUser?> user = () => null;

    /// <summary>Sends the name change ("us", "NC") with the new name; true when it went out.</summary>
    public Func<string, bool>? sendNameChange;

    /// <summary>Sends a friend's invite code ("us", "RC"); true when it went out.</summary>
    public Func<string, bool>? sendReferralCode;

    /// <summary>Hands a join by room code to the match flow, which loads the game scene and joins.</summary>
    public Action<GameConfiguration>? joinByCode;

    /// <summary>Leaves the application.</summary>
    public Action quit = Application.Quit;
}
