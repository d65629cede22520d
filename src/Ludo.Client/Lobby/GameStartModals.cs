using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Lobby;

/// <summary>The one-against-one start modal ("NormalGameStartModal"); also the four-player one when opened for another mode.</summary>
public class NormalGameStart : BaseStartModal
{
    public const string TemplateName = "NormalGameStartModal";

    public Text? rank2, winAmount;
    public ButtonToggler? startBtn;

    public override void Initialize(GameMode mode, string fbid, bool isTournament)
    {
        base.Initialize(mode, fbid, isTournament);
        startBtn?.Toggle(true);
        heading?.SetLocaleText(mode == GameMode.OneVsOne ? "1ON1" : "4PLAYERS");
    }

    public override void UpdateWinAmount() => ShowPrize(winAmount, rank2, Prize(config.PlayerCount, SelectedBet));

    /// <summary>The prize text and the second place's line (empty: hidden) of a table of <paramref name="players"/>.</summary>
    public static (string win, string rank2) Prize(int players, long bet) =>
        players >= 3
            ? (NumberFormatter.ToSimpleK(bet * (players - 1)), bet > 0 ? "Rank 2: " + Digits(bet) : "")
            : (NumberFormatter.ToSimpleK(bet * 2), "");

    public override void OnStartBtnClicked()
    {
        if (PaidStart(startBtn, SelectedBet) is not { } bet)
            return;
        StartGame(AppEventName(config.gameMode, selectedRoom, bet));
    }

    public static string AppEventName(GameMode mode, RoomType room, long bet) => "btn_" + Lower(mode) + "_" + Lower(room) + "_" + Digits(bet);
}

/// <summary>The four-player start modal ("4PlayerGameStartModal"), played alone or as two teams.</summary>
public class FourPlayerGameStart : BaseStartModal
{
    public const string TemplateName = "4PlayerGameStartModal";

    public Text? rank2, winAmount;
    public ButtonToggler? startBtn;
    public Toggle? playTeamToggle;

    public override void Initialize(GameMode mode, string fbid, bool isTournament)
    {
        if (playTeamToggle != null) playTeamToggle.isOn = false;
        base.Initialize(mode, fbid, isTournament);
        startBtn?.Toggle(true);
        heading?.SetLocaleText("4PLAYERS");
        UpdateWinAmount();
    }

    /// <summary>The team toggle changed.</summary>
    public void OnTeamToggle() => UpdateWinAmount();

    public override void UpdateWinAmount() => ShowPrize(winAmount, rank2, Prize(playTeamToggle?.isOn ?? false, SelectedBet));

    /// <summary>Two teams: twice the bet to each winner; alone: three bets to the first and the bet to the second.</summary>
    public static (string win, string rank2) Prize(bool team, long bet) =>
        team
            ? (NumberFormatter.ToSimpleK(bet * 2), "")
            : (NumberFormatter.ToSimpleK(bet * 3), bet > 0 ? "Rank 2: " + NumberFormatter.ToSimpleK(bet) : "");

    public override void OnStartBtnClicked()
    {
        if (PaidStart(startBtn, SelectedBet) is not { } bet)
            return;
        config.teamup = playTeamToggle?.isOn ?? false;
        StartGame(AppEventName(selectedRoom, bet));
    }

    public static string AppEventName(RoomType room, long bet) => "btn_" + nameof(GameMode.FourPlayer) + "_" + Lower(room) + "_" + Digits(bet);
}

/// <summary>The private-table start modal ("PrivateGameStartModal"): free, created for friends or joined by code.</summary>
public class PrivateGameStart : BaseStartModal
{
    public const string TemplateName = "PrivateGameStartModal";

    public ButtonToggler? createBtn;
    public Toggle? playTeamToggle;

    public override void Initialize(GameMode mode, string fbid, bool isTournament)
    {
        if (playTeamToggle != null) playTeamToggle.isOn = false;
        base.Initialize(mode, fbid, isTournament);
        createBtn?.Toggle(true);
        heading?.SetLocaleText("PLAY_WITH_FRIENDS");
    }

    public override void OnStartBtnClicked()
    {
        Click();
        if (this.Service<ModalManager>()?.CanShowNetworkError(true) == true)
            return;
        // One tap, one table: the button stays off until the modal opens again.
        createBtn?.Toggle(false);
        config.roomCost = 0;
        config.gameMode = GameMode.Private;
        config.teamup = playTeamToggle?.isOn ?? false;
        config.inviteFbid = inviteFbid;
        config.roomType = selectedRoom;
        StartGame(AppEventName(selectedRoom));
    }

    public override void OnJoinBtnClicked()
    {
        Click();
        this.Service<ModalManager>()?.OpenInputModal("ENTER_CODE", "JOIN_GAME", InputModalType.PrivateGameJoin);
    }

    public static string AppEventName(RoomType room) => "btn_" + nameof(GameMode.Private) + "_" + Lower(room) + "_0";
}

/// <summary>The team-up start modal ("TeamupGameStartModal"): two friends against two, created or joined by code.</summary>
public class TeamupGameStart : BaseStartModal
{
    public const string TemplateName = "TeamupGameStartModal";

    public Text? winAmount;
    public ButtonToggler? createBtn;
    public SceneObject? teamUpIcon;

    public override void Initialize(GameMode mode, string fbid, bool isTournament)
    {
        availableBets = User?.teamUpBets is { } bets ? [.. bets] : [];
        base.Initialize(mode, fbid, isTournament);
        createBtn?.Toggle(true);
        heading?.SetLocaleText("TEAMUP");
        bool withBets = availableBets.Count > 0;
        betSetter?.SetActive(withBets);
        teamUpIcon?.SetActive(!withBets);
        UpdateWinAmount();
    }

    public override void UpdateWinAmount()
    {
        if (winAmount != null) winAmount.text = NumberFormatter.ToSimpleK(SelectedBet * 2);
    }

    public override void OnStartBtnClicked()
    {
        // One tap, one room: the button stays off until the modal opens again.
        if (PaidStart(createBtn, availableBets.Count > 0 ? SelectedBet : 0) is not { } bet)
            return;
        StartGame(AppEventName(selectedRoom, bet));
    }

    public override void OnJoinBtnClicked()
    {
        Click();
        this.Service<ModalManager>()?.OpenInputModal("ENTER_CODE", "JOIN_TEAM", InputModalType.TeamJoin);
    }

    public static string AppEventName(RoomType room, long bet) => "btn_teamup" + Lower(room) + "_" + Digits(bet);
}
