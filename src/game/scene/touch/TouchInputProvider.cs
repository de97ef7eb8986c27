using Grelvo.Core;

namespace Grelvo.Scene;

/// <summary>
/// Hands each finger to the handlers that accepted its press. With no finger on the screen, the mouse's left, right and
/// middle buttons are fingers 0, 1 and 2.
/// </summary>
public sealed class TouchInputProvider : Behaviour
{
    private static readonly List<ITouchEvent> mTouchEvents = [];
    private static readonly Dictionary<int, List<TouchItem>> mTouchItems = [];

    /// <summary>The engine's ids of the left, right and middle buttons, which are fingers 0, 1 and 2 here.</summary>
    private static readonly int[] sMouseButtons = [Touch.MouseId, Touch.RightMouseId, Touch.MiddleMouseId];

    public static TouchInputProvider? instance { get; private set; }

    /// <summary>Creates the one provider under the application's root object.</summary>
    public static void Init()
    {
        if (instance.IsAlive())
            return;

        instance = new Scenelet(nameof(TouchInputProvider), GameGlobal.AppHost?.Transform).Add<TouchInputProvider>();
    }

    public static void RegisterTouch(ITouchEvent handler)
    {
        if (!mTouchEvents.Contains(handler))
            mTouchEvents.Add(handler);
    }

    /// <summary>Removes the handler; a finger that it holds ends without its hearing of it.</summary>
    public static void UnregisterTouch(ITouchEvent? handler)
    {
        if (handler == null)
            return;

        mTouchEvents.Remove(handler);
        foreach (List<TouchItem> items in mTouchItems.Values)
        {
            if (Find(items, handler) is not { } item)
                continue;

            item.bDel = true;
            items.Remove(item);
        }
    }

    protected override void OnUpdate()
    {
        if (mTouchEvents.Count == 0)
            return;

        bool hasFingers = false;
        foreach (Touch touch in Input.Touches)
            hasFingers |= !touch.IsMouse;

        // The engine logs an exception, which drops the rest of this frame's input and nothing more.
        if (hasFingers)
        {
            foreach (Touch touch in Input.Touches)
            {
                if (touch.IsMouse)
                    continue;
                if (touch.Stage == TouchStage.Pressed)
                    Begin(touch.Id, touch.Position);
                else
                    Continue(touch.Id, touch.Position, touch.IsOver);
            }
        }
        else
        {
            for (int button = 0; button < sMouseButtons.Length; button++)
                ReadMouse(button, sMouseButtons[button]);
        }
    }

    /// <summary>
    /// A button that is up ends its finger in every frame, as its release may have come while fingers were down and
    /// the mouse was not read.
    /// </summary>
    private static void ReadMouse(int finger, int id)
    {
        foreach (Touch touch in Input.Touches)
        {
            if (touch.Id != id)
                continue;
            if (touch.Stage == TouchStage.Pressed)
                Begin(finger, touch.Position);
            else
                Continue(finger, touch.Position, touch.IsOver);
            return;
        }

        Continue(finger, Input.MousePosition, isEnd: true);
    }

    private static void Begin(int finger, Vector2 pos)
    {
        if (!mTouchItems.TryGetValue(finger, out List<TouchItem>? items))
            mTouchItems[finger] = items = [];

        for (int i = 0; i < mTouchEvents.Count; i++)
        {
            ITouchEvent handler = mTouchEvents[i];
            if (!handler.OnTouchBegin(finger, pos))
                continue;

            TouchItem? item = Find(items, handler);
            if (item == null)
                items.Add(item = new TouchItem(handler));
            item.bStart = true;
        }
    }

    private static void Continue(int finger, Vector2 pos, bool isEnd)
    {
        if (!mTouchItems.TryGetValue(finger, out List<TouchItem>? items))
            return;

        for (int i = 0; i < items.Count;)
        {
            TouchItem item = items[i];
            if (item.bStart)
            {
                item.bStart = !isEnd;
                if (isEnd)
                    item.ev.OnTouchEnd(finger, pos);
                else
                    item.ev.OnTouchMove(finger, pos);
            }

            // A handler may have unregistered itself or an earlier one, which moved the next item into this place.
            if (!item.bDel && i < items.Count && items[i] == item)
                i++;
        }
    }

    private static TouchItem? Find(List<TouchItem> items, ITouchEvent handler)
    {
        foreach (TouchItem item in items)
        {
            if (item.ev == handler)
                return item;
        }

        return null;
    }

    /// <summary>One handler's claim on one finger.</summary>
    private sealed class TouchItem(ITouchEvent handler)
    {
        public readonly ITouchEvent ev = handler;
        public bool bDel;
        public bool bStart;
    }
}
