using System.Numerics;

namespace Ludo.Platform.Ui;

/// <summary>
/// A component that draws in its object's rect and can catch pointer events (<see cref="raycastTarget"/>).
/// Graphics draw in tree order: a parent before its children, earlier siblings first, so the last one
/// drawn at a point is the top-most and receives the touch. Subclasses that override
/// <see cref="OnEnable"/> call the base.
/// </summary>
public abstract class Graphic : Component
{
    Color _color = Color.white;

    /// <summary>Colour, or tint of a sprite; its alpha multiplies with the canvas groups' alpha.</summary>
    public virtual Color color { get => _color; set => _color = value; }

    /// <summary>Whether the graphic catches pointer events (it still does when fully transparent).</summary>
    public bool raycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget == value) return;
            _raycastTarget = value;
            // Hit tests skip the subtrees without targets, known by the tree's shape.
            UiChanges.StructureChanged(Owner);
        }
    }

    bool _raycastTarget = true;

    /// <summary>A shading (<see cref="Material.Grayscale"/>) or null for plain drawing.</summary>
    public Material? material { get; set; }

    /// <summary>The nearest canvas above (or on) the graphic's object.</summary>
    public Canvas? canvas => Owner?.GetComponentInParent<Canvas>();

    protected override void OnEnable() => UiSystem.Attach(this);

    /// <summary>Emits the graphic's triangles and glyphs. <paramref name="ctx"/> has the rect and the mapping to the screen.</summary>
    protected internal abstract void OnPopulate(IUiPainter painter, in UiDrawContext ctx);

    /// <summary>Whether a point of local space (pivot origin, y up) hits the graphic; by default its rect.</summary>
    public virtual bool Raycast(Vector2 localPoint, Rect rect) => rect.Contains(localPoint);

    /// <summary>Kept for callers that mark graphics for redrawing; every frame redraws anyway.</summary>
    public void SetAllDirty() { }

    /// <summary>The colour with the group alpha applied.</summary>
    protected static Color Faded(Color c, float alpha) => c with { a = c.a * alpha };
}

/// <summary>
/// An invisible graphic that catches touches over its rect: a full-screen blocker behind a modal, or
/// a tap catcher on empty space. <see cref="onClick"/> is raised for a tap on it.
/// </summary>
public class TouchBlocker : Graphic, IPointerClickHandler
{
    public UiEvent onClick { get; } = new();

    /// <summary>Stretches the blocker over its parent (over the whole canvas when its parent is the canvas).</summary>
    public bool fillParent { get; set; }

    protected override void Awake()
    {
        if (fillParent) transform.Apply(Place.Stretch);
    }

    protected internal override void OnPopulate(IUiPainter painter, in UiDrawContext ctx) { }

    public virtual void OnPointerClick(PointerEventData eventData) => onClick.Invoke();
}
