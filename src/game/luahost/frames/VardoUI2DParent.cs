using Grelvo.Core;
using Grelvo.Platform.Ui;

namespace Grelvo.LuaHost;

/// <summary>The UI root's registry of Lua frames by name, and the bus that carries named events to them.</summary>
public static class VardoUI2DParent
{
    /// <summary>The global table in which the scripts find each frame's self table under the frame's name.</summary>
    public const string ScriptTable = "Velum";

    private const int HiddenLifeSeconds = 15;

    private static readonly Dictionary<string, LuaCSFrame> childsCSFrame = new(10);

    // A list is replaced, never changed, so a dispatch keeps the listeners that it started with.
    private static readonly Dictionary<string, LuaCSFrame[]> eventsCSFrame = new(10);

    /// <summary>Frames that play their closing, forgotten already, until they are destroyed.</summary>
    private static readonly List<LuaCSFrame> closingCSFrame = new(4);

    /// <summary>The UI root of the current scene, or null between scenes.</summary>
    public static Scenelet? ParentCanvas { get; internal set; }

    public static UiRoot? GetZorpRoot() => ParentCanvas.OrNull()?.Get<UiRoot>();

    /// <summary>Fits the metrics of the board view to the screen.</summary>
    public static void AdaptZorpPortrait(UiRoot root)
    {
        int bannerHeight = ze_rovuduza.HostCommand?.Invoke("getADHeight", "") ?? 0;
        int bannerWidth = ze_rovuduza.HostCommand?.Invoke("getADWidth", "") ?? 0;
        FWDebugUtil.Log("adaptive banner size: {0}, {1}", bannerHeight, bannerWidth);
        BoardFooter.Fit(Viewport.Width, Viewport.Height, root.ActiveHeight);
    }

    // ---- Frames ----

    /// <summary>
    /// The frame of that name, made hidden from the template when there is none. Null without a template, and when
    /// the copy is no frame.
    /// </summary>
    public static LuaCSFrame? GetOrCreateFrame(string name, Scenelet? template, Scenelet? root = null)
    {
        if (childsCSFrame.GetValueOrDefault(name).OrNull() is { } existing)
        {
            existing.BeCreate = false;
            return existing;
        }

        if (AddChild(root ?? ParentCanvas, template) is not { } copy)
            return null;
        copy.Name = name;
        if (copy.Get<LuaCSFrame>() is not { } frame)
            return null;
        frame.BeCreate = true;
        frame.BringToBack();
        return childsCSFrame[name] = frame;
    }

    /// <summary>The frame of that name; null when there is none.</summary>
    public static LuaCSFrame? FindFrame(string name) => childsCSFrame.GetValueOrDefault(name).OrNull();

    /// <summary>
    /// Destroys the frame of that name. One that shows and has an <see cref="IFrameClosing"/> is forgotten at once and
    /// destroyed when its closing ends.
    /// </summary>
    public static void DestroyCSFrame(string name)
    {
        if (!childsCSFrame.TryGetValue(name, out LuaCSFrame? frame))
            return;
        if (frame.IsAlive() && !frame.BACKGROUND && frame.Scenelet.Get<IFrameClosing>() is { } closing)
        {
            Forget(frame);
            closingCSFrame.Add(frame);
            if (closing.PlayClosing(() => EndClosing(frame)))
                return;
            closingCSFrame.Remove(frame);
        }
        Destroy(frame);
    }

    /// <summary>Ends the closings under way, as a frame that shows now could lie at the depth of one of them.</summary>
    public static void EndClosings()
    {
        while (closingCSFrame.Count > 0)
            EndClosing(closingCSFrame[^1]);
    }

    /// <summary>Destroys the frame that has been hidden longest, once that is more than 15 seconds.</summary>
    public static void gc()
    {
        LuaCSFrame? oldest = null;
        foreach (LuaCSFrame frame in childsCSFrame.Values)
        {
            if (oldest is null || frame.FadeOutTime < oldest.FadeOutTime)
                oldest = frame;
        }
        if (oldest is { BACKGROUND: true } && ze_rovuduza.GetCurTime() - oldest.FadeOutTime > HiddenLifeSeconds)
            Destroy(oldest);
    }

    /// <summary>Empties both registries, without destroying any frame.</summary>
    public static void Clear()
    {
        childsCSFrame.Clear();
        eventsCSFrame.Clear();
        closingCSFrame.Clear();
    }

    /// <summary>A copy of the template at the parent's origin, on the parent's layer.</summary>
    public static Scenelet? AddChild(Scenelet? parent, Scenelet? template)
    {
        Scenelet? copy = template.OrNull()?.Copy(parent.OrNull()?.Transform);
        if (copy is null || !parent.IsAlive())
            return copy;
        copy.Transform.LocalPosition = copy.Transform.LocalAngles = Vector3.Zero;
        copy.Transform.LocalScale = Vector3.One;
        copy.Layer = parent.Layer;
        return copy;
    }

    // ---- Events ----

    /// <summary>
    /// Calls <c>OnEvent(self, name, ...)</c> of each frame that listens now, in the order of registration, whatever
    /// the handlers do meanwhile.
    /// </summary>
    public static void CallOnEvent(string name, params ReadOnlySpan<object?> args)
    {
        foreach (LuaCSFrame frame in ListenersOf(name))
            frame.CallOnEvent(name, args);
    }

    public static void BindEventAndFrame(string name, LuaCSFrame frame)
    {
        if (!ListenersOf(name).Contains(frame))
            eventsCSFrame[name] = [.. ListenersOf(name), frame];
    }

    public static void RemoveEventAndFrame(string name, LuaCSFrame frame)
    {
        if (ListenersOf(name).Contains(frame))
            eventsCSFrame[name] = Array.FindAll(ListenersOf(name), listener => listener != frame);
    }

    public static void ClearEventAndFrame(LuaCSFrame frame)
    {
        foreach (string name in eventsCSFrame.Keys)
            RemoveEventAndFrame(name, frame);
    }

    /// <summary>Takes the frame out of both registries. A newer frame of its name stays.</summary>
    internal static void Forget(LuaCSFrame frame)
    {
        frame.DoFadeInDestroy();
        ClearEventAndFrame(frame);
        foreach ((string name, LuaCSFrame registered) in childsCSFrame)
        {
            if (registered == frame)
                childsCSFrame.Remove(name);
        }
    }

    private static LuaCSFrame[] ListenersOf(string name) => eventsCSFrame.GetValueOrDefault(name) ?? [];

    private static void Destroy(LuaCSFrame frame)
    {
        Forget(frame);
        VardoUITools.DestroyScenelet(frame.Scenelet);
    }

    private static void EndClosing(LuaCSFrame frame)
    {
        if (closingCSFrame.Remove(frame))
            Destroy(frame);
    }
}
