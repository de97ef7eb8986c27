using Grelvo.Assets;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.App;

/// <summary>The Lua module "GameResident", which hands out the resident fonts.</summary>
public static class LuaToGameResident
{
    public static void Register()
    {
        using (RgsM(GameResident.libName))
            FunctionX("GetBookFont", _ => Put(GameResident.GetBookFont(Get<string>(1))));
    }
}
