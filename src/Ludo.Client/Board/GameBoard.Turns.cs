/*
 * Carries a turn and its moves onto the screen: panels, token views, tooltip, sounds and effects
 * follow what the engine and the player data say. StartTurn opens a seat's panel, ActivateTokens
 * or EnableToken offers its tokens, and MoveToken starts a walk that ends in Complete. MoveContext
 * carries the facts of the departure to Complete, which compares them with the token's state on
 * arrival to settle kills, goals, pairs and overlaps. An arrow move is reported to the engine
 * through TokenMoved, at once or after the extra-roll icon has landed. Absent panels, views or
 * effects are skipped, so the rest of a step still runs.
 */
using System.Numerics;
using Ludo.Client.Rules;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Board;

// Turns and moves: whose turn it is, the tokens that may move, the walk of a move and everything
// that happens when it ends.
public abstract partial class GameBoard
{
    /// <summary>What one move keeps until its completion has run.</summary>
    sealed class MoveContext
    {
        /// <summary>
        /// The seat the move is played for; the token's own seat is read from the token, and the
        /// two are kept apart throughout.
        /// </summary>
        public int index;
        public required TokenData token;
        /// <summary>
        /// The token paired with the moving one at departure, or null; the pairing on arrival is
        /// read from the token itself.
        /// </summary>
        public TokenData? partner;
        public IReadOnlyList<TokenData>? killed;
        public int start;
        public int end;
        public Vector3 endPath;
        /// <summary>
        /// The cell an arrow leads to, or -1 when the move ends without one.
        /// </summary>
        public int arrowEnd;
        public bool isRemoteGame;
    }

    /// <summary>The moves played so far (each counted when its completion ran).</summary>
    public int CompletedMoves { get; private set; }

    public virtual void StartGame(int index) => StartTurn(index, false);

    public virtual void StartTurn(int index, bool extraTurn)
    {
        var data = Data;
        var player = data?.GetPlayer(index);
        if (data == null || player == null)
            return;
        // An extra turn gets the full turn time, while a normal start shows the time still left,
        // so a turn picked up midway does not restart its clock.
        Panel(index)?.StartTurn(extraTurn ? data.turnTime : data.timeLeft, data.turnTime, player.EnableRoll());
        if (player.GetPlayerType() == PlayerType.Bot)
            match?.GetGameAI()?.RollDice(index);
        if (player.GetPlayerType() != PlayerType.Self)
        {
            Services.PlaySound("oppTurn");
            return;
        }
        Services.PlaySound("myTurn");
        if (Services.VibrationOn())
            Services.Vibrate();
    }

    public virtual void EnableDiceRoll(int index) => StartTurn(index, true);

    public virtual void EndTurn(int index)
    {
        undoHandler?.Stop();
        DeActivateTokens(index);
        Panel(index)?.EndTurn();
    }

    public virtual void SwitchTurn(int index, int lastIndex)
    {
        // The old seat ends first: EndTurn also stops the undo and hides the tooltip, and with
        // index equal to lastIndex the reverse order would close the turn just opened.
        EndTurn(lastIndex);
        StartTurn(index, false);
    }

    public virtual void DeActivateTokens(int index)
    {
        tooltip?.HideTooltip();
        foreach (var view in Tokens(index))
            view.DeActivate();
    }

    public virtual void DeActivateDice(int index) => Panel(index)?.DeActivateDice();

    public virtual void ActivateTokens(int index, ActiveTokens activeTokens)
    {
        var engine = Engine;
        foreach (var (tokenIndex, moves) in activeTokens)
        {
            var view = TokenView(index, tokenIndex);
            if (view == null)
                continue;
            var token = Data?.GetPlayer(index)?.GetToken(tokenIndex);
            // Tokens sharing the cell are rearranged before the view is activated, with this seat
            // passed along.
            if (token != null && engine != null)
                AdjustTokenOverlap(engine.GetTokensAtPos(token.GetPosition()), token.GetPosition(), index);
            view.Activate(moves);
        }
    }

    public virtual void EnableToken(int index, int tokenIndex, MoveTable moves)
    {
        var view = TokenView(index, tokenIndex);
        if (view == null)
            return;
        view.Activate(moves);
        tooltip?.ShowTokenOptions(view.transform.position, moves, index, tokenIndex);
    }

    /// <summary>A touch on the board outside the bubble closes it.</summary>
    public virtual void OnTouchEater() => tooltip?.HideTooltip();

    public virtual void MoveToken(int index, TokenData token, TokenData? partner, IReadOnlyList<TokenData>? killed,
        int num, int start, IReadOnlyList<int> positions, int arrowEnd)
    {
        int owner = token.GetPlayerIndex();
        DeActivateTokens(owner);
        var path = new List<Vector3>(positions.Count);
        // Cells without a position on this board are left out of the path, so it can be shorter
        // than the list of positions.
        foreach (int cell in positions)
            if (CellPosition(cell) is { } p)
                path.Add(p);
        // The last cell walked, before any arrow jump: positions 5, 6, 7 with arrowEnd 12 give end
        // 7, and 12 goes separately to the view as the arrow target. With no positions, the
        // token's current cell is used.
        int end = positions.Count > 0 ? positions[^1] : token.GetPosition();
        var move = new MoveContext
        {
            index = index,
            token = token,
            partner = partner,
            killed = killed,
            start = start,
            end = end,
            endPath = CellPosition(end) ?? Vector3.Zero,
            arrowEnd = arrowEnd,
            isRemoteGame = IsRemoteGame,
        };
        var view = TokenView(owner, token.GetIndex());
        if (view == null)
        {
            if (State == GameState.InActive)
                return;
            // With nothing to animate the move completes at once. Complete reports only arrow
            // moves to the engine, so a plain move is reported here.
            Complete(move);
            if (arrowEnd == -1)
                Engine?.TokenMoved(owner, token.GetIndex());
            return;
        }
        view.StopAllMovement();
        view.gameObject.SetActive(true);
        var arrowTarget = arrowEnd != -1 && CellPosition(arrowEnd) is { } a ? a : Vector3.Zero;
        view.TokenMove(path, arrowTarget, () => Complete(move));
        var panel = Panel(index);
        panel?.GrayOutDice(num);
        // Only a remote game holds the clock during the walk; Complete resumes it using the flag
        // saved in the context.
        if (move.isRemoteGame)
            panel?.PauseTimer();
    }

    /// <summary>Everything that happens when a walk (and its arrow jump) has ended.</summary>
    void Complete(MoveContext m)
    {
        var token = m.token;
        int owner = token.GetPlayerIndex();
        var data = Data;
        var engine = Engine;
        CompletedMoves++;

        if (m.killed is { Count: > 0 })
        {
            foreach (var dead in m.killed)
            {
                var view = TokenView(dead.GetPlayerIndex(), dead.GetIndex());
                if (view == null)
                    continue;
                view.ToggleDouble(false);
                view.gameObject.SetActive(true);
                // The effect is placed before the view starts for home. With several killed tokens
                // each overwrites the spot, so the single effect plays where the last one stood.
                if (tokenKill != null)
                    tokenKill.transform.position = view.transform.position;
                if (HomeSpot(dead.GetPlayerIndex(), dead.GetIndex()) is { } spot)
                    view.MoveToHome(spot.transform.position);
            }
            PlayKillEffect();
            Services.PlaySound("kill");
            ToggleNoEntryByIndex(owner, false);
        }

        if (token.GetState() == TokenState.Goal)
        {
            GoalCeleberation();
            // The record is addressed by board position as seen from the own seat, not by seat
            // number, hence the conversion.
            goalRecord?.UpdateGoalRecord(GetCorrectPosIndex(OwnSeat(), owner), data?.GetPlayer(owner)?.GetGoalCount() ?? 0);
            TokenView(owner, token.GetIndex())?.gameObject.SetActive(false);
            var ownerData = data?.GetPlayer(owner);
            // Only a seat that has completed, or that now plays for its partner, has its remaining
            // tokens cleared; in other states they stay where they are.
            switch (ownerData?.GetState(false))
            {
                case PlayerState.Completed:
                    Panel(owner)?.ShowRank(ownerData.GetRank());
                    MoveRemainingTokenHome(owner);
                    break;
                case PlayerState.Partner:
                    Panel(owner)?.ShowPartner();
                    MoveRemainingTokenHome(owner);
                    break;
            }
        }

        // Partner before and after decide the case. Both set: the pair moved together and its
        // blockade moves along. Only after: a pair has formed, so one view is hidden and the other
        // drawn double. Only before: the pair came apart on arrival, so the hidden view reappears
        // at the end cell and the old blockade is lifted.
        var pair = token.GetPartner();
        if (pair != null)
        {
            var pairView = TokenView(pair.GetPlayerIndex(), pair.GetIndex());
            if (m.partner != null)
                ToggleCellBlockade(m.start, false);
            else
            {
                pairView?.gameObject.SetActive(false);
                TokenView(owner, token.GetIndex())?.ToggleDouble(true);
            }
            ToggleCellBlockade(token.GetPosition(), true);
            pairView?.SetPosition(m.endPath);
        }
        else if (m.partner != null)
        {
            var pairView = TokenView(m.partner.GetPlayerIndex(), m.partner.GetIndex());
            if (pairView != null)
            {
                pairView.gameObject.SetActive(true);
                pairView.SetPosition(m.endPath);
            }
            TokenView(owner, token.GetIndex())?.ToggleDouble(false);
            ToggleCellBlockade(m.start, false);
        }

        if (engine != null)
        {
            AdjustTokenOverlap(engine.GetTokensAtPos(m.start), m.start);
            AdjustTokenOverlap(engine.GetTokensAtPos(m.end), m.end);
            // After an arrow jump the token's cell can differ from the end of the walk, for
            // example 12 against 7, so a third cell needs arranging.
            if (token.GetPosition() != m.end)
                AdjustTokenOverlap(engine.GetTokensAtPos(token.GetPosition()), token.GetPosition());
        }

        if (m.arrowEnd != -1)
        {
            // Spectators, and moves of other seats in a remote game, skip the icon and report at
            // once. In a local game every seat gets the icon, and the report waits about 0.7 s for
            // it (0.2 s growing, 0.5 s flying).
            if (IsSpectator || (m.index != OwnSeat() && m.isRemoteGame))
                engine?.TokenMoved(owner, token.GetIndex());
            else
                ShowExtraChance(owner, token.GetIndex());
        }

        if (m.isRemoteGame)
            Panel(m.index)?.ResumeTimer();
    }

    /// <summary>The extra-roll icon flies from the token to the active seat's first die, then the move is reported.</summary>
    void ShowExtraChance(int owner, int tokenIndex)
    {
        var origin = TokenView(owner, tokenIndex)?.transform.position ?? transform.position;
        var active = Data?.activeIndex ?? owner;
        var destination = Panel(active)?.FirstDicePosition ?? origin;
        var template = extraRollTemplate ?? GameBoardLayout.ExtraRollIcon;
        var icon = Instantiate(template, Stage);
        icon.transform.position = origin;
        // The engine is remembered so that an icon landing after the match has ended or been
        // replaced reports nothing.
        var engine = Engine;
        BoardServices.SetFrameRate(60);
        var seq = Tweens.Sequence().SetTarget(icon);
        seq.Append(icon.transform.ScaleTo(1.3f, 0.2f).Ease(Ease.OutBack));
        seq.Append(icon.transform.Move(destination, 0.5f).Ease(Ease.InOutQuad));
        seq.Join(icon.transform.ScaleTo(0.6f, 0.5f));
        seq.OnComplete(() =>
        {
            Destroy(icon);
            // The resting rate returns only when the flight is over; restoring it after starting
            // the sequence would take effect before the icon had moved.
            BoardServices.SetFrameRate(Services.RestingFrameRate());
            if (State != GameState.InActive && ReferenceEquals(Engine, engine))
                engine?.TokenMoved(owner, tokenIndex);
        });
    }

    void PlayKillEffect()
    {
        if (tokenKill == null)
            return;
        // Tweens of an earlier kill are stopped first, so two runs do not drive the same scale and
        // alpha.
        tokenKill.KillTweens();
        tokenKill.SetActive(true);
        tokenKill.transform.SetAsLastSibling();
        tokenKill.transform.localScale = new Vector3(0.3f);
        var img = tokenKill.GetComponent<Image>();
        // The fade below ends at alpha 0, so without this reset a second kill would be invisible.
        if (img != null)
            img.color = img.color with { a = 1 };
        var seq = Tweens.Sequence().SetTarget(tokenKill);
        seq.Append(tokenKill.transform.ScaleTo(1.6f, 0.45f).Ease(Ease.OutQuad));
        if (img != null)
            seq.Join(Tweens.To(() => img.color.a, a => img.color = img.color with { a = a }, 0f, 0.45f));
        seq.OnComplete(() => tokenKill.SetActive(false));
    }

    /// <summary>Sends the seat's tokens still on the board home.</summary>
    public virtual void MoveRemainingTokenHome(int index)
    {
        var player = Data?.GetPlayer(index);
        var engine = Engine;
        int goalEnd = engine?.GetGoalEnd() ?? BoardGeometry.GoalCell;
        for (int t = 0; t < 4; t++)
        {
            var view = TokenView(index, t);
            if (view == null)
                continue;
            // In this room the tokens are hidden instead of walking home, whatever their position,
            // and no pair or overlap is touched.
            if (Room == RoomType.QuickArrow)
            {
                view.gameObject.SetActive(false);
                continue;
            }
            var token = player?.GetToken(t);
            int position = token?.GetPosition() ?? 0;
            // Tokens already at the goal stay there.
            if (position == goalEnd)
                continue;
            // A pair shares one double view and a blockade, so both are undone and the view shown
            // before this token leaves alone.
            if (token != null && token.IsDoubled())
            {
                view.ToggleDouble(false);
                view.gameObject.SetActive(true);
                ToggleCellBlockade(position, false);
            }
            if (HomeSpot(index, t) is { } spot)
                view.MoveToHome(spot.transform.position);
            // The engine's set may still hold this token, so it is filtered out and only those
            // staying behind are arranged.
            if (engine?.GetTokensAtPos(position) is { } set && token != null)
                AdjustTokenOverlap(set.Where(x => !ReferenceEquals(x, token)).ToList(), position);
        }
    }

    /// <summary>A player left: the panel shows it and the seat's tokens go home.</summary>
    public virtual void PlayerQuit(int index)
    {
        Panel(index)?.ToggleLeft(true);
        MoveRemainingTokenHome(index);
    }

    void HideGoalParticle() => goalParticle?.SetActive(false);

    public virtual void GoalCeleberation()
    {
        if (goalParticle != null)
        {
            goalParticle.SetActive(true);
            goalParticle.transform.SetAsLastSibling();
            if (goalParticle.GetComponent<ParticleBurst>() is { } burst)
            {
                // Removing the handler before adding it keeps a single subscription however many
                // goals are scored. This works because a named method is used; a fresh lambda
                // would not match the earlier one.
                burst.Finished -= HideGoalParticle;
                burst.Finished += HideGoalParticle;
                burst.Play();
            }
        }
        Services.PlaySound("goal");
    }
}
