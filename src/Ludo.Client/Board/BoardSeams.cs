using System.Numerics;
using Ludo.Client.Match;
using Ludo.Client.Rules;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Board;

// What the board needs of the match controller and of the views that sit beside it (seat panels, the
// undo button, goal counters). The board finds these as components of the scene, so each view
// plugs in by implementing its interface; a part that is missing is skipped.

/// <summary>The running match as the board reads it (the match controller).</summary>
public interface IBoardMatch
{
    GameConfiguration? GetGameConfig();
    GameData? GetGameData();
    GameEngine? GetGameEngine();
    GameState GetGameState();
    GameAI? GetGameAI();
}

/// <summary>The panel of one seat: name, timer and dice. Its object is named by board position "0"-"3".</summary>
public interface ISeatPanel
{
    void Initialize(int index, int numDices);
    void AddPlayer(PlayerData playerData);
    void ToggleInvite(bool show);
    void ToggleLeft(bool show);
    void StartTurn(float time, float totalTime, bool enableDice);
    void EndTurn();
    void PauseTimer();
    void ResumeTimer();
    void DeActivateDice();
    void GrayOutDice(int num);
    void ShowRank(int rank);
    void ShowPartner();

    /// <summary>Rolls the panel's dice to the values; <c>landed</c> gets the seconds left on the turn when they land.</summary>
    void RollDice(int numDices, IReadOnlyList<int> values, Action<float> landed);

    /// <summary>Plays the undo of the last throw on the dice.</summary>
    void UndoDice(int numDices);

    /// <summary>World position of the panel's first die (where the extra-roll icon flies).</summary>
    Vector3 FirstDicePosition { get; }
}

/// <summary>The undo button of the own seat.</summary>
public interface IUndoControl
{
    bool IsActive();
    void Stop();
    void Enable(int cost, float timeLeft, float totalTime);
    void SetUndoLeft(int count);
}

/// <summary>The goal counters, by board position.</summary>
public interface IGoalRecord
{
    void UpdateGoalRecord(int position, int goals);
}

/// <summary>The private-table code panel.</summary>
public interface IGameCodePanel
{
    void SetGameCode(string? code, GameMode gameMode, RoomType roomType);
    void ToggleStartBtn(bool activate);
}

/// <summary>
/// The board's ways to the rest of the client that are not views: sounds, vibration, the frame rate
/// and the message window. Each has a default that fits the desktop.
/// </summary>
public sealed class BoardServices
{
    /// <summary>Plays a one-shot sound by name ("goal", "kill", "myTurn", ...).</summary>
    public Action<string> PlaySound { get; set; } = name => Ludo.Platform.Media.Audio.PlayOneShot(name);

    /// <summary>Vibrates the device once (nothing on a desktop).</summary>
    public Action Vibrate { get; set; } = () => { };

    /// <summary>Whether vibration is switched on in the settings.</summary>
    public Func<bool> VibrationOn { get; set; } = () =>
        Ludo.Client.Core.AppPlayerPrefs.GetBool(Ludo.Client.Account.Prefs.Vibration, Ludo.Client.Account.Prefs.VibrationDefault);

    /// <summary>The frame rate screens return to after an animation.</summary>
    public Func<int> RestingFrameRate { get; set; } = () => Ludo.Client.Core.DeviceManager.Instance?.GetTargetFPS() ?? 30;

    /// <summary>Sets the frame rate the screens return to (the board sets 30).</summary>
    public Action<int> SetRestingFrameRate { get; set; } = fps => Ludo.Client.Core.DeviceManager.Instance?.SetTargetFPS(fps);

    /// <summary>Opens the message window with a heading and message tag and one "OKAY" button.</summary>
    public Action<string, string> ShowMessage { get; set; } = (heading, message) =>
        Ludo.Client.Core.Ui.ModalManager.Instance?.OpenCommonModal(new Ludo.Client.Core.Ui.Modals.CommonModalParams
        {
            heading = heading,
            message = message,
            greenBtnName = "OKAY",
            greenBtnAction = _ => Ludo.Client.Core.Ui.ModalManager.Instance?.CloseCommonModal(),
        });

    /// <summary>Sets the engine's frame rate now.</summary>
    public static void SetFrameRate(int fps) => Ludo.Platform.Application.targetFrameRate = fps;
}
