using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Match;
using Ludo.Client.Rules;
using Ludo.Client.Social;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;
using Timer = Ludo.Client.Core.Ui.Widgets.Timer;

namespace Ludo.Client.Board;

/// <summary>
/// The panel of one seat beside the board: name and avatar in the seat colour, the dice and their
/// button, the turn ring, the turn pointer, the row of dice rolled this turn and not yet used, the
/// rank badge, the automatic-play control, the team label, the gift button, the speech bubble and
/// the marks of an empty seat and of a player who left. The board drives it; it forwards the own
/// player's taps to the rules.
/// </summary>
public class PlayerHandler : Component, ISeatPanel
{
    /// <summary>Pictures in the dice row; more values than this switch the row to grouped counts.</summary>
    public const int RowPictures = 6;

    public static readonly Color activeBase = new(1, 1, 1, 150 / 255f);
    public static readonly Color inactiveBase = new(1, 1, 1, 65 / 255f);

    // ----- scene values -----
    public SceneObject? pointer;
    public Text? playerName;
    public Image? rankImage;
    public List<Sprite> rankOptions = new();
    public Button? diceButton;
    public Dice? dice1;
    public Dice? dice2;
    public SceneObject? diceHolder;
    public SceneObject? m_spinner;
    public Timer? timer;
    public List<Color> colors = BoardLook.SeatColors.ToList();
    public List<Image> pointers = new();
    public Image? playerColor;
    public Image? diceSetBack;
    public SceneObject? rightAlign;
    public SceneObject? leftAlign;
    public SceneObject? diceSet;
    public Text? fbAvatar;
    public Image? avatarImage;

    /// <summary>The picture of the player's avatar id, shown over <see cref="avatarImage"/> instead of the initials.</summary>
    public Social.FbAvatar? avatarPicture;
    public Auto? auto;
    public SceneObject? playerLeft;
    public IPanelBubble? speechBubble;
    public SceneObject? inviteMode;
    public SceneObject? activeMode;
    public TeamHandler? teamHandler;
    public SceneObject? giftWrap;

    /// <summary>The panel's place on the screen: 0 and 1 at the bottom, 2 and 3 at the top.</summary>
    public int location;

    // ----- state -----
    public Dictionary<int, Image> dices = new();
    public int m_index;
    public int m_numDices = 1;
    public bool repositioned;
    public bool limitExceeded;
    public Sequence? rollAnimation;

    /// <summary>The own roll was started here and waits for its values (from the server or the undo reply).</summary>
    bool ownRollPending;

    /// <summary>Told when the current roll lands, with the seconds left on the ring; the engine's roll end when none.</summary>
    Action<float>? landed;

    /// <summary>The running match; found through the board when not set.</summary>
    public IBoardMatch? match;

    /// <summary>Games the signed-in player has finished (the own gift button waits for the first).</summary>
    int GamesPlayed() => this.Service<IUserProgress>()?.GamesPlayed ?? 0;

    IBoardMatch? Match => match ??= FindObjectOfType<GameBoard>(true)?.match;
    GameConfiguration? Config => Match?.GetGameConfig();
    GameData? Data => Match?.GetGameData();
    GameState State => Match?.GetGameState() ?? GameState.InActive;
    bool IsRemote => Config?.isRemoteGame ?? false;
    bool IsLudo => (Config?.gameType ?? GameType.Ludo) == GameType.Ludo;
    bool IsTeamGame => Config?.IsTeamup() ?? false;
    PlayerData? Player => Data?.GetPlayer(m_index);

    /// <summary>The gift button is showing.</summary>
    public bool GiftShown => giftWrap is { activeSelf: true };

    /// <summary>Whether the dice button takes taps now.</summary>
    public bool CanRoll => diceButton is { interactable: true };

    public Vector3 FirstDicePosition => dice1?.transform.position ?? transform.position;

    // ----- set-up -----

    public void Initialize(int index, int numDices)
    {
        LayOutHeldRow();
        m_index = index;
        m_numDices = numDices;
        landed = null;
        ownRollPending = false;
        if (playerName != null)
            playerName.text = "";
        diceHolder?.SetActive(false);
        dices = new();
        foreach (var child in diceHolder?.children ?? [])
            if (int.TryParse(child.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && child.GetComponent<Image>() is { } img)
                dices[n] = img;
        Array.Clear(rowBadges);

        ToggleDiceButton(false);
        m_spinner?.SetActive(false);
        pointer?.SetActive(false);
        // The throw's sound is read from its file here, with the board, rather than at the first throw.
        AudioManager.Instance?.GetAudioClip(RollSound);
        if (timer != null)
            timer.TimeUp = TimeUp;
        if (dice1 != null)
            dice1.OnResult = OnDiceResult;

        if (dice1 != null)
            dice1.transform.anchoredPosition = dice1.transform.anchoredPosition with { X = numDices == 2 ? -36 : 0 };
        if (numDices == 1 && !repositioned)
        {
            dice2?.gameObject.SetActive(false);
            if (dice1?.gameObject.parent?.FindChild("background") is { } back)
                back.transform.sizeDelta = back.transform.sizeDelta with { X = 100 };
        }

        var colour = colors[((index % colors.Count) + colors.Count) % colors.Count];
        speechBubble?.SetColor(colour);
        if (playerColor != null)
            playerColor.color = colour;
        if (avatarImage != null)
            avatarImage.color = AvatarFill(colour);
        rankImage?.gameObject.SetActive(false);
        auto?.Hide();
        ToggleLeft(false);
        speechBubble?.Hide();
        ToggleInvite(false);

        if (IsTeamGame)
            teamHandler?.SetTeam(index);
        else
            teamHandler?.Hide();

        rollAnimation?.Kill();
        rollAnimation = null;

        if (IsLudo && !repositioned)
            Reposition();
    }

    /// <summary>The one-time layout of a Ludo panel for its place on the screen.</summary>
    void Reposition()
    {
        try
        {
            Shift(m_spinner, -46, 0);
            if (speechBubble is Component bubble)
            {
                var p = SpeechBubble.GetLudoSpeechPos(location);
                bubble.transform.localPosition = new Vector3(p.X, p.Y, 0);
            }
            Shift(pointer, -45, 0);
            if (playerName != null)
                playerName.fontSize = 26;

            bool offline = !IsRemote;
            if (location is 2 or 3)
            {
                Shift(gameObject, 0, -10);
                Shift(playerName?.gameObject, 0, -4);
                if (offline)
                {
                    // Seats across the device read upright for the players sitting there.
                    if (pointer?.parent is { } pp)
                        pp.transform.Rotate(180, 0, 0);
                    foreach (var o in new[] { playerName?.gameObject, teamHandler?.gameObject, avatarImage?.gameObject ?? fbAvatar?.gameObject, playerLeft, rankImage?.gameObject })
                        if (o != null)
                            o.transform.localEulerAngles += new Vector3(0, 0, 180);
                    // Turned, the name still starts at the avatar's side.
                    if (playerName != null)
                        playerName.alignment = playerName.alignment switch
                        {
                            TextAnchor.MiddleLeft => TextAnchor.MiddleRight,
                            TextAnchor.MiddleRight => TextAnchor.MiddleLeft,
                            var same => same,
                        };
                }
            }
            else
            {
                Shift(gameObject, 0, 10);
                Shift(playerName?.gameObject, 0, 4);
            }
            if (!offline)
                return;
            var (pointerBy, nameBy, teamBy, rankBy) = PlayerHandlerLayout.OfflineShifts(location);
            Shift(pointer, pointerBy.X, pointerBy.Y);
            Shift(playerName?.gameObject, nameBy.X, nameBy.Y);
            Shift(teamHandler?.gameObject, teamBy.X, teamBy.Y);
            Shift(rankImage?.gameObject, rankBy.X, rankBy.Y);
        }
        finally
        {
            repositioned = true;
        }
    }

    static void Shift(SceneObject? o, float x, float y)
    {
        if (o != null)
            o.transform.localPosition += new Vector3(x, y, 0);
    }

    public void ToggleDiceBackground(bool active)
    {
        var c = active ? activeBase : inactiveBase;
        if (diceSetBack != null)
            diceSetBack.color = c;
        foreach (var img in pointers)
            img.color = c;
    }

    public void ToggleDiceButton(bool enabled)
    {
        if (diceButton != null)
            diceButton.interactable = enabled;
        ToggleDiceBackground(enabled);
    }

    public void AddPlayer(PlayerData playerData)
    {
        LayOutHeldRow();
        if (playerName != null)
            playerName.text = Core.Locale.AppLangHelper.HasArabicCharacters(playerData.name) ? Core.Locale.ArabicShaper.Shape(playerData.name) : playerData.name;
        SetAvatar(playerData);
        dice1?.LoadDice(playerData.diceId);
        if (m_numDices == 2)
            dice2?.LoadDice(playerData.diceId);
        var last = playerData.GetLastRolls();
        if (last.Count > 0)
        {
            dice1?.SetLastDice(last[0]);
            if (m_numDices == 2 && last.Count > 1)
                dice2?.SetLastDice(last[1]);
        }

        bool own = m_index == Data?.GetSelfIndex() && !(Config?.isSpectator ?? false);
        giftWrap?.SetActive(GiftButtonShown(own, IsRemote, Config?.isSpectator ?? false, GamesPlayed(),
            AppPlayerPrefs.GetBool(Prefs.SentFirstGift, Prefs.SentFirstGiftDefault)));

        if (playerData.GetPlayerType() == PlayerType.SelfBot)
        {
            auto?.EnabledMode();
            giftWrap?.SetActive(false);
            playerName?.gameObject.SetActive(false);
        }
        switch (playerData.GetState(false))
        {
            case PlayerState.Left: ToggleLeft(true); break;
            case PlayerState.Partner: ShowPartner(); break;
        }
        if (playerData.GetRank() != 0 && !IsTeamGame)
            ShowRank(playerData.GetRank());
    }

    /// <summary>
    /// Whether a seat shows its gift button: another seat's only online; the own one online once the
    /// player has finished a game and sent a first gift; never on one device or for a spectator.
    /// </summary>
    public static bool GiftButtonShown(bool ownSeat, bool online, bool spectator, int gamesPlayed, bool sentFirstGift)
    {
        if (spectator || !online)
            return false;
        return !ownSeat || (gamesPlayed >= 1 && sentFirstGift);
    }

    /// <summary>The chosen avatar's picture over the seat's disc; the initials without one.</summary>
    void SetAvatar(PlayerData playerData)
    {
        if (fbAvatar != null)
            fbAvatar.text = Initials(playerData.name);
        bool picture = !string.IsNullOrEmpty(playerData.avatarId) && avatarPicture != null;
        fbAvatar?.gameObject.SetActive(!picture);
        avatarPicture?.gameObject.SetActive(picture);
        if (picture)
        {
            avatarPicture!.SetDefaultName(playerData.name);
            avatarPicture.SetAvatarId(playerData.avatarId);
        }
    }

    /// <summary>The avatar disc's fill: the seat's own colour, deepened so the white initials read on yellow too.</summary>
    public static Color AvatarFill(Color seat) => Palette.Darker(seat, 0.3f);

    /// <summary>Up to two initials of a name, upper-cased ("?" for none).</summary>
    public static string Initials(string? name)
    {
        var words = (name ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var s = string.Concat(words.Take(2).Select(w => char.ToUpperInvariant(w[0])));
        return s.Length > 0 ? s : "?";
    }

    public void ToggleInvite(bool show)
    {
        inviteMode?.SetActive(show);
        activeMode?.SetActive(!show);
    }

    public void ToggleLeft(bool show)
    {
        playerLeft?.SetActive(show);
        diceSet?.SetActive(!show);
        rightAlign?.FindChild("pointer")?.SetActive(!show);
        leftAlign?.FindChild("pointer")?.SetActive(!show);
    }

    public void ShowRank(int rank)
    {
        LayOutHeldRow();
        if (rank is not (1 or 2) || IsTeamGame || rankImage == null)
            return;
        rankImage.gameObject.SetActive(true);
        if (rank - 1 < rankOptions.Count)
            rankImage.sprite = rankOptions[rank - 1];
        foreach (var side in new[] { rightAlign, leftAlign })
        {
            side?.FindChild("dice_holder")?.SetActive(false);
            side?.FindChild("pointer")?.SetActive(false);
        }
        diceSet?.SetActive(false);
        if (auto is not { IsShowing: true })
            playerName?.gameObject.SetActive(true);
    }

    public void ShowPartner() => teamHandler?.ToggleDiceShare(true);

    public void TogglePointer(bool flag) => pointer?.SetActive(flag);

    // ----- turns -----

    public void StartTurn(float time, float totalTime, bool enableDice)
    {
        dice1?.WhiteOut();
        dice2?.WhiteOut();
        if (IsRemote && time > 0)
            timer?.StartTimer(time, totalTime);
        pointer?.SetActive(enableDice);
        ToggleDiceButton(enableDice);
        UpdateDiceHolder();
    }

    public void EndTurn()
    {
        LayOutHeldRow();
        limitExceeded = false;
        if (diceButton != null)
            diceButton.interactable = false;
        if (IsRemote)
            timer?.EndTimer();
        foreach (var (number, img) in dices)
        {
            img.gameObject.SetActive(false);
            Badge(number, img).Badge?.SetActive(false);
        }
        diceHolder?.SetActive(false);
        if (dice1 != null)
            StopGrey(dice1);
        if (dice2 != null && m_numDices == 2)
            StopGrey(dice2);
        pointer?.SetActive(false);
        if (Player != null)
            ShowNameOrAuto();
    }

    public void DeActivateDice()
    {
        if (diceButton != null)
            diceButton.interactable = false;
        pointer?.SetActive(false);
    }

    public void PauseTimer() => timer?.PauseTimer();

    public void ResumeTimer() => timer?.ResumeTimer();

    static void StopGrey(Dice die)
    {
        die.Stop();
        die.GrayOut();
    }

    /// <summary>Each row picture (by its number, 1 to <see cref="RowPictures"/>) with its count badge and text, kept once looked up.</summary>
    readonly (Image? Picture, SceneObject? Badge, Text? Count)[] rowBadges = new (Image?, SceneObject?, Text?)[RowPictures + 1];

    (SceneObject? Badge, Text? Count) Badge(int number, Image picture)
    {
        bool kept = number is >= 1 and <= RowPictures;
        if (kept && rowBadges[number] is { Picture: { } known } slot && ReferenceEquals(known, picture)
            && slot.Badge is not { IsDestroyed: true } && slot.Count is not { IsDestroyed: true })
            return (slot.Badge, slot.Count);
        var badge = picture.gameObject.FindChild("count_handler");
        var count = badge?.FindChild("count_text")?.GetComponent<Text>();
        if (kept)
            rowBadges[number] = (picture, badge, count);
        return (badge, count);
    }

    void ShowNameOrAuto()
    {
        if (Player?.GetPlayerType() == PlayerType.SelfBot)
        {
            auto?.EnabledMode();
            playerName?.gameObject.SetActive(false);
        }
        else
        {
            playerName?.gameObject.SetActive(true);
            auto?.Hide();
        }
    }

    // ----- the dice row -----

    /// <summary>
    /// What the row's pictures show for the values not yet used: one picture per value in order, or,
    /// once grouped, one picture per face (1 to 6, in face order) with its count. A count of 0 means
    /// the picture shows no count badge.
    /// </summary>
    public static List<(int Face, int Count)> DiceRow(IReadOnlyList<int> values, bool grouped) =>
        DiceRow(values, grouped, new List<(int, int)>(RowPictures));

    /// <summary>As <see cref="DiceRow(IReadOnlyList{int}, bool)"/>, into <paramref name="row"/> (emptied first).</summary>
    public static List<(int Face, int Count)> DiceRow(IReadOnlyList<int> values, bool grouped, List<(int Face, int Count)> row)
    {
        row.Clear();
        if (!grouped)
        {
            for (int i = 0; i < values.Count && i < RowPictures; i++)
                row.Add((values[i], 0));
            return row;
        }
        Span<int> counts = stackalloc int[7];
        for (int i = 0; i < values.Count; i++)
            if (values[i] is >= 1 and <= 6)
                counts[values[i]]++;
        for (int face = 1; face <= 6; face++)
            if (counts[face] > 0)
                row.Add((face, counts[face]));
        return row;
    }

    // The row as last laid out, and the badge counts a row can show (a throw rarely holds more of a face).
    readonly List<(int Face, int Count)> shownRow = new(RowPictures);
    static readonly string[] CountTexts = Enumerable.Range(0, 32).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    // Runs at a move's start only, too seldom for the JIT to optimise it later: optimised at its first call (as the others so marked here).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void UpdateDiceHolder()
    {
        if (!IsLudo)
            return;
        var rolled = Player?.GetRolledDices() ?? [];
        if (rowHeld)
        {
            // Laid out once the landing is handled; a throw too long for the row groups it from now on all the same.
            if (rolled.Count > RowPictures)
                limitExceeded = true;
            rowDue = true;
            return;
        }
        if (rolled.Count == 0)
        {
            ShowNameOrAuto();
            diceHolder?.SetActive(false);
            return;
        }
        auto?.Hide();
        playerName?.gameObject.SetActive(false);
        diceHolder?.SetActive(true);
        if (rolled.Count > RowPictures)
            limitExceeded = true;
        var row = DiceRow(rolled, limitExceeded, shownRow);
        var faces = dice1?.m_specialDiceNumSprites ?? dice1?.m_diceNumSprites;
        for (int k = 1; k <= RowPictures; k++)
        {
            if (!dices.TryGetValue(k, out var img))
                continue;
            var (badge, countText) = Badge(k, img);
            if (k > row.Count)
            {
                img.gameObject.SetActive(false);
                badge?.SetActive(false);
                continue;
            }
            var (face, count) = row[k - 1];
            img.gameObject.SetActive(true);
            img.transform.anchoredPosition = PlayerHandlerLayout.RowPlace(k, row.Count);
            img.sprite = faces != null && face >= 0 && face < faces.Count ? faces[face] : BoardLook.DiceFace(face);
            badge?.SetActive(count > 0);
            if (count > 0 && badge != null && countText != null)
                countText.text = count < CountTexts.Length ? CountTexts[count] : count.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>What the row shows now, picture by picture (for checks and the screen reader).</summary>
    public IEnumerable<(int Face, int Count)> ShownRow()
    {
        for (int k = 1; k <= RowPictures; k++)
        {
            if (!dices.TryGetValue(k, out var img) || !img.gameObject.activeSelf)
                continue;
            var faces = dice1?.m_specialDiceNumSprites ?? dice1?.m_diceNumSprites;
            int face = img.sprite != null && faces != null ? faces.IndexOf(img.sprite) : -1;
            var badge = img.gameObject.FindChild("count_handler");
            int count = badge is { activeSelf: true } && badge.FindChild("count_text")?.GetComponent<Text>() is { } t
                ? int.Parse(t.text, CultureInfo.InvariantCulture) : 0;
            yield return (face, count);
        }
    }

    // ----- rolls -----

    void ISeatPanel.RollDice(int numDices, IReadOnlyList<int> values, Action<float> whenLanded)
    {
        landed = whenLanded;
        if (ownRollPending)
            DiceResult(values, numDices);
        else
            RollDice(values, numDices);
    }

    void ISeatPanel.UndoDice(int numDices) => UndoRoll(numDices);

    /// <summary>The own player's tap on the dice.</summary>
    public void DiceClicked(int numDices)
    {
        if (State == GameState.InActive)
            return;
        pointer?.SetActive(false);
        if (!CanRoll)
            return;
        ToggleDiceButton(false);
        var result = Match?.GetGameEngine()?.DiceClicked(m_index, m_numDices);
        landed = null;
        ownRollPending = result == null;
        RollDice(result, m_numDices);
        Sound(RollSound);
    }

    /// <summary>Plays a roll; without values the dice land blank and the spinner waits for them.</summary>
    public void RollDice(IReadOnlyList<int>? diceResult, int numDices)
    {
        float duration = dice1?.RollDice(Value(diceResult, 0)) ?? Ludo.Client.Board.Dice.ROLL_DUR;
        if (numDices == 2)
            dice2?.RollDice(Value(diceResult, 1));
        rollAnimation?.Kill();
        // Recycled: once killed (at its end too) the panel lets go of it before it is handed out again.
        using (Tweens.Recycling())
            rollAnimation = Tweens.Sequence().SetTarget(gameObject).OnKill(rollKilled ??= ForgetRollAnimation);
        rollAnimation.AppendInterval(duration);
        rollAnimation.AppendCallback(spinWhileBlank ??= SpinWhileBlank);
    }

    // The roll animation's steps, made once.
    Action? rollKilled, spinWhileBlank;

    void ForgetRollAnimation()
    {
        if (rollAnimation is { IsActive: false })
            rollAnimation = null;
    }

    /// <summary>The dice landed with no values yet: the spinner shows until they come.</summary>
    void SpinWhileBlank()
    {
        if (dice1 != null && !dice1.HasValidEndNum())
            m_spinner?.SetActive(true);
    }

    static int Value(IReadOnlyList<int>? values, int i) => values != null && i < values.Count ? values[i] : 0;

    /// <summary>The values of the own roll have arrived.</summary>
    public void DiceResult(IReadOnlyList<int>? diceResult, int numDices)
    {
        ownRollPending = false;
        m_spinner?.SetActive(false);
        if (numDices == 2)
            dice2?.SetDice(Value(diceResult, 1));
        dice1?.SetDice(Value(diceResult, 0));
    }

    // While a landing is handled the row is laid out once, at its end: a value moved at once (the only
    // move it had) would show the row and hide it again within the frame. What else shows or hides the
    // row, the name or the automatic-play control first lays out a row that is due, so it acts on what
    // the row would show by then.
    bool rowHeld, rowDue;

    void LayOutHeldRow()
    {
        if (!rowDue)
            return;
        rowDue = false;
        rowHeld = false;
        try { UpdateDiceHolder(); }
        finally { rowHeld = true; }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void OnDiceResult()
    {
        if (State == GameState.InActive)
            return;
        ownRollPending = false;
        m_spinner?.SetActive(false);
        bool wasHeld = rowHeld;
        rowHeld = true;
        try
        {
            UpdateDiceHolder();
            float left = timer?.GetTimeLeft() ?? 0;
            var whenLanded = landed;
            landed = null;
            if (whenLanded != null)
                whenLanded(left);
            else
                Match?.GetGameEngine()?.RollComplete(m_index, m_numDices, left);
        }
        finally
        {
            rowHeld = wasHeld;
            if (!wasHeld && rowDue)
            {
                rowDue = false;
                UpdateDiceHolder();
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void GrayOutDice(int num)
    {
        if (dice1 != null && dice1.IsNonGrayNShowing(num))
            dice1.GrayOut();
        else if (m_numDices == 2 && dice2 != null && dice2.IsNonGrayNShowing(num))
            dice2.GrayOut();
        UpdateDiceHolder();
    }

    /// <summary>The undo: the dice flip over to blank, then the own die rolls again for the new values.</summary>
    public void UndoRoll(int numDices)
    {
        ownRollPending = true;
        if (dice1 != null)
        {
            var die = dice1;
            die.SetDiceState(DiceState.Undoing);
            die.SetDice(0);
            var seq = Tweens.Sequence().SetTarget(die.gameObject);
            seq.Append(die.transform.RotateTo(180, 0.3f).Ease(Ease.InQuad));
            seq.Append(die.transform.RotateTo(0, 0.25f).Ease(Ease.OutQuad));
            seq.AppendCallback(die.SetBlankDice);
            seq.AppendInterval(0.35f);
            seq.AppendCallback(() =>
            {
                Sound(RollSound);
                RollDice(null, numDices);
            });
        }
        if (numDices == 2 && dice2 != null)
        {
            var die = dice2;
            die.SetDiceState(DiceState.Undoing);
            die.SetDice(0);
            var seq = Tweens.Sequence().SetTarget(die.gameObject);
            seq.Append(die.transform.RotateTo(180, 0.3f).Ease(Ease.InQuad));
            seq.Append(die.transform.RotateTo(0, 0.25f).Ease(Ease.OutQuad));
            seq.AppendCallback(die.SetBlankDice);
        }
    }

    void TimeUp()
    {
        if (diceButton != null)
            diceButton.interactable = false;
        pointer?.SetActive(false);
        if (State != GameState.InActive)
            Match?.GetGameEngine()?.TimeUp(m_index);
    }

    // ----- automatic play -----

    /// <summary>The player takes the seat back from automatic play.</summary>
    public void TurnAutoOff()
    {
        LayOutHeldRow();
        GameManager.Existing?.SendMessageToRouter(MatchRecordBuilders.Bare(MatchCodes.ConvertHuman));
        auto?.WaitMode();
    }

    public void TurnAutoOffAck()
    {
        LayOutHeldRow();
        auto?.Hide();
        playerName?.gameObject.SetActive(true);
        giftWrap?.SetActive(GiftButtonShown(true, IsRemote, Config?.isSpectator ?? false, GamesPlayed(),
            AppPlayerPrefs.GetBool(Prefs.SentFirstGift, Prefs.SentFirstGiftDefault)));
    }

    // ----- chat -----

    public void ShowEmoij(int id) => speechBubble?.ShowEmoji(id);

    public void ShowMessage(string message) => speechBubble?.ShowMessage(message);

    public void OpenGiftsModal() => ModalManager.Instance?.OpenGiftModal(m_index);

    static void Sound(string name) => AudioManager.Instance?.PlayEffect(name, 1);

    /// <summary>The sound of a throw.</summary>
    const string RollSound = "dice_roll";

    // ----- the avatar: profile online, removal on one device -----

    /// <summary>
    /// The profile data of a seat from its statistics; the player's level text and buddy state are
    /// asked of the user's progress and the social features.
    /// </summary>
    public static ProfileModalData BuildProfile(PlayerStat stat, PlayerData? player, int index, IUserProgress? progress = null, ISocialState? social = null)
    {
        var (buddy, friend) = player != null && social != null ? social.BuddyState(player) : (false, false);
        bool left = player?.GetState(false) == PlayerState.Left;
        return new ProfileModalData
        {
            profileName = stat.name ?? "",
            gamesWon = stat.TotalWins(),
            gamesPlayed = stat.gamesPlayed,
            winRate = stat.WinRate(),
            winStreak = stat.winStreak,
            twoPlayerWins = stat.twoGamesWon,
            fourPlayerWins = stat.fourGamesWon,
            teamWins = stat.teamGamesWon,
            privateGameWins = stat.privateGamesWon,
            currentGold = stat.coins,
            avatarId = stat.avatarId ?? "",
            countryCode = stat.countryCode ?? "",
            levelInfo = progress?.LevelInfo(stat.xp) ?? "",
            killCount = stat.killCount,
            titanBadge = stat.titanBadge,
            tournamentWon = stat.tournamentsWon,
            canEdit = false,
            gameCode = stat.gameCode ?? "",
            index = index,
            fbid = player?.GetFbid() ?? "",
            canAddBuddy = !(buddy || friend || (player?.buddyDeclined ?? false) || left),
            canRemoveBuddy = buddy,
            clubName = stat.clubName ?? "",
            badgeID = stat.badgeID,
            designation = stat.designation,
        };
    }

    /// <summary>The avatar tap: the player's profile online; on one device the offer to remove the player.</summary>
    public void OpenProfile()
    {
        var modals = ModalManager.Instance;
        if (IsRemote)
        {
            Sound("click");
            var stat = Data?.GetPlayerStat(m_index);
            if (stat != null)
            {
                modals?.OpenProfileModal(BuildProfile(stat, Player, m_index, this.Service<IUserProgress>(), this.Service<ISocialState>()));
                return;
            }
            GameManager.Existing?.SendMessageToRouter(new GetPlayerStatMessage
            {
                RouterHeader = Ludo.Client.Wire.Routes.Game,
                PayloadURI = MatchCodes.PlayerStat,
                Payload = new GetPlayerStat { index = m_index },
            });
            modals?.OpenProfileModal(null);
            return;
        }
        if (Player?.GetState(false) is PlayerState.Left or PlayerState.Completed)
            return;
        Sound("click");
        int seat = m_index;
        modals?.OpenCommonModal(new CommonModalParams
        {
            heading = "Remove Player",
            message = "Do you want to Remove this player?",
            redBtnName = "YES",
            greenBtnName = "NO",
            stubborn = true,
            redBtnAction = _ =>
            {
                this.Service<IMatchController>()?.RemoveOfflinePlayer(seat);
                ModalManager.Instance?.CloseCommonModal();
            },
            greenBtnAction = _ => ModalManager.Instance?.CloseCommonModal(),
        });
    }
}
