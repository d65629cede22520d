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
/// craft, or the club request picker's basic dice). Cards are made once and kept by position: each
/// lay-out fills the card at position i with the dice now at position i, one card per frame, makes
/// a card only for a position that has none yet and hides the cards the list no longer reaches.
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

    /// <summary>The cards by their position in the grid.</summary>
    public readonly List<NewDiceCard> cards = [];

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
        for (int i = 0; i < list.Count; i++)
        {
            Fill(i, list[i].DiceId);
            yield return null;
        }
        HideFrom(list.Count);
        _filling = null;
    }

    /// <summary>The whole list at once, for a page that is not shown (no frames run for it).</summary>
    void FillAll(List<DicePageEntry> list)
    {
        if (!SizeHolder()) return;
        diceCards.Clear();
        for (int i = 0; i < list.Count; i++) Fill(i, list[i].DiceId);
        HideFrom(list.Count);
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
        made.name = "dice_card_" + cards.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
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
        if (craft.craftDiceID is { } id && diceCards.ContainsKey(id) && pageType == NewDiceInfoType.Craft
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
