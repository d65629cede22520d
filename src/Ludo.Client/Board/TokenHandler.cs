using System.Numerics;
using System.Runtime.CompilerServices;
using Ludo.Client.Rules;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Board;

/// <summary>The token's animation state.</summary>
public enum TokenMoveState
{
    Highlight = 0,
    Still = 1,
    Move = 2,
    Arrowed = 3,
}

/// <summary>
/// The view of one token of one seat: lights up while it may move, takes the tap, walks a path square
/// by square with a small hop, jumps arrows, flies home and shows the pair badge. It decides nothing:
/// the rule engine says what may move and the board says where to go.
/// </summary>
public class TokenHandler : Component
{
    /// <summary>Seconds per square of a walk.</summary>
    public const float TOKEN_MOVE_STEP = 0.15f;
    /// <summary>Seconds of the flight back home.</summary>
    public const float TOKEN_HOME_STEP = 0.75f;
    /// <summary>Seconds before a killed token takes off.</summary>
    public const float HOME_DELAY = 0.5f;
    /// <summary>Height of the hop of each step, in design units.</summary>
    public const float HOP = 9f;
    /// <summary>Peak scale of a movable token's pulse.</summary>
    public const float PULSE = 1.12f;

    public Button? tokenButton;
    public Image? tokenColour;
    public Image? glow;
    /// <summary>0-3: the seat colours of online games; 4-7: those of games on one device.</summary>
    public List<Sprite> tokenSprites = new();
    public SceneObject? doubled;
    /// <summary>The doubled mark's coloured back.</summary>
    public Image? doubledBack;
    public List<Color> doubledColorToIndex = new();
    public SceneObject? pin;

    public int m_playerIndex;
    public int m_tokenIndex;
    public MoveTable? moves;
    public Sequence? moveSeq;
    public Sequence? killSeq;
    Tween? pulse;
    public Vector3 pendingArrowEndPos;
    public Action? pendingCallback;

    // The walk under way: where its arrow ends and what runs after it, kept until its completion.
    Vector3 walkArrowEnd;
    Action? walkCallback;
    // The completions of the walk and the flight, and the kill handler of every tween the view keeps,
    // made once: those tweens are recycled, so nothing is made per walk.
    Action? walkDone, flightDone, tweenKilled;

    /// <summary>The token's own step sound, played through each walk.</summary>
    public AudioSource? tokenMoveAudio;

    /// <summary>The board's move bubble, shared by its token views.</summary>
    public Tooltip? tooltip;

    /// <summary>The board that made this view.</summary>
    public GameBoard? board;

    public TokenMoveState state { get; private set; } = TokenMoveState.Still;

    /// <summary>
    /// The still look is on, as <see cref="ToggleHighlight"/> set it on the shown token: no ring, no
    /// pulse, the pin at rest, the plain colour, no taps. Whatever changes one of these clears it.
    /// </summary>
    bool restingShown;

    /// <summary>Whether the token takes taps now.</summary>
    public bool IsTappable => tokenButton is { interactable: true };

    public bool IsWalking => moveSeq is { IsActive: true };
    public bool IsFlyingHome => killSeq is { IsActive: true };

    protected override void Awake()
    {
        tokenButton ??= GetComponent<Button>();
        tokenButton?.onClick.AddListener(TokenClicked);
        tokenMoveAudio ??= GetComponent<AudioSource>();
        tokenMoveAudio?.Stop();
    }

    IBoardMatch? Match => board?.match;

    bool MatchInActive => (Match?.GetGameState() ?? GameState.InActive) == GameState.InActive;

    public void Initialize(int playerIndex, int tokenIndex, bool offline)
    {
        m_playerIndex = playerIndex;
        m_tokenIndex = tokenIndex;
        int sprite = offline ? playerIndex + 4 : playerIndex;
        if (tokenColour != null && sprite >= 0 && sprite < tokenSprites.Count)
            tokenColour.sprite = tokenSprites[sprite];
        if (doubledBack is { } back && playerIndex >= 0 && playerIndex < doubledColorToIndex.Count)
            back.color = doubledColorToIndex[playerIndex];
        doubled?.SetActive(false);
        ToggleHighlight(false);
        pendingArrowEndPos = Vector3.Zero;
        // Made with the view, so its first walk and its first light make none.
        walkDone ??= WalkDone;
        tweenKilled ??= ForgetKilledTweens;
    }

    /// <summary>Lights the token up with a copy of its moves: the rules fill their tables anew for each check.</summary>
    public void Activate(MoveTable activeMoves)
    {
        if (!ReferenceEquals(activeMoves, ownMoves))
        {
            var copy = ownMoves ??= new MoveTable();
            copy.Clear();
            foreach (var (value, end) in activeMoves)
                copy[value] = end;
        }
        moves = ownMoves;
        ToggleHighlight(true);
    }

    // The view's own copy of the moves it offers, filled anew by each activation.
    MoveTable? ownMoves;

    public void DeActivate()
    {
        moves = null;
        ToggleHighlight(false);
    }

    // Runs at a move's start only, too seldom for the JIT to optimise it later: optimised at its first call (as the others so marked here).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ToggleHighlight(bool enable)
    {
        // Most taps and turn ends switch off tokens that are off already: nothing of them is touched.
        if (!enable && restingShown)
            return;
        if (enable)
            SetTokenMoveState(TokenMoveState.Highlight);
        else
        {
            SetTokenMoveState(TokenMoveState.Still);
            if (tokenColour != null)
                tokenColour.color = Color.white;
        }
        if (tokenButton != null)
            tokenButton.interactable = enable;
        restingShown = !enable && state == TokenMoveState.Still && !IsDestroyed && gameObject.activeInHierarchy;
    }

    public void ToggleDouble(bool show) => doubled?.SetActive(show);

    public bool IsDoubleShown => doubled is { activeSelf: true };

    public void SetPosition(Vector3 position) => transform.position = position;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void SetTokenMoveState(TokenMoveState newState)
    {
        if (IsDestroyed || !gameObject.activeInHierarchy)
            return;
        if (newState == TokenMoveState.Still && restingShown)
            return;
        restingShown = false;
        state = newState;
        pulse?.Kill();
        pulse = null;
        if (pin != null)
            pin.transform.localScale = Vector3.One;
        glow?.gameObject.SetActive(newState == TokenMoveState.Highlight);
        if (newState == TokenMoveState.Highlight && pin != null)
        {
            using (Tweens.Recycling())
                pulse = pin.transform.ScaleTo(PULSE, 0.45f).Ease(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo)
                    .OnKill(tweenKilled ??= ForgetKilledTweens);
        }
    }

    /// <summary>The token's button: one move goes to the engine, several open the bubble.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void TokenClicked()
    {
        if (MatchInActive || !IsTappable || moves == null)
            return;
        if (moves.Count == 1)
        {
            var (value, _) = moves.GetAt(0);
            Match?.GetGameEngine()?.TokenClicked(m_playerIndex, m_tokenIndex, value);
            return;
        }
        tooltip?.ShowTokenOptions(transform.position, moves, m_playerIndex, m_tokenIndex);
    }

    /// <summary>Draw index of a walk ending at world height <paramref name="y"/> (in board units): later draws on top.</summary>
    public static int WalkDrawIndex(float y) => (int)(2000 - 5 * y);

    /// <summary>
    /// Walks the path of world positions, one square per step; then jumps to <paramref name="arrowEnd"/>
    /// (zero: no jump) and runs <paramref name="callback"/>; a walk without a jump also reports the move
    /// to the engine.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void TokenMove(IReadOnlyList<Vector3> path, Vector3 arrowEnd, Action? callback)
    {
        StopSequence(ref moveSeq);
        Sequence seq;
        using (Tweens.Recycling())
        {
            seq = Owned(Tweens.Sequence().SetTarget(gameObject));
            for (int i = 0; i < path.Count; i++)
                AppendStep(seq, path[i]);
        }
        float lastY = path.Count > 0 ? path[^1].Y / GameBoard.BoardUnit : 0;
        transform.SetSiblingIndex(WalkDrawIndex(lastY));
        tokenMoveAudio?.Play();
        BoardServices.SetFrameRate(60);
        walkArrowEnd = arrowEnd;
        walkCallback = callback;
        seq.OnComplete(walkDone ??= WalkDone);
        moveSeq = seq;
    }

    void AppendStep(Sequence seq, Vector3 to)
    {
        seq.Append(transform.Move(to, TOKEN_MOVE_STEP));
        if (pin != null)
            seq.Join(pin.transform.MoveLocalY(HOP, TOKEN_MOVE_STEP / 2).Ease(Ease.OutQuad).SetLoops(2, LoopType.Yoyo));
    }

    /// <summary>Squares of the longest walk: one die's highest face.</summary>
    public const int LongestWalk = 6;

    /// <summary>
    /// Fills the board's recycled tweens with <paramref name="walks"/> walks of the longest kind, made
    /// and killed unplayed, so the first walks of a match take kept ones instead of new ones.
    /// </summary>
    public void KeepWalks(int walks)
    {
        using var recycled = Tweens.Recycling();
        for (int w = 0; w < walks; w++)
        {
            var seq = Tweens.Sequence();
            for (int i = 0; i < LongestWalk; i++)
                AppendStep(seq, transform.position);
            seq.Kill();
        }
    }

    /// <summary>The end of a walk: the step sound stops, then the arrow jump, or the callback and the report of the move.</summary>
    void WalkDone()
    {
        var arrowEnd = walkArrowEnd;
        var callback = walkCallback;
        walkArrowEnd = Vector3.Zero;
        walkCallback = null;
        moveSeq = null;
        tokenMoveAudio?.Stop();
        BoardServices.SetFrameRate(board?.Services.RestingFrameRate() ?? 30);
        if (pin != null)
            pin.transform.localPosition = Vector3.Zero;
        if (arrowEnd != Vector3.Zero)
        {
            SetTokenMoveState(TokenMoveState.Arrowed);
            pendingArrowEndPos = arrowEnd;
            pendingCallback = callback;
            PlayArrowJump();
            return;
        }
        if (MatchInActive)
            return;
        callback?.Invoke();
        Match?.GetGameEngine()?.TokenMoved(m_playerIndex, m_tokenIndex);
    }

    /// <summary>
    /// A recycled sequence of this view's: once it is killed, however that came, the view lets go of
    /// it (and of a killed pulse), so it never holds one handed out again.
    /// </summary>
    Sequence Owned(Sequence seq) => seq.OnKill(tweenKilled ??= ForgetKilledTweens);

    void ForgetKilledTweens()
    {
        if (moveSeq is { IsActive: false })
            moveSeq = null;
        if (killSeq is { IsActive: false })
            killSeq = null;
        if (pulse is { IsActive: false })
            pulse = null;
    }

    /// <summary>The "arrowed" clip: disappear, reappear at the arrow's end, done.</summary>
    void PlayArrowJump()
    {
        using var recycled = Tweens.Recycling();
        var seq = Owned(Tweens.Sequence().SetTarget(gameObject));
        seq.AppendCallback(TokenDisappearSound);
        if (pin != null)
            seq.Append(pin.transform.ScaleTo(0.1f, 0.16f).Ease(Ease.InQuad));
        else
            seq.AppendInterval(0.16f);
        seq.AppendCallback(TokenPosToAppear);
        if (pin != null)
            seq.Append(pin.transform.ScaleTo(1f, 0.2f).Ease(Ease.OutBack));
        else
            seq.AppendInterval(0.2f);
        seq.AppendCallback(TokenAppearDone);
        moveSeq = seq;
    }

    public void TokenDisappearSound() => board?.Services.PlaySound("swoosh");

    public void TokenPosToAppear()
    {
        if (pendingArrowEndPos != Vector3.Zero)
            transform.position = pendingArrowEndPos;
    }

    public void TokenAppearDone()
    {
        moveSeq = null;
        SetTokenMoveState(TokenMoveState.Still);
        pendingArrowEndPos = Vector3.Zero;
        var callback = pendingCallback;
        pendingCallback = null;
        if (!MatchInActive)
            callback?.Invoke();
    }

    /// <summary>Flies back to the home spot after a short wait, along a curve.</summary>
    public void MoveToHome(Vector3 position)
    {
        StopSequence(ref killSeq);
        BoardServices.SetFrameRate(60);
        using var recycled = Tweens.Recycling();
        var seq = Owned(Tweens.Sequence().SetTarget(gameObject));
        seq.AppendInterval(HOME_DELAY);
        seq.Append(transform.Move(position, TOKEN_HOME_STEP).Ease(Ease.OutQuad));
        if (pin != null)
            seq.Join(pin.transform.MoveLocalY(HOP * 3, TOKEN_HOME_STEP / 2).Ease(Ease.OutQuad).SetLoops(2, LoopType.Yoyo));
        seq.OnComplete(flightDone ??= FlightDone);
        killSeq = seq;
    }

    void FlightDone()
    {
        killSeq = null;
        if (pin != null)
            pin.transform.localPosition = Vector3.Zero;
        BoardServices.SetFrameRate(board?.Services.RestingFrameRate() ?? 30);
    }

    /// <summary>Cuts a walk, jump or flight short where it stands, and the step sound with it; no completion runs.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void StopAllMovement()
    {
        // A cut walk or flight runs no completion, so it gives the raised frame rate back here.
        if (IsWalking || IsFlyingHome)
            BoardServices.SetFrameRate(board?.Services.RestingFrameRate() ?? 30);
        SetTokenMoveState(TokenMoveState.Still);
        StopSequence(ref killSeq);
        StopSequence(ref moveSeq);
        tokenMoveAudio?.Stop();
        pendingCallback = null;
        pendingArrowEndPos = Vector3.Zero;
        walkCallback = null;
        walkArrowEnd = Vector3.Zero;
        if (pin != null)
        {
            pin.transform.localPosition = Vector3.Zero;
            pin.transform.localScale = Vector3.One;
        }
    }

    static void StopSequence(ref Sequence? seq)
    {
        if (seq is { IsActive: true })
            seq.Kill(false);
        seq = null;
    }

    protected override void OnDestroy()
    {
        pulse?.Kill();
        pulse = null;
        moveSeq?.Kill();
        killSeq?.Kill();
        moveSeq = null;
        killSeq = null;
    }
}
