/*
 * Registers one function in the module named by GameResident.libName: it passes the script's first
 * argument to GetBookFont and returns the font.
 */
using Grelvo.Assets;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaApi;

/// <summary>Hands the resident fonts to the scripts.</summary>
public static class LuaToGameResident
{
    extension(GameResident)
    {
        public static void Register()
        {
            using (RgsM(GameResident.libName))
                FunctionX("GetBookFont", _ => Put(GameResident.GetBookFont(Get<string>(1))));
        }
    }
}
