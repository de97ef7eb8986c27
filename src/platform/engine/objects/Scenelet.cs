using System.Runtime.InteropServices;

namespace Grelvo.Platform.Engine;

/// <summary>A scene object: a named place in the tree that holds components.</summary>
public sealed class Scenelet : EngineObject
{
    private static readonly List<Scenelet> sRoots = [];

    // Callbacks may change the tree, so they run over a snapshot. Nested snapshots stack up in this one list.
    private static readonly List<Behaviour> sSnapshots = [];

    private readonly List<Component> mComponents = [];
    private bool mActive = true;

    // The root of a template, or of a copy that is still being made: outside the scene, and never active.
    private bool mIsDormant;

    public Scenelet(string name, Transform? parent = null) : this(name, isDormant: false)
    {
        sRoots.Add(this);
        IsActiveInTree = true;
        Transform.SetParent(parent, keepWorld: false);
    }

    private Scenelet(string name, bool isDormant)
    {
        Name = name;
        mIsDormant = isDormant;
        Transform = new Transform { Scenelet = this };
        mComponents.Add(Transform);
    }

    /// <summary>The scene objects without a parent, oldest first.</summary>
    public static ReadOnlySpan<Scenelet> Roots => CollectionsMarshal.AsSpan(sRoots);

    public Transform Transform { get; }

    public ReadOnlySpan<Component> Components => CollectionsMarshal.AsSpan(mComponents);

    [Authored] public string Tag { get; set; } = "";

    [Authored] public int Layer { get; set; }

    /// <summary>The object's own flag. Changing it runs the callbacks of the whole subtree at once.</summary>
    [Authored]
    public bool Active
    {
        get => mActive;
        set
        {
            mActive = value;
            RefreshActivity();
        }
    }

    /// <summary>True when this object and all above it are active, and it is no part of a template.</summary>
    public bool IsActiveInTree { get; private set; }

    /// <summary>The first active scene object of that name, at any depth.</summary>
    public static Scenelet? FindActive(string name)
    {
        foreach (Scenelet root in Roots)
        {
            if (root.FindActiveBelow(name) is { } found)
                return found;
        }

        return null;
    }

    public T Add<T>() where T : Component, new() => Attach(new T());

    public Component Add(Type type) => Attach((Component)AuthoredFactory.Create(type));

    public T GetOrAdd<T>() where T : Component, new() => Get<T>() ?? Add<T>();

    /// <summary>The first component that is a <typeparamref name="T"/>, which may be an interface.</summary>
    public T? Get<T>() where T : class
    {
        foreach (Component component in Components)
        {
            if (component is T match)
                return match;
        }

        return null;
    }

    public Component? Get(Type type)
    {
        foreach (Component component in Components)
        {
            if (type.IsInstanceOfType(component))
                return component;
        }

        return null;
    }

    /// <summary>Searches this object, then its descendants depth first.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (Get<T>() is { } own)
            return own;
        foreach (Transform child in Transform.Children)
        {
            if ((includeInactive || child.Scenelet.Active)
                && child.Scenelet.GetInChildren<T>(includeInactive) is { } found)
                return found;
        }

        return null;
    }

    /// <summary>Searches this object, then upwards, active or not.</summary>
    public T? GetInParents<T>() where T : class => Get<T>() ?? Transform.Parent?.Scenelet.GetInParents<T>();

    /// <summary>Appends every matching component to <paramref name="results"/>.</summary>
    public void GetAll<T>(List<T> results) where T : class
    {
        foreach (Component component in Components)
        {
            if (component is T match)
                results.Add(match);
        }
    }

    /// <summary>Appends the matching components of this object and its descendants, parents first.</summary>
    public void GetAllInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        GetAll(results);
        foreach (Transform child in Transform.Children)
        {
            if (includeInactive || child.Scenelet.Active)
                child.Scenelet.GetAllInChildren(results, includeInactive);
        }
    }

    /// <summary>
    /// Calls the method of that name on every behaviour that has one, with the argument if it takes one.
    /// Returns whether any had it and ran it to its end; an exception is logged.
    /// </summary>
    public bool Send(string method, object? argument = null)
    {
        bool isReceived = false;
        int start = sSnapshots.Count;
        GetAll(sSnapshots);
        for (int i = start; i < sSnapshots.Count; i++)
            isReceived |= NamedCall.TryInvoke(sSnapshots[i], method, argument);
        DropSnapshot(start);
        return isReceived;
    }

    /// <summary>Whether <see cref="Send"/> would find the method.</summary>
    public bool Receives(string method) =>
        mComponents.OfType<Behaviour>().Any(behaviour => NamedCall.Exists(behaviour, method));

    /// <summary>
    /// Puts a deep copy into the scene, with the same name and local placement. Links inside the tree point into the
    /// copy, and are all set before its first callback runs.
    /// </summary>
    public Scenelet Copy(Transform? parent = null)
    {
        Scenelet copy = TreeCopier.Copy(this);
        copy.Transform.SetParent(parent, keepWorld: false);
        copy.mIsDormant = false;
        if (copy.Transform.Parent is null)
            sRoots.Add(copy);
        copy.RefreshActivity();
        return copy;
    }

    internal static Scenelet CreateDormant(string name) => new(name, isDormant: true);

    /// <summary>Runs a callback on every behaviour of the scene's active objects.</summary>
    internal static void Broadcast(EngineCallback callback)
    {
        int start = sSnapshots.Count;
        foreach (Scenelet root in Roots)
        {
            if (root.Active)
                root.GetAllInChildren(sSnapshots);
        }

        for (int i = start; i < sSnapshots.Count; i++)
        {
            if (!sSnapshots[i].IsDying)
                sSnapshots[i].Invoke(callback);
        }

        DropSnapshot(start);
    }

    internal static void DestroyAll()
    {
        while (sRoots.Count > 0)
            sRoots[^1].DestroyNow();
    }

    internal void Remove(Component component) => mComponents.Remove(component);

    internal void FollowParentChange(Transform? oldParent)
    {
        if (oldParent is null && !mIsDormant)
            sRoots.RemoveAt(sRoots.LastIndexOf(this));
        else if (Transform.Parent is null && !mIsDormant)
            sRoots.Add(this);
        RefreshActivity();
    }

    private protected override void TearDown()
    {
        RefreshActivity();

        while (RetireBehaviours())
        {
            // Their callbacks may have moved further objects into the tree.
        }

        if (Transform.Parent is null)
            sRoots.Remove(this);
        Transform.LeaveParent();
        MarkDestroyed();
    }

    /// <summary>Runs the subtree's destruction callbacks, parents first. False when none was left to run.</summary>
    private bool RetireBehaviours()
    {
        bool hasRetired = false;
        int start = sSnapshots.Count;
        GetAllInChildren(sSnapshots, includeInactive: true);
        for (int i = start; i < sSnapshots.Count; i++)
        {
            if (sSnapshots[i] is not { IsDying: false } behaviour || !behaviour.Transform.IsWithin(Transform))
                continue;

            // Until now a callback could rescue its object by moving it elsewhere.
            for (Transform node = behaviour.Transform; !node.Scenelet.IsDying; node = node.Parent!)
                node.Scenelet.IsDying = true;
            behaviour.IsDying = hasRetired = true;
            behaviour.Retire();
        }
        DropSnapshot(start);
        return hasRetired;
    }

    private void MarkDestroyed()
    {
        IsDying = IsDestroyed = true;
        foreach (Component component in Components)
            component.IsDying = component.IsDestroyed = true;
        foreach (Transform child in Transform.Children)
            child.Scenelet.MarkDestroyed();
    }

    private T Attach<T>(T component) where T : Component
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        component.Scenelet = this;
        mComponents.Add(component);
        if (component is Behaviour behaviour)
        {
            behaviour.CreateIfDue();
            behaviour.FollowActivity();
        }

        return component;
    }

    private void RefreshActivity()
    {
        int start = sSnapshots.Count;
        SpreadActivity();
        for (int i = start; i < sSnapshots.Count; i++)
            sSnapshots[i].CreateIfDue();
        for (int i = start; i < sSnapshots.Count; i++)
            sSnapshots[i].FollowActivity();
        DropSnapshot(start);
    }

    /// <summary>Brings the subtree's flags up to date, and snapshots the behaviours of those that changed.</summary>
    private void SpreadActivity()
    {
        bool isActive = mActive && !mIsDormant && !IsDying && (Transform.Parent?.Scenelet.IsActiveInTree ?? true);
        if (isActive == IsActiveInTree)
            return;
        IsActiveInTree = isActive;
        GetAll(sSnapshots);
        foreach (Transform child in Transform.Children)
            child.Scenelet.SpreadActivity();
    }

    private Scenelet? FindActiveBelow(string name)
    {
        if (!IsActiveInTree)
            return null;
        if (Name == name)
            return this;
        foreach (Transform child in Transform.Children)
        {
            if (child.Scenelet.FindActiveBelow(name) is { } found)
                return found;
        }

        return null;
    }

    private static void DropSnapshot(int start) => sSnapshots.RemoveRange(start, sSnapshots.Count - start);
}
