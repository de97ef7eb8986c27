/*
 * Collects each loaded table under its name in one Lua table, which the constructor must create
 * before Build can fill it. One loading context serves all builds until Dispose.
 */
using Grelvo.Assets;
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;

namespace Grelvo.LuaApi;

/// <summary>Publishes the tables of the start-up load in the global "_PreloadMB", as {columns, rows, count}.</summary>
public sealed class LuaTablePreloader : ILuaTableBuilder
{
    private readonly LuaToMB.Context mLuaContext = new();
    private readonly LuaTable mLuaPreloadMB;

    public LuaTablePreloader()
    {
        LuaStack L = LuaToAddonMgr.m_L;
        L.NewTable();
        // This reference lets Build reach the table without the global, since storing the global
        // pops it.
        mLuaPreloadMB = LuaToAddonMgr.mTranslator.getTable(L, -1);
        L.RawSetField(LuaStack.Globals, "_PreloadMB");
    }

    public void Build(string name, string uri, MBLoadAux.RawConfig config, RawAsset[] files)
    {
        LuaStack L = LuaToAddonMgr.m_L;
        using GuardStack guard = L.Guard();
        mLuaPreloadMB.push(L);
        L.NewTable(LuaToMB.Context.Results);
        int entry = L.Top;
        // On failure the entry is dropped unpublished, and the guard restores the stack.
        if (!mLuaContext.LoadConfig(uri, config, files))
            return;
        // The last result is on top, so storing runs backwards down to 1.
        for (int result = LuaToMB.Context.Results; result > 0; result--)
            L.RawSetItem(entry, result);
        L.RawSetField(-2, name);
    }

    public void Dispose()
    {
        mLuaContext.Dispose();
        mLuaPreloadMB.Dispose();
    }
}
