/*
 * Sizes and places UI children in two phases for each axis: measuring, then setting. LayoutPass
 * collects the enabled groups and fitters below an object, lets the groups measure children before
 * parents, then has fitters and groups apply sizes parents first, doing widths (axis 0) in full
 * before heights (axis 1). A group stores its measured totals and exposes them as an
 * ILayoutElement, so a parent group or a fitter reads them through LayoutUtility, just as it reads
 * a LayoutElement's overrides. SetLayout therefore relies on CalculateLayoutInput having run for
 * the same axis. Property setters go through UiChanges, whose structure number tells the pass when
 * its collected lists are out of date.
 */
using System.Numerics;

namespace Ludo.Platform.Ui;

/// <summary>Something with sizes layout asks for: minimum, preferred and flexible (a share of spare room; negative means unset).</summary>
public interface ILayoutElement
{
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    /// <summary>Where several elements on one object answer, the higher priority wins.</summary>
    int layoutPriority { get; }
}

/// <summary>Padding inside a layout group, in design units.</summary>
public sealed class RectOffset
{
    public RectOffset() { }

    /// <summary>
    /// The order is left, right, top, bottom; with four ints a swapped pair still compiles.
    /// </summary>
    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    /// <summary>
    /// Each edge goes through UiChanges.Set itself, so changing one edge of a group's padding in
    /// place takes the same route as assigning a new padding object.
    /// </summary>
    public int left { get => _left; set => UiChanges.Set(ref _left, value); }
    int _left;
    public int right { get => _right; set => UiChanges.Set(ref _right, value); }
    int _right;
    public int top { get => _top; set => UiChanges.Set(ref _top, value); }
    int _top;
    public int bottom { get => _bottom; set => UiChanges.Set(ref _bottom, value); }
    int _bottom;
    public int horizontal => left + right;
    public int vertical => top + bottom;
}

/// <summary>Overrides the sizes layout sees for its object, or takes it out of layout (<see cref="ignoreLayout"/>).</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    public bool ignoreLayout { get => _ignoreLayout; set => UiChanges.Set(ref _ignoreLayout, value); }
    bool _ignoreLayout;
    public float minWidth { get => _minWidth; set => UiChanges.Set(ref _minWidth, value); }
    /// <summary>
    /// The sizes start at -1, which LayoutUtility skips, so a size left alone here falls through to
    /// the object's other layout elements. Zero is different: it is a real answer and can override
    /// them.
    /// </summary>
    float _minWidth = -1;
    public float minHeight { get => _minHeight; set => UiChanges.Set(ref _minHeight, value); }
    float _minHeight = -1;
    public float preferredWidth { get => _preferredWidth; set => UiChanges.Set(ref _preferredWidth, value); }
    float _preferredWidth = -1;
    public float preferredHeight { get => _preferredHeight; set => UiChanges.Set(ref _preferredHeight, value); }
    float _preferredHeight = -1;
    public float flexibleWidth { get => _flexibleWidth; set => UiChanges.Set(ref _flexibleWidth, value); }
    float _flexibleWidth = -1;
    public float flexibleHeight { get => _flexibleHeight; set => UiChanges.Set(ref _flexibleHeight, value); }
    float _flexibleHeight = -1;
    public int layoutPriority { get => _layoutPriority; set => UiChanges.Set(ref _layoutPriority, value); }
    /// <summary>
    /// One above the 0 that layout groups report, so by default a size set here beats the one
    /// measured by a group on the same object. With preferredWidth 80 here and 200 measured by the
    /// group, layout sees 80.
    /// </summary>
    int _layoutPriority = 1;
}

/// <summary>Reads the layout sizes of an object from its layout elements.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => Get(rect, axis, 0);
    /// <summary>
    /// Preferred is raised to at least the minimum, so callers can rely on minimum &lt;= preferred
    /// even when the two come from different components: minimum 50 and preferred 30 give 50.
    /// </summary>
    public static float GetPreferredSize(RectTransform rect, int axis) => MathF.Max(Get(rect, axis, 0), Get(rect, axis, 1));
    public static float GetFlexibleSize(RectTransform rect, int axis) => Get(rect, axis, 2);
    public static float GetMinWidth(RectTransform rect) => GetMinSize(rect, 0);
    public static float GetMinHeight(RectTransform rect) => GetMinSize(rect, 1);
    public static float GetPreferredWidth(RectTransform rect) => GetPreferredSize(rect, 0);
    public static float GetPreferredHeight(RectTransform rect) => GetPreferredSize(rect, 1);

    /// <summary>
    /// Picks one size (which: 0 minimum, 1 preferred, anything else flexible) from the object's
    /// enabled layout elements. The choice is made for each size separately, so one component may
    /// supply the minimum and another the preferred size. The result is 0 when no element gives a
    /// usable value.
    /// </summary>
    static float Get(RectTransform rect, int axis, int which)
    {
        var best = which == 2 ? 0f : 0f;
        var priority = int.MinValue;
        foreach (var c in rect.gameObject.components)
        {
            if (c is not ILayoutElement e || !c.enabled || c.IsDestroyed) continue;
            float v;
            // The sizes are interface properties that may run code of their own; one that throws
            // is reported and passed over, and the remaining elements still get their say.
            try
            {
                v = (axis, which) switch
                {
                    (0, 0) => e.minWidth,
                    (0, 1) => e.preferredWidth,
                    (0, _) => e.flexibleWidth,
                    (_, 0) => e.minHeight,
                    (_, 1) => e.preferredHeight,
                    _ => e.flexibleHeight,
                };
            }
            catch (Exception ex)
            {
                UiErrors.Report(ex);
                continue;
            }
            // Unset (negative) and non-finite values drop out before priorities are compared;
            // otherwise a high-priority element with an unset size would hide a lower one that has
            // an answer.
            if (!float.IsFinite(v) || v < 0) continue;
            if (e.layoutPriority > priority)
            {
                priority = e.layoutPriority;
                best = v;
            }
            else if (e.layoutPriority == priority && v > best) best = v;
        }
        return best;
    }
}

/// <summary>
/// Arranges the active children of its object (those not taken out by <see cref="LayoutElement.ignoreLayout"/>),
/// in the frame's layout phase. Children are anchored to the group's top left as it places them.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement
{
    /// <summary>
    /// Totals from the last measuring, indexed by axis (0 width, 1 height) and with padding
    /// included. They are written by SetTotals and stay unchanged until the group is measured
    /// again, so reading the size properties measures nothing.
    /// </summary>
    readonly float[] _min = new float[2], _pref = new float[2], _flex = new float[2];

    public RectOffset padding { get => _padding; set => UiChanges.Set(ref _padding, value); }
    RectOffset _padding = new();

    public TextAnchor childAlignment { get => _childAlignment; set => UiChanges.Set(ref _childAlignment, value); }
    TextAnchor _childAlignment = TextAnchor.UpperLeft;

    public float minWidth => _min[0];
    public float preferredWidth => _pref[0];
    public float flexibleWidth => _flex[0];
    public float minHeight => _min[1];
    public float preferredHeight => _pref[1];
    public float flexibleHeight => _flex[1];
    public int layoutPriority => 0;

    protected override void OnEnable() => UiSystem.Attach(this);

    /// <summary>
    /// Builds a new list in sibling order on each call, which lets a caller reorder it without
    /// touching the scene tree. A LayoutElement has to be enabled for its ignoreLayout to count.
    /// </summary>
    protected List<RectTransform> Children()
    {
        var list = new List<RectTransform>();
        foreach (var c in gameObject.children)
        {
            if (!c.activeSelf || c.IsDestroyed) continue;
            if (c.GetComponent<LayoutElement>() is { ignoreLayout: true, enabled: true }) continue;
            list.Add(c.transform);
        }
        return list;
    }

    /// <summary>
    /// Stores the result of measuring one axis. The sizes must include padding, and preferred is
    /// lifted to the minimum, which the interpolation between the two in SetLayout depends on.
    /// </summary>
    protected void SetTotals(int axis, float min, float pref, float flex)
    {
        _min[axis] = min;
        _pref[axis] = MathF.Max(min, pref);
        _flex[axis] = flex;
    }

    /// <summary>
    /// Measures the children along the axis and ends in SetTotals. Nested groups must have been
    /// measured first, because their totals are read here as child sizes.
    /// </summary>
    internal abstract void CalculateLayoutInput(int axis);

    /// <summary>
    /// Places the children along the axis inside the group's current rect, so the group's own size
    /// on that axis must already be final.
    /// </summary>
    internal abstract void SetLayout(int axis);

    protected float PaddingStart(int axis) => axis == 0 ? padding.left : padding.top;

    protected float PaddingTotal(int axis) => axis == 0 ? padding.horizontal : padding.vertical;

    /// <summary>Where content of <paramref name="required"/> length starts, measured from the left or top edge.</summary>
    protected float StartOffset(int axis, float required)
    {
        var available = transform.rect.size[axis] - PaddingTotal(axis);
        var surplus = available - required;
        // Takes the anchor's number as row * 3 + column, which gives 0, 0.5 or 1 for start, middle
        // or end. With width 200, padding 10 on both sides, content of 100 and a middle column,
        // the surplus is 80 and the start is 10 + 40 = 50. Content that is too long makes the
        // surplus negative, so it sticks out at the end, on both sides or at the start, according
        // to the alignment.
        var align = axis == 0 ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;
        return PaddingStart(axis) + surplus * align;
    }

    protected static void Place(RectTransform child, int axis, float pos, float size)
    {
        // A non-finite position or size leaves the child as it was, keeping the bad number out of
        // its rect; a negative size becomes 0.
        if (!float.IsFinite(pos) || !float.IsFinite(size)) return;
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? Edge.Left : Edge.Top, pos, MathF.Max(0, size));
    }

    /// <summary>Lays out the group now (and everything under it).</summary>
    public void Rebuild() => LayoutPass.Run(gameObject);
}

/// <summary>Lines children up along one axis with spacing.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing { get => _spacing; set => UiChanges.Set(ref _spacing, value); }
    float _spacing;

    /// <summary>Whether the group sets its children's widths (to their layout sizes); otherwise it only places them.</summary>
    public bool childControlWidth { get => _childControlWidth; set => UiChanges.Set(ref _childControlWidth, value); }
    bool _childControlWidth;
    public bool childControlHeight { get => _childControlHeight; set => UiChanges.Set(ref _childControlHeight, value); }
    bool _childControlHeight;

    /// <summary>Whether children share out spare room (controlled children grow; others spread).</summary>
    public bool childForceExpandWidth { get => _childForceExpandWidth; set => UiChanges.Set(ref _childForceExpandWidth, value); }
    bool _childForceExpandWidth;
    public bool childForceExpandHeight { get => _childForceExpandHeight; set => UiChanges.Set(ref _childForceExpandHeight, value); }
    bool _childForceExpandHeight;

    public bool reverseArrangement { get => _reverseArrangement; set => UiChanges.Set(ref _reverseArrangement, value); }
    bool _reverseArrangement;

    protected abstract bool isVertical { get; }

    (float min, float pref, float flex) ChildSizes(RectTransform child, int axis)
    {
        var control = axis == 0 ? childControlWidth : childControlHeight;
        var expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float min, pref, flex;
        // A child the group does not control counts with its present size as both minimum and
        // preferred, so it cannot be squeezed, and its own flexible size is not consulted.
        if (!control)
        {
            min = pref = child.rect.size[axis];
            flex = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            pref = LayoutUtility.GetPreferredSize(child, axis);
            flex = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Forced expansion gives the child at least one share of spare room but keeps a larger
        // share it asked for: 0 becomes 1, 3 stays 3.
        if (expand) flex = MathF.Max(flex, 1);
        if (!float.IsFinite(min)) min = 0;
        if (!float.IsFinite(pref)) pref = 0;
        return (min, pref, flex);
    }

    internal override void CalculateLayoutInput(int axis)
    {
        // True when the measured axis is the one the children are lined up on: height for a
        // vertical group, width for a horizontal one. Along it sizes add up; across it the largest
        // child decides.
        var along = (axis == 1) == isVertical;
        var children = Children();
        float min = PaddingTotal(axis), pref = PaddingTotal(axis), flex = 0;
        // Spacing lies only between children, hence count - 1; the check for an empty group keeps
        // it from subtracting one spacing. A vertical group with padding 5 + 5, spacing 10 and
        // children of 30 and 50 measures 10 + 10 + 80 = 100.
        if (along && children.Count > 0)
        {
            min += spacing * (children.Count - 1);
            pref += spacing * (children.Count - 1);
        }
        var maxMin = 0f;
        var maxPref = 0f;
        foreach (var c in children)
        {
            var (cmin, cpref, cflex) = ChildSizes(c, axis);
            if (along)
            {
                min += cmin;
                pref += cpref;
                flex += cflex;
            }
            else
            {
                maxMin = MathF.Max(maxMin, cmin);
                maxPref = MathF.Max(maxPref, cpref);
                flex = MathF.Max(flex, cflex);
            }
        }
        if (!along)
        {
            min += maxMin;
            pref += maxPref;
        }
        SetTotals(axis, min, pref, flex);
    }

    internal override void SetLayout(int axis)
    {
        var children = Children();
        if (reverseArrangement) children.Reverse();
        var control = axis == 0 ? childControlWidth : childControlHeight;
        var along = (axis == 1) == isVertical;
        var size = transform.rect.size[axis];
        var inner = size - PaddingTotal(axis);
        if (!along)
        {
            foreach (var c in children)
            {
                var (cmin, cpref, cflex) = ChildSizes(c, axis);
                // A controlled child with a flexible share fills the inner room; without one it
                // stops at its preferred size. With inner room 180, minimum 50 and preferred 120
                // it gets 120, or 180 when flexible. The minimum wins over the room, so a child
                // may overflow. Math.Clamp throws if its lower limit exceeds the upper one, which
                // is why the flexible limit is also raised to cmin.
                var childSize = control ? Math.Clamp(inner, cmin, cflex > 0 ? MathF.Max(cmin, size) : cpref) : c.rect.size[axis];
                Place(c, axis, StartOffset(axis, childSize), childSize);
            }
            return;
        }

        // These are the totals CalculateLayoutInput stored for this axis. Children are measured
        // again below with the same ChildSizes, so the slots add up to match the totals.
        var totalMin = axis == 0 ? minWidth : minHeight;
        var totalPref = axis == 0 ? preferredWidth : preferredHeight;
        var totalFlex = axis == 0 ? flexibleWidth : flexibleHeight;
        var pos = PaddingStart(axis);
        var flexMultiplier = 0f;
        // How far the children grow from minimum to preferred: totals of 100 and 200 in a size of
        // 150 give 0.5. Equal totals give 1, which avoids dividing by zero.
        var lerp = totalPref > totalMin ? Math.Clamp((size - totalMin) / (totalPref - totalMin), 0, 1) : 1f;
        // Room beyond the preferred total is split by flexible share: size 260, preferred 200 and
        // 3 shares in all give 20 per share.
        if (size > totalPref && totalFlex > 0) flexMultiplier = (size - totalPref) / totalFlex;
        // StartOffset accounts for padding itself, so it is taken out of the total here to avoid
        // counting it twice. With size 300, preferred 200, padding 10 + 10 and middle alignment,
        // content of 180 starts at 10 + 100 * 0.5 = 60. When there are flexible shares, the
        // children start right at the padding.
        if (totalFlex <= 0) pos = StartOffset(axis, totalPref - PaddingTotal(axis));
        foreach (var c in children)
        {
            var (cmin, cpref, cflex) = ChildSizes(c, axis);
            // Minimum 50 and preferred 100 at lerp 0.5 give 75; at lerp 1 with one share worth 20
            // they give 120.
            var slot = cmin + (cpref - cmin) * lerp + cflex * flexMultiplier;
            if (control) Place(c, axis, pos, slot);
            else
            {
                // An uncontrolled child keeps its size and is aligned inside its slot: 40 wide in
                // a slot of 60, centred, it moves in by 10. The next child still starts after the
                // whole slot, which is how such children spread out.
                var own = c.rect.size[axis];
                var align = axis == 0 ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;
                Place(c, axis, pos + (slot - own) * align, own);
            }
            pos += slot + spacing;
        }
    }
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool isVertical => true;
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool isVertical => false;
}

/// <summary>Places children in cells of one size, row by row (or column by column).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum StartAxis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 cellSize { get => _cellSize; set => UiChanges.Set(ref _cellSize, value); }
    Vector2 _cellSize = new(100, 100);
    public Vector2 spacing { get => _spacing; set => UiChanges.Set(ref _spacing, value); }
    Vector2 _spacing;
    public Corner startCorner { get => _startCorner; set => UiChanges.Set(ref _startCorner, value); }
    Corner _startCorner;
    public StartAxis startAxis { get => _startAxis; set => UiChanges.Set(ref _startAxis, value); }
    StartAxis _startAxis;
    public Constraint constraint { get => _constraint; set => UiChanges.Set(ref _constraint, value); }
    Constraint _constraint;

    int _constraintCount = 2;

    public int constraintCount
    {
        get => _constraintCount;
        // Kept at 1 or more because the count is used as a divisor for rows and columns.
        set => UiChanges.Set(ref _constraintCount, Math.Max(1, value));
    }

    internal override void CalculateLayoutInput(int axis)
    {
        var n = Children().Count;
        if (axis == 0)
        {
            int minCols, prefCols;
            // The small subtraction keeps float error in an exact division from adding a column: 6
            // / 3 stays 2, while 7 / 3 still rounds up to 3.
            if (constraint == Constraint.FixedColumnCount) minCols = prefCols = constraintCount;
            else if (constraint == Constraint.FixedRowCount) minCols = prefCols = (int)MathF.Ceiling(n / (float)constraintCount - 0.001f);
            else
            {
                // A flexible grid can shrink to one column and prefers a roughly square shape: 10
                // children ask for 4 columns.
                minCols = 1;
                prefCols = (int)MathF.Ceiling(MathF.Sqrt(n));
            }
            // The flexible size of -1 means unset, so the grid itself asks for no share of spare
            // room.
            SetTotals(0, padding.horizontal + Span(minCols, cellSize.X, spacing.X), padding.horizontal + Span(prefCols, cellSize.X, spacing.X), -1);
        }
        else
        {
            int rows;
            if (constraint == Constraint.FixedColumnCount) rows = (int)MathF.Ceiling(n / (float)constraintCount - 0.001f);
            else if (constraint == Constraint.FixedRowCount) rows = constraintCount;
            else
            {
                // The row count depends on how many columns fit the actual width, so the width
                // must be set before heights are measured. One spacing is added because the last
                // column has none after it: width 320 with cells of 100 and spacing 10 gives 330 /
                // 110 = 3 columns. The 0.001 forgives a width that rounding left slightly short.
                var width = transform.rect.width;
                var cols = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                rows = (int)MathF.Ceiling(n / (float)cols);
            }
            var h = padding.vertical + Span(rows, cellSize.Y, spacing.Y);
            SetTotals(1, h, h, -1);
        }
    }

    /// <summary>
    /// Length of a run of cells with gaps only between them: 3 cells of 100 with spacing 10 take
    /// 320. No cells take 0, not a negative gap.
    /// </summary>
    static float Span(int count, float cell, float space) => count <= 0 ? 0 : count * cell + (count - 1) * space;

    internal override void SetLayout(int axis)
    {
        var children = Children();
        var n = children.Count;
        // Leaving early on an empty grid also keeps the Clamp calls below valid, since an upper
        // limit of 0 under a lower limit of 1 throws.
        if (n == 0) return;
        var size = transform.rect.size;
        int cellCountX, cellCountY;
        if (constraint == Constraint.FixedColumnCount)
        {
            cellCountX = constraintCount;
            cellCountY = (int)MathF.Ceiling(n / (float)cellCountX - 0.001f);
        }
        else if (constraint == Constraint.FixedRowCount)
        {
            cellCountY = constraintCount;
            cellCountX = (int)MathF.Ceiling(n / (float)cellCountY - 0.001f);
        }
        else
        {
            // A cell plus spacing of zero or less would break the division, so the count is
            // treated as unlimited; it is cut down to the number of children further on.
            cellCountX = cellSize.X + spacing.X <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.X - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            cellCountY = cellSize.Y + spacing.Y <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.Y - padding.vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
        }
        cellCountX = Math.Max(1, cellCountX);
        cellCountY = Math.Max(1, cellCountY);
        // Relies on the order of Corner: odd values are the right-hand corners, values from 2 up
        // the lower ones.
        var cornerX = (int)startCorner % 2;
        var cornerY = (int)startCorner / 2;
        int perMain, actualX, actualY;
        // perMain is how many children go in one line before wrapping; actualX and actualY are the
        // cells really used, which is what gets aligned. With room for 3 columns and only 2
        // children, actualX is 2, so centring centres those two cells and not an empty third.
        if (startAxis == StartAxis.Horizontal)
        {
            perMain = cellCountX;
            actualX = Math.Clamp(cellCountX, 1, n);
            actualY = Math.Clamp(cellCountY, 1, (int)MathF.Ceiling(n / (float)perMain));
        }
        else
        {
            perMain = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, n);
            actualX = Math.Clamp(cellCountX, 1, (int)MathF.Ceiling(n / (float)perMain));
        }
        if (constraint == Constraint.FixedColumnCount) actualY = Math.Max(actualY, (int)MathF.Ceiling(n / (float)cellCountX));
        var required = new Vector2(Span(actualX, cellSize.X, spacing.X), Span(actualY, cellSize.Y, spacing.Y));
        var start = new Vector2(StartOffset(0, required.X), StartOffset(1, required.Y));
        for (var i = 0; i < n; i++)
        {
            // With 3 per line on the horizontal axis, child 3 lands at x 0, y 1; a right-hand
            // start corner mirrors that x within 3 used columns to 2. Both coordinates are worked
            // out on either call, but only the requested axis is placed.
            int x, y;
            if (startAxis == StartAxis.Horizontal) { x = i % perMain; y = i / perMain; }
            else { x = i / perMain; y = i % perMain; }
            if (cornerX == 1) x = actualX - 1 - x;
            if (cornerY == 1) y = actualY - 1 - y;
            if (axis == 0) Place(children[i], 0, start.X + (cellSize.X + spacing.X) * x, cellSize.X);
            else Place(children[i], 1, start.Y + (cellSize.Y + spacing.Y) * y, cellSize.Y);
        }
    }
}

/// <summary>Sizes its own object to its content's layout size (a layout group or a text on the same object).</summary>
public sealed class ContentSizeFitter : Component
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    public FitMode horizontalFit { get => _horizontalFit; set => UiChanges.Set(ref _horizontalFit, value); }
    FitMode _horizontalFit;
    public FitMode verticalFit { get => _verticalFit; set => UiChanges.Set(ref _verticalFit, value); }
    FitMode _verticalFit;

    protected override void OnEnable() => UiSystem.Attach(this);

    /// <summary>
    /// Takes the size from the layout elements on its own object, so a group there must already be
    /// measured, and must place its children only after this has run. Unconstrained leaves the axis
    /// untouched.
    /// </summary>
    internal void SetLayout(int axis)
    {
        var mode = axis == 0 ? horizontalFit : verticalFit;
        if (mode == FitMode.Unconstrained) return;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(transform, axis) : LayoutUtility.GetPreferredSize(transform, axis);
        if (!float.IsFinite(size)) return;
        transform.SetSizeWithCurrentAnchors(axis == 0 ? Axis.Horizontal : Axis.Vertical, size);
    }
}

/// <summary>Runs layout now.</summary>
public static class LayoutRebuilder
{
    /// <summary>
    /// Runs at once, with this object as the top of the pass: groups above it are neither measured
    /// nor placed again, even if its size changes. A null argument throws.
    /// </summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        LayoutPass.Run(rect.gameObject);
    }

    public static void MarkLayoutForRebuild(RectTransform rect) { }
}

/// <summary>
/// The layout pass over a subtree: for widths and then heights, layout groups measure their children
/// bottom-up, then fitters and groups set sizes and places top-down.
/// </summary>
internal static class LayoutPass
{
    /// <summary>A root's layout groups and controllers as last collected, and the tree shape they were collected at.</summary>
    internal sealed class Collected
    {
        /// <summary>
        /// The UiChanges.Structure value the lists were collected at; -1 marks lists not yet
        /// filled.
        /// </summary>
        public long At = -1;
        /// <summary>
        /// Groups holds only what needs measuring; Controllers holds the same groups plus the
        /// fitters, in the order in which they apply sizes.
        /// </summary>
        public readonly List<LayoutGroup> Groups = [];
        public readonly List<Component> Controllers = [];
        public bool Running;
    }

    public static void Run(SceneObject top)
    {
        // Most roots hold no group or fitter, and their kept flag says so: nothing else of theirs is touched.
        if (!top.activeSelf || top.IsDestroyed || !HasControllersBelow(top)) return;
        // What takes part depends only on the tree's shape (activity, components and their enabling,
        // parents, sibling order): collected again only when that changed.
        var collected = top.LayoutCollected ??= new Collected();
        if (collected.Running)
        {
            // Asked again from inside its own pass: lists of its own, the running pass's stay as they are.
            collected = new Collected();
        }
        // Read before collecting and stored afterwards, so a shape change made during the
        // collection leaves the stamp behind and the next run collects again.
        var structure = UiChanges.Structure;
        if (collected.At != structure)
        {
            collected.Groups.Clear();
            collected.Controllers.Clear();
            Collect(top, collected.Groups, collected.Controllers);
            collected.At = structure;
        }
        var groups = collected.Groups;
        var controllers = collected.Controllers;
        if (controllers.Count == 0) return;
        collected.Running = true;
        try
        {
            // Both phases finish for widths before heights begin, because a height may depend on
            // the final width, as the row count of a flexible grid does.
            for (var axis = 0; axis < 2; axis++)
            {
                // The list is in pre-order, so walking it backwards reaches nested groups before
                // the groups that contain them, and a parent reads fresh child totals.
                for (var i = groups.Count - 1; i >= 0; i--)
                {
                    // Caught for each group, so one failure is reported and the rest of the tree
                    // is still laid out.
                    try { groups[i].CalculateLayoutInput(axis); }
                    catch (Exception e) { UiErrors.Report(e); }
                }
                // Forwards this time: a parent fixes its children's sizes before a nested group
                // divides up its own rect.
                for (var i = 0; i < controllers.Count; i++)
                {
                    try
                    {
                        if (controllers[i] is ContentSizeFitter f) f.SetLayout(axis);
                        else if (controllers[i] is LayoutGroup g) g.SetLayout(axis);
                    }
                    catch (Exception e) { UiErrors.Report(e); }
                }
            }
        }
        finally
        {
            // Reset even when the pass ends in an exception; left set, it would make each later
            // run on this root collect into temporary lists.
            collected.Running = false;
        }
    }

    /// <summary>Pre-order: a fitter before the group on the same object, parents before children.</summary>
    static void Collect(SceneObject o, List<LayoutGroup> groups, List<Component> controllers)
    {
        if (!o.activeSelf || o.IsDestroyed || !HasControllersBelow(o)) return;
        var components = o.ComponentList;
        // Fitters get a loop of their own so that they precede the groups whatever the component
        // order; a group placed first would arrange its children in the size from before the fit.
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ContentSizeFitter { enabled: true } f) controllers.Add(f);
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutGroup { enabled: true } g)
            {
                groups.Add(g);
                controllers.Add(g);
            }
        }
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) Collect(children[i], groups, controllers);
    }

    /// <summary>Whether the object or an active one below it has an enabled group or fitter.</summary>
    static bool HasControllersBelow(SceneObject o) => o.Holds(SceneObject.Held.LayoutControllers, HasController);

    /// <summary>
    /// Looks at one object's own components only. It has to accept the same types and enabled
    /// states as Collect: a new kind of controller missing here would have its subtree skipped
    /// before Collect reached it, and Run needs a branch for it as well.
    /// </summary>
    static readonly Func<SceneObject, bool> HasController = static o =>
    {
        foreach (var c in o.ComponentList)
            if (c is ContentSizeFitter { enabled: true } or LayoutGroup { enabled: true }) return true;
        return false;
    };
}
