/*
 * Tessar: the native side of the Lua host.
 *
 * Lua raises errors with longjmp, and .NET does not survive a longjmp across a managed frame. This file keeps the two
 * apart in both directions: managed functions are entered through a trampoline that raises only after they have
 * returned, and everything that managed code asks of Lua and that can raise runs as a protected job.
 *
 * "Can raise" includes every call that allocates an object, since an allocation may step the collector and the
 * collector runs the scripts' finalizers.
 */
#include <stdint.h>
#include <stdio.h>

#include <lauxlib.h>
#include <lua.h>
#include <lualib.h>

#define EXPORT __attribute__((visibility("default")))

int luaopen_cjson(lua_State *L);
int luaopen_cjson_safe(lua_State *L);
int luaopen_socket_core(lua_State *L);

/* ---- From Lua into managed code ---- */

/* Returns the number of results, or a negative number with an error value on top of the stack. */
typedef int (*Dispatcher)(lua_State *L, int function);

static Dispatcher dispatcher;

EXPORT void tessar_setdispatcher(Dispatcher entry)
{
    dispatcher = entry;
}

static int trampoline(lua_State *L)
{
    int results = dispatcher(L, (int)(intptr_t)lua_touserdata(L, lua_upvalueindex(1)));
    if (results < 0)
        return lua_error(L);
    if (results > lua_gettop(L))
        return luaL_error(L, "a function counted more results than it pushed");
    return results;
}

/* The number of the managed function at the index, or 0 for any other value. */
EXPORT int tessar_tofunction(lua_State *L, int index)
{
    if (lua_tocfunction(L, index) != trampoline)
        return 0;
    lua_getupvalue(L, index, 1);
    int function = (int)(intptr_t)lua_touserdata(L, -1);
    lua_pop(L, 1);
    return function;
}

/* ---- From managed code into Lua ---- */

typedef struct Job
{
    int (*run)(lua_State *L, const struct Job *job);
    const void *data;
    size_t size;
    int first, second;
} Job;

enum
{
    /* Pushing a C function allocates, so the job runner is made once, as each state's first reference. */
    RUNNER_REF = 1,
    /* A failure that leaves no error value, because there is no room for one. */
    STACK_FULL = -1,
    /* Jobs leave this much room behind them, for the pushes that do not check. */
    HEADROOM = 8
};

static int run_job(lua_State *L)
{
    const Job *job = lua_touserdata(L, -1);
    lua_pop(L, 1);
    return job->run(L, job);
}

/* Runs the job on the top values of the stack and returns a status, as lua_pcall does. */
static int protect(lua_State *L, int arguments, int results, Job job)
{
    if (!lua_checkstack(L, HEADROOM))
        return STACK_FULL;
    lua_rawgeti(L, LUA_REGISTRYINDEX, RUNNER_REF);
    lua_insert(L, -arguments - 1);
    lua_pushlightuserdata(L, &job);
    return lua_pcall(L, arguments + 1, results, 0);
}

/* The same, with a copy of the value at the index as the job's first argument. */
static int protect_on(lua_State *L, int index, int arguments, int results, Job job)
{
    if (!lua_checkstack(L, 1))
        return STACK_FULL;
    lua_pushvalue(L, index);
    lua_insert(L, -arguments - 1);
    return protect(L, arguments + 1, results, job);
}

static int push_string(lua_State *L, const Job *job)
{
    lua_pushlstring(L, job->size > 0 ? job->data : "", job->size);
    return 1;
}

EXPORT int tessar_pushlstring(lua_State *L, const char *bytes, size_t size)
{
    return protect(L, 0, 1, (Job){push_string, .data = bytes, .size = size});
}

static int number_to_string(lua_State *L, const Job *job)
{
    lua_tolstring(L, 1, NULL);
    return 1;
}

/* Pushes the text of the number at the index. */
EXPORT int tessar_pushnumbertext(lua_State *L, int index)
{
    return protect_on(L, index, 0, 1, (Job){number_to_string});
}

static int create_table(lua_State *L, const Job *job)
{
    lua_createtable(L, job->first, job->second);
    return 1;
}

EXPORT int tessar_createtable(lua_State *L, int items, int fields)
{
    return protect(L, 0, 1, (Job){create_table, .first = items, .second = fields});
}

static int new_userdata(lua_State *L, const Job *job)
{
    lua_newuserdata(L, job->size);
    return 1;
}

EXPORT int tessar_newuserdata(lua_State *L, size_t size)
{
    return protect(L, 0, 1, (Job){new_userdata, .size = size});
}

static int push_function(lua_State *L, const Job *job)
{
    lua_pushlightuserdata(L, (void *)(intptr_t)job->first);
    lua_insert(L, 1);
    lua_pushcclosure(L, trampoline, lua_gettop(L));
    return 1;
}

/* Pushes a closure of a managed function. Its number is upvalue 1; the values taken from the stack follow. */
EXPORT int tessar_pushfunction(lua_State *L, int function, int upvalues)
{
    return protect(L, upvalues, 1, (Job){push_function, .first = function});
}

static int get_table(lua_State *L, const Job *job)
{
    lua_gettable(L, 1);
    return 1;
}

EXPORT int tessar_gettable(lua_State *L, int index)
{
    return protect_on(L, index, 1, 1, (Job){get_table});
}

static int set_table(lua_State *L, const Job *job)
{
    lua_settable(L, 1);
    return 0;
}

EXPORT int tessar_settable(lua_State *L, int index)
{
    return protect_on(L, index, 2, 0, (Job){set_table});
}

static int raw_set(lua_State *L, const Job *job)
{
    lua_rawset(L, 1);
    return 0;
}

EXPORT int tessar_rawset(lua_State *L, int index)
{
    return protect_on(L, index, 2, 0, (Job){raw_set});
}

static int next_pair(lua_State *L, const Job *job)
{
    return lua_next(L, 1) ? 2 : 0;
}

/* Replaces the key on top by the next key and its value, or by two nils after the last. */
EXPORT int tessar_next(lua_State *L, int index)
{
    return protect_on(L, index, 1, 2, (Job){next_pair});
}

static int collect(lua_State *L, const Job *job)
{
    lua_pushinteger(L, lua_gc(L, job->first, job->second));
    return 1;
}

/* Pushes what lua_gc returns. */
EXPORT int tessar_gc(lua_State *L, int what, int data)
{
    return protect(L, 0, 1, (Job){collect, .first = what, .second = data});
}

/* ---- Vectors and colours, through the scripts' own constructors and readers ---- */

static int construct_floats(lua_State *L, const Job *job)
{
    const float *values = job->data;
    lua_rawgeti(L, LUA_REGISTRYINDEX, job->first);
    for (size_t i = 0; i < job->size; i++)
        lua_pushnumber(L, values[i]);
    lua_call(L, (int)job->size, 1);
    return 1;
}

EXPORT int tessar_pushfloats(lua_State *L, int constructor, const float *values, size_t count)
{
    return protect(L, 0, 1, (Job){construct_floats, .data = values, .size = count, .first = constructor});
}

static int read_floats(lua_State *L, const Job *job)
{
    float *values = (float *)job->data;
    lua_rawgeti(L, LUA_REGISTRYINDEX, job->first);
    lua_insert(L, 1);
    lua_call(L, 1, (int)job->size);
    for (size_t i = 0; i < job->size; i++)
        values[i] = (float)lua_tonumber(L, (int)i + 1);
    return 0;
}

EXPORT int tessar_getfloats(lua_State *L, int index, int reader, float *values, size_t count)
{
    return protect_on(L, index, 0, 0, (Job){read_floats, .data = values, .size = count, .first = reader});
}

/* ---- Handles ---- */

static char handle_tag;

/* The key under which a metatable declares that its userdata are handles. */
EXPORT void *hostlib_gettag(void)
{
    return &handle_tag;
}

static int new_handle(lua_State *L, const Job *job)
{
    *(int32_t *)lua_newuserdata(L, sizeof(int32_t)) = job->first;
    lua_rawgeti(L, LUA_REGISTRYINDEX, job->second);
    luaL_checktype(L, -1, LUA_TTABLE);
    lua_setmetatable(L, -2);
    return 1;
}

EXPORT int tessar_pushnewudata(lua_State *L, int handle, int metatable)
{
    return protect(L, 0, 1, (Job){new_handle, .first = handle, .second = metatable});
}

/* The number that the handle at the index holds, or -1 for any other value. */
EXPORT int hostlib_rawnetobj(lua_State *L, int index)
{
    if (lua_type(L, index) != LUA_TUSERDATA || lua_objlen(L, index) != sizeof(int32_t))
        return -1;
    const int32_t *handle = lua_touserdata(L, index);
    if (!lua_getmetatable(L, index))
        return -1;
    lua_pushlightuserdata(L, &handle_tag);
    lua_rawget(L, -2);
    int tagged = lua_toboolean(L, -1);
    lua_pop(L, 2);
    return tagged ? *handle : -1;
}

/* ---- Class dispatch ---- */

enum
{
    GETTER = 1,
    SETTER = 2,
    /* Scripts can reach the metatables and link them in a circle. */
    LONGEST_CHAIN = 100
};

/* Pushes the member that argument 2 names, from the first metatable in the chain of argument 1 that has it, or nil. */
static void push_member(lua_State *L)
{
    int first = lua_gettop(L) + 1;
    lua_pushvalue(L, 1);
    for (int depth = 0; depth < LONGEST_CHAIN && lua_getmetatable(L, -1); depth++)
    {
        lua_replace(L, first);
        lua_pushvalue(L, 2);
        lua_rawget(L, first);
        if (!lua_isnil(L, -1))
        {
            if (depth > 0)
            {
                /* Copied down, so that the next lookup ends at the first metatable. */
                lua_getmetatable(L, 1);
                lua_pushvalue(L, 2);
                lua_pushvalue(L, -3);
                lua_rawset(L, -3);
                lua_pop(L, 1);
            }
            return;
        }
        lua_pop(L, 1);
    }
    lua_pushnil(L);
}

static const char *member_name(lua_State *L)
{
    return lua_isstring(L, 2) ? lua_tostring(L, 2) : luaL_typename(L, 2);
}

static int class_index(lua_State *L)
{
    lua_settop(L, 2);
    push_member(L);
    int is_property = lua_istable(L, -1);
    if (is_property)
        lua_rawgeti(L, -1, GETTER);
    if (lua_isnil(L, -1))
        return luaL_error(L, "unknown member name %s", member_name(L));
    if (is_property)
    {
        lua_pushvalue(L, 1);
        lua_call(L, 1, 1);
    }
    return 1;
}

static int class_newindex(lua_State *L)
{
    lua_settop(L, 3);
    push_member(L);
    int is_property = lua_istable(L, -1);
    if (is_property)
        lua_rawgeti(L, -1, SETTER);
    if (!is_property || lua_isnil(L, -1))
        return luaL_error(L, "field or property %s does not exist", member_name(L));
    lua_pushvalue(L, 1);
    lua_pushnil(L);
    lua_pushvalue(L, 3);
    lua_call(L, 3, 0);
    return 0;
}

static int open_class_dispatch(lua_State *L, const Job *job)
{
    lua_pushcfunction(L, class_index);
    lua_setfield(L, LUA_REGISTRYINDEX, "Bridge_Index");
    lua_pushcfunction(L, class_newindex);
    lua_setfield(L, LUA_REGISTRYINDEX, "Bridge_NewIndex");
    return 0;
}

/* Stores the member read and write in the registry, for class metatables to use as __index and __newindex. */
EXPORT int tessar_openlibs(lua_State *L)
{
    return protect(L, 0, 0, (Job){open_class_dispatch});
}

/* ---- States and modules ---- */

static int panic(lua_State *L)
{
    fprintf(stderr, "unprotected error in call to Lua API (%s)\n", lua_tostring(L, -1));
    return 0;
}

static int prepare_state(lua_State *L)
{
    lua_pushcfunction(L, run_job);
    luaL_ref(L, LUA_REGISTRYINDEX);
    luaL_openlibs(L);
    return 0;
}

/* A state with the standard libraries, or NULL. */
EXPORT lua_State *tessar_newstate(void)
{
    lua_State *L = luaL_newstate();
    if (L == NULL)
        return NULL;
    lua_atpanic(L, panic);
    if (lua_cpcall(L, prepare_state, NULL) == 0)
        return L;
    lua_close(L);
    return NULL;
}

static void open_module(lua_State *L, const char *name, lua_CFunction open)
{
    lua_getfield(L, LUA_REGISTRYINDEX, "_LOADED");
    lua_pushcfunction(L, open);
    lua_pushstring(L, name);
    lua_call(L, 1, 1);
    lua_setfield(L, -2, name);
    lua_pop(L, 1);
}

static int open_json(lua_State *L, const Job *job)
{
    open_module(L, "cjson", luaopen_cjson);
    open_module(L, "cjson.safe", luaopen_cjson_safe);
    return 0;
}

EXPORT int tessar_openjson(lua_State *L)
{
    return protect(L, 0, 0, (Job){open_json});
}

static int open_socket(lua_State *L, const Job *job)
{
    open_module(L, "socket.core", luaopen_socket_core);
    return 0;
}

EXPORT int tessar_opensocket(lua_State *L)
{
    return protect(L, 0, 0, (Job){open_socket});
}

/* Pushes the source, line, name, kind of name and kind of function of a call level; nothing past the last level. */
static int describe_level(lua_State *L, const Job *job)
{
    lua_Debug level;
    /* The job runner itself is level 0. */
    if (!lua_getstack(L, job->first + 1, &level) || !lua_getinfo(L, "nSlu", &level))
        return 0;
    lua_pushstring(L, level.source);
    lua_pushinteger(L, level.currentline);
    lua_pushstring(L, level.name);
    lua_pushstring(L, level.namewhat);
    lua_pushstring(L, level.what);
    return 5;
}

EXPORT int tessar_pushlevel(lua_State *L, int level)
{
    return protect(L, 0, 5, (Job){describe_level, .first = level});
}
