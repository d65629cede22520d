using System.Globalization;
using System.Numerics;
using Ludo.Client.Core.Ui.Lists;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Clubs;

/// <summary>The recycling lists of the club modals: a masked, vertically scrolling view over a fixed set of rows.</summary>
public static class ClubListLook
{
    /// <summary>
    /// A <see cref="SimpleScrollView"/> named "scroll_view" filling its panel but for the margins
    /// given, with <paramref name="rows"/> hidden rows "item", "item (1)", … made by <paramref name="row"/>.
    /// </summary>
    public static SceneObject SimpleList(float rowWidth, int rows, Func<SceneObject> row, float side, float top, float bottom)
    {
        ArgumentNullException.ThrowIfNull(row);
        var content = new SceneObject("content", Place.TopLeft(rowWidth, 0));
        for (int i = 0; i < rows; i++)
        {
            var item = row();
            item.name = i == 0 ? "item" : "item (" + i.ToString(CultureInfo.InvariantCulture) + ")";
            item.SetActive(false);
            content.Add(item);
        }
        // Pivoted at its top-left corner, where the list puts its content.
        return new SceneObject("scroll_view", new Place(Vector2.Zero, Vector2.One, new(0, 1), new(side, -top), new(-2 * side, -top - bottom)))
        {
            new RectMask2D(), new Image(new Color(0, 0, 0, 0.001f)), content,
        }
            .With<ScrollRect>(s =>
            {
                s.content = content.transform;
                s.horizontal = false;
            })
            .With<SimpleScrollView>(v => v.scrollContent = content.transform);
    }
}
