using Grelvo.Platform.Ui;

namespace Grelvo.LuaHost;

/// <summary>A UI listener whose handlers are Lua functions, none of which outlives it.</summary>
public sealed class ZorpScriptListener : UiListener
{
    private readonly LuaFunctionMap callbackFunc = new();

    /// <summary>The listener of the object, added when it has none.</summary>
    public static ZorpScriptListener GetScript(Scenelet target) => target.GetOrAdd<ZorpScriptListener>();

    /// <inheritdoc cref="LuaFunctionMap.Set"/>
    public void SetScriptFunc(string name, LuaFunction? function) => callbackFunc.Set(name, function);

    public void ClearScriptFunc() => callbackFunc.Clear();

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
