/*
 * Sets up games played on one device for the tests: it builds a configuration, starts the match on
 * a MatchHost and records the offline modals that the controller opens. A test puts the recorder
 * in place first, because StartOffline returns with play already under way, and reads the recorded
 * calls afterwards.
 */
using Ludo.Client.Match;
using Ludo.Client.Match.Offline;
using Ludo.Client.Tests.Match.Support;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Tests.Match.Offline;

public sealed class RecordingOfflineModals : IOfflineModals
{
    public int SetUps;
    public readonly List<OfflineGameEnd> Ends = new();

    public void OpenGameOffline() => SetUps++;
    public void OpenGameEndOffline(OfflineGameEnd offlineGameEnd) => Ends.Add(offlineGameEnd);
}

/// <summary>A match host for games on one device, its offline modals recorded.</summary>
public static class OfflineHost
{
    public static RecordingOfflineModals UseOfflineModals(this MatchHost m)
    {
        var modals = new RecordingOfflineModals();
        // Changes one slot of the Services object that MatchHost installed, so its other recorders
        // stay in use.
        m.Manager.Services.OfflineModals = modals;
        return modals;
    }

    /// <summary>
    /// The mode follows the head count: 2 gives OneVsOne and other counts FourPlayer, so three
    /// people play in FourPlayer mode with playerCount 3 and the names P1, P2 and P3.
    /// </summary>
    public static GameConfiguration Offline(int players, RoomType room = RoomType.Classic, int color = 0, bool teamup = false) => new()
    {
        gameMode = players == 2 ? GameMode.OneVsOne : GameMode.FourPlayer,
        gameType = GameType.Ludo,
        roomType = room,
        isRemoteGame = false,
        againstAI = false,
        teamup = teamup,
        playerCount = players,
        playerNames = Enumerable.Range(1, players).Select(i => "P" + i).ToArray(),
        offlineColorIndex = color,
    };

    /// <summary>Starts a new game on one device and runs until play has begun.</summary>
    public static void StartOffline(this MatchHost m, GameConfiguration config)
    {
        m.Manager.Init(config);
        Assert.True(m.Host.RunUntil(() => m.Manager.GetGameState() == GameState.Active, timeout: 10), "the game on one device never started");
    }
}
