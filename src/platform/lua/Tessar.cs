using System.Runtime.InteropServices;

namespace Grelvo.Platform.Lua;

/// <summary>The entries of tessar.c and of the Lua library behind it; <see cref="LuaStack"/> is their face.</summary>
internal static unsafe partial class Tessar
{
    private const string Library = "Tessar";

    // These cannot raise, step the collector or come back into managed code, so they skip the GC transition.

    [LibraryImport(Library), SuppressGCTransition]
    public static partial int lua_gettop(nint L);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial int tessar_filenumbers(Services.FileNumbers* numbers, nuint size);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial void lua_settop(nint L, int index);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial void lua_pushvalue(nint L, int index);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial void lua_insert(nint L, int index);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial void lua_remove(nint L, int index);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial void lua_replace(nint L, int index);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial LuaType lua_type(nint L, int index);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial int lua_isnumber(nint L, int index);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial int lua_rawequal(nint L, int first, int second);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial double lua_tonumber(nint L, int index);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial int lua_toboolean(nint L, int index);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial byte* lua_tolstring(nint L, int index, nuint* size);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial void* lua_touserdata(nint L, int index);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial nint lua_topointer(nint L, int index);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial nuint lua_objlen(nint L, int index);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial void lua_pushnil(nint L);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial void lua_pushnumber(nint L, double value);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial void lua_pushboolean(nint L, int value);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial void lua_pushlightuserdata(nint L, nint value);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial void lua_rawget(nint L, int index);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial void lua_rawgeti(nint L, int index, int key);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial int lua_getmetatable(nint L, int index);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial int lua_setmetatable(nint L, int index);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial void lua_getfenv(nint L, int index);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial int lua_setfenv(nint L, int index);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial nint hostlib_gettag();

    [LibraryImport(Library), SuppressGCTransition]
    public static partial int hostlib_rawnetobj(nint L, int index);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial int tessar_tofunction(nint L, int index);

    // These may run scripts. None of them raises: a status other than 0 leaves the error value on the stack.

    [LibraryImport(Library)]
    public static partial void tessar_setdispatcher(delegate* unmanaged<LuaStack, int, int> entry);

    [LibraryImport(Library)]
    public static partial void tessar_setreporter(delegate* unmanaged<byte*, nuint, int, void> entry);

    [LibraryImport(Library)]
    public static partial int tessar_running(nint L);

    [LibraryImport(Library)]
    public static partial nint tessar_newstate();

    [LibraryImport(Library)]
    public static partial void lua_close(nint L);

    [LibraryImport(Library)]
    public static partial int tessar_pcall(nint L, int arguments, int results, int handler);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int tessar_loadbuffer(nint L, byte* bytes, nuint size, string name);

    [LibraryImport(Library)]
    public static partial int tessar_openlibs(nint L);

    [LibraryImport(Library)]
    public static partial int tessar_openjson(nint L);

    [LibraryImport(Library)]
    public static partial int tessar_opensocket(nint L);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial void tessar_setbudget(nint L, int instructions, int kilobytes);

    [LibraryImport(Library), SuppressGCTransition]
    public static partial void tessar_clearbudget(nint L);

    [LibraryImport(Library)]
    public static partial int tessar_pushlstring(nint L, byte* bytes, nuint size);

    [LibraryImport(Library)]
    public static partial int tessar_pushnumbertext(nint L, int index);

    [LibraryImport(Library)]
    public static partial int tessar_createtable(nint L, int items, int fields);

    [LibraryImport(Library)]
    public static partial int tessar_newuserdata(nint L, nuint size);

    [LibraryImport(Library)]
    public static partial int tessar_pushfunction(nint L, int function, int upvalues);

    [LibraryImport(Library)]
    public static partial int tessar_gettable(nint L, int index);

    [LibraryImport(Library)]
    public static partial int tessar_settable(nint L, int index);

    [LibraryImport(Library)]
    public static partial int tessar_rawset(nint L, int index);

    [LibraryImport(Library)]
    public static partial int tessar_next(nint L, int index);

    [LibraryImport(Library)]
    public static partial int tessar_rawseti(nint L, int index, int key);

    [LibraryImport(Library)]
    public static partial int tessar_ref(nint L);

    [LibraryImport(Library)]
    public static partial int tessar_unref(nint L, int reference);

    [LibraryImport(Library)]
    public static partial int tessar_checkstack(nint L, int room);

    [LibraryImport(Library)]
    public static partial int tessar_gc(nint L, int what, int data);

    [LibraryImport(Library)]
    public static partial int tessar_pushfloats(nint L, int constructor, float* values, nuint count);

    [LibraryImport(Library)]
    public static partial int tessar_getfloats(nint L, int index, int reader, float* values, nuint count);

    [LibraryImport(Library)]
    public static partial int tessar_callvalue(nint L, int arguments);

    [LibraryImport(Library)]
    public static partial int tessar_pushnewudata(nint L, int handle, int metatable);

    [LibraryImport(Library)]
    public static partial int tessar_pushlevel(nint L, int level);
}
