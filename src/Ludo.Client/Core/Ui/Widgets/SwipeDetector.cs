using System.Numerics;
using Ludo.Platform;
using Ludo.Platform.Input;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Widgets;

/// <summary>
/// Turns touch drags into swipe events. A movement counts once it is longer than
/// <see cref="SWIPE_THRESHOLD"/> pixels along its main axis; after each swipe the start point moves
/// up, so a long drag can raise several swipes in a row.
/// </summary>
public class SwipeDetector : Component
{
    public UiEvent onSwipeLeft { get; } = new();
    public UiEvent onSwipeRight { get; } = new();
    public UiEvent onSwipeUp { get; } = new();
    public UiEvent onSwipeDown { get; } = new();

    /// <summary>Look only at where the touch ends, not at the movement on the way.</summary>
    public bool detectOnlyAfterRelease;

    /// <summary>Count a release only inside the rectangle of <see cref="parentTransform"/>'s size around the screen centre.</summary>
    public bool detectOnlyInsideObject;

    public RectTransform? parentTransform;

    public float SWIPE_THRESHOLD = 20f;

    public Vector2 fingerDown;
    public Vector2 fingerUp;
    public float screenCenterX;
    public float screenCenterY;
    public float halfWidth;
    public float halfHeight;

    protected override void Start()
    {
        screenCenterX = Screen.width / 2;
        screenCenterY = Screen.height / 2;
        if (detectOnlyInsideObject && parentTransform != null)
        {
            var r = parentTransform.rect;
            halfWidth = r.width / 2;
            halfHeight = r.height / 2;
        }
    }

    protected override void Update()
    {
        foreach (var touch in Input.touches)
            HandleTouch(touch.phase, touch.position);
    }

    /// <summary>One touch of this frame.</summary>
    public void HandleTouch(TouchPhase phase, Vector2 position)
    {
        switch (phase)
        {
            case TouchPhase.Began:
                fingerUp = position;
                fingerDown = position;
                break;
            case TouchPhase.Moved:
                if (!detectOnlyAfterRelease)
                {
                    fingerDown = position;
                    CheckSwipe();
                }
                break;
            case TouchPhase.Ended:
                fingerDown = position;
                if (!detectOnlyInsideObject || withinObjectBoundary(position.X, position.Y))
                    CheckSwipe();
                break;
        }
    }

    /// <summary>Whether the point lies strictly inside the rectangle of half sizes around the screen centre.</summary>
    public bool withinObjectBoundary(float x, float y) =>
        x > screenCenterX - halfWidth && x < screenCenterX + halfWidth
        && y > screenCenterY - halfHeight && y < screenCenterY + halfHeight;

    void CheckSwipe()
    {
        float dy = Math.Abs(fingerDown.Y - fingerUp.Y);
        float dx = Math.Abs(fingerDown.X - fingerUp.X);
        if (dy > SWIPE_THRESHOLD && dy > dx)
        {
            if (fingerDown.Y > fingerUp.Y)
                OnSwipeUp();
            else if (fingerDown.Y < fingerUp.Y)
                OnSwipeDown();
            fingerUp = fingerDown;
        }
        else if (dx > SWIPE_THRESHOLD && dx > dy)
        {
            if (fingerDown.X > fingerUp.X)
                OnSwipeRight();
            else if (fingerDown.X < fingerUp.X)
                OnSwipeLeft();
            fingerUp = fingerDown;
        }
    }

    public void OnSwipeUp() => onSwipeUp.Invoke();

    public void OnSwipeDown() => onSwipeDown.Invoke();

    public void OnSwipeRight() => onSwipeRight.Invoke();

    public void OnSwipeLeft() => onSwipeLeft.Invoke();
}
