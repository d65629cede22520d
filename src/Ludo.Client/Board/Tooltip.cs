using System.Globalization;
using System.Numerics;
using Ludo.Client.Rules;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Board;

/// <summary>
/// The move-choice bubble: when a tapped token can move by more than one of the values thrown, it
/// opens above the token with one number per value, and the chosen value goes to the rule engine.
/// </summary>
public class Tooltip : Component
{
    public const float NUM_GUTTER = 12;
    public const float NUM_WIDTH = 80;
    /// <summary>One number's slot: its width and the gap after it.</summary>
    public const float SLOT = NUM_WIDTH + NUM_GUTTER;
    public const float desHeight = 1280;
    public const float desWidth = 800;
    public const float HEIGHT = 100;

    public SceneObject? numberHolder;
    public List<Color> tooltipColors = new();
    public SceneObject? tooltipBase;
    public Image? toolTipBaseImage;
    public SceneObject? tooltipShadow;
    public TooltipNumber[] toolTipsNumbers = [];
    public int playerIndex;
    public int tokenIndex;

    /// <summary>The board whose bubble this is.</summary>
    public GameBoard? board;

    Tween? rise;
    bool laidOut;

    /// <summary>Whether the bubble is open.</summary>
    public bool IsOpen => gameObject.activeInHierarchy;

    /// <summary>Whether the bubble is turned for the player across the device.</summary>
    public bool IsTurned { get; private set; }

    protected override void Awake()
    {
        LayOutNumbers();
    }

    protected override void OnEnable()
    {
        if (laidOut)
            return;
        laidOut = true;
        LayOutNumbers();
        gameObject.SetActive(false);
    }

    void LayOutNumbers()
    {
        toolTipBaseImage = tooltipBase?.GetComponent<Image>();
        if (numberHolder == null)
            return;
        toolTipsNumbers = numberHolder.GetComponentsInChildren<TooltipNumber>(true);
        for (int i = 0; i < toolTipsNumbers.Length; i++)
        {
            var n = toolTipsNumbers[i];
            n.transform.localPosition = new Vector3(SLOT * i, 0, 0);
            n.toolTipClicked = ToolTipClicked;
        }
    }

    IBoardMatch? Match => board?.match;

    /// <summary>Local x of the number row for <paramref name="n"/> numbers: the row is centred.</summary>
    public static float RowX(int n) => (SLOT - SLOT * n) / 2;

    /// <summary>Width of the bubble for <paramref name="n"/> numbers.</summary>
    public static float Width(int n) => SLOT * n + NUM_GUTTER;

    /// <summary>
    /// How far the body moves sideways so that a bubble opened near a screen edge stays on screen:
    /// <paramref name="screenX"/> is the token's screen x in pixels.
    /// </summary>
    public static float EdgeShift(float screenX, float screenWidth, int n)
    {
        float margin = screenWidth / desWidth * 120;
        if (screenX > screenWidth - margin)
            return -NUM_WIDTH * (n - 1) / 2 - NUM_GUTTER * n;
        if (screenX < margin)
            return SLOT * (n - 1) / 2 + NUM_GUTTER * n;
        return 0;
    }

    /// <summary>Whether a bubble for <paramref name="seat"/> is turned: games on one device, for the active player across the device.</summary>
    public static bool TurnsFor(bool remoteGame, int seat, int selfSeat, int activeSeat) =>
        !remoteGame && seat == activeSeat && (seat == (selfSeat + 1) % 4 || seat == (selfSeat + 2) % 4);

    public void ShowTokenOptions(Vector3 position, MoveTable moves, int playerIndex, int tokenIndex)
    {
        int n = moves.Count;
        var config = Match?.GetGameConfig();
        var data = Match?.GetGameData();
        bool remote = config?.isRemoteGame ?? true;
        if (!remote)
        {
            IsTurned = TurnsFor(false, playerIndex, data?.GetSelfIndex() ?? 0, data?.GetActiveIndex() ?? -1);
            transform.localScale = IsTurned ? new Vector3(1, -1, 1) : Vector3.One;
            tooltipShadow?.SetActive(false);
        }
        this.playerIndex = playerIndex;
        this.tokenIndex = tokenIndex;
        if (toolTipBaseImage != null && playerIndex >= 0 && playerIndex < tooltipColors.Count)
            toolTipBaseImage.color = tooltipColors[playerIndex];
        gameObject.SetActive(true);
        transform.SetAsLastSibling();
        SetRelativePos(position, n);
        transform.sizeDelta = new Vector2(Width(n), HEIGHT);
        int i = 0;
        foreach (var (value, _) in moves)
        {
            if (i >= toolTipsNumbers.Length)
                break;
            var number = toolTipsNumbers[i++];
            number.SetNumber(value);
            number.gameObject.SetActive(true);
            if (!remote)
                number.transform.localScale = IsTurned ? new Vector3(-1, 1, 1) : Vector3.One;
        }
        for (; i < toolTipsNumbers.Length; i++)
            toolTipsNumbers[i].gameObject.SetActive(false);
        if (numberHolder != null)
        {
            var p = numberHolder.transform.localPosition;
            numberHolder.transform.localPosition = p with { X = RowX(n) };
        }
    }

    /// <summary>Places the bubble over the token, shifted off the screen edges, and lets it rise a little.</summary>
    public void SetRelativePos(Vector3 pos, int numbers)
    {
        var ui = UiSystem.Current;
        float shift = 0;
        if (ui != null)
        {
            var mapping = ui.MappingFor(gameObject);
            var screen = mapping.WorldToScreen(new Vector2(pos.X, pos.Y));
            shift = EdgeShift(screen.X, mapping.screenSize.X, numbers);
        }
        foreach (var part in new[] { tooltipBase, tooltipShadow })
        {
            if (part == null)
                continue;
            var p = part.transform.localPosition;
            part.transform.localPosition = p with { X = shift + (part == tooltipShadow ? 4 : 0) };
        }
        rise?.Kill();
        transform.position = pos;
        rise = transform.Move(pos + new Vector3(0, 0.1f * GameBoard.BoardUnit, 0), 0.1f);
    }

    /// <summary>The bubble lives beside its board, not under it: once the board is gone it goes too.</summary>
    protected override void Update()
    {
        if (board is { IsDestroyed: true })
            Destroy(gameObject);
    }

    /// <summary>A number was chosen.</summary>
    public void ToolTipClicked(int num)
    {
        if (!gameObject.activeInHierarchy || board is { IsDestroyed: true })
            return;
        HideTooltip();
        if ((Match?.GetGameState() ?? GameState.InActive) != GameState.InActive)
            Match?.GetGameEngine()?.TokenClicked(playerIndex, tokenIndex, num);
    }

    public void HideTooltip()
    {
        rise?.Kill();
        rise = null;
        gameObject.SetActive(false);
    }

    /// <summary>The numbers shown now, in order.</summary>
    public IEnumerable<int> ShownNumbers => toolTipsNumbers.Where(t => t.gameObject.activeSelf).Select(t => t.number);
}

/// <summary>One number of the bubble.</summary>
public class TooltipNumber : Component
{
    public int number;
    public Text? numberLabel;
    public Action<int>? toolTipClicked;

    protected override void Awake()
    {
        numberLabel ??= GetComponentInChildren<Text>(true);
        GetComponent<Button>()?.onClick.AddListener(OnNumberClicked);
    }

    public void SetNumber(int num)
    {
        number = num;
        if (numberLabel != null)
            numberLabel.text = num.ToString(CultureInfo.InvariantCulture);
    }

    public void OnNumberClicked() => toolTipClicked?.Invoke(number);
}
