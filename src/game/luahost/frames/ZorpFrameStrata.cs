namespace Grelvo.LuaHost;

/// <summary>The bands of panel depth in which frames lie, from the back.</summary>
public enum ZorpFrameStrata
{
    BACKGROUND = 1,
    LOW = 200,
    MEDIUM = 300,
    HIGH = 400,
    DIALOG = 500,
    TOOLTIP = 600,
    FULLSCREEN = 700,
}
