using System.Numerics;
using Ludo.Platform;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Lists;

/// <summary>
/// A recycling list whose row views are copies of <see cref="scrollItemTemplate"/> from the
/// <see cref="ObjectPool"/>: as many as fit in the viewport plus <see cref="EXTRA_SAFE_ITEM"/>.
/// Top-down lists start with entry 0 at the top; bottom-up lists (<see cref="bottomToTop"/>) with entry 0
/// at the bottom, opened scrolled to the bottom. The content is expected to be anchored and pivoted at its
/// top left, with its local position (0, 0, 0) showing the top of the list.
/// </summary>
public class DynamicScrollView : Component
{
    public const int EXTRA_SAFE_ITEM = 4;

    public Func<SceneObject>? scrollItemTemplate;
    public SceneObject? scrollContent;
    public bool bottomToTop = true;
    public SceneObject? leftoverObject;
    public RectTransform? contentRect;
    public ScrollRect? scrollRect;
    public List<BaseScrollData> scrollData = [];
    public List<BaseScrollItem> activeScrollItems = [];
    public float lastContentCheckPosY;
    public float itemHeight;
    public float itemWidth;
    public int firstDataIndex;
    public int lastDataIndex;

    bool measured;

    protected override void Awake()
    {
        activeScrollItems = [];
        scrollRect ??= GetComponent<ScrollRect>();
        scrollContent ??= scrollRect?.content?.gameObject;
        contentRect = scrollContent?.transform;
        Measure();
    }

    protected override void OnDestroy()
    {
        if (leftoverObject != null) Destroy(leftoverObject);
    }

    /// <summary>Reads the row size from one copy of the template, which then waits in the pool.</summary>
    void Measure()
    {
        if (measured || scrollItemTemplate == null) return;
        var probe = ObjectPool.Spawn(scrollItemTemplate, Vector3.Zero);
        var item = probe.GetComponent<BaseScrollItem>();
        if (item == null)
        {
            Debug.LogError($"DynamicScrollView \"{name}\": the row template has no row view.");
            ObjectPool.Despawn(probe);
            return;
        }
        item.Initialise();
        itemHeight = item.GetHeight();
        itemWidth = item.GetWidth();
        measured = true;
        ObjectPool.Despawn(probe);
    }

    float ViewportHeight => rectTransform.rect.height;

    float ContentY => contentRect?.localPosition.Y ?? 0;

    /// <summary>Starts the list afresh with <paramref name="data"/>.</summary>
    public void SetData(List<BaseScrollData> data)
    {
        ResetItems();
        scrollData = data ?? [];
        contentRect ??= scrollContent?.transform;
        Measure();
        if (contentRect == null || scrollContent == null) return;
        contentRect.gameObject.KillTweens();
        float h = itemHeight, w = itemWidth, viewport = ViewportHeight;
        var n = scrollData.Count;
        ScrollRecycler.SetContentHeight(contentRect, Math.Max(h * n, viewport));

        Vector3 start;
        if (bottomToTop && h * n < viewport)
        {
            contentRect.localPosition = Vector3.Zero;
            start = new Vector3(w / 2, h / 2 - viewport, 0);
        }
        else if (bottomToTop)
        {
            contentRect.localPosition = new Vector3(0, h * n - viewport, 0);
            start = new Vector3(w / 2, h / 2 - h * n, 0);
        }
        else
        {
            contentRect.localPosition = Vector3.Zero;
            start = new Vector3(w / 2, -h / 2, 0);
        }

        var views = h > 0 ? (int)(viewport / h) + EXTRA_SAFE_ITEM : EXTRA_SAFE_ITEM;
        firstDataIndex = 0;
        for (int i = 0; i < n; i++)
        {
            var entry = scrollData[i];
            entry.SetScrollPoint(bottomToTop ? start + new Vector3(0, h * i, 0) : start - new Vector3(0, h * i, 0));
            if (i < views) AddView(entry);
        }
        // The last entry a row view actually holds (fewer views than fit when the list is short).
        lastDataIndex = activeScrollItems.Count - 1;
        lastContentCheckPosY = 0;
    }

    bool AddView(BaseScrollData entry)
    {
        if (scrollItemTemplate == null || scrollContent == null) return false;
        var obj = ObjectPool.Spawn(scrollItemTemplate, Vector3.Zero);
        var item = obj.GetComponent<BaseScrollItem>();
        if (item == null)
        {
            ObjectPool.Despawn(obj);
            return false;
        }
        item.Initialise();
        obj.SetParent(scrollContent, false);
        PinToContentPivot(obj.transform);
        obj.transform.localEulerAngles = Vector3.Zero;
        obj.transform.localScale = Vector3.One;
        ScrollRecycler.Fill(item, entry);
        activeScrollItems.Add(item);
        return true;
    }

    /// <summary>
    /// Anchors a row at the content's pivot, keeping its size, so that its local position stays put when
    /// the content grows with a next page.
    /// </summary>
    static void PinToContentPivot(RectTransform row)
    {
        if (row.parent == null) return;
        var size = row.rect.size;
        row.anchorMin = row.parent.pivot;
        row.anchorMax = row.parent.pivot;
        row.sizeDelta = size;
    }

    /// <summary>Adds the next page of entries after the last one.</summary>
    public void AddDataToList(List<BaseScrollData> data)
    {
        if (data == null || data.Count == 0) return;
        var old = scrollData.Count;
        var k = data.Count;
        scrollData.AddRange(data);
        if (contentRect == null) return;
        float h = itemHeight, viewport = ViewportHeight;
        var oldHeight = contentRect.rect.height;
        var newHeight = Math.Max(h * (old + k), viewport);
        ScrollRecycler.SetContentHeight(contentRect, newHeight);
        var grown = newHeight - oldHeight;

        // The content grows around its pivot. Rows of a top-down list stay at the same distance from the
        // top, those of a bottom-up list from the bottom; entries keep their place among the rows.
        var pivotY = contentRect.pivot.Y;
        var shift = bottomToTop ? -grown * pivotY : grown * (1 - pivotY);
        if (shift != 0 && scrollContent != null)
        {
            foreach (var child in scrollContent.children)
                child.transform.localPosition += new Vector3(0, shift, 0);
            for (int i = 0; i < old; i++)
                scrollData[i].SetScrollPoint(scrollData[i].GetScrollPoint() + new Vector3(0, shift, 0));
        }
        if (bottomToTop && shift != 0)
        {
            // What is on screen stays on screen: the new entries come in above it.
            contentRect.localPosition -= new Vector3(0, shift, 0);
            lastContentCheckPosY -= shift;
        }

        for (int i = old; i < scrollData.Count; i++)
        {
            var prev = i > 0 ? scrollData[i - 1].GetScrollPoint()
                : new Vector3(itemWidth / 2, bottomToTop ? h / 2 - newHeight - h : h / 2, 0);
            scrollData[i].SetScrollPoint(bottomToTop ? prev + new Vector3(0, h, 0) : prev - new Vector3(0, h, 0));
        }

        // A list that began shorter than the viewport has fewer row views than fit: add them now.
        var views = h > 0 ? (int)(viewport / h) + EXTRA_SAFE_ITEM : EXTRA_SAFE_ITEM;
        while (activeScrollItems.Count < views && lastDataIndex < scrollData.Count - 1)
        {
            if (!AddView(scrollData[lastDataIndex + 1])) break;
            lastDataIndex++;
        }
    }

    /// <summary>True when the list is scrolled to (near) its bottom and is taller than the viewport: time for the next page.</summary>
    public bool HasReachedBottom() =>
        scrollData.Count > 0 && scrollRect != null && scrollRect.verticalNormalizedPosition <= 0.1f
        && itemHeight * scrollData.Count >= ViewportHeight;

    /// <summary>Slides the content so that entry <paramref name="cardPos"/> comes into view.</summary>
    public void ScrollToCard(int cardPos)
    {
        if (contentRect == null) return;
        var target = ScrollIndexMath.ScrollTarget(cardPos, scrollData.Count, itemHeight);
        contentRect.gameObject.KillTweens();
        contentRect.MoveLocalY(target, 0.2f);
    }

    /// <summary>Where entry <paramref name="cardPos"/> lies against the visible window: 0 above, -1 inside, 1 below (-1 for -1).</summary>
    public int GetMyCardPos(int cardPos) =>
        ScrollIndexMath.CardPosition(cardPos, ContentY, itemHeight, ViewportHeight);

    /// <summary>Gives every row view back to the pool.</summary>
    public void ResetItems()
    {
        foreach (var item in activeScrollItems)
            if (IsAlive(item)) ObjectPool.Despawn(item.gameObject);
        activeScrollItems.Clear();
    }

    protected override void Update() =>
        lastContentCheckPosY = ScrollRecycler.Check(contentRect, activeScrollItems, scrollData, lastContentCheckPosY,
            itemHeight, bottomToTop, ref firstDataIndex, ref lastDataIndex);

    /// <summary>Moves <paramref name="count"/> row views from one end of the list to the other.</summary>
    public void UpdateScrollItems(int count, bool append) =>
        ScrollRecycler.Update(activeScrollItems, scrollData, count, append, ref firstDataIndex, ref lastDataIndex);
}
