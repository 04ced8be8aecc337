/// <summary>
/// Turns touches into swipes: once a touch has moved more than <see cref="SWIPE_THRESHOLD"/> pixels
/// from where the swipe is measured, and more along one axis than the other, it raises the direction
/// on <see cref="onSwipe"/> ((0, 1) up, (0, −1) down, (1, 0) right, (−1, 0) left) and measures the
/// next swipe from there. With <see cref="detectSwipeAfterRelease"/> it tests only when the touch ends.
/// </summary>
public class SwipeDetector : Component
{
    public Vector2 fingerDownPos;
    public Vector2 fingerUpPos;
    public bool detectSwipeAfterRelease;
    public float SWIPE_THRESHOLD = 20f;
    public EventChannel<Vector2>? onSwipe;

    protected override void Update()
    {
        // The same touches, in the same order, as InputHelper.GetTouches, without a new list each frame.
        var touches = Input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    fingerUpPos = touch.Position;
                    fingerDownPos = touch.Position;
                    break;
                case TouchPhase.Moved when !detectSwipeAfterRelease:
                    fingerDownPos = touch.Position;
                    DetectSwipe();
                    break;
                case TouchPhase.Ended:
                    fingerDownPos = touch.Position;
                    DetectSwipe();
                    break;
            }
        }
    }

    /// <summary>Raises a swipe when the movement since the last one is long enough and mostly along one axis.</summary>
    public void DetectSwipe()
    {
        var vertical = VerticalMoveValue();
        var horizontal = HorizontalMoveValue();
        if (vertical > SWIPE_THRESHOLD && vertical > horizontal)
        {
            if (fingerDownPos.Y - fingerUpPos.Y > 0f)
                OnSwipeUp();
            else
                OnSwipeDown();
            fingerUpPos = fingerDownPos;
        }
        else if (horizontal > SWIPE_THRESHOLD && horizontal > vertical)
        {
            if (fingerDownPos.X - fingerUpPos.X > 0f)
                OnSwipeRight();
            else
                OnSwipeLeft();
            fingerUpPos = fingerDownPos;
        }
    }

    public float VerticalMoveValue() => MathF.Abs(fingerDownPos.Y - fingerUpPos.Y);

    public float HorizontalMoveValue() => MathF.Abs(fingerDownPos.X - fingerUpPos.X);

    public void OnSwipeUp() => onSwipe?.Raise(new Vector2(0f, 1f));

    public void OnSwipeDown() => onSwipe?.Raise(new Vector2(0f, -1f));

    public void OnSwipeLeft() => onSwipe?.Raise(new Vector2(-1f, 0f));

    public void OnSwipeRight() => onSwipe?.Raise(new Vector2(1f, 0f));
}
