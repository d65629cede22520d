using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Ludo.Client.Core;
using Ludo.Client.Match;
using Ludo.Client.Rules;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Board;

/// <summary>
/// The view of one match's board: the track and lane cells, the four homes with their token spaces,
/// sixteen token views, the move bubble, and the seat panels and undo button that sit beside it. It
/// is laid out around the player's own seat, which it draws at board position 0, and it only shows
/// what the rule engine has decided: it plays each move and reports its end with
/// <see cref="GameEngine.TokenMoved"/> exactly once.
/// </summary>
public abstract class GameBoard : Component, IMatchBoard
{
    /// <summary>Board units between two tokens that share a cell.</summary>
    public const float TOKEN_SPACE = 0.08f;
    public const int KILL_XP = 2;
    public const int GOAL_XP = 4;

    /// <summary>Design units per board unit (the unit of <see cref="TOKEN_SPACE"/> and of draw orders).</summary>
    public const float BoardUnit = 150f;

    // ----- scene values -----
    public SceneObject? homes;
    public SceneObject? cells;
    public SceneObject? tokenContainer;
    public Func<SceneObject>? tokenTemplate;
    public SceneObject? tokenKill;
    public IGoalRecord? goalRecord;
    public SceneObject? goalParticle;
    public Func<SceneObject>? bubbleTemplate;
    public Func<SceneObject>? extraRollTemplate;

    /// <summary>The XP pop-up of kills and goals in online games; none: no pop-up.</summary>
    public Func<SceneObject>? xpTemplate;
    public List<Color> colorToIndex = BoardLook.SeatColors.ToList();
    public List<SceneObject> homeCircles = new();
    public SceneObject? gameCodePanel;
    public SceneObject? arrows;
    public Color blockadeColor = BoardLook.Blockade;
    public SceneObject? boardCentre;
    public SceneObject? noEntries;
    public Color wonColor = BoardLook.Won;
    public Color lostColor = BoardLook.Lost;

    // ----- built at run time -----
    public Dictionary<int, ISeatPanel> playerHandlerMap = new();
    public Dictionary<int, Dictionary<int, TokenHandler>> m_playerTokenHandlers = new();
    public Dictionary<int, Dictionary<int, SceneObject>> m_homeTransforms = new();
    public Dictionary<int, SceneObject> m_cellTransforms = new();
    public Dictionary<int, Image> m_cellImage = new();
    public int pivotIndex;
    public IUndoControl? undoHandler;
    public Tooltip? tooltip;

    /// <summary>The running match; found in the scene at start when not set.</summary>
    public IBoardMatch? match;

    BoardServices? services;

    /// <summary>Sounds, vibration, frame rates and the message window; the running game's unless set.</summary>
    public BoardServices Services
    {
        get => services ??= this.Service<BoardServices>() ?? new BoardServices();
        set => services = value;
    }

    /// <summary>Whether this is the Ludo board (cells have images to tint).</summary>
    protected abstract bool IsLudo { get; }

    // ----- the match, as the board reads it -----

    protected internal GameConfiguration? Config => match?.GetGameConfig();
    protected internal GameData? Data => match?.GetGameData();
    protected internal GameEngine? Engine => match?.GetGameEngine();
    protected internal GameState State => match?.GetGameState() ?? GameState.InActive;
    internal bool IsRemoteGame => Config?.isRemoteGame ?? false;
    internal bool IsSpectator => Config?.isSpectator ?? false;
    RoomType Room => Config?.roomType ?? Engine?.roomType ?? RoomType.Classic;

    protected override void Start()
    {
        match ??= FindMatch();
        ResetBoard();
        (match as ControllerMatch)?.Controller.BoardLoaded(this);
    }

    /// <summary>A component of the scene that is the match (a test's stand-in), else the match controller.</summary>
    static IBoardMatch? FindMatch()
    {
        var engine = Ludo.Platform.Engine.Current;
        if (engine == null)
            return null;
        foreach (var root in engine.Roots)
            if (!root.IsDestroyed && root.GetComponentInChildren<IBoardMatch>(true) is { } found)
                return found;
        return FindObjectOfType<GameManager>(true) is { } controller ? new ControllerMatch(controller) : null;
    }

    /// <summary>The match controller as the board reads it.</summary>
    sealed class ControllerMatch(GameManager controller) : IBoardMatch
    {
        public GameManager Controller { get; } = controller;
        public GameConfiguration? GetGameConfig() => Controller.GetGameConfig();
        public GameData? GetGameData() => Controller.GetGameData();
        public GameEngine? GetGameEngine() => Controller.GetGameEngine();
        public GameState GetGameState() => Controller.GetGameState();
        public GameAI? GetGameAI() => Controller.GetGameAI();
    }

    /// <summary>Where panels, the undo button and the bubble live: the board's grandparent.</summary>
    protected internal SceneObject Stage => gameObject.parent?.parent ?? gameObject.parent ?? gameObject;

    // ----- numbering -----

    /// <summary>The seat drawn at board position <paramref name="curr"/> when the own seat is <paramref name="self"/>.</summary>
    public static int GetCorrectIndex(int self, int curr) => (self + curr) % 4;

    /// <summary>The board position of seat <paramref name="curr"/> seen from seat <paramref name="self"/>; 0 for anything that is not a seat.</summary>
    public static int GetCorrectPosIndex(int self, int curr)
    {
        int r = 0;
        for (int step = 0; step < 4; step++)
        {
            if (curr == self)
                return r;
            self = self == 3 ? 0 : self + 1;
            r++;
        }
        return 0;
    }

    /// <summary>The engine's number of the track cell named <paramref name="cellNum"/> when the board is turned for seat <paramref name="selfIndex"/>.</summary>
    public static int GetRelLaneCell(int cellNum, int selfIndex, int twoIndexGap, int totalCell)
    {
        int k = cellNum + selfIndex * twoIndexGap;
        if (k > totalCell)
            k %= totalCell;
        return k;
    }

    /// <summary>The engine's number of the lane cell named <paramref name="cellNum"/> when the board is turned for seat <paramref name="selfIndex"/>.</summary>
    public static int GetRelGoalLaneCell(int cellNum, int selfIndex, int goalSteps, int totalCell)
    {
        int k = cellNum - totalCell + selfIndex * goalSteps;
        if (k > 4 * goalSteps)
            k %= 4 * goalSteps;
        return totalCell + k;
    }

    /// <summary>The engine's number of any cell named <paramref name="cellNum"/> when the board is turned for seat <paramref name="self"/>.</summary>
    public static int RenumberCell(int cellNum, int self, int gap, int total, int steps, int goalEnd)
    {
        if (cellNum == goalEnd)
            return cellNum;
        return cellNum > total ? GetRelGoalLaneCell(cellNum, self, steps, total) : GetRelLaneCell(cellNum, self, gap, total);
    }

    static bool TryNumber(string name, out int value) =>
        int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    // ----- reset and rotation -----

    /// <summary>Rebuilds the maps, panels and token views from the scene.</summary>
    public virtual void ResetBoard()
    {
        pivotIndex = 0;
        m_homeTransforms = new();
        if (homes != null)
            foreach (var home in homes.children)
            {
                if (!TryNumber(home.name, out int pos))
                    continue;
                var spots = new Dictionary<int, SceneObject>();
                foreach (var spot in home.FindChild("spaces")?.children ?? [])
                    if (TryNumber(spot.name, out int t))
                        spots[t] = spot;
                m_homeTransforms[pos] = spots;
            }

        m_cellTransforms = new();
        m_cellImage = new();
        if (cells != null)
            foreach (var cell in cells.children)
            {
                if (!TryNumber(cell.name, out int n))
                    continue;
                m_cellTransforms[n] = cell;
                if (IsLudo && cell.FindChild("Image")?.GetComponent<Image>() is { } img)
                    m_cellImage[n] = img;
            }

        playerHandlerMap = new();
        ResetGifts();
        m_playerTokenHandlers = new();
        if (tokenContainer != null)
            foreach (var child in tokenContainer.children.ToArray())
                Destroy(child);

        foreach (var panel in Stage.GetComponentsInChildren<ISeatPanel>(true))
        {
            if (panel is not Component c || !TryNumber(c.name, out int seat) || seat is < 0 or > 3)
                continue;
            if (IsLudo && seat is 1 or 3)
                seat = (seat + 2) % 4;
            playerHandlerMap[seat] = panel;
            c.gameObject.SetActive(false);
        }

        bool offline = !IsRemoteGame;
        for (int seat = 0; seat < 4; seat++)
        {
            var views = new Dictionary<int, TokenHandler>();
            for (int t = 0; t < 4; t++)
            {
                if (tokenTemplate == null || tokenContainer == null)
                    break;
                var obj = Instantiate(tokenTemplate, tokenContainer);
                if (HomeSpot(seat, t) is { } spot)
                    obj.transform.position = spot.transform.position;
                obj.SetActive(false);
                obj.name = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", seat, t);
                var view = obj.GetComponent<TokenHandler>()!;
                view.board = this;
                view.Initialize(seat, t, offline);
                views[t] = view;
            }
            m_playerTokenHandlers[seat] = views;
        }
        if (m_playerTokenHandlers[0].GetValueOrDefault(0) is { } first)
            first.KeepWalks(KeptWalks);
        Moves.KeepContexts(KeptWalks);

        undoHandler = Stage.GetComponentsInChildren<IUndoControl>(true).FirstOrDefault();
        goalRecord ??= Stage.GetComponentsInChildren<IGoalRecord>(true).FirstOrDefault();
        (undoHandler as Component)?.gameObject.SetActive(false);
        goalParticle?.SetActive(false);

        if (tooltip != null && !tooltip.IsDestroyed)
            Destroy(tooltip.gameObject);
        tooltip = null;
        if (bubbleTemplate != null)
        {
            var bubble = Instantiate(bubbleTemplate, Stage);
            bubble.name = "bubble";
            tooltip = bubble.GetComponent<Tooltip>();
            if (tooltip != null)
            {
                tooltip.board = this;
                tooltip.HideTooltip();
            }
        }
        foreach (var views in m_playerTokenHandlers.Values)
            foreach (var view in views.Values)
                view.tooltip = tooltip;

        gameCodePanel ??= (Stage.GetComponentsInChildren<IGameCodePanel>(true).FirstOrDefault() as Component)?.gameObject;
        gameCodePanel?.SetActive(false);
        arrows?.SetActive(false);
    }

    /// <summary>Turns the board so that the own seat is drawn at board position 0.</summary>
    public void UpdateBoardAsPerSelfIndex()
    {
        int s = OwnSeat();
        if (pivotIndex == s)
            return;
        ResetBoard();
        pivotIndex = s;
        var engine = Engine;
        int gap = engine != null ? engine.GetFirstSquareForIndex(1) - engine.GetFirstSquareForIndex(0) : BoardGeometry.SquaresPerArm;
        int total = engine?.GetTotalSquare() ?? BoardGeometry.TrackSquares;
        int steps = (engine?.GetLastSquareToGoal() ?? BoardGeometry.LaneCells + 1) - 1;
        int goalEnd = engine?.GetGoalEnd() ?? BoardGeometry.GoalCell;

        var newHomes = new Dictionary<int, Dictionary<int, SceneObject>>();
        var newPanels = new Dictionary<int, ISeatPanel>();
        for (int i = 0; i < 4; i++)
        {
            int seat = (s + i) % 4;
            var c = colorToIndex[seat];
            homes?.FindChild(i.ToString(CultureInfo.InvariantCulture))?.GetComponent<HomeSpace>()?.SetHomeColor(c);
            if (m_homeTransforms.TryGetValue(i, out var spots))
                newHomes[seat] = spots;
            int lane = engine?.GetGoalSquareForIndex(i) ?? BoardGeometry.FirstLaneCell + i * BoardGeometry.LaneCells;
            for (int n = lane; n < lane + steps; n++)
                CellPicture(n, false)?.Let(img => img.color = c);
            int first = engine?.GetFirstSquareForIndex(i) ?? 1 + i * BoardGeometry.SquaresPerArm;
            CellPicture(first, true)?.Let(img => img.color = c);
            boardCentre?.FindChild(i.ToString(CultureInfo.InvariantCulture))?.GetComponent<Image>()?.Let(img => img.color = c);
            TintArrows(i, c);
            if (playerHandlerMap.TryGetValue(i, out var panel))
            {
                newPanels[seat] = panel;
                panel.Initialize(seat, Config?.GetNumDices() ?? 1);
            }
        }
        playerHandlerMap = newPanels;
        m_homeTransforms = newHomes;

        var cellMap = new Dictionary<int, SceneObject>(m_cellTransforms.Count);
        var imageMap = new Dictionary<int, Image>();
        foreach (var cell in cells?.children ?? [])
        {
            if (!TryNumber(cell.name, out int g))
                continue;
            int number = RenumberCell(g, s, gap, total, steps, goalEnd);
            cellMap[number] = cell;
            if (IsLudo && cell.FindChild("Image")?.GetComponent<Image>() is { } img)
                imageMap[number] = img;
        }
        m_cellTransforms = cellMap;
        m_cellImage = imageMap;
    }

    /// <summary>The picture of a cell by its scene name: "Image" on Ludo, "larger" (start cells) or "smaller" (lanes) otherwise.</summary>
    Image? CellPicture(int name, bool start) =>
        cells?.FindChild(name.ToString(CultureInfo.InvariantCulture) + (IsLudo ? "/Image" : start ? "/larger" : "/smaller"))?.GetComponent<Image>();

    /// <summary>Tints the arrows of board position <paramref name="position"/> (children of <see cref="arrows"/> named "position_n").</summary>
    void TintArrows(int position, Color c)
    {
        if (arrows == null)
            return;
        string prefix = position.ToString(CultureInfo.InvariantCulture) + "_";
        foreach (var a in arrows.children)
            if (a.name.StartsWith(prefix, StringComparison.Ordinal) && a.GetComponent<Image>() is { } img)
                img.color = c;
    }

    /// <summary>The own seat: the player's seat, or 0 for a spectator or an unknown seat.</summary>
    protected internal int OwnSeat()
    {
        int own = Data?.GetSelfIndex() ?? 0;
        if (IsSpectator || own is < 0 or > 3)
            own = 0;
        return own;
    }

    // ----- lay-out -----

    /// <summary>Lays the board out for the current match data.</summary>
    /// <summary>Walks kept ready at set-up: one token walking while another flies home.</summary>
    const int KeptWalks = 2;

    public virtual void Initialize()
    {
        BoardServices.SetFrameRate(30);
        Services.SetRestingFrameRate(30);
        UpdateBoardAsPerSelfIndex();
        tooltip?.HideTooltip();
        gameCodePanel?.SetActive(false);
        goalParticle?.SetActive(false);
        banner?.Hide();
        undoHandler?.Stop();
        arrows?.SetActive(Room is RoomType.Arrow or RoomType.QuickArrow);
        if (Room == RoomType.Master)
            ClearAllCellBlockade();

        int own = OwnSeat();
        var taken = new HashSet<int>();
        var data = Data;
        var players = data?.GetPlayers() ?? [];
        foreach (var player in players)
        {
            int seat = player.GetIndex();
            if (seat is < 0 or > 3)
                continue;
            taken.Add(seat);
            goalRecord?.UpdateGoalRecord(GetCorrectPosIndex(own, seat), player.GetGoalCount());
            if (playerHandlerMap.TryGetValue(seat, out var panel))
            {
                (panel as Component)?.gameObject.SetActive(true);
                panel.ToggleInvite(false);
                panel.Initialize(seat, Config?.GetNumDices() ?? 1);
                panel.AddPlayer(player);
                panel.EndTurn();
            }
            PlaceTokens(player);
            ToggleNoEntryByIndex(seat, player.GetKillCount() < 1 && Room is not (RoomType.Classic or RoomType.Arrow));
        }

        bool privateMatching = State == GameState.Matching && Config?.gameMode == GameMode.Private;
        for (int seat = 0; seat < 4; seat++)
        {
            if (taken.Contains(seat))
                continue;
            foreach (var view in Tokens(seat))
                view.gameObject.SetActive(false);
            if (playerHandlerMap.TryGetValue(seat, out var panel) && panel is Component pc)
            {
                pc.gameObject.SetActive(false);
                if (privateMatching)
                {
                    pc.gameObject.SetActive(true);
                    panel.ToggleInvite(true);
                }
            }
            ToggleNoEntryByIndex(seat, false);
        }

        if (privateMatching && gameCodePanel != null)
        {
            gameCodePanel.SetActive(true);
            if (gameCodePanel.GetComponent<IGameCodePanel>() is { } code)
            {
                code.SetGameCode(data?.roomId, Config!.gameMode, Room);
                code.ToggleStartBtn(!(Config?.IsTeamup() ?? false) && players.Count > 1);
            }
        }

        // Every gift's bundle into the local cache, so a gift shows without waiting for it.
        if (this.Service<AssetManager>() is { } assets && this.Service<Account.ConfigManager>()?.GetGiftConfig()?.gifts is { } gifts)
            foreach (var gift in gifts.Values)
                assets.LoadGift(gift?.file ?? "");

        if (undoHandler != null)
        {
            var undoObject = (undoHandler as Component)?.gameObject;
            if (IsRemoteGame && data != null)
            {
                int used = data.GetPlayer(own)?.GetUndoCount() ?? 0;
                undoHandler.SetUndoLeft(data.GetMaxUndo() - used);
                undoObject?.SetActive(!data.undoDisabled);
            }
            else
                undoObject?.SetActive(false);
        }
    }

    void PlaceTokens(PlayerData player)
    {
        int seat = player.GetIndex();
        var tokens = player.GetTokens();
        for (int t = 0; t < 4; t++)
        {
            var view = TokenView(seat, t);
            if (view == null)
                continue;
            var token = tokens[t] ?? player.GetToken(t);
            int position = token.GetPosition();
            ShowAtItsSquare(view, token, seat, t);
            if (token.IsDoubled())
            {
                if (token.GetPartner() != null)
                {
                    view.ToggleDouble(true);
                    ToggleCellBlockade(position, true);
                }
                else
                    view.gameObject.SetActive(false);
            }
            else
                view.ToggleDouble(false);
            view.DeActivate();
            view.StopAllMovement();
            AdjustTokenOverlap(Engine?.GetTokensAtPos(position), position);
        }
    }

    // ----- lookups -----

    public TokenHandler? TokenView(int seat, int token) =>
        m_playerTokenHandlers.TryGetValue(seat, out var views) && views.TryGetValue(token, out var v) ? v : null;

    public IEnumerable<TokenHandler> Tokens(int seat) =>
        m_playerTokenHandlers.TryGetValue(seat, out var views) ? views.Values : [];

    public SceneObject? HomeSpot(int seat, int token) =>
        m_homeTransforms.TryGetValue(seat, out var spots) && spots.TryGetValue(token, out var s) ? s : null;

    /// <summary>The token space of the home at board position <paramref name="position"/> by its scene names.</summary>
    public SceneObject? FindHome(int position, int token) =>
        homes?.FindChild(position.ToString(CultureInfo.InvariantCulture) + "/spaces/" + token.ToString(CultureInfo.InvariantCulture));

    public SceneObject? Cell(int number) => m_cellTransforms.GetValueOrDefault(number);

    /// <summary>World position of the cell with the engine's number, or none.</summary>
    public Vector3? CellPosition(int number) => Cell(number)?.transform.position;

    public ISeatPanel? Panel(int seat) => playerHandlerMap.GetValueOrDefault(seat);

    // ----- blockades and no-entry marks -----

    public void ToggleCellBlockade(int cellNum, bool active)
    {
        if (m_cellImage.TryGetValue(cellNum, out var img))
            img.color = active ? blockadeColor : Color.white;
    }

    public void ClearAllCellBlockade()
    {
        foreach (var img in m_cellImage.Values)
            if (img.color == blockadeColor)
                img.color = Color.white;
    }

    public bool IsBlockaded(int cellNum) => m_cellImage.TryGetValue(cellNum, out var img) && img.color == blockadeColor;

    public void ToggleNoEntryByIndex(int index, bool show) =>
        noEntries?.FindChild(GetCorrectPosIndex(OwnSeat(), index).ToString(CultureInfo.InvariantCulture))?.SetActive(show);

    public void ClickWhatIsNoEntry() => Services.ShowMessage("KILL_TO_ENTER", "SYMBOL_NOENTRY");

    // ----- spreading tokens that share a cell -----

    /// <summary>
    /// The places of the tokens on one cell, as offsets along the row in board units: hidden halves of
    /// pairs take no place, and with <paramref name="lastSeat"/> that seat's tokens come last.
    /// </summary>
    public static List<(TokenData Token, float Offset)> SpreadOffsets(IEnumerable<TokenData> tokens, float space, int lastSeat = -1)
    {
        var visible = new List<TokenData>(4);
        SpreadOrder(tokens, lastSeat, visible, new List<TokenData>(4));
        var result = new List<(TokenData, float)>(visible.Count);
        for (int i = 0; i < visible.Count; i++)
            result.Add((visible[i], SpreadOffset(i, visible.Count, space)));
        return result;
    }

    /// <summary>
    /// The tokens that take a place in the row, in the row's order, into <paramref name="row"/>; the
    /// cell's tokens are read once, into <paramref name="all"/>.
    /// </summary>
    static void SpreadOrder(IEnumerable<TokenData> tokens, int lastSeat, List<TokenData> row, List<TokenData> all)
    {
        all.Clear();
        // The engine's squares are sets: walked as such, they make no enumerator object.
        if (tokens is HashSet<TokenData> square)
            foreach (var t in square)
                all.Add(t);
        else
            all.AddRange(tokens);
        row.Clear();
        foreach (var t in all)
            if (t.IsActive() && (lastSeat < 0 || t.GetPlayerIndex() != lastSeat))
                row.Add(t);
        if (lastSeat >= 0)
            foreach (var t in all)
                if (t.IsActive() && t.GetPlayerIndex() == lastSeat)
                    row.Add(t);
    }

    static float SpreadOffset(int place, int count, float space) => -(count - 1) * 0.5f * space + place * space;

    /// <summary>The row being spread now and the cell's tokens; kept, so that spreading a cell allocates nothing.</summary>
    readonly List<TokenData> spreadRow = new(8), spreadCell = new(8);

    public void AdjustTokenOverlap(IEnumerable<TokenData>? tokenData, int position)
    {
        if (tokenData == null)
            return;
        Spread(tokenData, position, -1);
    }

    public void AdjustTokenOverlap(IEnumerable<TokenData>? tokenData, int position, int index)
    {
        if (tokenData == null || tokenData.Count() <= 1)
            return;
        Spread(tokenData, position, index);
    }

    void Spread(IEnumerable<TokenData> tokens, int position, int lastSeat)
    {
        var row = spreadRow;
        SpreadOrder(tokens, lastSeat, row, spreadCell);
        if (row.Count == 0 || CellPosition(position) is not { } centre)
            return;
        float unit = BoardUnit * (tokenContainer?.transform.lossyScale.X ?? 1);
        // The row is drawn in its own order above the other tokens, so the last laid (the active
        // seat's) is on top. A draw index taken from the cell's height would go below zero on the
        // lower half of the board, where every token of the row lands at index 0 in reverse order.
        int count = row.Count;
        for (int i = 0; i < count; i++)
        {
            var token = row[i];
            var view = TokenView(token.GetPlayerIndex(), token.GetIndex());
            if (view == null)
                continue;
            view.transform.SetAsLastSibling();
            view.SetPosition(centre + new Vector3(SpreadOffset(i, count, TOKEN_SPACE) * unit, 0, 0));
        }
        row.Clear();
        spreadCell.Clear();
    }

    // ----- the dice, the undo button and the seats, as the rules and the match controller reach them -----

    public abstract void ReStartTurn(int index);

    public bool IsUndoActive() => undoHandler?.IsActive() ?? false;

    public void StopUndo() => undoHandler?.Stop();

    public void EnableUndo(int cost, float timeLeft, float totalTime) => undoHandler?.Enable(cost, timeLeft, totalTime);

    public void UpdateUndoLeft(int left) => undoHandler?.SetUndoLeft(left);

    public void UndoDice(int index, int numDices) => Panel(index)?.UndoDice(numDices);

    /// <summary>
    /// Rolls the seat's dice to the values; when they land the engine hears <see cref="GameEngine.RollComplete"/>
    /// with the seconds left on the turn. Without a panel the roll lands at once.
    /// </summary>
    public virtual void RollDice(int index, int numDices, IReadOnlyList<int> values)
    {
        var engine = Engine;
        void Landed(float timeLeft)
        {
            if (State != Wire.Match.GameState.InActive && ReferenceEquals(Engine, engine))
                engine?.RollComplete(index, numDices, timeLeft);
        }
        if (Panel(index) is { } panel)
        {
            if (Data?.GetPlayer(index)?.GetPlayerType() != Wire.Match.PlayerType.Self)
                Services.PlaySound("dice_roll");
            panel.RollDice(numDices, values, Landed);
        }
        else
            Landed(Data?.timeLeft ?? 0);
    }

    /// <summary>A player joined a match that is being set up: the seat's panel and tokens show.</summary>
    public virtual void AddPlayer(PlayerData playerData, bool enable) => SeatPlayer(playerData, enable);

    /// <summary>The seat's panel shows automatic play switched off.</summary>
    public virtual void TurnAutoOffAck(int index) => (Panel(index) as PlayerHandler)?.TurnAutoOffAck();

    // ----- turns and moves: whose turn it is, the tokens that may move, the walk of a move and its end -----

    BoardMoves? moves;

    /// <summary>The walks of the moves and what happens when each ends.</summary>
    public BoardMoves Moves => moves ??= new BoardMoves(this);

    /// <summary>The moves played so far (each counted when its completion ran).</summary>
    public int CompletedMoves => Moves.Completed;

    public virtual void StartGame(int index) => StartTurn(index, false);

    public virtual void StartTurn(int index, bool extraTurn)
    {
        var data = Data;
        var player = data?.GetPlayer(index);
        if (data == null || player == null)
            return;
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
        EndTurn(lastIndex);
        StartTurn(index, false);
    }

    // Runs at a move's start only, too seldom for the JIT to optimise it later: optimised at its first call (as the others so marked here).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public virtual void DeActivateTokens(int index)
    {
        tooltip?.HideTooltip();
        if (m_playerTokenHandlers.TryGetValue(index, out var views))
            foreach (var view in views.Values)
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
        int num, int start, IReadOnlyList<int> positions, int arrowEnd) =>
        Moves.MoveToken(index, token, partner, killed, num, start, positions, arrowEnd);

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
            if (Room == RoomType.QuickArrow)
            {
                view.gameObject.SetActive(false);
                continue;
            }
            var token = player?.GetToken(t);
            int position = token?.GetPosition() ?? 0;
            if (position == goalEnd)
                continue;
            if (token != null && token.IsDoubled())
            {
                view.ToggleDouble(false);
                view.gameObject.SetActive(true);
                ToggleCellBlockade(position, false);
            }
            if (HomeSpot(index, t) is { } spot)
                view.MoveToHome(spot.transform.position);
        }
        // Every token of the seat leaves the board, so none of them keeps a place in the row of the
        // cell it left. The engine may still hold them there, or may have sent them home already (a
        // seat that finished), so the cells are told apart by the board's own map, not the tokens.
        if (engine != null)
            foreach (int cell in m_cellTransforms.Keys)
                if (engine.GetTokensAtPos(cell) is { Count: > 0 } set)
                    AdjustTokenOverlap(set.Where(x => x.GetPlayerIndex() != index).ToList(), cell);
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
                burst.Finished -= HideGoalParticle;
                burst.Finished += HideGoalParticle;
                burst.Play();
            }
        }
        Services.PlaySound("goal");
    }

    // ----- emojis and texts -----

    public void NewEmoji(int id, int index)
    {
        if (Panel(index) is PlayerHandler panel)
            panel.ShowEmoij(id);
    }

    public void NewMessage(string message, int index)
    {
        if (Panel(index) is PlayerHandler panel && !string.IsNullOrEmpty(message))
            panel.ShowMessage(message);
    }

    // ----- gifts and the result banner -----

    public const string GiftFolder = BoardGifts.GiftFolder;
    public const float BannerTime = ResultBanner.BannerTime;

    BoardGifts? gifts;
    ResultBanner? banner;

    /// <summary>The gifts flying between the seats.</summary>
    public BoardGifts Gifts => gifts ??= new BoardGifts(this);

    /// <summary>The result banner.</summary>
    public ResultBanner Banner => banner ??= new ResultBanner(this);

    /// <summary>The gift shown on each receiver's seat.</summary>
    public Dictionary<int, SceneObject> giftsMap => Gifts.Map;

    /// <summary>Whether a bundle or asset name from the gift configuration is safe to build a path from.</summary>
    public static bool IsSafeAssetName(string? name) => BoardGifts.IsSafeAssetName(name);

    public void NewGift(string giftId, int index, int targetIndex) => Gifts.NewGift(giftId, index, targetIndex);

    /// <summary>Puts a gift picture at the sender's home; its animation then flies it to the receiver.</summary>
    public SceneObject ShowGift(Sprite? sprite, int index, int targetIndex) => Gifts.ShowGift(sprite, index, targetIndex);

    /// <summary>The centre of the home drawn at board position <paramref name="index"/>, in the gifts' frame.</summary>
    public Vector3 GetHomeCenter(int index) => Gifts.GetHomeCenter(index);

    public void MoveGift(SceneObject giftObject, int targetIndex, int stage) => Gifts.MoveGift(giftObject, targetIndex, stage);

    /// <summary>Removes the gifts shown on the seats.</summary>
    public virtual void ResetGifts() => Gifts.Reset();

    /// <summary>
    /// The result banner for 2 s, then <paramref name="callback"/>. For a player <paramref name="index"/>
    /// 0 means won; for a spectator it is the winner's seat. The callback always runs, also when the
    /// board has no banner, so the match flow's pump always reopens.
    /// </summary>
    public void ShowGameendAnimation(int index, Action? callback)
    {
        if (IsSpectator)
            Banner.Show((Data?.GetPlayer(index)?.GetName() ?? "") + " " + ResultBanner.Tag("WON"), wonColor, callback);
        else if (index != 0)
            Banner.Show("YOU_LOSE", lostColor, callback);
        else
            Banner.Show("YOU_WIN", wonColor, callback);
    }

    /// <summary>The result text shown now (empty while hidden).</summary>
    public string BannerText => banner?.Text ?? "";

    public Color BannerColor => banner?.Color ?? Color.clear;

    // ----- a private table filling up -----

    /// <summary>Seats a player at a table still filling: the panel shows, the tokens stand where they are.</summary>
    protected void SeatPlayer(PlayerData playerData, bool enable)
    {
        (gameCodePanel?.GetComponent<IGameCodePanel>())?.ToggleStartBtn(enable);
        int seat = playerData.GetIndex();
        if (Panel(seat) is { } panel)
        {
            (panel as Component)?.gameObject.SetActive(true);
            panel.ToggleInvite(false);
            panel.Initialize(seat, Config?.GetNumDices() ?? 1);
            panel.AddPlayer(playerData);
            panel.EndTurn();
        }
        for (int t = 0; t < 4; t++)
        {
            var view = TokenView(seat, t);
            if (view == null)
                continue;
            ShowAtItsSquare(view, playerData.GetToken(t), seat, t);
        }
    }

    /// <summary>Shows a token's view on its square: on the track, on its home spot, or hidden once in the goal.</summary>
    void ShowAtItsSquare(TokenHandler view, TokenData token, int seat, int t)
    {
        view.gameObject.SetActive(true);
        switch (token.GetState())
        {
            case TokenState.Out:
                if (CellPosition(token.GetPosition()) is { } p)
                    view.SetPosition(p);
                break;
            case TokenState.Goal:
                view.gameObject.SetActive(false);
                break;
            default:
                if (HomeSpot(seat, t) is { } spot)
                    view.SetPosition(spot.transform.position);
                break;
        }
    }

    /// <summary>A player left a table still filling: the place waits for an invitee again.</summary>
    public virtual void RemovePlayer(PlayerData playerData, bool enable)
    {
        int seat = playerData.GetIndex();
        Panel(seat)?.ToggleInvite(true);
        foreach (var view in Tokens(seat))
            view.gameObject.SetActive(false);
        (gameCodePanel?.GetComponent<IGameCodePanel>())?.ToggleStartBtn(enable);
    }
}

static class BoardExtensions
{
    public static void Let<T>(this T value, Action<T> action) => action(value);
}
