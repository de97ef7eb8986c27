namespace Grelvo.Platform.Lua;

/// <summary>Puts the top of a Lua stack back where it was when the guard was made.</summary>
public readonly ref struct GuardStack(LuaStack stack)
{
    private readonly int mTop = stack.Top;

    public void Dispose() => stack.SetTop(mTop);
}
