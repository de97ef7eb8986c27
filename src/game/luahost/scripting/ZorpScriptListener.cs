using Grelvo.Platform.Ui;

namespace Grelvo.LuaHost;

/// <summary>A UI listener whose handlers are Lua functions, none of which outlives it.</summary>
public sealed class ZorpScriptListener : UiListener
{
    private readonly Dictionary<string, LuaFunction> callbackFunc = new(10);

    /// <summary>The listener of the object, added when it has none.</summary>
    public static ZorpScriptListener GetScript(Scenelet target) => target.GetOrAdd<ZorpScriptListener>();

    /// <summary>Takes the function over, releasing the one that had the name. Null only releases.</summary>
    public void SetScriptFunc(string name, LuaFunction? function)
    {
        if (callbackFunc.Remove(name, out LuaFunction? replaced))
            replaced.Dispose();
        if (function != null)
            callbackFunc[name] = function;
    }

    public void ClearScriptFunc()
    {
        foreach (LuaFunction function in callbackFunc.Values)
            function.Dispose();
        callbackFunc.Clear();
    }

    protected override void OnDestroy()
    {
        Click = DoubleClick = DragStart = DragOver = DragOut = DragEnd = null;
        Hover = Press = Select = Tooltip = null;
        Scroll = null;
        Drag = null;
        Drop = null;
        KeyDown = null;
        ClearScriptFunc();
    }
}
