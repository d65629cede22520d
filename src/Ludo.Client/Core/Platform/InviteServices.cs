using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Toasts;
using Ludo.Client.Match;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using MatchType = Ludo.Client.Wire.Match.MatchType;

namespace Ludo.Client.Core.Platform;

/// <summary>What invitations from outside the router read of the signed-in player.</summary>
public interface IInviteUser
{
    string userId { get; }

    /// <summary>The player's social-network id; empty when not linked.</summary>
    string fbid { get; }

    long gold { get; }

    int xp { get; }

    /// <summary>The experience a player needs before joining clubs.</summary>
    int clubMinXPReq { get; }

    /// <summary>The code of the player's club; null or empty when in none.</summary>
    string? clubCode { get; }

    /// <summary>The player's rank in the club; 0 is the leader.</summary>
    int designation { get; }
}

/// <summary>
/// The neighbours that push and link invitations lead into, one replaceable hook each. The match
/// flow, the toasts and the modals are wired already; the user's state, the club data, the store
/// page, the quit question and the club service plug in when they start (a missing hook is logged
/// and its step is not taken).
/// </summary>
public sealed class InviteServices
{
    /// <param name="match">The match flow invitations lead into; none: no match is ever under way and none starts.</param>
    public InviteServices(IMatchController? match = null)
    {
        var flow = match ?? NoMatch.Instance;
        startGame = flow.Init;
        gameState = flow.GetGameState;
        inTournament = () => flow.GetGameConfig()?.matchType == MatchType.Tournament;
        hasGameConfig = () => flow.GetGameConfig() is not null;
        markInvited = flow.MarkInvited;
    }

    /// <summary>The signed-in player; null before the user's state has arrived.</summary>
    public Func<IInviteUser?> user = () => null;

    /// <summary>Members of the player's club as the club manager holds them; 0 when it holds none.</summary>
    public Func<int> clubMemberCount = () => 0;

    /// <summary>Opens the store on its gold page.</summary>
    public Action? openGoldStore;

    /// <summary>Asks the player to quit the match under way; runs the continuation once the player confirmed and the match is left.</summary>
    public Action<Action>? quitCurrentGame;

    /// <summary>Sends the club join request ("us", "CJR") with the club code.</summary>
    public Action<string>? sendClubJoinRequest;

    /// <summary>Opens the home tab of the lobby's table pages.</summary>
    public Action? openHomeTab;

    /// <summary>Starts a match with a new configuration.</summary>
    public Action<GameConfiguration> startGame;

    /// <summary>The state of the match flow.</summary>
    public Func<GameState> gameState;

    /// <summary>Whether the current match is a tournament match.</summary>
    public Func<bool> inTournament;

    /// <summary>Whether there is a match configuration at all.</summary>
    public Func<bool> hasGameConfig;

    /// <summary>Marks the match flow as joining by invitation.</summary>
    public Action markInvited;

    /// <summary>May the build join such a room (game type, game mode, room type).</summary>
    public Func<int, int, int, bool> canJoin = GameManager.CanJoin;

    /// <summary>The modal manager's network check: true when it showed an error instead.</summary>
    public Func<bool> showsNetworkError = () => ModalManager.Instance?.CanShowNetworkError(true) ?? true;

    /// <summary>Hands a toast to the toast manager.</summary>
    public Func<GameToastParams, bool> addToast = p => ToastManager.Instance?.AddNew(p) ?? false;

    /// <summary>The game invitation with this id was seen before (the question records it).</summary>
    public Func<long, bool> hasShownInvite = id => ToastManager.Instance?.HasShownInvite(id) ?? true;

    /// <summary>The club invitation with this id was seen before (the question records it).</summary>
    public Func<long, bool> hasShownClubInvite = id => ToastManager.Instance?.HasShownClubInvite(id) ?? true;

    /// <summary>Asks the player to update the application.</summary>
    public Action showUpgrade = () => ToastManager.Instance?.ShowUpgrade();

    /// <summary>Opens a common modal.</summary>
    public Action<Ui.Modals.CommonModalParams> openCommonModal = p => ModalManager.Instance?.OpenCommonModal(p);

    public Action closeCommonModal = () => ModalManager.Instance?.CloseCommonModal();

    /// <summary>The name of the active scene.</summary>
    public Func<string> activeScene = () => Engine.Current?.Scenes.ActiveScene?.name ?? "";

    /// <summary>The current Unix second.</summary>
    public Func<long> now = () => AppTime.UnixTimeNow;
}

/// <summary>The hooks shared by the platform glue.</summary>
public static class PlatformGlue
{
    public const string LoadingSceneName = "LoadingScene";

    /// <summary>The running game's invitation hooks (a test registers its own), else inert ones.</summary>
    public static InviteServices Services => ClientRoot.Get<InviteServices>() ?? new InviteServices();

    internal static void Missing(string what) => Debug.LogWarning($"{what}: not available in this build.");
}
