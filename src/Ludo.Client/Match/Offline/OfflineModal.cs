using System.Globalization;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Match.Offline;

/// <summary>
/// The set-up of a game on one device (template "OfflineStartModel"): two to four players, their
/// names, two against two for four players, the room variation and the colour of the first player.
/// Its start button hands the configuration to <see cref="GameManager.Init"/>.
/// </summary>
public class OfflineModal : BaseModal
{
    public const string TemplateName = "OfflineStartModel";
    public const float SwapTime = 0.5f;
    public const float DimmedName = 0.4f;
    public const float DimmedToken = 0.5f;

    public GameConfiguration config = new();
    public RoomType selectedRoom = RoomType.Classic;
    public RectTransform? variationHolder;
    public SceneObject? wrapper;
    public ButtonToggler? startBtn;
    public Button? swapColorBtn;
    public Toggle? playTeamToggle;
    public Toggle? twoP;
    public Toggle? threeP;
    public Toggle? fourP;
    public SceneObject?[] tokens = new SceneObject?[4];
    public InputField?[] playerNames = new InputField?[4];

    /// <summary>The colour bar of each name field: the seat that player takes with the count and colour chosen.</summary>
    public Image?[] seatBars = new Image?[4];
    public VariationTabs? variationSet;
    public int colorIndex;
    public int numPlayers = 2;

    Action<GameConfiguration>? start;

    /// <summary>The entry point of the modal's start: the running game's match controller unless replaced (tests).</summary>
    public Action<GameConfiguration> startGame
    {
        get => start ??= (this.Service<IMatchController>() ?? NoMatch.Instance).Init;
        set => start = value;
    }

    protected override void Awake()
    {
        base.Awake();
        if (variationHolder != null && variationSet == null)
        {
            var row = OfflineModalTemplate.VariationRow(DeviceManager.GetGameType() == (int)GameType.Kavari ? GameType.Kavari : GameType.Ludo);
            row.SetParent(variationHolder.gameObject, false);
            variationSet = row.GetComponent<VariationTabs>();
        }
        startBtn?.Initialise();
        startBtn?.self?.onClick.AddListener(OnStartBtnClicked);
        swapColorBtn?.onClick.AddListener(OnclickSwapColor);
        twoP?.onValueChanged.AddListener(on => { if (on) SetPlayers(2); });
        threeP?.onValueChanged.AddListener(on => { if (on) SetPlayers(3); });
        fourP?.onValueChanged.AddListener(on => { if (on) SetPlayers(4); });
        // While a field holds its default name, focusing it selects the name, so typing replaces it.
        for (int i = 0; i < playerNames.Length; i++)
        {
            if (playerNames[i] is not { } field)
                continue;
            string name = GameManager.DefaultPlayerName(i);
            field.selectAllOnFocus = field.text == name;
            field.onValueChanged.AddListener(text => field.selectAllOnFocus = text == name);
        }
        overlayButton?.onClick.AddListener(() =>
        {
            if (!IsStubborn() && IsOpen)
                CloseModal();
        });
    }

    protected override void OnEnable() => EventManager.Instance?.StartListening(EventNames.VariationSelected, VariationSelected);

    protected override void OnDisable() => EventManager.Existing?.StopListening(EventNames.VariationSelected, VariationSelected);

    /// <summary>Shown at once, without an entry motion.</summary>
    public override void Show() => gameObject.SetActive(true);

    public override void Hide() => HideDone();

    public override void HideDone()
    {
        if (IsDestroyed)
            return;
        gameObject.SetParent(null, false);
        DontDestroyOnLoad(gameObject);
        gameObject.SetActive(false);
    }

    /// <summary>A fresh set-up: two players, no team, the chosen variation kept from the last opening.</summary>
    public void Initialize()
    {
        startBtn?.Toggle(true);
        playTeamToggle?.SetIsOnWithoutNotify(false);
        config = new GameConfiguration
        {
            gameType = DeviceManager.GetGameType() == (int)GameType.Kavari ? GameType.Kavari : GameType.Ludo,
            roomType = RoomType.Classic,
            againstAI = false,
            isRemoteGame = false,
        };
        twoP?.SetIsOnWithoutNotify(true);
        numPlayers = 0;
        SetPlayers(2);
        variationSet?.SetVariationSelected((int)selectedRoom);
    }

    /// <summary>The tab of a variation was chosen ("variation-selected").</summary>
    public void VariationSelected(EventData? data)
    {
        if (data is not EventDataInt { value: var value })
            return;
        selectedRoom = (RoomType)value;
        variationSet?.SetVariationSelected(value);
    }

    public void SetPlayers(int num)
    {
        if (num == numPlayers)
            return;
        if (num == 4)
        {
            if (fourP != null && !fourP.isOn)
                return;
            twoP?.SetIsOnWithoutNotify(false);
            threeP?.SetIsOnWithoutNotify(false);
            playTeamToggle?.gameObject.parent?.SetActive(true);
        }
        else
        {
            var own = num == 2 ? twoP : threeP;
            if (own != null && !own.isOn)
                return;
            (num == 2 ? threeP : twoP)?.SetIsOnWithoutNotify(false);
            fourP?.SetIsOnWithoutNotify(false);
            playTeamToggle?.gameObject.parent?.SetActive(false);
            playTeamToggle?.SetIsOnWithoutNotify(false);
        }
        numPlayers = num;
        for (int i = 0; i < playerNames.Length; i++)
        {
            var field = playerNames[i];
            if (field == null)
                continue;
            float alpha = i < num ? 1f : DimmedName;
            if (field.GetComponent<Image>() is { } image)
                image.color = image.color with { a = alpha };
            if (field.textComponent is { } text)
                text.color = text.color with { a = alpha };
            field.interactable = i < num;
            field.readOnly = i >= num;
            if (field.text.Contains("Player", StringComparison.Ordinal))
            {
                field.SetTextWithoutNotify(GameManager.DefaultPlayerName(i));
                field.selectAllOnFocus = true;
            }
        }
        SetVisibleTokens();
    }

    /// <summary>The colour button: the first player's colour steps back by one, the preview turns a quarter.</summary>
    public void OnclickSwapColor()
    {
        colorIndex = (colorIndex + 3) % 4;
        if (swapColorBtn != null)
        {
            Turn(swapColorBtn.gameObject.parent, -90);
            Turn(swapColorBtn.gameObject, 90);
        }
        foreach (var token in tokens)
            Turn(token, 90);
        SetVisibleTokens();
    }

    // A quarter turn; one still running is finished first, so quick taps never lose a quarter.
    static void Turn(SceneObject? obj, float degrees)
    {
        if (obj == null)
            return;
        obj.KillTweens(complete: true);
        obj.RotateBy(degrees, SwapTime);
    }

    /// <summary>The preview shows the colours in play at full strength, the others dimmed; each name's bar shows its seat.</summary>
    public void SetVisibleTokens()
    {
        for (int i = 0; i < seatBars.Length; i++)
        {
            if (seatBars[i] is not { } bar)
                continue;
            bar.color = Palette.Seats[SeatOf(i, numPlayers, colorIndex)] with { a = bar.color.a };
        }
        for (int j = 0; j < tokens.Length; j++)
        {
            if (tokens[j]?.GetComponent<Image>() is not { } image)
                continue;
            image.color = image.color with { a = TokenAlpha(j, numPlayers, colorIndex) };
        }
    }

    /// <summary>
    /// The seat player <paramref name="i"/> (from 0) takes in a game of <paramref name="players"/> whose
    /// first player has <paramref name="colorIndex"/>; a field beyond the count shows the seat it would
    /// take with more players.
    /// </summary>
    public static int SeatOf(int i, int players, int colorIndex)
    {
        int n = i < players ? players : 4;
        return GameManager.NextOfflineSeat(colorIndex, n, n - i);
    }

    /// <summary>The strength of preview token <paramref name="j"/>.</summary>
    public static float TokenAlpha(int j, int players, int colorIndex) => players switch
    {
        2 => (j + colorIndex) % 4 is 0 or 2 ? 1f : DimmedToken,
        3 => j == (colorIndex + 3) % 4 ? DimmedToken : 1f,
        _ => 1f,
    };

    public void OnStartBtnClicked()
    {
        AudioManager.Instance?.PlayEffect("click", 1);
        StartNewGame();
    }

    public void StartNewGame()
    {
        startBtn?.Toggle(false);
        config.roomCost = 0;
        config.roomType = selectedRoom;
        config.teamup = numPlayers == 4 && (playTeamToggle?.isOn ?? false);
        config.isRemoteGame = false;
        config.playerCount = numPlayers;
        config.playerNames = Enumerable.Range(0, numPlayers).Select(i =>
        {
            string text = playerNames[i]?.text ?? "";
            return string.IsNullOrEmpty(text) ? GameManager.DefaultPlayerName(i) : text;
        }).ToArray();
        config.gameMode = numPlayers == 2 ? GameMode.OneVsOne : GameMode.FourPlayer;
        config.offlineColorIndex = colorIndex;
        var started = config;
        config = new GameConfiguration();
        CloseModal(false);
        startGame(started);
    }

    internal static string CountLabel(int n) => n.ToString(CultureInfo.InvariantCulture);
}
