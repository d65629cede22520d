using Ludo.Client.Core.Ui.Lists;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Look;

/// <summary>
/// A list that scrolls up and down: a viewport that clips its content and takes a drag anywhere on it
/// (a touch surface under the rows), the content as its one scrolled child. A recycling list of rows or
/// a list of rows made in advance rides on the same viewport.
/// </summary>
public static class ScrollList
{
    /// <summary>The surface that takes the drag: all but invisible.</summary>
    public static readonly Color TouchSurface = new(0, 0, 0, 0.001f);

    /// <summary>The viewport at <paramref name="place"/> with its <see cref="ScrollRect"/> over <paramref name="content"/>.</summary>
    public static SceneObject Build(string name, Place place, SceneObject content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return new SceneObject(name, place)
        {
            new RectMask2D(),
            new Image(TouchSurface),
            content,
        }.With<ScrollRect>(s =>
        {
            s.content = content.transform;
            s.horizontal = false;
        });
    }

    /// <summary>
    /// A recycling list: rows made by <paramref name="row"/> as they come into view, laid out from the
    /// content's top-left corner, the first row at the top (or, with <paramref name="bottomToTop"/>, at the bottom).
    /// </summary>
    public static SceneObject Recycling(string name, Place place, SceneObject content, Func<SceneObject> row, bool bottomToTop = false) =>
        Build(name, place, content).With<DynamicScrollView>(v =>
        {
            v.scrollItemTemplate = row;
            v.scrollContent = content;
            v.bottomToTop = bottomToTop;
        });

    /// <summary>A list of the rows already under <paramref name="content"/>, filled in their order.</summary>
    public static SceneObject Simple(string name, Place place, SceneObject content) =>
        Build(name, place, content).With<SimpleScrollView>(v => v.scrollContent = content.transform);
}
