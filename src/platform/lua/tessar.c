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
/* For statx and the open flags beyond plain C. */
#define _GNU_SOURCE

#include <errno.h>
#include <fcntl.h>
#include <math.h>
#include <stddef.h>
#include <stdint.h>
#include <stdio.h>
#include <string.h>
#include <sys/stat.h>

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

/* The number of the managed function that is running, or 0 when it is none of them. */
EXPORT int tessar_running(lua_State *L)
{
    lua_Debug level;
    if (!lua_getstack(L, 0, &level) || !lua_getinfo(L, "f", &level))
        return 0;
    int function = tessar_tofunction(L, -1);
    lua_pop(L, 1);
    return function;
}

/* ---- From managed code into Lua ---- */

struct Failures;

typedef struct Job
{
    int (*run)(lua_State *L, const struct Job *job);
    const void *data;
    size_t size;
    int first, second;
    /* Set for a job that only allocates, whose only run-time errors are those of the scripts' finalizers. */
    int allocates_only;
    /* How many results the caller takes; the job's own count is cut or filled with nils to that. */
    int results;
    /* Set once the job's own code runs, so that a failure to call it is not taken for a finalizer's. */
    int started;
    /* Set once the job has run and put its results aside. */
    int done;
    /* Where its results are put aside: after the slots of the jobs that are under way below it. */
    int aside;
    /* Where the finalizers that fail while it runs are noted. */
    struct Failures *failures;
} Job;

enum
{
    /* Pushing a C function allocates, so the job runner is made once, as each state's first reference. */
    RUNNER_REF = 1,
    /*
     * The second reference: a table whose slots hold a job's results, so that no collection can take them along. A
     * finalizer that runs as a job ends can call the program, whose jobs must not take the slots of the one below.
     */
    RESULTS_REF = 2,
    /* The third: the message handler that tells a finalizer's failure apart, see mark_finalizer. */
    MARKER_REF = 3,
    /* The fourth: what is left of a budget (below), in looks; a number, so that setting it allocates nothing. */
    BUDGET_REF = 4,
    /* The fifth: the most memory that a budget lets the state hold, in kilobytes. */
    MEMORY_REF = 5,
    MOST_RESULTS = 5,
    /* Jobs within jobs that have slots made ready; Lua's limit on nested C calls stops well short of it. */
    MOST_NESTED = 128,
    /* A failure that leaves no error value, because there is no room for one. */
    STACK_FULL = -1,
    /*
     * Jobs leave this much room behind them, for the pushes that do not check, the job runner's two among them. Making
     * room can fail, so it is made inside the job: outside, the failure would longjmp through the managed caller.
     */
    HEADROOM = 8,
    /* The text of a failed finalizer that is reported; the rest is cut off. */
    REPORTED_BYTES = 1000,
    /* Each failure is a finalizer done with, so this many in one call can only be a fault of ours. */
    MOST_FAILURES = 1 << 24
};

/* Where failed finalizers are reported: the first error text and how many failed in one call of the program's. */
typedef void (*Reporter)(const char *text, size_t size, int failures);

static Reporter reporter;

EXPORT void tessar_setreporter(Reporter entry)
{
    reporter = entry;
}

/*
 * A call's end may step the collector, and a finalizer that fails there fails the call after the job is done. So the
 * job's results are put aside, where the failure leaves them, and nothing is returned.
 */
static int run_job(lua_State *L)
{
    Job *job = lua_touserdata(L, -1);
    lua_pop(L, 1);
    job->started = 1;
    int results = job->run(L, job);
    if (!lua_checkstack(L, HEADROOM))
    {
        /* Not to be taken for a finalizer's failure, which would have the job run again and again. */
        job->started = 0;
        return luaL_error(L, "stack overflow");
    }
    lua_settop(L, lua_gettop(L) - results + job->results);
    lua_rawgeti(L, LUA_REGISTRYINDEX, RESULTS_REF);
    int aside = lua_gettop(L);
    for (int slot = job->results; slot >= 1; slot--)
    {
        lua_pushvalue(L, aside - job->results + slot - 1);
        lua_rawseti(L, aside, job->aside + slot);
    }
    job->done = 1;
    return 0;
}

/*
 * Pushes the results that the job put aside, and lets go of them. Only a slot that holds something is cleared: that
 * never grows the table, so nothing here can raise.
 */
static void take_results(lua_State *L, const Job *job)
{
    lua_rawgeti(L, LUA_REGISTRYINDEX, RESULTS_REF);
    int aside = lua_gettop(L);
    for (int slot = 1; slot <= job->results; slot++)
    {
        lua_rawgeti(L, aside, job->aside + slot);
        if (lua_isnil(L, -1))
            continue;
        lua_pushnil(L);
        lua_rawseti(L, aside, job->aside + slot);
    }
    lua_remove(L, aside);
}

/* How many jobs are under way, one within the other. */
static int nested;

/* The finalizers that failed during one call of the program's, for one line in its log. */
typedef struct Failures
{
    int count;
    size_t size;
    char first[REPORTED_BYTES];
} Failures;

/*
 * While a finalizer runs, Lua sets the collector's threshold to twice the heap, and it puts the threshold back only
 * when the finalizer returns. After one that fails, the collector would wait for the heap to double, and the next
 * failure would double it again. Where the program goes on after such a failure, the collector goes on as a step would
 * have left it: at the next allocation.
 */
static void restore_collector(lua_State *L)
{
    lua_gc(L, LUA_GCRESTART, 0);
}

/* Pops the error value of a failed finalizer. A string is all that can be read without allocating. */
static void note_failure(lua_State *L, Failures *failures)
{
    restore_collector(L);
    if (failures->count++ == 0 && lua_type(L, -1) == LUA_TSTRING)
    {
        size_t size;
        const char *text = lua_tolstring(L, -1, &size);
        failures->size = size < REPORTED_BYTES ? size : REPORTED_BYTES;
        memcpy(failures->first, text, failures->size);
    }
    lua_pop(L, 1);
}

static int report(const Failures *failures, int status)
{
    if (failures->count > 0 && reporter != NULL)
        reporter(failures->size > 0 ? failures->first : NULL, failures->size, failures->count);
    return status;
}

/*
 * Runs the job on the top values of the stack, with a copy of the value at the index first unless it is 0, and returns
 * a status, as lua_pcall does. A finalizer that fails after the job is done is noted. One that fails while a job that
 * only allocates makes room is noted too, and the job runs again: that object is done with, and the collector waits
 * a while after a failure.
 */
static int run_noting(lua_State *L, int index, int arguments, Job *job, Failures *failures)
{
    job->aside = nested * MOST_RESULTS;
    job->failures = failures;
    for (;;)
    {
        int given = arguments;
        if (index != 0)
        {
            lua_pushvalue(L, index);
            lua_insert(L, -given - 1);
            given++;
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, RUNNER_REF);
        lua_insert(L, -given - 1);
        lua_pushlightuserdata(L, job);
        job->started = job->done = 0;
        nested++;
        int status = lua_pcall(L, given + 1, 0, 0);
        nested--;
        int again = status == LUA_ERRRUN && job->allocates_only && job->started && arguments == 0;
        if (status != 0 && failures->count < MOST_FAILURES && (job->done || again))
        {
            note_failure(L, failures);
            if (!job->done)
                continue;
            status = 0;
        }
        if (status == 0)
            take_results(L, job);
        return status;
    }
}

static int protect_on(lua_State *L, int index, int arguments, int results, Job job)
{
    Failures failures = {0};
    job.results = results;
    return report(&failures, run_noting(L, index, arguments, &job, &failures));
}

static int protect(lua_State *L, int arguments, int results, Job job)
{
    return protect_on(L, 0, arguments, results, job);
}

static int push_string(lua_State *L, const Job *job)
{
    lua_pushlstring(L, job->size > 0 ? job->data : "", job->size);
    return 1;
}

EXPORT int tessar_pushlstring(lua_State *L, const char *bytes, size_t size)
{
    return protect(L, 0, 1, (Job){push_string, .data = bytes, .size = size, .allocates_only = 1});
}

static int number_to_string(lua_State *L, const Job *job)
{
    lua_tolstring(L, 1, NULL);
    return 1;
}

/* Pushes the text of the number at the index. */
EXPORT int tessar_pushnumbertext(lua_State *L, int index)
{
    return protect_on(L, index, 0, 1, (Job){number_to_string, .allocates_only = 1});
}

static int create_table(lua_State *L, const Job *job)
{
    lua_createtable(L, job->first, job->second);
    return 1;
}

EXPORT int tessar_createtable(lua_State *L, int items, int fields)
{
    return protect(L, 0, 1, (Job){create_table, .first = items, .second = fields, .allocates_only = 1});
}

static int new_userdata(lua_State *L, const Job *job)
{
    lua_newuserdata(L, job->size);
    return 1;
}

EXPORT int tessar_newuserdata(lua_State *L, size_t size)
{
    return protect(L, 0, 1, (Job){new_userdata, .size = size, .allocates_only = 1});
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
    return protect(L, upvalues, 1, (Job){push_function, .first = function, .allocates_only = 1});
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

static int raw_set_item(lua_State *L, const Job *job)
{
    lua_rawseti(L, 1, job->first);
    return 0;
}

/* A new key may grow the table, and growing may fail. */
EXPORT int tessar_rawseti(lua_State *L, int index, int key)
{
    return protect_on(L, index, 1, 0, (Job){raw_set_item, .first = key});
}

static int make_reference(lua_State *L, const Job *job)
{
    lua_pushinteger(L, luaL_ref(L, LUA_REGISTRYINDEX));
    return 1;
}

/* Pops the value on top into the registry; its reference is then what is on top. */
EXPORT int tessar_ref(lua_State *L)
{
    return protect(L, 1, 1, (Job){make_reference});
}

static int release_reference(lua_State *L, const Job *job)
{
    luaL_unref(L, LUA_REGISTRYINDEX, job->first);
    return 0;
}

/* Releasing writes the registry's list of free references, which may grow it. */
EXPORT int tessar_unref(lua_State *L, int reference)
{
    return protect(L, 0, 0, (Job){release_reference, .first = reference});
}

static int make_room(lua_State *L, const Job *job)
{
    return lua_checkstack(L, job->first) ? 0 : luaL_error(L, "stack overflow");
}

/* Makes room for that many more values. */
EXPORT int tessar_checkstack(lua_State *L, int room)
{
    int status = protect(L, 0, 0, (Job){make_room, .first = room});
    /* Now the stack is large enough, and this only claims the room for the caller, so that no collection takes it. */
    return status == 0 && !lua_checkstack(L, room) ? STACK_FULL : status;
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

/*
 * Pushes what lua_gc returns. A finalizer that fails stops the collector where it stands, so the collection is taken
 * up again from there: a full one is stepped to the end of its cycle, a step is made once more. Each object's finalizer
 * runs once, so this ends.
 */
EXPORT int tessar_gc(lua_State *L, int what, int data)
{
    Failures failures = {0};
    Job job = {collect, .first = what, .second = data, .results = 1};
    for (;;)
    {
        int status = run_noting(L, 0, 0, &job, &failures);
        if (status == LUA_ERRRUN && job.started && failures.count < MOST_FAILURES)
        {
            note_failure(L, &failures);
            if (what == LUA_GCCOLLECT)
                job.first = LUA_GCSTEP, job.second = 0;
            continue;
        }
        /* A full collection that was taken up again ends with the step that ends its cycle. */
        if (status == 0 && job.first != what && lua_tointeger(L, -1) == 0)
        {
            lua_pop(L, 1);
            continue;
        }
        return report(&failures, status);
    }
}

typedef struct Chunk
{
    const char *bytes;
    size_t size;
    const char *name;
    int status;
} Chunk;

/*
 * The loader raises only syntax and memory errors of its own; a run-time error there is a finalizer's, which is noted,
 * and the chunk is loaded again. As a job it runs without the caller's message handler, which would add a traceback.
 */
static int load_chunk(lua_State *L, const Job *job)
{
    Chunk *chunk = (Chunk *)job->data;
    for (;;)
    {
        chunk->status = luaL_loadbuffer(L, chunk->bytes, chunk->size, chunk->name);
        if (chunk->status != LUA_ERRRUN || job->failures->count >= MOST_FAILURES)
            return 1;
        note_failure(L, job->failures);
    }
}

/* Pushes a chunk as a function, or the error instead, and returns the status, as luaL_loadbuffer does. */
EXPORT int tessar_loadbuffer(lua_State *L, const char *bytes, size_t size, const char *name)
{
    Chunk chunk = {bytes, size, name, 0};
    int status = protect(L, 0, 1, (Job){load_chunk, .data = &chunk});
    return status != 0 ? status : chunk.status;
}

/* ---- Errors that are caught and gone on from ---- */

/*
 * A finalizer that fails may do so inside any script code, and then it is the error of that code, which the program
 * or the script itself may catch and go on from. Each place that catches an error lets the collector go on, whatever
 * the error was: inside a coroutine there is no telling a finalizer's failure apart, a handler that tells it would show
 * in every traceback, and after an error of the script's own the collector only steps a little sooner. It is let go on
 * once the error has left, as Lua steps it as a message handler returns, and a step there would run the next
 * finalizer inside the handling of this one's failure.
 */
static int gone_on_from(lua_State *L, int status)
{
    if (status != 0)
        restore_collector(L);
    return status;
}

/* lua_pcall, for the program's calls into scripts. */
EXPORT int tessar_pcall(lua_State *L, int arguments, int results, int handler)
{
    return gone_on_from(L, lua_pcall(L, arguments, results, handler));
}

/* The scripts' pcall, as Lua's own. */
static int script_pcall(lua_State *L)
{
    luaL_checkany(L, 1);
    int status = gone_on_from(L, lua_pcall(L, lua_gettop(L) - 1, LUA_MULTRET, 0));
    lua_pushboolean(L, status == 0);
    lua_insert(L, 1);
    return lua_gettop(L);
}

/* The scripts' xpcall, as Lua's own: the handler goes under the function, which is called with no arguments. */
static int script_xpcall(lua_State *L)
{
    luaL_checkany(L, 2);
    lua_settop(L, 2);
    lua_insert(L, 1);
    int status = gone_on_from(L, lua_pcall(L, 0, LUA_MULTRET, 1));
    lua_pushboolean(L, status == 0);
    lua_replace(L, 1);
    return lua_gettop(L);
}

/* The scripts' coroutine.resume, around Lua's own, upvalue 1. Its frame is below the coroutine's, out of its traces. */
static int script_resume(lua_State *L)
{
    luaL_argcheck(L, lua_type(L, 1) == LUA_TTHREAD, 1, "coroutine expected");
    lua_pushvalue(L, lua_upvalueindex(1));
    lua_insert(L, 1);
    lua_call(L, lua_gettop(L) - 1, LUA_MULTRET);
    gone_on_from(L, !lua_toboolean(L, 1));
    return lua_gettop(L);
}

/* A function that coroutine.wrap made: Lua's own resume, upvalue 1, of the coroutine, upvalue 2, raising its error. */
static int resume_wrapped(lua_State *L)
{
    lua_pushvalue(L, lua_upvalueindex(1));
    lua_pushvalue(L, lua_upvalueindex(2));
    lua_insert(L, 1);
    lua_insert(L, 1);
    lua_call(L, lua_gettop(L) - 1, LUA_MULTRET);
    if (lua_toboolean(L, 1))
    {
        lua_remove(L, 1);
        return lua_gettop(L);
    }
    gone_on_from(L, 1);
    if (lua_isstring(L, -1))
    {
        luaL_where(L, 1);
        lua_insert(L, -2);
        lua_concat(L, 2);
    }
    return lua_error(L);
}

/* The scripts' coroutine.wrap, with Lua's own coroutine.create and resume as upvalues 1 and 2. */
static int script_wrap(lua_State *L)
{
    luaL_argcheck(L, lua_isfunction(L, 1) && !lua_iscfunction(L, 1), 1, "Lua function expected");
    lua_settop(L, 1);
    lua_pushvalue(L, lua_upvalueindex(1));
    lua_insert(L, 1);
    lua_call(L, 1, 1);
    lua_pushvalue(L, lua_upvalueindex(2));
    lua_insert(L, 1);
    lua_pushcclosure(L, resume_wrapped, 2);
    return 1;
}

/* Puts the functions above in place of the base library's and coroutine's own, which must be open. */
static void open_catching(lua_State *L)
{
    lua_pushcfunction(L, script_pcall);
    lua_setfield(L, LUA_GLOBALSINDEX, "pcall");
    lua_pushcfunction(L, script_xpcall);
    lua_setfield(L, LUA_GLOBALSINDEX, "xpcall");
    lua_getfield(L, LUA_GLOBALSINDEX, "coroutine");
    int coroutine = lua_gettop(L);
    lua_getfield(L, coroutine, "create");
    lua_getfield(L, coroutine, "resume");
    lua_pushvalue(L, -1);
    lua_pushcclosure(L, script_resume, 1);
    lua_setfield(L, coroutine, "resume");
    lua_pushcclosure(L, script_wrap, 2);
    lua_setfield(L, coroutine, "wrap");
    lua_pop(L, 1);
}

/* ---- Vectors and colours, through the scripts' own constructors and readers ---- */

/* Set by mark_finalizer: whether the failure that it was last given was raised inside a finalizer. */
static int failed_in_finalizer;
static int probing, hooked;

static void note_hook(lua_State *L, lua_Debug *record)
{
    hooked = 1;
}

/*
 * The message handler of a call that only makes or reads a value; it leaves the error value as it is. While the
 * collector runs a finalizer, Lua lets no debug hook run, and it does not restore them before the error reaches the
 * handler. So the handler calls itself once under a call hook: when that hook does not run, the failure is a
 * finalizer's (or that of a script's own hook, which is treated alike).
 */
static int mark_finalizer(lua_State *L)
{
    if (probing)
        return 0;
    lua_Hook hook = lua_gethook(L);
    int mask = lua_gethookmask(L), count = lua_gethookcount(L);
    probing = 1;
    hooked = 0;
    lua_sethook(L, note_hook, LUA_MASKCALL, 0);
    lua_rawgeti(L, LUA_REGISTRYINDEX, MARKER_REF);
    lua_call(L, 0, 0);
    lua_sethook(L, hook, mask, count);
    failed_in_finalizer = !hooked;
    probing = 0;
    return 1;
}

/*
 * Calls the function under its arguments on top, for that many results, where all the function does is make or read a
 * value. The collector may run a finalizer inside it, and Lua makes a finalizer's failure the error of the function.
 * Such a failure is noted and the call is made again: that object is done with, and the collector waits a while after
 * a failure. The function's own error is its error at once, as running it again would repeat what it did.
 */
static void call_value(lua_State *L, const Job *job, int arguments, int results)
{
    int function = lua_gettop(L) - arguments;
    if (!lua_checkstack(L, arguments + 3 + results))
        luaL_error(L, "stack overflow");
    lua_rawgeti(L, LUA_REGISTRYINDEX, MARKER_REF);
    lua_insert(L, function);
    for (;;)
    {
        for (int i = 0; i <= arguments; i++)
            lua_pushvalue(L, function + 1 + i);
        failed_in_finalizer = 0;
        int status = lua_pcall(L, arguments, results, function);
        if (status == 0)
        {
            for (int i = 0; i <= arguments + 1; i++)
                lua_remove(L, function);
            return;
        }
        if (status != LUA_ERRRUN || !failed_in_finalizer || job->failures->count >= MOST_FAILURES)
        {
            lua_replace(L, function);
            lua_settop(L, function);
            lua_error(L);
        }
        note_failure(L, job->failures);
    }
}

static int construct_floats(lua_State *L, const Job *job)
{
    const float *values = job->data;
    if (!lua_checkstack(L, (int)job->size + 1))
        return luaL_error(L, "stack overflow");
    lua_rawgeti(L, LUA_REGISTRYINDEX, job->first);
    for (size_t i = 0; i < job->size; i++)
        lua_pushnumber(L, values[i]);
    call_value(L, job, (int)job->size, 1);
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
    call_value(L, job, 1, (int)job->size);
    for (size_t i = 0; i < job->size; i++)
        values[i] = (float)lua_tonumber(L, (int)i + 1);
    return 0;
}

EXPORT int tessar_getfloats(lua_State *L, int index, int reader, float *values, size_t count)
{
    return protect_on(L, index, 0, 0, (Job){read_floats, .data = values, .size = count, .first = reader});
}

static int construct(lua_State *L, const Job *job)
{
    call_value(L, job, job->first, 1);
    return 1;
}

/* Replaces the function under that many arguments on top, and them, by the value that it makes of them. */
EXPORT int tessar_callvalue(lua_State *L, int arguments)
{
    return protect(L, arguments + 1, 1, (Job){construct, .first = arguments});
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
    /* A bad metatable is the job's own error, which would come back every time. */
    lua_rawgeti(L, LUA_REGISTRYINDEX, metatable);
    int usable = lua_istable(L, -1);
    lua_pop(L, 1);
    return protect(L, 0, 1, (Job){new_handle, .first = handle, .second = metatable, .allocates_only = usable});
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
    lua_createtable(L, MOST_RESULTS * MOST_NESTED, 0);
    luaL_ref(L, LUA_REGISTRYINDEX);
    lua_pushcfunction(L, mark_finalizer);
    luaL_ref(L, LUA_REGISTRYINDEX);
    lua_pushnumber(L, 0);
    luaL_ref(L, LUA_REGISTRYINDEX);
    lua_pushnumber(L, 0);
    luaL_ref(L, LUA_REGISTRYINDEX);
    luaL_openlibs(L);
    open_catching(L);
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

/* ---- Budgets ---- */

/*
 * Code that its caller cannot vouch for, such as a downloaded script, runs on a budget of instructions and memory, as a
 * loop that never ends would stop the program on every start. Each look at the budget, every so many instructions,
 * spends one. Once it is spent, or the state holds more than it allows, the thread looks at every instruction and
 * each raises, so that no function of the script's that catches the error can run on.
 */
enum
{
    BUDGET_STEP = 1000
};

static void look_at_budget(lua_State *L, lua_Debug *event)
{
    (void)event;
    lua_rawgeti(L, LUA_REGISTRYINDEX, BUDGET_REF);
    lua_Number left = lua_tonumber(L, -1) - 1;
    lua_pop(L, 1);
    lua_pushnumber(L, left);
    lua_rawseti(L, LUA_REGISTRYINDEX, BUDGET_REF);
    lua_rawgeti(L, LUA_REGISTRYINDEX, MEMORY_REF);
    lua_Number most = lua_tonumber(L, -1);
    lua_pop(L, 1);
    int is_spent = left < 0;
    if (!is_spent && lua_gc(L, LUA_GCCOUNT, 0) <= most)
        return;
    lua_sethook(L, look_at_budget, LUA_MASKCOUNT, 1);
    luaL_error(L, is_spent ? "the script runs too long" : "the script takes too much memory");
}

/* Gives what runs from now on in the state, coroutines made from now on too, that budget; nothing raises here. */
EXPORT void tessar_setbudget(lua_State *L, int instructions, int kilobytes)
{
    lua_pushnumber(L, instructions / BUDGET_STEP);
    lua_rawseti(L, LUA_REGISTRYINDEX, BUDGET_REF);
    lua_pushnumber(L, kilobytes);
    lua_rawseti(L, LUA_REGISTRYINDEX, MEMORY_REF);
    lua_sethook(L, look_at_budget, LUA_MASKCOUNT, BUDGET_STEP);
}

/*
 * Lets what runs from now on in the state run unbounded again, as before any budget. A coroutine made under the budget
 * keeps the hook that it was made with, so the budget itself is made endless too: such a coroutine may well be resumed
 * for as long as the game runs.
 */
EXPORT void tessar_clearbudget(lua_State *L)
{
    lua_pushnumber(L, HUGE_VAL);
    lua_rawseti(L, LUA_REGISTRYINDEX, BUDGET_REF);
    lua_pushnumber(L, HUGE_VAL);
    lua_rawseti(L, LUA_REGISTRYINDEX, MEMORY_REF);
    lua_sethook(L, NULL, 0, 0);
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
    return protect(L, 0, 5, (Job){describe_level, .first = level, .allocates_only = 1});
}

/* ---- The machine's numbers for files ---- */

/*
 * The data folder's guard opens and examines files through the C library itself. Several of its numbers differ between
 * machines (O_NOFOLLOW is 0x20000 on x86-64 and 0x8000 on arm64, where 0x20000 means O_LARGEFILE), so they come from
 * the headers that this file is compiled against. One list gives each its field and its value; the managed mirror
 * reads the fields in its order.
 */
#define FILE_NUMBERS(X)                                                                                                \
    /* Flags of open. */                                                                                              \
    X(read_only, O_RDONLY) X(write_only, O_WRONLY) X(read_write, O_RDWR) X(create, O_CREAT) X(truncate, O_TRUNC)       \
    X(exclusive, O_EXCL) X(append, O_APPEND) X(no_follow, O_NOFOLLOW) X(no_ctty, O_NOCTTY)                             \
    X(non_blocking, O_NONBLOCK) X(close_on_exec, O_CLOEXEC)                                                            \
    /* What statx is asked for, the size of its record and where in it the kind and the size stand. */               \
    X(empty_path, AT_EMPTY_PATH) X(want_type, STATX_TYPE) X(want_size, STATX_SIZE)                                     \
    X(status_size, sizeof(struct statx)) X(mode_offset, offsetof(struct statx, stx_mode))                              \
    X(size_offset, offsetof(struct statx, stx_size))                                                                   \
    /* The kinds of file in a mode. */                                                                                \
    X(type_bits, S_IFMT) X(regular, S_IFREG) X(character_device, S_IFCHR) X(block_device, S_IFBLK)                     \
    /* Error numbers. */                                                                                              \
    X(no_entry, ENOENT) X(access_denied, EACCES) X(not_permitted, EPERM) X(not_folder, ENOTDIR)                        \
    X(too_many_links, ELOOP) X(would_wait, EWOULDBLOCK)

typedef struct
{
#define FILE_NUMBER_FIELD(name, value) int32_t name;
    FILE_NUMBERS(FILE_NUMBER_FIELD)
#undef FILE_NUMBER_FIELD
} FileNumbers;

/* Fills the numbers; -1 when the caller's record has another size, so that a mismatch cannot pass unseen. */
EXPORT int tessar_filenumbers(FileNumbers *numbers, size_t size)
{
    if (size != sizeof(FileNumbers))
        return -1;
#define FILE_NUMBER_VALUE(name, value) numbers->name = (int32_t)(value);
    FILE_NUMBERS(FILE_NUMBER_VALUE)
#undef FILE_NUMBER_VALUE
    return 0;
}
