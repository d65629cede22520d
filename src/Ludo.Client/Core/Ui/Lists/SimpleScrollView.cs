using System.Globalization;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Lists;

/// <summary>
/// A top-down recycling list over a fixed set of row views placed in the scene: the content's children
/// named <see cref="itemName"/>, "<see cref="itemName"/> (1)", "<see cref="itemName"/> (2)" and so on.
/// The content is expected to be anchored and pivoted at its top left, with its local position (0, 0, 0)
/// showing the top of the list.
/// </summary>
public class SimpleScrollView : Component
{
    public RectTransform? scrollContent;
    public string itemName = "item";
    public ScrollRect? scrollRect;
    public List<BaseScrollData> scrollData = [];
    public List<BaseScrollItem> activeScrollItems = [];
    public float lastContentCheckPosY;
    public float itemHeight;
    public float itemWidth;
    public int firstDataIndex;
    public int lastDataIndex;

    protected override void Awake()
    {
        activeScrollItems = [];
        scrollRect ??= GetComponent<ScrollRect>();
        scrollContent ??= scrollRect?.content;
        var first = scrollContent?.gameObject.FindChild(itemName)?.GetComponent<BaseScrollItem>();
        if (first == null)
        {
            Debug.LogError($"SimpleScrollView \"{name}\": the content has no row \"{itemName}\".");
            return;
        }
        first.Initialise();
        itemHeight = first.GetHeight();
        itemWidth = first.GetWidth();
    }

    /// <summary>The name of the row child for row <paramref name="index"/>.</summary>
    public string RowName(int index) =>
        index == 0 ? itemName : itemName + " (" + index.ToString(CultureInfo.InvariantCulture) + ")";

    /// <summary>Starts the list afresh with <paramref name="data"/>.</summary>
    public void SetData(List<BaseScrollData> data)
    {
        scrollData = data ?? [];
        activeScrollItems.Clear();
        if (scrollContent == null) return;
        var content = scrollContent.gameObject;
        var rows = content.childCount;
        float h = itemHeight, w = itemWidth;
        var viewport = rectTransform.rect.height;
        ScrollRecycler.SetContentHeight(scrollContent, Math.Max(h * scrollData.Count, viewport));
        scrollContent.localPosition = System.Numerics.Vector3.Zero;
        foreach (var child in content.children.ToArray()) child.SetActive(false);
        firstDataIndex = 0;
        lastDataIndex = rows - 1;
        for (int i = 0; i < scrollData.Count; i++)
        {
            var entry = scrollData[i];
            entry.SetScrollPoint(ScrollRecycler.Point(w / 2, -h / 2 - h * i));
            if (i >= rows) continue;
            var row = content.FindChild(RowName(i))?.GetComponent<BaseScrollItem>();
            if (row == null)
            {
                Debug.LogError($"SimpleScrollView \"{name}\": the content has no row \"{RowName(i)}\".");
                continue;
            }
            row.Initialise();
            row.transform.localPosition = entry.GetScrollPoint();
            activeScrollItems.Add(row);
            row.gameObject.SetActive(true);
            row.SetInfo(entry);
        }
        lastContentCheckPosY = scrollContent.localPosition.Y;
    }

    /// <summary>The row views in on-screen order, top first.</summary>
    public List<BaseScrollItem> GetScrollItems() => activeScrollItems;

    /// <summary>Where entry <paramref name="cardIndex"/> lies against the entries the row views hold: 0 above, -1 among them, 1 below.</summary>
    public int GetMyCardPos(int cardIndex)
    {
        if (cardIndex > lastDataIndex) return 1;
        if (cardIndex >= firstDataIndex) return -1;
        return 0;
    }

    protected override void Update() =>
        lastContentCheckPosY = ScrollRecycler.Check(scrollContent, activeScrollItems, scrollData, lastContentCheckPosY,
            itemHeight, bottomUp: false, ref firstDataIndex, ref lastDataIndex);

    /// <summary>Moves <paramref name="count"/> row views from one end of the list to the other.</summary>
    public void UpdateScrollItems(int count, bool append) =>
        ScrollRecycler.Update(activeScrollItems, scrollData, count, append, ref firstDataIndex, ref lastDataIndex);
}
