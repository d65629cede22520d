using System.Collections;
using System.Numerics;
using Ludo.Platform;

namespace Ludo.Client.Core.Ui.Animations;

/// <summary>
/// Sends a series of flyers (copies of a template carrying a <see cref="BezierAnimation"/>) from one
/// point to another, 0.2 s apart, and calls back a second after the last one has left. The run
/// belongs to the main-thread dispatcher, so it completes even if the spawner goes away.
/// </summary>
public class AnimateTemplates : Component
{
    /// <summary>Seconds between two flyers.</summary>
    public const float SpawnInterval = 0.2f;

    /// <summary>Seconds from the last flyer's interval to the callback.</summary>
    public const float FinishDelay = 1f;

    public int templateCount;

    /// <summary>The flyer's template; its root must carry a <see cref="BezierAnimation"/>.</summary>
    public Func<SceneObject>? template;

    public void StartSwapAnimation(RectTransform startPoint, RectTransform targetPoint, int count,
        Func<SceneObject> templateObject, string parentName, Action? callBack)
    {
        templateCount = count;
        template = templateObject;
        var dispatcher = MainThreadDispatcher.Instance;
        if (dispatcher == null)
            return;
        dispatcher.Enqueue(Spawn(startPoint, targetPoint, count, templateObject, parentName, callBack));
    }

    static IEnumerator Spawn(RectTransform startPoint, RectTransform targetPoint, int count,
        Func<SceneObject> templateObject, string parentName, Action? callBack)
    {
        for (int i = 0; i < count; i++)
        {
            var flyer = Instantiate(templateObject, Vector3.Zero);
            flyer.transform.localEulerAngles = Vector3.Zero;
            flyer.SetParent(SceneObject.Find(parentName), true);
            flyer.transform.localScale = Vector3.One;
            if (flyer.GetComponent<BezierAnimation>() is { } flight)
            {
                flight.p0 = startPoint;
                flight.p1 = startPoint;
                flight.p2 = targetPoint;
                flight.target = targetPoint;
                flight.DoAnim(true);
            }
            else
            {
                // A copy that cannot fly would stay on screen for good.
                Destroy(flyer);
            }
            yield return new WaitForSeconds(SpawnInterval);
        }
        yield return new WaitForSeconds(FinishDelay);
        callBack?.Invoke();
    }
}
