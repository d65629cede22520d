/*
 * Build lays out the screen and stores its parts in the component; Initialize then fills the grid,
 * the owned count and the gold chip from the configuration and the user. Both Initialize and the
 * upgrade handler get cards through GetDiceCard, which keeps them by id, so a repeated run
 * refreshes cards instead of duplicating them. While enabled, a DiceUpgrade event refreshes one
 * card and the gold; the order and the count change only in Initialize.
 */
using System.Globalization;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Lobby;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Dice;

/// <summary>
/// The older level-based dice ("CollectionModal"): one card per dice of the built-in table, the
/// owned ones first, then a card of dice still to come; a card opens the dice's details.
/// </summary>
public class CollectionModal : BaseModal, ICollectionModal
{
    public const string TemplateName = "CollectionModal";

    /// <summary>
    /// Makes the dice cards and the coming-soon card alike; its object must carry a DiceCard, or
    /// GetDiceCard gives null.
    /// </summary>
    public Func<SceneObject> cardTemplate = DiceCard.Build;
    public SceneObject? diceCardHolder;
    public Text? collectionCount;
    public TitleBar? titleBar;
    public readonly Dictionary<string, DiceCard> diceCards = new(StringComparer.Ordinal);

    readonly LobbyListeners _listening = new();

    ConfigManager? Config => this.Configuration();

    /// <summary>
    /// Only activates the object; the base version is not called.
    /// </summary>
    public override void Show() => gameObject.SetActive(true);

    public override void Hide() => HideDone();

    protected override void OnEnable() => _listening.On(this.Service<EventManager>(), EventNames.DiceUpgrade, OnDiceUpgrade);

    protected override void OnDisable() => _listening.StopAll(this.Service<EventManager>());

    public void Initialize()
    {
        // Without a configuration the list is empty and the count reads 0/0.
        var dices = Config?.GetDiceConfig().dices ?? [];
        var user = this.Service<UserManager>()?.GetUser();
        int owned = 0;
        foreach (var info in dices)
        {
            if (GetDiceCard(info.id ?? "") is not { } card) continue;
            // Owned means a level above 0; with no user, no dice counts as owned.
            if ((user?.GetDiceDataById(info.id).level ?? 0) > 0)
            {
                // Each owned card jumps to the front, so owned dice end up in reverse table order:
                // A, B, C with A and C owned gives C, A, B.
                card.gameObject.SetAsFirstSibling();
                owned++;
            }
            card.SetDiceInfo(info, true);
        }
        string counted = owned.ToString(CultureInfo.InvariantCulture) + "/" + dices.Count.ToString(CultureInfo.InvariantCulture);
        // Without the locale service the bare count, such as "3/12", is shown.
        if (collectionCount != null)
            collectionCount.text = this.Service<LocaleManager>()?.GetLocaleString("CARD_COLLECTED", "COUNT", counted) ?? counted;
        titleBar?.Chip(ChipKind.Gold)?.SetAmount(user?.gold ?? 0);
        // The counts match only until the extra card is added: 12 dice give 12 children, then 13,
        // so a second run adds no other.
        if (diceCardHolder != null && diceCardHolder.childCount == dices.Count)
            EngineObject.Instantiate(cardTemplate, diceCardHolder).GetComponent<DiceCard>()?.SetAsComingSoon();
    }

    /// <summary>The card of a dice, made the first time.</summary>
    public DiceCard? GetDiceCard(string diceId)
    {
        if (diceCards.TryGetValue(diceId, out var card)) return card;
        if (diceCardHolder == null) return null;
        var made = EngineObject.Instantiate(cardTemplate, diceCardHolder);
        made.name = "dice_" + diceId;
        made.transform.localScale = Vector3.One;
        if (made.GetComponent<DiceCard>() is not { } created) return null;
        diceCards[diceId] = created;
        return created;
    }

    public void OpenQuests()
    {
        this.Service<AudioManager>()?.PlayEffect("click", 1);
        this.Service<ModalManager>()?.OpenQuestModal();
    }

    void OnDiceUpgrade(EventData? data)
    {
        // Ignores data of another type, a null id and a dice the configuration does not know.
        if (data is not EventDataStr { value: { } id } || Config?.GetDiceInfoById(id) is not { } info) return;
        GetDiceCard(id)?.SetDiceInfo(info, true);
        titleBar?.Chip(ChipKind.Gold)?.SetAmount(this.Service<UserManager>()?.GetUser()?.gold ?? 0);
    }

    /// <summary>
    /// "cards" and "holder" are the names given in Build and must change with them.
    /// </summary>
    public const string Grid = "panel/content/cards/holder";

    public static SceneObject Build()
    {
        // Anchors and pivot sit at the top centre, so the height set by the size fitter grows
        // downwards from 0. The width stays 700: four columns with three gaps of 10 leave at most
        // 167.5 for a card.
        var holder = new SceneObject("holder", new Place(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(700, 0)))
        {
            new GridLayoutGroup
            {
                cellSize = new Vector2(DiceCard.Width, DiceCard.Height),
                spacing = new Vector2(10, 12),
                constraint = GridLayoutGroup.Constraint.FixedColumnCount,
                constraintCount = 4,
                childAlignment = TextAnchor.UpperCenter,
                padding = new RectOffset(0, 0, 12, 24),
            },
            new ContentSizeFitter { verticalFit = ContentSizeFitter.FitMode.PreferredSize },
        };
        // The top 110 units stay free for the count, which ends at 84, and the quests button,
        // which ends at 90.
        var cards = ScrollList.Build("cards", Place.Fill(top: 110), holder);
        var count = LookStyle.Value("collection_count", Place.TopLeft(380, 60, x: 28, y: -24), ModalLook.BodySize, alignment: TextAnchor.MiddleLeft);
        var quests = ModalLook.Button("quests_btn", Place.TopRight(220, 72, x: -24, y: -18), Palette.Violet, out var questButton, out _, "QUESTS");
        var screen = FeatureScreen.Build(TemplateName, "LEVEL_DICE", TitleButton.Back, [ChipKind.Gold], count, quests, cards);
        var feature = screen.GetComponent<FeatureScreen>()!;
        return screen.With<CollectionModal>(m =>
        {
            // The panel is required here, while a missing title bar only leaves the back button
            // unwired and the gold unshown.
            m.Frame(feature.panel!);
            m.diceCardHolder = holder;
            m.collectionCount = count.GetComponent<Text>();
            m.titleBar = feature.titleBar;
            questButton.onClick.AddListener(m.OpenQuests);
            feature.titleBar?.backButton?.onClick.AddListener(() => m.CloseModal());
        });
    }
}
