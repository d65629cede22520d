using System.Numerics;
using Ludo.Client.Core.Ui;
using Ludo.Client.Match;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Board;

/// <summary>
/// The back key in the game scene: the top modal answers it (it closes unless stubborn); without a
/// modal it closes the chat, or else asks whether to leave the match (never while a tournament runs).
/// </summary>
public class GameBackHandler : Component
{
    public IChatPanel? chatUI;

    /// <summary>The match controller; the running one when not set.</summary>
    public GameManager? manager;

    /// <summary>The tournament state; the controller's when not set.</summary>
    public Func<TournamentState>? tournamentState;

    protected override void Update()
    {
        if (Ludo.Platform.Input.Input.backKeyDown)
            BackPressed();
    }

    static IChatPanel? FindChat()
    {
        foreach (var root in Ludo.Platform.Engine.Current?.Roots ?? [])
            if (!root.IsDestroyed && root.GetComponentInChildren<IChatPanel>(true) is { } chat)
                return chat;
        return null;
    }

    public void BackPressed()
    {
        if (ModalManager.Instance?.BackPressed() == true)
            return;
        var chat = chatUI ?? FindChat();
        if (chat != null && chat.IsOpen())
        {
            chat.CloseOpen();
            return;
        }
        var tournament = tournamentState?.Invoke() ?? (manager ?? GameManager.Existing)?.GetTournamentState() ?? TournamentState.None;
        if (tournament == TournamentState.None)
            GameHud.QuitMatch(this);
    }
}

/// <summary>A currency icon that shows gold or gems; other kinds leave it as it is.</summary>
public class GameCurrency : Component
{
    public Sprite? gemSprite;
    public Sprite? coinSprite;
    public Image? icon;

    public void Initialise(GameCurrencyType currType)
    {
        icon ??= GetComponent<Image>();
        if (icon == null)
            return;
        switch (currType)
        {
            case GameCurrencyType.Gold: icon.sprite = coinSprite; break;
            case GameCurrencyType.Gem: icon.sprite = gemSprite; break;
        }
    }
}

/// <summary>Shrinks the board, the seat panels, the undo control and the chat together on screens too short for them.</summary>
public class GameSceneAdjust : Component
{
    public const float desHeight = 1280;
    public const float desWidth = 800;

    public SceneObject? board;
    public SceneObject? playercontainer;
    public SceneObject? chatUI;
    public SceneObject? undoHandler;
    public float preferredHeight = 1060;
    public float spaceGameHud = 200;

    /// <summary>The common scale of the four parts on a screen of that size, or none when they fit.</summary>
    public static float? FitScale(float screenWidth, float screenHeight, float preferredHeight, float spaceGameHud)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
            return null;
        float k = screenWidth / desWidth;
        float preferred = preferredHeight * k;
        float space = spaceGameHud * k;
        if (preferred > screenHeight - space && preferred > 0)
            return (screenHeight - space) / preferred;
        return null;
    }

    protected override void Start()
    {
        float k = Screen.width / desWidth;
        var s = FitScale(Screen.width, Screen.height, preferredHeight, spaceGameHud);
        preferredHeight *= k;
        spaceGameHud *= k;
        if (s is not float scale)
            return;
        foreach (var part in new[] { board, playercontainer, undoHandler, chatUI })
            if (part != null)
                part.transform.localScale = new Vector3(scale, scale, 1);
    }
}
