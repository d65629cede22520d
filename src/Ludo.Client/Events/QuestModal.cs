/*
 * Draws the quest window and builds its scene tree. The modal asks the quest manager for the
 * record last shown and the current one for each row, and passes them to the row in that order, so
 * the row can grow its bar from the old progress to the new. The row keeps the record it received,
 * which is also the object the manager stores as last shown, and moves the bar in its own frame
 * update. A raised quest reward event refills the rows, while the countdown text is rewritten
 * every frame.
 */
using System.Globalization;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;
using static Ludo.Client.Events.CompetitionUi;

namespace Ludo.Client.Events;

/// <summary>A quest row's bar: still, or growing towards its new width.</summary>
public enum QuestItemState { None = 0, Filling = 1 }

/// <summary>
/// The three quests ("QuestModal"): the level quest on top, the second regular quest in the middle,
/// the first at the bottom. Each row starts from what it showed last time and grows to the new
/// progress; under them, the countdown to the next set of quests.
/// </summary>
public class QuestModal : BaseModal, IQuestModal
{
    public const string TemplateName = "QuestModal";

    /// <summary>
    /// Position decides the quest: entry r shows quest index r − 1, so the order must stay level
    /// quest, second regular, first regular.
    /// </summary>
    public List<QuestScrollItem> scrollItems = [];
    public Text? timer;

    readonly Listeners _listening = new();

    QuestManager? Quests => this.Service<QuestManager>();

    /// <summary>
    /// Fills the rows, and can be repeated at any time, as the reward event does. A quest with no
    /// current record leaves its row on the last shown one.
    /// </summary>
    public void Initialize()
    {
        if (Quests is not { } quests) return;
        for (int r = 0; r < scrollItems.Count && r < 3; r++)
        {
            // Rows 0, 1, 2 become indexes −1, 0, 1. The manager reads −1 as the level quest, 1 as
            // quest1 and 0 as quest2.
            int q = r - 1;
            string tag = r == 0 ? "XP" : "";
            // The old record goes first to set the bar's starting point; without it a new row
            // would jump straight to the current progress.
            if (quests.GetLastQuestData(q) is { } last) scrollItems[r].UpdateQuest(last, tag);
            if (quests.GetQuestData(q) is { } data)
            {
                scrollItems[r].UpdateQuest(data, tag);
                quests.SetLastQuestData(q, data);
            }
        }
        Set(timer, Text(this, "QUEST_REFRESH"));
    }

    /// <summary>
    /// The manager marks a regular quest collected before it raises the event, so this refill
    /// already finds the row in its wait state.
    /// </summary>
    public void OnQuestReward(EventData? _) => Initialize();

    /// <summary>The countdown's text: the time left to the nearest second (halves to even), or the refresh notice at 0.</summary>
    public static string TimerText(float timeLeft, string update, string refresh)
    {
        ArgumentNullException.ThrowIfNull(update);
        // Written as a negation so that NaN also gives the refresh notice, along with zero and
        // negative times.
        if (!(timeLeft > 0)) return refresh;
        // 2.5 gives 2 and 3.5 gives 4; 0.4 gives 0 seconds, still shown as a time. The cap keeps
        // the cast within int.
        int seconds = (int)Math.Min(Math.Round((double)timeLeft, MidpointRounding.ToEven), int.MaxValue);
        return update.Replace("TIME", AppTime.FormatTime(seconds, 2, false), StringComparison.Ordinal);
    }

    public override void Show() => gameObject.SetActive(true);

    public override void Hide() => HideDone();

    protected override void OnEnable() => _listening.Listen(this.Service<EventManager>(), EventNames.QuestReward, OnQuestReward);

    protected override void OnDisable() => _listening.Stop(this.Service<EventManager>());

    protected override void Update()
    {
        if (timer is null) return;
        // Without a manager the time counts as 0, which shows the refresh notice.
        timer.text = TimerText(Quests?.GetTimeLeft() ?? 0, Text(this, "QUEST_UPDATE"), Text(this, "QUEST_REFRESH"));
    }
}

/// <summary>One quest: its name and description, the bar with "progress/req", its chest, and the collect or wait state.</summary>
public class QuestScrollItem : Component
{
    /// <summary>Units the bar grows by each frame.</summary>
    public const float GrowBy = 10f;

    /// <summary>
    /// The record on display. Its used flag starts false, so the first update sets the bar at once
    /// instead of growing it.
    /// </summary>
    public QuestScrollData localData = new();
    public QuestItemState questItemState = QuestItemState.None;
    public float targetWidth;
    public Text? questName, description, progressCount;
    public RectTransform? filler, fillerBase;
    public SceneObject? collectBtn, reward, questCompleteAnim, activeMode, waitMode, chestContainer;
    public List<string> chestTemplates = [];

    protected override void Awake() => Toggle(questCompleteAnim, false);

    /// <summary>
    /// Shows a record. The bar grows only if the row has settled on an earlier record with a
    /// different progress; otherwise it is set directly. Null changes nothing, and a collected
    /// record only switches to the wait state, leaving localData as it was.
    /// </summary>
    public void UpdateQuest(QuestScrollData? data, string progressTag)
    {
        if (data is null) return;
        Toggle(activeMode, !data.collected);
        Toggle(waitMode, data.collected);
        if (data.collected) return;
        if (questItemState == QuestItemState.Filling)
        {
            // A new record during growth first settles the old one: with the state reset and used
            // cleared, this call takes the direct path, sets used again, and gives the new growth
            // its starting width. The empty tag is overwritten below.
            localData.used = false;
            questItemState = QuestItemState.None;
            UpdateQuest(localData, "");
        }
        SetQuestChest(data.chestReward);
        bool filling = localData.used && data.progress != localData.progress;
        Set(questName, data.name ?? "");
        Set(description, data.description ?? "");
        float full = fillerBase?.sizeDelta.X ?? 0;
        // With a 330 wide base, 3 of 4 gives 247.5. Progress beyond the requirement stops at full
        // width, and a requirement of 0 or less counts as full.
        targetWidth = data.req > 0 ? full * Math.Min((float)data.progress / data.req, 1f) : full;
        targetWidth = Math.Max(0, targetWidth);
        Set(progressCount, data.progress.ToString(CultureInfo.InvariantCulture) + "/" + data.req.ToString(CultureInfo.InvariantCulture) + " " + progressTag);
        if (filling)
        {
            // used stays false while the bar grows, and the chest or collect state stays that of
            // the previous record until Update finishes.
            localData = data;
            questItemState = QuestItemState.Filling;
            return;
        }
        ToggleCollect(data.req > data.progress);
        SetWidth(targetWidth);
        localData = data;
        localData.used = true;
    }

    void SetWidth(float width)
    {
        if (filler != null) filler.sizeDelta = filler.sizeDelta with { X = width };
    }

    protected override void Update()
    {
        if (questItemState != QuestItemState.Filling || filler is null) return;
        // The step is per frame, not per second. A target below the current width, as when
        // progress drops, is set on the next frame without shrinking gradually.
        float next = filler.sizeDelta.X + GrowBy;
        if (targetWidth < next)
        {
            SetWidth(targetWidth);
            questItemState = QuestItemState.None;
            ToggleCollect(localData.progress < localData.req);
        }
        else SetWidth(next);
    }

    /// <summary>
    /// True shows the chest of an unfinished quest; false shows the collect button and the
    /// completion effect instead.
    /// </summary>
    public void ToggleCollect(bool showReward)
    {
        Toggle(collectBtn, !showReward);
        Toggle(questCompleteAnim, !showReward);
        Toggle(reward, showReward);
    }

    /// <summary>The chest of the quest, set once per row: template (id − 1) / 3 of the row's list.</summary>
    public void SetQuestChest(int chestId)
    {
        if (chestContainer is null || chestContainer.transform.childCount > 0 || chestTemplates.Count == 0) return;
        // Ids 1 to 3 give template 0, 4 to 6 give 1, and 7 upwards 2 with three templates; ids
        // below 1 use the first.
        int index = chestId < 1 ? 0 : Math.Min((chestId - 1) / 3, chestTemplates.Count - 1);
        chestContainer.Add(new SceneObject("chest", Place.Stretch) { LookStyle.Art(chestTemplates[index]) });
    }

    /// <summary>The collect button sends nothing: the user service grants a finished quest by itself.</summary>
    public void CollectReward() { }

    public static SceneObject Build(string name)
    {
        const float barWidth = 330;
        // Starts at width 0, held at its left edge, so a larger width extends it to the right.
        var filler = new SceneObject("filler", new Place(new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(4, 0), new(0, 26))) { LookStyle.Fill(Palette.Green, 13), LookStyle.Shade(Palette.Lighter(Palette.Green, 0.3f), Palette.Green) };
        var fillerBase = new SceneObject("filler_base", Place.TopLeft(barWidth, 34, x: 24, y: -118)) { LookStyle.Fill(LookStyle.Inset, 17), filler };
        var count = LookStyle.Value("progress", Place.TopLeft(barWidth, 34, x: 24, y: -118), ModalLook.SmallSize - 2);
        var title = LookStyle.Value("name", Place.TopLeft(360, 44, x: 24, y: -12), ModalLook.BodySize, alignment: TextAnchor.MiddleLeft);
        var desc = LookStyle.Value("description", Place.TopLeft(380, 60, x: 24, y: -54), ModalLook.SmallSize - 4, bold: false, color: LookStyle.SoftText, alignment: TextAnchor.MiddleLeft);
        desc.GetComponent<Text>()!.wrap = true;
        // Must be built empty, because SetQuestChest takes any child as a chest already placed.
        var chest = new SceneObject("chest", Place.Stretch);
        var rewardObj = new SceneObject("reward", Place.Right(110, 110, x: -24)) { chest };
        var done = new SceneObject("complete", Place.Right(150, 150, x: -110)) { LookStyle.Art("sunburst", Palette.Gold with { a = 0.45f }), new Core.Ui.Animations.Spinner { speed = 30 } };
        var collect = ModalLook.Button("collect_btn", Place.Right(130, 62, x: -20, y: -40), ModalLook.Green, out var button, out _, "COLLECT");
        var active = new SceneObject("active", Place.Stretch) { done, rewardObj, title, desc, fillerBase, count, collect };
        var wait = new SceneObject("wait", Place.Stretch)
        {
            new SceneObject("clock", Place.Left(80, 80, x: 30)) { LookStyle.Art("glyph_clock", LookStyle.SoftText) },
            LookStyle.Label("text", Place.Left(420, 80, x: 130), ModalLook.BodySize, "QUEST_REFRESH", alignment: TextAnchor.MiddleLeft),
        };
        wait.FindChild("text")!.GetComponent<Text>()!.wrap = true;
        wait.SetActive(false);
        var row = new SceneObject(name, Place.Top(600, 170))
        {
            LookStyle.Fill(new Color(1, 1, 1, 0.07f), ModalLook.PanelRadius),
            active,
            wait,
        };
        return row.With<QuestScrollItem>(item =>
        {
            item.filler = filler.transform;
            item.fillerBase = fillerBase.transform;
            item.progressCount = count.GetComponent<Text>();
            item.questName = title.GetComponent<Text>();
            item.description = desc.GetComponent<Text>();
            item.reward = rewardObj;
            item.chestContainer = chest;
            item.questCompleteAnim = done;
            item.collectBtn = collect;
            item.activeMode = active;
            item.waitMode = wait;
            // The order matters, as SetQuestChest picks by position.
            item.chestTemplates = ["chest_silver_2_closed", "chest_gold_3_closed", "chest_magic_4_closed"];
            button.onClick.AddListener(item.CollectReward);
        });
    }
}

public static class QuestModalTemplate
{
    public const string Name = QuestModal.TemplateName;

    public static SceneObject Build()
    {
        var rows = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            rows[i] = QuestScrollItem.Build("quest_" + i.ToString(CultureInfo.InvariantCulture));
            // Rows sit at −120, −310 and −500; at 170 high, the step of 190 leaves a gap of 20.
            rows[i].transform.anchoredPosition = new System.Numerics.Vector2(0, -120 - i * 190);
        }
        var timer = LookStyle.Value("timer", Place.Bottom(560, 44, y: 44), ModalLook.SmallSize + 2, color: Palette.Gold);
        var close = IconButton.Build("close_btn", Place.TopRight(72, 72, x: -16, y: -16), "close", ModalLook.Red);
        var root = new SceneObject(Name, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(640, 820,
            [
                LookStyle.Label("heading", Place.Top(460, 70, y: -24), ModalLook.HeadingSize, "QUESTS", bold: true),
                rows[0], rows[1], rows[2],
                timer,
                close,
            ]).Keep(out var panel),
        };
        return root.With<QuestModal>(m =>
        {
            m.Frame(panel, dim, around);
            m.scrollItems = [.. rows.Select(r => r.GetComponent<QuestScrollItem>()!)];
            m.timer = timer.GetComponent<Text>();
            close.GetComponent<IconButton>()!.button!.onClick.AddListener(() => m.CloseModal());
        });
    }
}
