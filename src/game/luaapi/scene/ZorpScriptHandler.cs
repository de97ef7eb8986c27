namespace Grelvo.LuaApi;

/// <summary>The kinds of hook that a script can name.</summary>
public enum ZorpScriptHandler : byte
{
    OnClick,

    /// <summary>Also reports the release, with false.</summary>
    OnPointerDown,
    OnPointerUp,
    OnSelect,
    OnUpdateSelect,
    OnPointerEnter,
    OnPointerExit,
    OnDragStart,
    OnDrag,
    OnDragStop,
    OnDragDropStart,
    OnDragDropRelease,
    OnTooltip,
}
