using Grelvo.LuaHost;
using Grelvo.Platform.Ui;

namespace Grelvo.Lobby;

/// <summary>A column of children of different heights that a scroll view moves as one block.</summary>
public sealed class LurinUIScrollObjects : Behaviour
{
    /// <summary>Whether the children are stacked by name instead of in their order.</summary>
    [Authored] public bool sorted;

    [Authored] public bool hideInactive = true;
    [Authored] public Direction direction;

    /// <summary>Half the gap between two children.</summary>
    [Authored] public int padding;

    private readonly List<Transform> mChildren = [];
    private readonly LuaFunctionMap callbackFunc = new();

    /// <summary>The way in which the list grows.</summary>
    public enum Direction
    {
        Down,
        Up,
    }

    public Action? onDragWhenStarted { get; set; }

    /// <summary>Sent after every movement.</summary>
    public Action? onDragWithinBounds { get; set; }

    public Action? onDragWhenFinished { get; set; }

    /// <summary>Scripts can set it, but this list recycles nothing and so never sends it.</summary>
    public Action? onDragAfterRecycle { get; set; }

    public LurinUIScrollView? mScroll { get; private set; }

    /// <summary>The children that are stacked, as last collected.</summary>
    public IReadOnlyList<Transform> children => mChildren.Count > 0 ? mChildren : CollectChildren();

    internal Vector3 mBasedOnPos { get; set; }

    /// <summary>Stacks the children by the heights of their widgets, from where the first one is.</summary>
    public static void RepositionVariableSize(IReadOnlyList<Transform> children, int spacing, Direction direction)
    {
        float start = children.Count > 0 ? MathF.Ceiling(children[0].LocalPosition.Y) : 0;
        float stacked = 0;
        for (int i = 0; i < children.Count; i++)
        {
            Transform child = children[i];
            float y = start + (direction == Direction.Up ? stacked : -stacked) - (i == 0 ? 0 : spacing);
            child.LocalPosition = child.LocalPosition with { Y = y };
            stacked += 2 * spacing + MathF.Ceiling(Widget.MeasureBounds(child, child).Height * child.LocalScale.Y);
        }
    }

    public static int SortByName(Transform a, Transform b) =>
        string.Compare(a.Name, b.Name, StringComparison.CurrentCultureIgnoreCase);

    /// <summary>Binds the list to the scroll view above it.</summary>
    public void Init()
    {
        mBasedOnPos = Transform.LocalPosition;
        mScroll = Scenelet.GetInParents<LurinUIScrollView>();
        if (mScroll is null)
            return;

        mScroll.ForcePreAwake();
        mScroll.onDragScroll = OnDragScroll;
        mScroll.onDragStarted = OnDragStarted;
        mScroll.onDragFinished = () => onDragWhenFinished?.Invoke();
    }

    /// <summary>Puts the list back where it began and, when <paramref name="inst"/>, into bounds.</summary>
    public void ResetPosition(bool inst)
    {
        Transform.LocalPosition = mBasedOnPos;
        if (inst)
            RestrictNow();
    }

    /// <summary>Jumps so that a child is where the list began, as far as the bounds allow.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The list has children, but none of that index.</exception>
    public void RestrainScroll(int index)
    {
        if (CollectChildren().Count == 0)
            return;
        Transform.LocalPosition = mBasedOnPos - mChildren[index].LocalPosition;
        RestrictNow();
    }

    public void RepositionNow() => RepositionVariableSize(CollectChildren(), padding, direction);

    public void SetDragSvGap(float svGapVal) => mScroll?.momentumAmount = svGapVal;

    /// <inheritdoc cref="LuaFunctionMap.Set"/>
    public void SetScriptFunc(string name, LuaFunction? function) => callbackFunc.Set(name, function);

    protected override void OnDestroy()
    {
        onDragWhenStarted = onDragWithinBounds = onDragWhenFinished = onDragAfterRecycle = null;
        callbackFunc.Clear();
    }

    private List<Transform> CollectChildren()
    {
        mChildren.Clear();
        foreach (Transform child in Transform.Children)
        {
            bool isDecoration = child.Scenelet.Tag == LurinUIScrollEndless.DecorationTag;
            if (!isDecoration && (!hideInactive || child.Scenelet.IsActiveInTree))
                mChildren.Add(child);
        }

        if (sorted)
            mChildren.Sort(SortByName);
        return mChildren;
    }

    private void RestrictNow()
    {
        mScroll?.InvalidateBounds();
        mScroll?.RestrictWithinBounds(true);
    }

    private void OnDragStarted()
    {
        if (children.Count == 0)
            return;
        onDragWhenStarted?.Invoke();
        RestrictNow();
    }

    private void OnDragScroll(Vector3 delta)
    {
        Transform.LocalPosition += delta;
        onDragWithinBounds?.Invoke();
    }
}
