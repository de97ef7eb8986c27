using Grelvo.Platform.Ui;

namespace Grelvo.LuaHost;

/// <summary>A button of the updater's dialogs, which tells the updater's script that it was clicked.</summary>
public sealed class ButtonCallLua : Behaviour, IUiEvents
{
    /// <summary>Hook: hands the name to the updater.</summary>
    public static Action<string>? DialogButtonClick { get; set; }

    /// <summary>The name by which the script knows this button.</summary>
    [Authored]
    public string luaFunction { get; set; } = "";

    public void onClick() => DialogButtonClick?.Invoke(luaFunction);

    void IUiEvents.OnClick() => onClick();
}
