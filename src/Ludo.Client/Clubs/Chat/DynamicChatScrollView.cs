using System.Globalization;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui.Lists;
using Ludo.Platform;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Clubs.Chat;

/// <summary>
/// The club chat's recycling list, newest entry at the bottom (index 0). Only as many row views as
/// fit in the view plus <see cref="EXTRA_SAFE_ITEM"/> exist; they are moved and refilled as the list
/// scrolls. A new line goes in at the newest end without disturbing a reader further up, an older
/// page is appended at the top, requests and invitations (keyed by game code, an invitation by its
/// room) are replaced in place and removed with a short shrink, and expired ones are swept out.
/// The content is anchored and pivoted at the view's bottom left; its vertical position is 0 at the
/// newest end and negative when scrolled towards older lines. Main thread only.
/// </summary>
public class DynamicChatScrollView : Component
{
    public const int EXTRA_SAFE_ITEM = 4;

    /// <summary>Seconds a removed row takes to shrink away; seconds a new row takes to pop in.</summary>
    public const float RemoveTime = 0.3f, PopTime = 0.2f;

    public Func<SceneObject>? scrollItemTemplate;
    public SceneObject? scrollContent;
    public bool bottomToTop = true;
    public ScrollRect? scrollRect;
    public List<BaseScrollData>? scrollData;
    public List<BaseScrollItem> activeScrollItems = [];
    public float lastContentCheckPosY;
    public float itemHeight;
    public float itemWidth;
    public int firstDataIndex;
    public int lastDataIndex;

    /// <summary>The user's game code; the signed-in user's when null.</summary>
    public Func<string>? ownGameCode;

    /// <summary>The current Unix second; the engine clock's when null.</summary>
    public Func<long>? now;

    readonly Dictionary<BaseScrollItem, BaseScrollData> _shown = new(ReferenceEqualityComparer.Instance);
    bool _measured;

    RectTransform? Content => scrollContent?.transform;

    /// <summary>The view's height.</summary>
    public float ViewHeight => rectTransform.rect.height;

    int Count => scrollData?.Count ?? 0;

    /// <summary>Rows that fit in the view plus the spare ones.</summary>
    int Visible => itemHeight > 0 ? (int)(ViewHeight / itemHeight) + EXTRA_SAFE_ITEM : EXTRA_SAFE_ITEM;

    /// <summary>The scroll position: 0 at the newest end, 1 at the oldest.</summary>
    public float Position => scrollRect?.verticalNormalizedPosition ?? 0;

    /// <summary>How far the view is from the newest end, in content units.</summary>
    public float ScrollDistance => Content is { } c ? Math.Max(0, -c.anchoredPosition.Y) : 0;

    string OwnCode => ownGameCode?.Invoke() ?? this.Service<UserManager>()?.GetUser()?.gameCode ?? "";

    long Now => now?.Invoke() ?? (this.Service<TimeProvider>() ?? TimeProvider.System).GetUtcNow().ToUnixTimeSeconds();

    protected override void Awake()
    {
        scrollRect ??= GetComponent<ScrollRect>();
        scrollContent ??= scrollRect?.content?.gameObject;
        Measure();
    }

    /// <summary>Reads one row's size from a copy of the template, which then waits in the pool.</summary>
    void Measure()
    {
        if (_measured || scrollItemTemplate == null) return;
        var probe = ObjectPool.Spawn(scrollItemTemplate, Vector3.Zero);
        if (probe.GetComponent<BaseScrollItem>() is { } item)
        {
            item.Initialise();
            itemHeight = item.GetHeight();
            itemWidth = item.GetWidth();
            _measured = true;
        }
        ObjectPool.Despawn(probe);
    }

    /// <summary>The point of entry <paramref name="index"/> in the content.</summary>
    public Vector3 PointOf(int index) =>
        new(itemWidth * 0.5f, (bottomToTop ? 1 : -1) * itemHeight * (0.5f + index), 0);

    /// <summary>The entry a row shows; null for a row of no entry.</summary>
    public BaseScrollData? ShownBy(BaseScrollItem row) => _shown.GetValueOrDefault(row);

    public List<BaseScrollData>? GetScrollData() => scrollData;

    void SetContentHeight(float height)
    {
        if (Content is { } c) c.SetSizeWithCurrentAnchors(Axis.Vertical, Math.Max(height, ViewHeight));
    }

    void MoveContentBy(float dy)
    {
        if (Content is { } c) c.anchoredPosition += new Vector2(0, dy);
    }

    // ----- rebuilding -----

    /// <summary>Starts the list afresh with these entries, showing the newest end.</summary>
    public void SetData(List<BaseScrollData>? list)
    {
        ReturnRows();
        scrollData = list ?? [];
        Measure();
        if (Content is not { } content) return;
        content.gameObject.KillTweens();
        scrollRect?.StopMovement();
        SetContentHeight(itemHeight * Count);
        content.anchoredPosition = Vector2.Zero;
        int v = Visible;
        firstDataIndex = 0;
        lastDataIndex = v - 1;
        // A list not shown holds no rows: they are made when it shows again.
        bool shown = gameObject.activeInHierarchy;
        for (int i = 0; i < Count; i++)
        {
            scrollData[i].SetScrollPoint(PointOf(i));
            if (i < v && shown) AddRow(scrollData[i]);
        }
        lastContentCheckPosY = ScrollDistance;
    }

    /// <summary>Shown again, the list makes its rows at the newest end.</summary>
    protected override void OnEnable()
    {
        if (activeScrollItems.Count == 0 && Count > 0) SetData(scrollData);
    }

    /// <summary>Hidden, the list gives its rows up for good (the entries stay), with the copies the pool keeps of its row.</summary>
    protected override void OnDisable()
    {
        foreach (var row in activeScrollItems)
            if (IsAlive(row))
            {
                row.gameObject.KillTweens();
                Destroy(row.gameObject);
            }
        activeScrollItems.Clear();
        _shown.Clear();
        if (scrollItemTemplate != null) ObjectPool.DestroyWaiting(scrollItemTemplate);
    }

    /// <summary>Appends entries and rebuilds.</summary>
    public void AddData(List<BaseScrollData> list)
    {
        var all = scrollData ?? [];
        all.AddRange(list);
        SetData(all);
    }

    /// <summary>Gives every row back and forgets the entries.</summary>
    public void ClearAll()
    {
        ReturnRows();
        scrollData = null;
        if (Content is { } content)
        {
            SetContentHeight(0);
            content.anchoredPosition = Vector2.Zero;
        }
    }

    void ReturnRows()
    {
        foreach (var row in activeScrollItems)
            if (IsAlive(row))
            {
                row.gameObject.KillTweens();
                row.transform.localScale = Vector3.One;
                ObjectPool.Despawn(row.gameObject);
            }
        activeScrollItems.Clear();
        _shown.Clear();
    }

    void AddRow(BaseScrollData entry)
    {
        if (scrollItemTemplate == null || scrollContent == null) return;
        var obj = ObjectPool.Spawn(scrollItemTemplate, Vector3.Zero);
        if (obj.GetComponent<BaseScrollItem>() is not { } row)
        {
            ObjectPool.Despawn(obj);
            return;
        }
        row.Initialise();
        obj.SetParent(scrollContent, false);
        var t = obj.transform;
        var size = t.rect.size;
        t.anchorMin = t.anchorMax = Vector2.Zero;
        t.pivot = new Vector2(0.5f, 0.5f);
        t.sizeDelta = size;
        t.localScale = Vector3.One;
        activeScrollItems.Add(row);
        Show(row, entry);
    }

    void Show(BaseScrollItem row, BaseScrollData entry)
    {
        _shown[row] = entry;
        var p = entry.GetScrollPoint();
        row.transform.anchoredPosition = new Vector2(p.X, p.Y);
        row.SetInfo(entry);
    }

    // ----- recycling -----

    protected override void Update()
    {
        if (Content == null || activeScrollItems.Count == 0 || Count == 0 || !(itemHeight > 0)) return;
        float s = ScrollDistance, d = s - lastContentCheckPosY;
        if (Math.Abs(d) < itemHeight) return;
        int c = (int)(s / itemHeight), rows = activeScrollItems.Count, n = Count;
        if (bottomToTop)
        {
            int t = rows + c - 1 < n ? Math.Max(c - 1, 0) : n - rows;
            if (d > 0) UpdateScrollItems(t - firstDataIndex, towardsOlder: true);
            else UpdateScrollItems(firstDataIndex - t, towardsOlder: false);
        }
        else
        {
            int t = n - c + 1;
            if (t < rows) t = rows - 1;
            if (t >= n) t = n - 1;
            if (d > 0) UpdateScrollItems(lastDataIndex - t, towardsOlder: false);
            else UpdateScrollItems(t - lastDataIndex, towardsOlder: true);
        }
        lastContentCheckPosY = s;
    }

    /// <summary>Moves up to <paramref name="n"/> rows from one end to the other, each taking the next entry past that end.</summary>
    public void UpdateScrollItems(int n, bool towardsOlder)
    {
        if (n < 1 || scrollData is null) return;
        for (int i = 0; i < n; i++)
        {
            if (towardsOlder)
            {
                if (lastDataIndex >= Count - 1) return;
                var row = activeScrollItems[0];
                activeScrollItems.RemoveAt(0);
                Show(row, scrollData[lastDataIndex + 1]);
                firstDataIndex++;
                lastDataIndex++;
                activeScrollItems.Add(row);
            }
            else
            {
                if (firstDataIndex <= 0) return;
                var row = activeScrollItems[^1];
                activeScrollItems.RemoveAt(activeScrollItems.Count - 1);
                Show(row, scrollData[firstDataIndex - 1]);
                firstDataIndex--;
                lastDataIndex--;
                activeScrollItems.Insert(0, row);
            }
        }
    }

    // ----- new lines, older pages, updates -----

    static ClubChatScrollData? Chat(BaseScrollData entry) => entry as ClubChatScrollData;

    bool IsOwn(BaseScrollData entry) => Chat(entry) is { gameCode: var code } && code.Length > 0 && code == OwnCode;

    /// <summary>
    /// A new line at the newest end. A reader scrolled away from it keeps what is shown when the
    /// line is another member's; otherwise the list is rebuilt at the newest end. The user's own
    /// post (not a news line) into a list that fills the view raises "chat-spinner" 0, so that the
    /// page greys its input until the echo.
    /// </summary>
    public void AddElementInFront(BaseScrollData entry)
    {
        scrollData ??= [];
        if (itemHeight * Count < ViewHeight)
        {
            // A list shorter than its view is built again; the own post here greys nothing.
            scrollData.Insert(0, entry);
            SetData(scrollData);
            return;
        }
        bool own = IsOwn(entry);
        bool ownPost = own && Chat(entry)?.type != Wire.Social.ChatMessageType.Info;
        if (Position > 0.01f && !own)
        {
            scrollData.Insert(0, entry);
            SetContentHeight(itemHeight * Count);
            entry.SetScrollPoint(PointOf(0));
            for (int i = 1; i < Count; i++) scrollData[i].SetScrollPoint(PointOf(i));
            foreach (var row in activeScrollItems)
                if (ShownBy(row) is { } shown) row.transform.anchoredPosition = new Vector2(shown.GetScrollPoint().X, shown.GetScrollPoint().Y);
            MoveContentBy(-itemHeight);
            lastContentCheckPosY += itemHeight;
            firstDataIndex++;
            lastDataIndex++;
            return;
        }
        scrollData.Insert(0, entry);
        SetData(scrollData);
        if (ownPost) this.Service<EventManager>()?.TriggerEvent(EventNames.ChatSpinner, 0);
    }

    /// <summary>An older page, appended behind the present entries; the rows stay where they are.</summary>
    public void AddDataToList(List<BaseScrollData> list)
    {
        if (list.Count == 0) return;
        scrollData ??= [];
        int old = Count;
        scrollData.AddRange(list);
        SetContentHeight(itemHeight * Count);
        for (int i = old; i < Count; i++) scrollData[i].SetScrollPoint(PointOf(i));
        // A list that was shorter than its rows holds fewer rows than it may: it is built again (it cannot have been scrolled).
        if (activeScrollItems.Count < Math.Min(Visible, Count)) SetData(scrollData);
    }

    /// <summary>A request or invitation: it replaces its listed entry, leaves once complete (or as a repeated invitation), or comes in at the newest end.</summary>
    public void UpdateIfExits(BaseScrollData entry)
    {
        if (Chat(entry) is not { } line) return;
        if (Count == 0)
        {
            SetData([entry]);
            Pop();
            return;
        }
        if (!line.IsLive) return;
        int replaced = -1;
        for (int i = 0; i < Count; i++)
            if (Chat(scrollData![i]) is { IsLive: true } listed && listed.gameCode == line.gameCode)
            {
                entry.SetScrollPoint(listed.GetScrollPoint());
                scrollData[i] = entry;
                replaced = i;
            }
        bool rowGiven = false;
        foreach (var row in activeScrollItems)
            if (ShownBy(row) is ClubChatScrollData shown && shown.gameCode == line.gameCode && Wire.Social.ChatMessageType.IsRequest(shown.type))
            {
                Show(row, entry);
                rowGiven = true;
            }
        if (replaced >= 0)
        {
            if (line.count == line.maxAmt || line.type == Wire.Social.ChatMessageType.GameInvite)
                RemoveRequestMessage(line.gameCode);
            return;
        }
        AddElementInFront(entry);
        if (rowGiven) Pop();
    }

    void Pop()
    {
        if (activeScrollItems.Count == 0) return;
        var t = activeScrollItems[0].transform;
        t.gameObject.KillTweens();
        t.localScale = new Vector3(0.5f);
        t.ScaleTo(1, PopTime);
    }

    // ----- removal -----

    /// <summary>Removes a member's open requests, or an invitation: each shown row shrinks away first.</summary>
    public void RemoveRequestMessage(string? gameCode)
    {
        if (string.IsNullOrEmpty(gameCode) || scrollContent == null) return;
        bool any = false;
        foreach (var row in activeScrollItems.ToList())
        {
            if (ShownBy(row) is not ClubChatScrollData { IsLive: true } shown || shown.gameCode != gameCode) continue;
            any = true;
            var t = row.transform;
            t.gameObject.KillTweens();
            t.ScaleTo(0, RemoveTime).OnComplete(() =>
            {
                t.localScale = Vector3.One;
                RemoveRequestMessageCallback(gameCode);
            });
        }
        if (!any) RemoveRequestMessageCallback(gameCode);
    }

    /// <summary>Takes out the last live entry of this game code; nothing when none is left.</summary>
    public void RemoveRequestMessageCallback(string gameCode)
    {
        if (scrollData is null) return;
        int at = scrollData.FindLastIndex(e => Chat(e) is { IsLive: true } c && c.gameCode == gameCode);
        if (at < 0) return;
        int rowAt = activeScrollItems.FindLastIndex(r => ShownBy(r) == scrollData[at]);
        scrollData.RemoveAt(at);
        SetContentHeight(itemHeight * Count);
        for (int i = at; i < Count; i++) scrollData[i].SetScrollPoint(PointOf(i));
        if (itemHeight * Count < ViewHeight)
        {
            SetData(scrollData);
            return;
        }
        if (rowAt >= 0)
        {
            for (int r = rowAt; r < activeScrollItems.Count - 1; r++)
                if (ShownBy(activeScrollItems[r + 1]) is { } next) Show(activeScrollItems[r], next);
            if (Count < activeScrollItems.Count || lastDataIndex > Count - 1)
            {
                SetData(scrollData);
                return;
            }
            Show(activeScrollItems[^1], scrollData[lastDataIndex]);
            return;
        }
        if (at < firstDataIndex)
        {
            // A newer entry went while the reader is further up: the rows follow their entries down and the view stays on them.
            firstDataIndex--;
            lastDataIndex--;
            foreach (var row in activeScrollItems)
                if (ShownBy(row) is { } shown) row.transform.anchoredPosition = new Vector2(shown.GetScrollPoint().X, shown.GetScrollPoint().Y);
            if (ScrollDistance >= itemHeight)
            {
                MoveContentBy(itemHeight);
                lastContentCheckPosY -= itemHeight;
            }
        }
    }

    /// <summary>Removes every request and invitation whose expiry has come; an empty or unreadable expiry never expires.</summary>
    public void CleanRequestMessages()
    {
        if (scrollData is null) return;
        long time = Now;
        foreach (var entry in scrollData.ToList())
            if (Chat(entry) is { IsLive: true } line
                && long.TryParse(line.expiry, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long end) && time >= end)
                RemoveRequestMessage(line.gameCode);
    }

    /// <summary>Scrolled to the oldest end of a list taller than the view: time for an older page.</summary>
    public bool HasReachedTop() => Count > 0 && Position >= 0.9f && itemHeight * Count >= ViewHeight;

    public bool IsContentHeightLessThanScrollHeight() => Count == 0 || itemHeight * (Count - 1) < ViewHeight;

    /// <summary>Slides to the newest end over <paramref name="duration"/> seconds of unscaled time.</summary>
    public void ScrollToNewest(float duration)
    {
        if (Content is not { } c) return;
        c.gameObject.KillTweens();
        scrollRect?.StopMovement();
        c.MoveAnchored(new Vector2(c.anchoredPosition.X, 0), duration).SetUpdate(true);
    }
}
