using System.Numerics;
using Ludo.Platform;

namespace Ludo.Client.Core.Ui.Lists;

/// <summary>The recycling step both list views share: row views that leave one end move to the other.</summary>
internal static class ScrollRecycler
{
    /// <summary>
    /// The per-frame check. Returns the new last checked offset (unchanged when nothing was due).
    /// </summary>
    public static float Check(RectTransform? content, List<BaseScrollItem> views, List<BaseScrollData> data,
        float lastCheckY, float itemHeight, bool bottomUp, ref int first, ref int last)
    {
        if (content == null || views.Count == 0 || data.Count == 0 || !(itemHeight > 0)) return lastCheckY;
        var y = Math.Max(content.localPosition.Y, 0);
        var moved = y - lastCheckY;
        if (!(Math.Abs(moved) >= itemHeight)) return lastCheckY;
        var c = ScrollIndexMath.RowsScrolled(y, itemHeight);
        int a = views.Count, n = data.Count;
        if (!bottomUp)
        {
            var f = ScrollIndexMath.TopDownFirstIndex(c, a, n);
            if (moved > 0) Update(views, data, f - first, true, ref first, ref last);
            else Update(views, data, first - f, false, ref first, ref last);
        }
        else
        {
            var l = ScrollIndexMath.BottomUpLastIndex(c, a, n);
            if (moved > 0) Update(views, data, last - l, false, ref first, ref last);
            else Update(views, data, l - last, true, ref first, ref last);
        }
        return y;
    }

    /// <summary>
    /// Moves <paramref name="count"/> row views from the front to the end (<paramref name="append"/>,
    /// taking the entries after the last one) or from the end to the front (taking those before the first).
    /// </summary>
    public static void Update(List<BaseScrollItem> views, List<BaseScrollData> data, int count, bool append, ref int first, ref int last)
    {
        if (count < 1 || views.Count == 0) return;
        var a = views.Count;
        if (append)
        {
            var steps = Math.Min(count, data.Count - 1 - last);
            if (steps < 1) return;
            if (steps > a)
            {
                // Views skipped over would be refilled again before the end: jump straight to the last a entries.
                first += steps - a;
                last += steps - a;
                steps = a;
            }
            for (int i = 0; i < steps; i++)
            {
                var view = views[0];
                views.RemoveAt(0);
                Fill(view, data[last + 1]);
                first++;
                last++;
                views.Add(view);
            }
        }
        else
        {
            var steps = Math.Min(count, first);
            if (steps < 1) return;
            if (steps > a)
            {
                first -= steps - a;
                last -= steps - a;
                steps = a;
            }
            for (int i = 0; i < steps; i++)
            {
                var view = views[^1];
                views.RemoveAt(views.Count - 1);
                Fill(view, data[first - 1]);
                first--;
                last--;
                views.Insert(0, view);
            }
        }
    }

    public static void Fill(BaseScrollItem view, BaseScrollData entry)
    {
        view.transform.localPosition = entry.GetScrollPoint();
        view.SetInfo(entry);
    }

    /// <summary>Sets the content's height, keeping its width.</summary>
    public static void SetContentHeight(RectTransform content, float height)
    {
        content.SetSizeWithCurrentAnchors(Axis.Vertical, height);
    }

    public static Vector3 Point(float x, float y) => new(x, y, 0);
}
