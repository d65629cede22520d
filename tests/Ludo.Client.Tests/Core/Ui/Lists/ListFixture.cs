/*
 * Supplies the data entries, the row component and the scene builders that list tests share. Area
 * returns an unspawned tree, so that a caller can still add rows or components before spawning it;
 * Dynamic does so itself, passing Row as the template. Each TestRow keeps the entry it was last
 * given, and Held reads those indices back for comparison with Range.
 */
using System.Numerics;
using Ludo.Client.Core.Ui.Lists;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Core.Ui.Lists;

sealed class Entry(int index) : BaseScrollData
{
    public readonly int index = index;
}

sealed class TestRow : BaseScrollItem
{
    public Entry? shown;
    public int initialised;

    public override float GetHeight() => rectTransform.rect.height;
    public override float GetWidth() => rectTransform.rect.width;
    public override void SetInfo(BaseScrollData data)
    {
        shown = (Entry)data;
        // Row puts the Text on the same object as this component, so the lookup succeeds for rows
        // built there.
        gameObject.GetComponent<Text>()!.text = "row " + shown.index;
    }
    public override void Initialise() => initialised++;
}

/// <summary>A scroll area whose top-left corner is its local origin, with a content pivoted at its own top left.</summary>
static class ListScene
{
    public const float RowHeight = 80;
    public const float RowWidth = 600;

    public static SceneObject Row() => new SceneObject("row", Place.Centre(RowWidth, RowHeight)) { new Text() }.With<TestRow>();

    public static List<BaseScrollData> Entries(int count) => Enumerable.Range(0, count).Select(i => (BaseScrollData)new Entry(i)).ToList();

    public static SceneObject Area(float viewportHeight, out SceneObject content, ScrollRect.MovementType movement = ScrollRect.MovementType.Elastic)
    {
        // The local copy exists because a lambda cannot capture an out parameter.
        var c = new SceneObject("content", Place.TopLeft(RowWidth, 0));
        content = c;
        return new SceneObject("list", new Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 1), Vector2.Zero, new(RowWidth, viewportHeight)))
        {
            c,
        }.With<ScrollRect>(s =>
        {
            s.content = c.transform;
            s.horizontal = false;
            s.movementType = movement;
            // Without inertia, no leftover speed moves the content after a test has placed it.
            s.inertia = false;
        });
    }

    public static DynamicScrollView Dynamic(float viewportHeight, bool bottomToTop, out SceneObject content,
        ScrollRect.MovementType movement = ScrollRect.MovementType.Elastic)
    {
        var area = Area(viewportHeight, out content, movement);
        var c = content;
        area.With<DynamicScrollView>(v =>
        {
            v.scrollItemTemplate = Row;
            v.scrollContent = c;
            v.bottomToTop = bottomToTop;
        });
        return SceneObject.Spawn(area).GetComponent<DynamicScrollView>()!;
    }

    public static float Y(SceneObject content) => content.transform.localPosition.Y;

    public static void SetY(SceneObject content, float y) =>
        content.transform.localPosition = content.transform.localPosition with { Y = y };

    /// <summary>
    /// Throws on a view that has not been given an entry yet, since shown is then null.
    /// </summary>
    public static int[] Held(IEnumerable<BaseScrollItem> views) => views.Select(v => ((TestRow)v).shown!.index).ToArray();

    /// <summary>
    /// Both ends are included: Range(4, 11) gives 11 - 4 + 1 = 8 numbers.
    /// </summary>
    public static int[] Range(int first, int last) => Enumerable.Range(first, last - first + 1).ToArray();
}
