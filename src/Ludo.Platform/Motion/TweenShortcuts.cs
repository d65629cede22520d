/*
 * Builds ready-made tweens for rect transforms, scene objects and widgets. A shortcut hands the
 * object, a getter, a setter, an end value and a duration to the tween factory, then binds the
 * result to an engine object so that the tween stops with it. The accessors are static lambdas
 * that capture nothing and cast the object they are given, so the cast must match the object
 * passed beside them. Calling a shortcut reads no start value: the getter runs when the tween
 * starts, after its delay. The scene object overloads only forward to the object's transform.
 */
using System.Numerics;

namespace Ludo.Platform.Motion;

/// <summary>Something with a tint that tweens can change (images, texts).</summary>
public interface IColorTarget
{
    /// <summary>
    /// Fading alpha reads this back at each step and writes it again with another alpha, so a
    /// setter that changes the other channels would make the tint drift during a fade.
    /// </summary>
    Color color { get; set; }
}

/// <summary>Something with an alpha of its own (a group fade).</summary>
public interface IAlphaTarget
{
    /// <summary>
    /// Written as the tween computes it, without clamping: going from 0 to 1, an eased progress of
    /// 1.1 writes 1.1.
    /// </summary>
    float alpha { get; set; }
}

/// <summary>A filled picture whose visible part runs from 0 to 1.</summary>
public interface IFillTarget
{
    /// <summary>
    /// The fill tween clamps what it writes to 0..1, but the start value it reads from here is used
    /// as it is.
    /// </summary>
    float fillAmount { get; set; }
}

/// <summary>
/// Tweens on a rect transform, bound to its object: each stops when the object is destroyed. Axis
/// tweens (x or y alone) leave the other axes free for other tweens.
/// </summary>
public static class TransformTweens
{
    /// <summary>
    /// The target is the game object, not the transform, because KillTweens looks tweens up by that
    /// same object. Binding to anything else would have to change there too.
    /// </summary>
    static Tweener<T> Bind<T>(Tweener<T> tween, RectTransform t) where T : struct => tween.SetTarget(t.gameObject);

    /// <summary>The world position of the pivot.</summary>
    public static Tweener<Vector3> Move(this RectTransform t, Vector3 to, float duration) =>
        Bind(Tweens.On(t, static o => ((RectTransform)o).position, static (o, v) => ((RectTransform)o).position = v, to, duration), t);

    /// <summary>
    /// The setter reads the position again at each step and replaces only X, so what another tween
    /// wrote to Y in the same frame survives: at (3, 5, 0) a step to 4 writes (4, 5, 0).
    /// </summary>
    public static Tweener<float> MoveX(this RectTransform t, float to, float duration) =>
        Bind(Tweens.On(t, static o => ((RectTransform)o).position.X, static (o, v) => { var r = (RectTransform)o; r.position = r.position with { X = v }; }, to, duration), t);

    /// <summary>
    /// Move writes all three axes, so it competes with this one on Y. The runner plays tweens in
    /// the order they were made, so the later made of the two decides the frame's Y.
    /// </summary>
    public static Tweener<float> MoveY(this RectTransform t, float to, float duration) =>
        Bind(Tweens.On(t, static o => ((RectTransform)o).position.Y, static (o, v) => { var r = (RectTransform)o; r.position = r.position with { Y = v }; }, to, duration), t);

    /// <summary>
    /// Z is written along with X and Y: a target with z 0 also brings the object to local z 0. Use
    /// the single axis forms to leave depth alone.
    /// </summary>
    public static Tweener<Vector3> MoveLocal(this RectTransform t, Vector3 to, float duration) =>
        Bind(Tweens.On(t, static o => ((RectTransform)o).localPosition, static (o, v) => ((RectTransform)o).localPosition = v, to, duration), t);

    /// <summary>
    /// The end is a coordinate, not a distance. Chain SetRelative for a distance: from 20, a value
    /// of 50 then ends at 70.
    /// </summary>
    public static Tweener<float> MoveLocalX(this RectTransform t, float to, float duration) =>
        Bind(Tweens.On(t, static o => ((RectTransform)o).localPosition.X, static (o, v) => { var r = (RectTransform)o; r.localPosition = r.localPosition with { X = v }; }, to, duration), t);

    /// <summary>
    /// The start is read once; if other code moves Y while this plays, the next step overwrites
    /// that move.
    /// </summary>
    public static Tweener<float> MoveLocalY(this RectTransform t, float to, float duration) =>
        Bind(Tweens.On(t, static o => ((RectTransform)o).localPosition.Y, static (o, v) => { var r = (RectTransform)o; r.localPosition = r.localPosition with { Y = v }; }, to, duration), t);

    public static Tweener<Vector2> MoveAnchored(this RectTransform t, Vector2 to, float duration) =>
        Bind(Tweens.On(t, static o => ((RectTransform)o).anchoredPosition, static (o, v) => ((RectTransform)o).anchoredPosition = v, to, duration), t);

    /// <summary>
    /// The uniform overload comes through here as well, so 2 becomes (2, 2, 2). All axes are
    /// written, which overrides a ScaleX or ScaleY made earlier and still playing.
    /// </summary>
    public static Tweener<Vector3> ScaleTo(this RectTransform t, Vector3 to, float duration) =>
        Bind(Tweens.On(t, static o => ((RectTransform)o).localScale, static (o, v) => ((RectTransform)o).localScale = v, to, duration), t);

    /// <summary>The same scale on every axis.</summary>
    public static Tweener<Vector3> ScaleTo(this RectTransform t, float to, float duration) => t.ScaleTo(new Vector3(to), duration);

    /// <summary>
    /// Going to a negative scale mirrors the object and passes through zero width: from 1 to -1,
    /// half progress gives 1 + (-2) * 0.5 = 0.
    /// </summary>
    public static Tweener<float> ScaleX(this RectTransform t, float to, float duration) =>
        Bind(Tweens.On(t, static o => ((RectTransform)o).localScale.X, static (o, v) => { var r = (RectTransform)o; r.localScale = r.localScale with { X = v }; }, to, duration), t);

    public static Tweener<float> ScaleY(this RectTransform t, float to, float duration) =>
        Bind(Tweens.On(t, static o => ((RectTransform)o).localScale.Y, static (o, v) => { var r = (RectTransform)o; r.localScale = r.localScale with { Y = v }; }, to, duration), t);

    /// <summary>Turns to a local z angle in degrees (no wrapping: from 350 to 10 it turns back 340°).</summary>
    public static Tweener<float> RotateTo(this RectTransform t, float degrees, float duration) =>
        Bind(Tweens.On(t, static o => ((RectTransform)o).localEulerAngles.Z, static (o, v) => { var r = (RectTransform)o; r.localEulerAngles = r.localEulerAngles with { Z = v }; }, degrees, duration), t);

    /// <summary>Turns by <paramref name="degrees"/> from wherever it is when it starts.</summary>
    public static Tweener<float> RotateBy(this RectTransform t, float degrees, float duration) =>
        t.RotateTo(degrees, duration).SetRelative();

    /// <summary>The size beyond the anchors (the rect's size for point anchors).</summary>
    public static Tweener<Vector2> SizeTo(this RectTransform t, Vector2 to, float duration) =>
        Bind(Tweens.On(t, static o => ((RectTransform)o).sizeDelta, static (o, v) => ((RectTransform)o).sizeDelta = v, to, duration), t);

    /// <summary>
    /// Works on the real width, whatever the anchors, where SizeTo works on the size beyond them.
    /// With anchors 800 apart and a sizeDelta of -100 the width is 700, so WidthTo(600) runs from
    /// 700 to 600.
    /// </summary>
    public static Tweener<float> WidthTo(this RectTransform t, float to, float duration) =>
        Bind(Tweens.On(t, static o => ((RectTransform)o).rect.width, static (o, v) => ((RectTransform)o).SetSizeWithCurrentAnchors(Axis.Horizontal, v), to, duration), t);

    /// <summary>
    /// Sets the vertical axis alone, so it can play beside WidthTo; SizeTo writes both axes and
    /// would compete with it.
    /// </summary>
    public static Tweener<float> HeightTo(this RectTransform t, float to, float duration) =>
        Bind(Tweens.On(t, static o => ((RectTransform)o).rect.height, static (o, v) => ((RectTransform)o).SetSizeWithCurrentAnchors(Axis.Vertical, v), to, duration), t);

    /// <summary>Swings the scale out by <paramref name="punch"/> and back to where it was.</summary>
    public static Tweener<Vector3> PunchScale(this RectTransform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Bind(Tweens.Punch(t, static o => ((RectTransform)o).localScale, static (o, v) => ((RectTransform)o).localScale = v, punch, duration, vibrato, elasticity), t);

    /// <summary>
    /// The swing is measured from the position read at its start. A second punch begun while the
    /// first is 12 units out takes that displaced place as its rest and returns there, so finish
    /// the first one before starting another.
    /// </summary>
    public static Tweener<Vector3> PunchPosition(this RectTransform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Bind(Tweens.Punch(t, static o => ((RectTransform)o).localPosition, static (o, v) => ((RectTransform)o).localPosition = v, punch, duration, vibrato, elasticity), t);

    /// <summary>Kills the tweens bound to this object; with <paramref name="complete"/> they first jump to their end.</summary>
    public static int KillTweens(this RectTransform t, bool complete = false) => Tweens.Kill(t.gameObject, complete);

    // The same on the object.
    public static Tweener<Vector3> Move(this SceneObject o, Vector3 to, float duration) => o.transform.Move(to, duration);
    public static Tweener<float> MoveX(this SceneObject o, float to, float duration) => o.transform.MoveX(to, duration);
    public static Tweener<float> MoveY(this SceneObject o, float to, float duration) => o.transform.MoveY(to, duration);
    public static Tweener<Vector3> MoveLocal(this SceneObject o, Vector3 to, float duration) => o.transform.MoveLocal(to, duration);
    public static Tweener<float> MoveLocalX(this SceneObject o, float to, float duration) => o.transform.MoveLocalX(to, duration);
    public static Tweener<float> MoveLocalY(this SceneObject o, float to, float duration) => o.transform.MoveLocalY(to, duration);
    public static Tweener<Vector2> MoveAnchored(this SceneObject o, Vector2 to, float duration) => o.transform.MoveAnchored(to, duration);
    public static Tweener<Vector3> ScaleTo(this SceneObject o, Vector3 to, float duration) => o.transform.ScaleTo(to, duration);
    public static Tweener<Vector3> ScaleTo(this SceneObject o, float to, float duration) => o.transform.ScaleTo(to, duration);
    public static Tweener<float> ScaleX(this SceneObject o, float to, float duration) => o.transform.ScaleX(to, duration);
    public static Tweener<float> ScaleY(this SceneObject o, float to, float duration) => o.transform.ScaleY(to, duration);
    public static Tweener<float> RotateTo(this SceneObject o, float degrees, float duration) => o.transform.RotateTo(degrees, duration);
    /// <summary>
    /// The end is the angle read at the start plus the given degrees: from 30, turning by 90 ends
    /// at 120. Nothing wraps, so 360 plays a full turn.
    /// </summary>
    public static Tweener<float> RotateBy(this SceneObject o, float degrees, float duration) => o.transform.RotateBy(degrees, duration);
    public static Tweener<Vector2> SizeTo(this SceneObject o, Vector2 to, float duration) => o.transform.SizeTo(to, duration);
    public static Tweener<float> WidthTo(this SceneObject o, float to, float duration) => o.transform.WidthTo(to, duration);
    public static Tweener<float> HeightTo(this SceneObject o, float to, float duration) => o.transform.HeightTo(to, duration);
    /// <summary>
    /// Optional values are filled in by the overload that is called, so these defaults must be kept
    /// equal to those of the rect transform form. The same holds for PunchPosition.
    /// </summary>
    public static Tweener<Vector3> PunchScale(this SceneObject o, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        o.transform.PunchScale(punch, duration, vibrato, elasticity);
    public static Tweener<Vector3> PunchPosition(this SceneObject o, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        o.transform.PunchPosition(punch, duration, vibrato, elasticity);
    /// <summary>
    /// Passes the object itself, which is what the transform tweens are bound to.
    /// </summary>
    public static int KillTweens(this SceneObject o, bool complete = false) => Tweens.Kill(o, complete);
}

/// <summary>Colour, alpha and fill tweens on widgets; bound to the widget when it is a component.</summary>
public static class WidgetTweens
{
    /// <summary>
    /// An interface says nothing about lifetime, so the type is checked at run time. A target that
    /// is no engine object leaves the tween unbound: nothing ends it along with the target, and the
    /// caller has to kill it when the target goes out of use.
    /// </summary>
    static Tweener<T> Bind<T>(Tweener<T> tween, object target) where T : struct =>
        target is EngineObject o ? tween.SetTarget(o) : tween;

    /// <summary>
    /// Alpha is moved with the colour: halfway from (1, 0, 0, 1) to (0, 0, 1, 0) it writes (0.5, 0,
    /// 0.5, 0.5). A FadeTo on the same target therefore competes with it.
    /// </summary>
    public static Tweener<Color> ColorTo(this IColorTarget target, Color to, float duration) =>
        Bind(Tweens.On(target, static o => ((IColorTarget)o).color, static (o, v) => ((IColorTarget)o).color = v, to, duration), target);

    /// <summary>Fades the tint's alpha, leaving its colour free.</summary>
    public static Tweener<float> FadeTo(this IColorTarget target, float alpha, float duration) =>
        Bind(Tweens.On(target, static o => ((IColorTarget)o).color.a, static (o, v) => { var c = (IColorTarget)o; c.color = c.color with { a = v }; }, alpha, duration), target);

    /// <summary>
    /// Having a name other than FadeTo keeps the call unambiguous on a type that implements both
    /// the colour and the alpha interface.
    /// </summary>
    public static Tweener<float> AlphaTo(this IAlphaTarget target, float alpha, float duration) =>
        Bind(Tweens.On(target, static o => ((IAlphaTarget)o).alpha, static (o, v) => ((IAlphaTarget)o).alpha = v, alpha, duration), target);

    /// <summary>
    /// Only the written value is clamped, not the amount. From 0 to 1.5 with linear progress the
    /// picture is full after two thirds of the duration and then stands still until the tween ends.
    /// </summary>
    public static Tweener<float> FillTo(this IFillTarget target, float amount, float duration) =>
        Bind(Tweens.On(target, static o => ((IFillTarget)o).fillAmount, static (o, v) => ((IFillTarget)o).fillAmount = Math.Clamp(v, 0, 1), amount, duration), target);
}

/// <summary>Colour, alpha and fill tweens on the UI widgets (images, texts, canvas groups), bound to them.</summary>
public static class UiTweens
{
    /// <summary>
    /// Bound to the graphic component rather than to its game object, with no run-time check since
    /// the type is known here.
    /// </summary>
    public static Tweener<Color> ColorTo(this Ui.Graphic graphic, Color to, float duration) =>
        Tweens.On(graphic, static o => ((Ui.Graphic)o).color, static (o, v) => ((Ui.Graphic)o).color = v, to, duration).SetTarget(graphic);

    /// <summary>Fades the graphic's alpha, leaving its colour free for other tweens.</summary>
    public static Tweener<float> FadeTo(this Ui.Graphic graphic, float alpha, float duration) =>
        Tweens.On(graphic, static o => ((Ui.Graphic)o).color.a, static (o, v) => { var g = (Ui.Graphic)o; g.color = g.color with { a = v }; }, alpha, duration).SetTarget(graphic);

    /// <summary>
    /// The clamp absorbs eases that overshoot: a step to 1.1 writes 1, so a back ease shows no
    /// swing past a full image.
    /// </summary>
    public static Tweener<float> FillTo(this Ui.Image image, float amount, float duration) =>
        Tweens.On(image, static o => ((Ui.Image)o).fillAmount, static (o, v) => ((Ui.Image)o).fillAmount = Math.Clamp(v, 0, 1), amount, duration).SetTarget(image);

    /// <summary>
    /// Unlike the fill, alpha reaches the group unclamped, so an overshooting ease writes values
    /// outside 0..1.
    /// </summary>
    public static Tweener<float> FadeTo(this Ui.CanvasGroup group, float alpha, float duration) =>
        Tweens.On(group, static o => ((Ui.CanvasGroup)o).alpha, static (o, v) => ((Ui.CanvasGroup)o).alpha = v, alpha, duration).SetTarget(group);
}
