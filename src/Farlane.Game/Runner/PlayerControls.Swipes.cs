using Farlane.Engine;

namespace Farlane.Game.Runner;

// The touch swipes, worked out once a frame.
public partial class PlayerControls
{
    public float minSwipeDistX;
    public float minSwipeDistY;
    internal Vec2 startPos;
    internal bool canDetectSwipe = true;

    // The swipe code is worked out once per frame, however often it is asked.
    private int _swipeFrame = -1;
    private int _swipeCode;

    /// <summary>The swipe code of this frame: 0 none, 1 up, 2 down, 3 right, 4 left. The argument is not read.</summary>
    public int AndroidControls(int type)
    {
        int frame = Time.FrameCount;
        if (_swipeFrame == frame)
        {
            return _swipeCode;
        }

        _swipeFrame = frame;
        _swipeCode = DetectSwipe();
        return _swipeCode;
    }

    private int DetectSwipe()
    {
        if (!canDetectSwipe || Input.TouchCount == 0)
        {
            return SwipeCode.None;
        }

        Touch touch = Input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            startPos = touch.Position;
            return SwipeCode.None;
        }

        if (touch.Phase != TouchPhase.Ended)
        {
            return SwipeCode.None;
        }

        float sy = touch.Position.Y - startPos.Y;
        float sx = touch.Position.X - startPos.X;
        float dy = MathF.Abs(sy);
        float dx = MathF.Abs(sx);
        if (dy > dx && dy > minSwipeDistY)
        {
            return sy >= 0f ? SwipeCode.Up : SwipeCode.Down;
        }

        if (dx > minSwipeDistX)
        {
            return sx >= 0f ? SwipeCode.Right : SwipeCode.Left;
        }

        return SwipeCode.None;
    }
}
