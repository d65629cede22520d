using System.Collections;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Lobby;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Dice;

/// <summary>
/// One page of the dice collection: a grid of cards, four to a row, in the page's order (basic,
/// craft, or the club request picker's basic dice). The page holds cards for the rows its view shows
/// and a row more on each side, however long the list: as it scrolls, the rows that leave one side
/// move to the other and show the dice now there, as the other lists recycle their rows. Each lay-out
/// fills the card at position i of the window with the dice now at that place, one card per frame,
/// makes a card only for a position that has none yet and hides the cards the list no longer reaches.
/// </summary>
public class DiceCollectionPage : Component
{
    public const int CARDS_PER_ROW = 4;
    public const float CELL_SIZE = 220;
    public const float SPACING_Y = 5;
    public const float EXTRA_SPACE = 250;

    /// <summary>The request picker's grid is drawn smaller.</summary>
    public const float RequestScale = 0.82f;

    public SceneObject? diceCardHolder;
    public NewDiceInfoType pageType;

    /// <summary>The card that shows each dice since the last lay-out.</summary>
    public Dictionary<string, NewDiceCard> diceCards = new(StringComparer.Ordinal);

    /// <summary>The cards by their position in the window of rows shown, the first showing row <see cref="firstRow"/>.</summary>
    public readonly List<NewDiceCard> cards = [];

    /// <summary>The grid's row the first card shows.</summary>
    public int firstRow;

    /// <summary>Rows of cards beyond those the view shows, one on each side, so a row coming in is filled already.</summary>
    public const int ExtraRows = 2;

    const int TopPadding = 12;
    const float RowPitch = CELL_SIZE + SPACING_Y;
    static readonly List<string> CardNames = [];

    public DiceCollectionConfig? diceConfig;
    public List<DicePageEntry> sortedList = [];
    public Func<SceneObject> cardTemplate = NewDiceCard.Build;

    readonly LobbyListeners _listening = new();
    Coroutine? _filling;

    DiceRequests? Requests => this.Service<DiceRequests>();

    protected override void Awake() => diceConfig = Requests?.Model()?.Config;

    protected override void OnEnable() =>
        _listening.On(this.Service<EventManager>(), EventNames.CraftDiceAck, OnCraftAck);

    protected override void OnDisable() => _listening.StopAll(this.Service<EventManager>());

    /// <summary>The page's height for its dice: rows of the set's dice count (the remainder dropped) and the space under them.</summary>
    public static float PageHeight(NewDiceInfoType type, DiceCollectionConfig? config)
    {
        int dice = type switch
        {
            NewDiceInfoType.Basic or NewDiceInfoType.Request => config?.basicDices?.Count ?? 0,
            NewDiceInfoType.Craft => config?.craftDices?.Count ?? 0,
            _ => 0,
        };
        float scale = type == NewDiceInfoType.Request ? RequestScale : 1;
        return scale * ((dice / CARDS_PER_ROW) * (CELL_SIZE + SPACING_Y) + EXTRA_SPACE);
    }

    /// <summary>Builds the page's list anew and lays its cards out from the top.</summary>
    public void SetupCards()
    {
        var model = Requests?.Model();
        if (model is not null) diceConfig = model.Config;
        sortedList = model?.PageList(pageType) ?? [];
        // A lay-out still filling gives way: two would write the same cards in turn.
        if (_filling is not null) StopCoroutine(_filling);
        _filling = gameObject.activeInHierarchy ? StartCoroutine(SetupCardsRoutine(sortedList)) : null;
        if (_filling is null) FillAll(sortedList);
        if (diceCardHolder != null)
            diceCardHolder.transform.anchoredPosition = new Vector2(diceCardHolder.transform.anchoredPosition.X, 0);
    }

    IEnumerator SetupCardsRoutine(List<DicePageEntry> list)
    {
        if (!SizeHolder()) yield break;
        diceCards.Clear();
        ShowFromRow(0);
        var count = WindowCount(list.Count);
        for (int i = 0; i < count; i++)
        {
            Fill(i, list[i].DiceId);
            yield return null;
        }
        HideFrom(count);
        _filling = null;
    }

    /// <summary>The whole window at once, for a page that is not shown (no frames run for it).</summary>
    void FillAll(List<DicePageEntry> list)
    {
        if (!SizeHolder()) return;
        diceCards.Clear();
        ShowFromRow(0);
        var count = WindowCount(list.Count);
        for (int i = 0; i < count; i++) Fill(i, list[i].DiceId);
        HideFrom(count);
    }

    /// <summary>Rows the view shows at most: its height over a row's (the screen's where the page has no size yet).</summary>
    int RowsInView()
    {
        var height = rectTransform.rect.height;
        if (!(height > 0)) height = Engine.Current?.ScreenSize.Y ?? 823;
        var scale = diceCardHolder != null && diceCardHolder.transform.localScale.Y > 0 ? diceCardHolder.transform.localScale.Y : 1;
        return (int)MathF.Ceiling(height / (RowPitch * scale)) + 1;
    }

    /// <summary>Cards the window holds for a list of <paramref name="dice"/>.</summary>
    int WindowCount(int dice) => Math.Min(dice, (RowsInView() + ExtraRows) * CARDS_PER_ROW);

    /// <summary>Places the window's first card at <paramref name="row"/> of the grid: the space above it stays empty.</summary>
    void ShowFromRow(int row)
    {
        firstRow = row;
        if (diceCardHolder?.GetComponent<GridLayoutGroup>() is { } grid && grid.padding.top != TopPadding + (int)(row * RowPitch))
            grid.padding = new RectOffset(grid.padding.left, grid.padding.right, TopPadding + (int)(row * RowPitch), grid.padding.bottom);
    }

    /// <summary>As the grid scrolls, the rows gone out of view on one side come in on the other with the dice there.</summary>
    protected override void Update()
    {
        if (_filling is not null || diceCardHolder == null || cards.Count == 0 || sortedList.Count <= cards.Count) return;
        var holder = diceCardHolder.transform;
        var scale = holder.localScale.Y > 0 ? holder.localScale.Y : 1;
        var rows = (sortedList.Count + CARDS_PER_ROW - 1) / CARDS_PER_ROW;
        var windowRows = cards.Count / CARDS_PER_ROW;
        var top = (int)MathF.Floor((holder.anchoredPosition.Y / scale - TopPadding) / RowPitch) - 1;
        var row = Math.Clamp(top, 0, Math.Max(0, rows - windowRows));
        if (row != firstRow) Scroll(row);
    }

    /// <summary>Moves the window to <paramref name="row"/>: the cards that leave one side go to the other and take the dice there.</summary>
    void Scroll(int row)
    {
        int by = row - firstRow, n = cards.Count, moved = Math.Min(Math.Abs(by) * CARDS_PER_ROW, n);
        if (moved >= n)
        {
            ShowFromRow(row);
            for (int i = 0; i < n; i++) Refill(i);
        }
        else if (by > 0)
        {
            // The first rows' cards go last, showing the rows after the window.
            for (int i = 0; i < moved; i++) cards[i].gameObject.SetAsLastSibling();
            cards.AddRange(cards.GetRange(0, moved));
            cards.RemoveRange(0, moved);
            ShowFromRow(row);
            for (int i = n - moved; i < n; i++) Refill(i);
        }
        else
        {
            for (int i = n - 1; i >= n - moved; i--) cards[i].gameObject.SetAsFirstSibling();
            var last = cards.GetRange(n - moved, moved);
            cards.RemoveRange(n - moved, moved);
            cards.InsertRange(0, last);
            ShowFromRow(row);
            for (int i = 0; i < moved; i++) Refill(i);
        }
        for (int i = 0; i < n; i++) cards[i].gameObject.name = CardName(i);
    }

    /// <summary>The card at window position <paramref name="position"/> shows the dice now in its place, or hides past the list's end.</summary>
    void Refill(int position)
    {
        var index = firstRow * CARDS_PER_ROW + position;
        var card = cards[position];
        if (diceCards.TryGetValue(card.diceId, out var was) && was == card) diceCards.Remove(card.diceId);
        if (index < sortedList.Count) Fill(position, sortedList[index].DiceId);
        else card.gameObject.SetActive(false);
    }

    static string CardName(int position)
    {
        while (CardNames.Count <= position) CardNames.Add("dice_card_" + CardNames.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return CardNames[position];
    }

    bool SizeHolder()
    {
        if (pageType is not (NewDiceInfoType.Basic or NewDiceInfoType.Request or NewDiceInfoType.Craft)) return false;
        if (diceCardHolder != null)
        {
            var holder = diceCardHolder.transform;
            holder.sizeDelta = new Vector2(holder.sizeDelta.X, PageHeight(pageType, diceConfig));
        }
        return true;
    }

    void Fill(int position, string diceId)
    {
        var card = position < cards.Count ? cards[position] : GetNewDiceCard(diceId);
        if (card is null) return;
        card.gameObject.SetActive(true);
        var dice = pageType == NewDiceInfoType.Craft ? diceConfig?.craftDices?.GetValueOrDefault(diceId) : diceConfig?.basicDices?.GetValueOrDefault(diceId);
        card.SetNewDiceInfo(dice?.diceName ?? "", diceId, pageType);
        diceCards[diceId] = card;
    }

    void HideFrom(int count)
    {
        for (int i = count; i < cards.Count; i++) cards[i].gameObject.SetActive(false);
    }

    /// <summary>A new card, last in the grid, with a small pop.</summary>
    public NewDiceCard? GetNewDiceCard(string diceId)
    {
        if (diceCardHolder == null) return null;
        var made = EngineObject.Instantiate(cardTemplate, diceCardHolder);
        var card = made.GetComponent<NewDiceCard>();
        if (card is null) return null;
        made.name = CardName(cards.Count);
        made.transform.localScale = Vector3.One;
        made.transform.PunchScale(new Vector3(1.05f), 0.1f, 10, 1);
        cards.Add(card);
        diceCards[diceId] = card;
        return card;
    }

    /// <summary>A craft made: the craft page marks its dice new; both pages lay out again.</summary>
    void OnCraftAck(EventData? data)
    {
        if (data is not EventDataCraftDice { errorCode: 0 } craft) return;
        if (craft.craftDiceID is { } id && pageType == NewDiceInfoType.Craft && sortedList.Exists(e => e.DiceId == id)
            && this.Service<AppPlayerPrefsStore>() is { } prefs)
        {
            new NewDiceMarkers(prefs).Mark(id, this.Service<UserManager>()?.GetUser()?.id);
            prefs.Flush();
        }
        SetupCards();
    }

    // ----- the layout -----

    /// <summary>A page of <paramref name="type"/>: a vertical scroll over the grid of cards.</summary>
    public static SceneObject Build(NewDiceInfoType type)
    {
        var holder = new SceneObject("dice_card_holder", new Place(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(700, EXTRA_SPACE)))
        {
            new GridLayoutGroup
            {
                cellSize = new Vector2(NewDiceCard.Width, CELL_SIZE),
                spacing = new Vector2(10, SPACING_Y),
                constraint = GridLayoutGroup.Constraint.FixedColumnCount,
                constraintCount = CARDS_PER_ROW,
                childAlignment = TextAnchor.UpperCenter,
                padding = new RectOffset(0, 0, 12, 0),
            },
        };
        var page = new SceneObject("page_" + type.ToString().ToLowerInvariant(), Place.Stretch)
        {
            new Image(new Color(0, 0, 0, 0.001f)),
            holder,
        }.With<ScrollRect>(s =>
        {
            s.content = holder.transform;
            s.horizontal = false;
        });
        page.Add(new DiceCollectionPage { diceCardHolder = holder, pageType = type });
        return page;
    }
}
