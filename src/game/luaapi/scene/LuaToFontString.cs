/*
 * Lets Lua scripts drive a label: its font, outline, colour, spacing, position, text and typing
 * effect. Register opens the class and binds each Lua name to a function here or to one shared
 * with LuaToScenelet and LuaToScriptObject. A call finds its label at stack position 1 through
 * Self, or the Typewriter of that object for the typing functions, and reads its arguments from
 * position 2 on. Nothing is kept here between calls.
 */
using Grelvo.Assets;
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;
using Grelvo.Platform.Ui;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaApi;

/// <summary>The Lua class "FontString": a label.</summary>
public static class LuaToFontString
{
    /// <summary>
    /// Looked up afresh at each use. An object without a typewriter gives null, which the callers
    /// pass over, while a missing object raises the usage error.
    /// </summary>
    private static Typewriter? Typewriter => LuaToScenelet.Self.Get<Typewriter>();

    public static void Register()
    {
        using (RgsClass<Label, Component>("FontString"))
        {
            FunctionX("SetVisible", LuaToScriptObject.SetVisible);
            FunctionX("SetTextHeight", SetTextHeight);
            FunctionX("SetTextSpace", SetTextSpace);
            FunctionX("SetBitmapFont", SetBitmapFont);
            Outline("SetOutline8DarkRed", () => GameResident.OUTLINE8DARKRED);
            Outline("SetOutline8Red", () => GameResident.OUTLINE8RED);
            Outline("SetOutline8DarkBlack", () => GameResident.OUTLINE8BLACK);
            Outline("SetOutline8White", () => GameResident.OUTLINE8WHITE);
            Outline("SetOutline8DarkBlue", () => GameResident.OUTLINE8DARKBLUE);
            Outline("SetOutline8Blue", () => GameResident.OUTLINE8BLUE);
            Outline("SetOutline8Green", () => GameResident.OUTLIEN8GREEN);
            Outline("SetOutline8DarkGreen", () => GameResident.OUTLIEN8DARKGREEN);
            FunctionX("SetPosition", LuaToScenelet.GO_SetPosition);
            FunctionX("GetPosition", LuaToScenelet.GO_GetPosition);
            FunctionX("SetTextColor", SetTextColor);
            FunctionX("GetIsTypingEffect", _ => Put(Typewriter?.IsTyping ?? false));
            FunctionX("SetTypingEffect", SetTypingEffect);
            FunctionX("SetTypingPerSecond", SetTypingPerSecond);
            FunctionX("TweenZorpPopScale", LuaToScenelet.GO_TweenZorpPopScale);
            PropertyX("text", _ => 0, SetText);
        }
    }

    /// <summary>
    /// The material comes as a function so that GameResident is read when the script calls, not
    /// while the class is being registered.
    /// </summary>
    private static void Outline(string name, Func<Material?> material) =>
        FunctionX(name, () => Self(name).Material = material());

    private static int SetTextHeight(LuaStack L)
    {
        luaL_argcheck(L, 2, "Usage: SetTextHeight(\"fontHeight\")");
        // Rounds down, which a cast alone would not do below zero: 12.7 gives 12, and -0.5 gives
        // -1.
        Self(nameof(SetTextHeight)).FontSize = (int)Math.Floor(Get<double>(2));
        return 0;
    }

    private static void SetTextSpace()
    {
        Label label = Self(nameof(SetTextSpace));
        if (Get<Font>(2) is { } font)
        {
            // A bitmap font would go on winning.
            label.BitmapFont = null;
            label.Font = font;
        }
        // Both spacings are replaced on each call, even when no font was passed.
        label.Spacing = new Vector2(Get<int>(3), Get<int>(4));
    }

    private static void SetBitmapFont()
    {
        Label label = Self(nameof(SetBitmapFont));
        if (Get<BitmapFont>(2) is { } font)
            label.BitmapFont = font;
        // A spacing that the script leaves out keeps its present value, though the cast cuts off a
        // fraction: 1.5 becomes 1.
        label.Spacing = new Vector2(GetOr(3, (int)label.Spacing.X), GetOr(4, (int)label.Spacing.Y));
    }

    private static int SetTextColor(LuaStack L)
    {
        luaL_argcheck(L, 2, "Usage: SetTextColor(\"textColor\")");
        Self(nameof(SetTextColor)).Color = LuaRuntimeMgr.GetColor(L, 2);
        return 0;
    }

    private static void SetTypingEffect()
    {
        if (GetOr(2, true))
            Typewriter?.Restart();
        else
            Typewriter?.Finish();
    }

    private static void SetTypingPerSecond()
    {
        Typewriter?.CharactersPerSecond = Get<int>(2);
        // A change of speed also finishes the effect, so a script sets the speed first and then
        // starts the typing with SetTypingEffect.
        Typewriter?.Finish();
    }

    private static void SetText()
    {
        Label label = Require<Label>(1,
            IsTable(1) ? "Unknown member name text" : "Attempt to index text on a nil value");
        // The new value of a property lies at position 3, not 2 as a method's first argument does.
        // A missing string empties the label.
        label.Text = Get<string>(3) ?? "";
    }

    /// <summary>
    /// The caller passes its own Lua name, so that the error tells the script which method got a
    /// wrong object.
    /// </summary>
    private static Label Self(string method) =>
        Get<Label>(1) ?? throw new LuaError("invalid arguments to method: FontString:" + method);
}
