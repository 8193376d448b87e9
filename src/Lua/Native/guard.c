/*
 * The native error guard of host functions. A host function (managed code) never raises a Lua error:
 * it returns (marker, message). The guard calls it, and once its frame has returned raises the message
 * at the caller's position, as the Lua-side trampoline does with error(message, 2), only cheaper.
 *
 * Built by the Lua project's build with the system C compiler, without libc; the lua_* symbols are
 * left to the loader, which finds them in LuaJIT (loaded into the global namespace first).
 * Closures: upvalue 1 is the host function's native entry as light userdata.
 */

typedef struct lua_State lua_State;
typedef int (*host_entry)(lua_State *L);

extern void *lua_touserdata(lua_State *L, int idx);
extern int lua_gettop(lua_State *L);
extern void lua_settop(lua_State *L, int idx);
extern int lua_isstring(lua_State *L, int idx);
extern void lua_insert(lua_State *L, int idx);
extern void lua_concat(lua_State *L, int n);
extern void lua_pushnil(lua_State *L);
extern int lua_error(lua_State *L);
extern void luaL_where(lua_State *L, int level);

#define FIRST_UPVALUE (-10003)

static void *mark;

/* The host's failure marker; set once before any guard runs. */
void orix_guard_init(void *marker) { mark = marker; }

static int failed(lua_State *L, int n) { return n == 2 && lua_touserdata(L, -2) == mark; }

/* The message is on top; a string gets the caller's position in front, as error(msg, 2) gives it. */
static int raise_recorded(lua_State *L)
{
    if (lua_isstring(L, -1)) {
        luaL_where(L, 1);
        lua_insert(L, -2);
        lua_concat(L, 2);
    }
    return lua_error(L);
}

static int call(lua_State *L) { return ((host_entry)lua_touserdata(L, FIRST_UPVALUE))(L); }

/* Any number of results, passed through. */
int orix_guard_any(lua_State *L)
{
    int n = call(L);
    if (failed(L, n)) return raise_recorded(L);
    return n;
}

/* Exactly one result: the first, or nil when there is none. */
int orix_guard_one(lua_State *L)
{
    int n = call(L);
    if (n == 1) return 1;
    if (failed(L, n)) return raise_recorded(L);
    if (n <= 0) { lua_pushnil(L); return 1; }
    lua_settop(L, lua_gettop(L) - n + 1);
    return 1;
}

/* No result. */
int orix_guard_none(lua_State *L)
{
    int n = call(L);
    if (failed(L, n)) return raise_recorded(L);
    return 0;
}
