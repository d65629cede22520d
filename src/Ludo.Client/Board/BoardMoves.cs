using System.Numerics;
using System.Runtime.CompilerServices;
using Ludo.Client.Rules;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Board;

/// <summary>
/// The moves of a board: the walk of a token (and its arrow jump), and what happens when it ends:
/// kills, goals, the blockade of a doubled pair, the spreading of tokens that share a cell, the
/// extra-roll icon, and the one report of the move to the rules.
/// </summary>
public sealed class BoardMoves(GameBoard board)
{
    /// <summary>What one move keeps until its completion has run; kept for the next move once it has.</summary>
    sealed class MoveContext
    {
        public int index;
        public TokenData token = null!;
        public TokenData? partner;
        /// <summary>The tokens the move sends home: the context's own copy of what the rules handed over.</summary>
        public readonly List<TokenData> killed = new();
        public int start;
        public int end;
        public Vector3 endPath;
        public int arrowEnd;
        public bool isRemoteGame;
        /// <summary>Runs the move's completion, once: made with the context, for every move it serves.</summary>
        public Action? done;
        public bool spare;
    }

    // Contexts whose completion ran, and the walk's points (the view takes them as the walk is laid out).
    readonly Stack<MoveContext> _spare = new();
    readonly List<Vector3> _path = new(32);

    /// <summary>Makes contexts for <paramref name="count"/> moves under way at once, at set-up, so the first moves make none.</summary>
    public void KeepContexts(int count)
    {
        _spare.EnsureCapacity(count);
        while (_spare.Count < count)
        {
            var made = NewContext();
            made.spare = true;
            _spare.Push(made);
        }
    }

    MoveContext TakeContext()
    {
        if (_spare.TryPop(out var spare))
        {
            spare.spare = false;
            return spare;
        }
        return NewContext();
    }

    // Apart from TakeContext, so taking a spare context makes no closure.
    MoveContext NewContext()
    {
        var made = new MoveContext();
        made.done = () => Complete(made);
        return made;
    }

    /// <summary>The moves played so far (each counted when its completion ran).</summary>
    public int Completed { get; private set; }

    // Runs at a move's start only, too seldom for the JIT to optimise it later: optimised at its first call (as the others so marked here).
    /// <summary>Walks the token along its cells (and its arrow); the move is reported once, when its completion has run.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void MoveToken(int index, TokenData token, TokenData? partner, IReadOnlyList<TokenData>? killed,
        int num, int start, IReadOnlyList<int> positions, int arrowEnd)
    {
        int owner = token.GetPlayerIndex();
        board.DeActivateTokens(owner);
        var path = _path;
        path.Clear();
        for (int i = 0; i < positions.Count; i++)
            if (board.CellPosition(positions[i]) is { } p)
                path.Add(p);
        int end = positions.Count > 0 ? positions[^1] : token.GetPosition();
        // An arrow to a cell the board does not have is played as a plain walk, so that the move is
        // still reported once (by the view at the end of the walk) rather than twice.
        var arrowTarget = arrowEnd != -1 ? board.CellPosition(arrowEnd) : null;
        if (arrowTarget == null)
            arrowEnd = -1;
        var move = TakeContext();
        move.index = index;
        move.token = token;
        move.partner = partner;
        move.killed.Clear();
        if (killed != null)
            move.killed.AddRange(killed);
        move.start = start;
        move.end = end;
        // The walk's last point is the end cell's place when the board has that cell.
        move.endPath = positions.Count > 0 && path.Count == positions.Count ? path[^1] : board.CellPosition(end) ?? Vector3.Zero;
        move.arrowEnd = arrowEnd;
        move.isRemoteGame = board.IsRemoteGame;
        var view = board.TokenView(owner, token.GetIndex());
        if (view == null)
        {
            if (board.State == GameState.InActive)
                return;
            Complete(move);
            if (arrowEnd == -1)
                board.Engine?.TokenMoved(owner, token.GetIndex());
            return;
        }
        view.StopAllMovement();
        view.gameObject.SetActive(true);
        view.TokenMove(path, arrowTarget ?? Vector3.Zero, move.done);
        var panel = board.Panel(index);
        panel?.GrayOutDice(num);
        if (move.isRemoteGame)
            panel?.PauseTimer();
    }

    /// <summary>Everything that happens when a walk (and its arrow jump) has ended.</summary>
    void Complete(MoveContext m)
    {
        try { RunCompletion(m); }
        finally
        {
            // Its completion ran: the context serves the next move.
            m.killed.Clear();
            if (!m.spare)
            {
                m.spare = true;
                _spare.Push(m);
            }
        }
    }

    void RunCompletion(MoveContext m)
    {
        var token = m.token;
        int owner = token.GetPlayerIndex();
        var data = board.Data;
        var engine = board.Engine;
        Completed++;

        if (m.killed.Count > 0)
        {
            foreach (var dead in m.killed)
            {
                var view = board.TokenView(dead.GetPlayerIndex(), dead.GetIndex());
                if (view == null)
                    continue;
                view.ToggleDouble(false);
                view.gameObject.SetActive(true);
                if (board.tokenKill != null)
                    board.tokenKill.transform.position = view.transform.position;
                if (board.HomeSpot(dead.GetPlayerIndex(), dead.GetIndex()) is { } spot)
                    view.MoveToHome(spot.transform.position);
            }
            PlayKillEffect();
            if (m.isRemoteGame)
                ShowXp(GameBoard.KILL_XP, board.CellPosition(token.GetPosition()), owner);
            if (IsOwnEventPoint(owner, WinType.Kill))
                ShowEventTrophy(WinType.Kill, view: board.TokenView(owner, token.GetIndex()), delay: 0);
            board.Services.PlaySound("kill");
            board.ToggleNoEntryByIndex(owner, false);
        }

        if (token.GetState() == TokenState.Goal)
        {
            var scorer = data?.GetPlayer(owner);
            if (IsOwnEventPoint(owner, WinType.Goal) || (IsOwnEventPoint(owner, WinType.Win) && scorer?.GetState(false) == PlayerState.Completed))
                ShowEventTrophy(WinType.Goal, view: board.TokenView(owner, token.GetIndex()), delay: EventGoalDelay);
            board.GoalCeleberation();
            board.goalRecord?.UpdateGoalRecord(GameBoard.GetCorrectPosIndex(board.OwnSeat(), owner), data?.GetPlayer(owner)?.GetGoalCount() ?? 0);
            if (m.isRemoteGame)
                ShowXp(GameBoard.GOAL_XP, board.CellPosition(token.GetPosition()), owner);
            board.TokenView(owner, token.GetIndex())?.gameObject.SetActive(false);
            var ownerData = data?.GetPlayer(owner);
            switch (ownerData?.GetState(false))
            {
                case PlayerState.Completed:
                    board.Panel(owner)?.ShowRank(ownerData.GetRank());
                    board.MoveRemainingTokenHome(owner);
                    break;
                case PlayerState.Partner:
                    board.Panel(owner)?.ShowPartner();
                    board.MoveRemainingTokenHome(owner);
                    break;
            }
        }

        var pair = token.GetPartner();
        if (pair != null)
        {
            var pairView = board.TokenView(pair.GetPlayerIndex(), pair.GetIndex());
            if (m.partner != null)
                board.ToggleCellBlockade(m.start, false);
            else
            {
                pairView?.gameObject.SetActive(false);
                board.TokenView(owner, token.GetIndex())?.ToggleDouble(true);
            }
            board.ToggleCellBlockade(token.GetPosition(), true);
            pairView?.SetPosition(m.endPath);
        }
        else if (m.partner != null)
        {
            var pairView = board.TokenView(m.partner.GetPlayerIndex(), m.partner.GetIndex());
            if (pairView != null)
            {
                pairView.gameObject.SetActive(true);
                pairView.SetPosition(m.endPath);
            }
            board.TokenView(owner, token.GetIndex())?.ToggleDouble(false);
            board.ToggleCellBlockade(m.start, false);
        }

        if (engine != null)
        {
            board.AdjustTokenOverlap(engine.GetTokensAtPos(m.start), m.start);
            board.AdjustTokenOverlap(engine.GetTokensAtPos(m.end), m.end);
            if (token.GetPosition() != m.end)
                board.AdjustTokenOverlap(engine.GetTokensAtPos(token.GetPosition()), token.GetPosition());
        }

        if (m.arrowEnd != -1)
        {
            if (board.IsSpectator || (m.index != board.OwnSeat() && m.isRemoteGame))
                engine?.TokenMoved(owner, token.GetIndex());
            else
                ShowExtraChance(owner, token.GetIndex());
        }

        if (m.isRemoteGame)
            board.Panel(m.index)?.ResumeTimer();
    }

    /// <summary>The extra-roll icon flies from the token to the active seat's first die, then the move is reported.</summary>
    void ShowExtraChance(int owner, int tokenIndex)
    {
        var token = board.Data?.GetPlayer(owner)?.GetToken(tokenIndex);
        var origin = (token != null ? board.CellPosition(token.GetPosition()) : null)
            ?? board.TokenView(owner, tokenIndex)?.transform.position ?? board.transform.position;
        var active = board.Data?.activeIndex ?? owner;
        var destination = board.Panel(active)?.FirstDicePosition ?? origin;
        var template = board.extraRollTemplate ?? GameBoardLayout.ExtraRollIcon;
        var icon = EngineObject.Instantiate(template, board.Stage);
        icon.name = "extra_roll";
        icon.transform.position = origin;
        var engine = board.Engine;
        BoardServices.SetFrameRate(60);
        if (icon.GetComponent<InMatch.ExtraChance>() is { } flight)
        {
            flight.activeDice = Core.ClientRoot.Service<Account.UserManager>(board)?.GetUser()?.GetActiveDice() ?? "";
            flight.tokenMoved = (player, moved) =>
            {
                BoardServices.SetFrameRate(board.Services.RestingFrameRate());
                if (!board.IsDestroyed && board.State != GameState.InActive && ReferenceEquals(board.Engine, engine))
                    engine?.TokenMoved(player, moved);
            };
            flight.Show(origin, destination, owner, tokenIndex);
            return;
        }
        var seq = Tweens.Sequence().SetTarget(icon);
        seq.Append(icon.transform.ScaleTo(1.3f, 0.2f).Ease(Ease.OutBack));
        seq.Append(icon.transform.Move(destination, 0.5f).Ease(Ease.InOutQuad));
        seq.Join(icon.transform.ScaleTo(0.6f, 0.5f));
        seq.OnComplete(() =>
        {
            EngineObject.Destroy(icon);
            BoardServices.SetFrameRate(board.Services.RestingFrameRate());
            if (!board.IsDestroyed && board.State != GameState.InActive && ReferenceEquals(board.Engine, engine))
                engine?.TokenMoved(owner, tokenIndex);
        });
    }

    /// <summary>The XP a kill or goal brings travels from the cell to the owner's panel; the booster's share shows for the own gain.</summary>
    void ShowXp(int xp, Vector3? cell, int owner)
    {
        if (board.xpTemplate is not { } template || board.Panel(owner) is not Component panel)
            return;
        var popup = EngineObject.Instantiate(template, board.Stage);
        var origin = cell ?? panel.transform.position;
        if (popup.GetComponent<InMatch.GameXp>() is not { } gain)
            return;
        bool self = !board.IsSpectator && owner == board.OwnSeat();
        gain.booster = () => Core.ClientRoot.Service<Account.UserManager>(board)?.GetUser() is { } user ? (user.xpMul, user.xpBoostTime) : (1, 0f);
        gain.Show(xp, origin, panel.transform.position, self, null);
    }

    /// <summary>Seconds after a token of the player's reaches home before its event point shows.</summary>
    public const float EventGoalDelay = 1.5f;

    /// <summary>An event game whose points come from <paramref name="winType"/>, and the seat is the player's own.</summary>
    bool IsOwnEventPoint(int seat, WinType winType) =>
        !board.IsSpectator && board.Config is { lbEventId.Length: > 0 } config && config.winType == winType && seat == board.OwnSeat();

    /// <summary>A fresh trophy pops up where the point was scored, and goes away when its animation is done.</summary>
    void ShowEventTrophy(WinType winType, TokenHandler? view, float delay)
    {
        if (view == null)
            return;
        var at = view.transform.position;
        var stage = board.Stage;
        var seq = Tweens.Sequence().SetTarget(stage);
        seq.AppendInterval(delay);
        seq.AppendCallback(() =>
        {
            if (stage.IsDestroyed)
                return;
            var trophy = EngineObject.Instantiate(Events.LbEventAnim.Build, stage);
            trophy.GetComponent<Events.LbEventAnim>()?.Show(winType, at);
            var gone = Tweens.Sequence().SetTarget(trophy);
            gone.AppendInterval(Events.LbEventAnim.Length + 0.1f);
            gone.AppendCallback(() => EngineObject.Destroy(trophy));
        });
    }

    void PlayKillEffect()
    {
        if (board.tokenKill == null)
            return;
        board.tokenKill.KillTweens();
        board.tokenKill.SetActive(true);
        board.tokenKill.transform.SetAsLastSibling();
        board.tokenKill.transform.localScale = new Vector3(0.3f);
        var img = board.tokenKill.GetComponent<Image>();
        if (img != null)
            img.color = img.color with { a = 1 };
        var seq = Tweens.Sequence().SetTarget(board.tokenKill);
        seq.Append(board.tokenKill.transform.ScaleTo(1.6f, 0.45f).Ease(Ease.OutQuad));
        if (img != null)
            seq.Join(Tweens.To(() => img.color.a, a => img.color = img.color with { a = a }, 0f, 0.45f));
        seq.OnComplete(() => board.tokenKill.SetActive(false));
    }
}
