/*
 * The native error guard of host functions. A host function (managed code) never raises a Lua error:
 * it returns (marker, message). The guard calls it, and once its frame has returned raises the message
 * at the caller's position, as the Lua-side trampoline does with error(message, 2), only cheaper.
 *
 * Built by the Lua project's build with the system C compiler, without libc; the lua_* symbols are
 * left to the loader, which finds them in LuaJIT (loaded into the global namespace first).
 * Closures: upvalue 1 is the host function's native entry as light userdata.
 *
 * Fast entries: for members whose arguments are plain numbers (after a host object, for instance
 * members) and whose result is a number, a boolean or none, upvalue 2 is a managed body taking the
 * numbers as they are (or a slot holds body and full entry, see below). The entry checks the exact shape
 * here and calls the body; on any deviation, or when the body says so, it calls the full entry, so every
 * error text and overload rule stays its own.
 */

typedef struct lua_State lua_State;
typedef int (*host_entry)(lua_State *L);

extern void *lua_touserdata(lua_State *L, int idx);
extern int lua_gettop(lua_State *L);
extern void lua_settop(lua_State *L, int idx);
extern int lua_type(lua_State *L, int idx);
extern double lua_tonumber(lua_State *L, int idx);
extern __SIZE_TYPE__ lua_objlen(lua_State *L, int idx);
extern int lua_isstring(lua_State *L, int idx);
extern void lua_insert(lua_State *L, int idx);
extern void lua_concat(lua_State *L, int n);
extern void lua_pushnil(lua_State *L);
extern void lua_pushnumber(lua_State *L, double n);
extern void lua_pushboolean(lua_State *L, int b);
extern int lua_error(lua_State *L);
extern void luaL_where(lua_State *L, int level);

#define UPVALUE(i) (-10002 - (i))
#define LUA_TNUMBER 3

/*
 * Reading the stack in place. A fast entry's checks (argument count, a number argument, the proxy's
 * box and its size) and its result would take a LuaJIT API call each; on this LuaJIT's 64-bit layout
 * they are a few loads, with the same checks the API makes. The layout is not assumed: the probe (at
 * the end) compares what these reads give with what the API answers on a scratch state, value by value,
 * and when anything differs the entries keep to the API.
 */
typedef union { double n; unsigned long long u; long long i; } tvalue;
static int direct, layout_known;
static unsigned long long true_bits, false_bits, nan_bits;
#define STACK_BASE(L) (*(tvalue **)((char *)(L) + 32))
#define STACK_TOP(L) (*(tvalue **)((char *)(L) + 40))
#define STACK_MAX(L) (*(tvalue **)((char *)(L) + 48))
#define ITYPE(v) ((unsigned)((v).i >> 47))
#define TAG_NUMBER (~13u) /* every tag up to this one is a number */
#define TAG_UDATA (~12u)
#define GC_ADDRESS(v) ((char *)((v).u & ((1ULL << 47) - 1)))
#define UDATA_LEN 24 /* the payload's size in a full userdata's header */
#define UDATA_HEADER 48 /* the payload follows the header */

static void *mark;
static int box_magic;
static int probe(void);

/* The host's failure marker and its proxies' magic; set once before any guard runs. */
void orix_guard_init(void *marker, int magic) { mark = marker; box_magic = magic; direct = layout_known = probe(); }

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

/*
 * The memory ceiling (below) refuses allocations only while Lua code runs: LuaJIT's memory error must
 * never unwind through a managed frame, so host entries run with refusals off (the host's protected
 * calls turn them on again for the Lua they run).
 */
typedef void *(*lua_Alloc)(void *ud, void *ptr, __SIZE_TYPE__ osize, __SIZE_TYPE__ nsize);
extern lua_Alloc lua_getallocf(lua_State *L, void **ud);
typedef struct { lua_Alloc inner; void *ud; __SIZE_TYPE__ used, limit, refused; int in_lua, over; lua_State *L; } orix_budget;
static void *budget_alloc(void *ud, void *ptr, __SIZE_TYPE__ osize, __SIZE_TYPE__ nsize);
typedef struct lua_Debug lua_Debug;
typedef void (*lua_Hook)(lua_State *L, lua_Debug *ar);
extern int lua_sethook(lua_State *L, lua_Hook f, int mask, int count);
extern void lua_pushstring(lua_State *L, const char *s);
#define LUA_MASKCOUNT (1 << 3)
static void stuck_hook(lua_State *L, lua_Debug *ar);

static int host_call(lua_State *L, host_entry entry)
{
    void *ud;
    if (lua_getallocf(L, &ud) != budget_alloc) return entry(L);
    orix_budget *b = ud;
    int was = b->in_lua;
    b->in_lua = 0;
    int n = entry(L); /* host entries never raise: they return the failure marker */
    b->in_lua = was;
    return n;
}

static int call(lua_State *L) { return host_call(L, (host_entry)lua_touserdata(L, UPVALUE(1))); }

/* What each guard does with the n results its host function left. */
static int finish_any(lua_State *L, int n)
{
    if (failed(L, n)) return raise_recorded(L);
    return n;
}

/* Exactly one result: the first, or nil when there is none. */
static int finish_one(lua_State *L, int n)
{
    if (n == 1) return 1;
    if (failed(L, n)) return raise_recorded(L);
    if (n <= 0) { lua_pushnil(L); return 1; }
    lua_settop(L, lua_gettop(L) - n + 1);
    return 1;
}

static int finish_none(lua_State *L, int n)
{
    if (failed(L, n)) return raise_recorded(L);
    return 0;
}

int orix_guard_any(lua_State *L) { return finish_any(L, call(L)); }
int orix_guard_one(lua_State *L) { return finish_one(L, call(L)); }
int orix_guard_none(lua_State *L) { return finish_none(L, call(L)); }

/* ---- fast entries ----------------------------------------------------------------------------- */

/* What a fast body returns besides the result count it left on the stack when it failed. */
enum { FAST_DONE = -1, FAST_SLOW = -2 };

typedef struct { int magic, handle, table, id; } proxy_box;

/*
 * The arguments from..from+k-1 as numbers, read as the host's number check reads them: what
 * lua_tonumber gives (a numeric string converts there too), and zero only from a number; anything
 * else is left to the full entry, which names it in its error.
 */
static inline int numbers(lua_State *L, int from, int k, double *a)
{
    for (int i = 0; i < k; i++) {
        if (direct) {
            tvalue *v = STACK_BASE(L) + from - 1 + i;
            if (v < STACK_TOP(L) && ITYPE(*v) <= TAG_NUMBER) { a[i] = v->n; continue; }
        }
        a[i] = lua_tonumber(L, from + i);
        if (a[i] == 0 && lua_type(L, from + i) != LUA_TNUMBER) return 0;
    }
    return 1;
}

static inline int arguments(lua_State *L) { return direct ? (int)(STACK_TOP(L) - STACK_BASE(L)) : lua_gettop(L); }

/* The box of a proxy at 1, or null; as the host reads one: full userdata of the box's size and magic. */
static inline proxy_box *proxy(lua_State *L)
{
    if (direct) {
        tvalue *v = STACK_BASE(L);
        if (v >= STACK_TOP(L) || ITYPE(*v) != TAG_UDATA) return 0;
        char *u = GC_ADDRESS(*v);
        proxy_box *b = (proxy_box *)(u + UDATA_HEADER);
        return *(unsigned *)(u + UDATA_LEN) == sizeof(proxy_box) && b->magic == box_magic ? b : 0;
    }
    proxy_box *b = lua_touserdata(L, 1);
    return b && lua_objlen(L, 1) == sizeof(proxy_box) && b->magic == box_magic ? b : 0;
}

/* A result pushed as lua_pushnumber and lua_pushboolean push it (a NaN in its one canonical form). */
static inline void push_number(lua_State *L, double r)
{
    if (direct) {
        tvalue *t = STACK_TOP(L);
        if (t + 1 < STACK_MAX(L)) {
            if (r == r) t->n = r; else t->u = nan_bits;
            STACK_TOP(L) = t + 1;
            return;
        }
    }
    lua_pushnumber(L, r);
}

static inline void push_boolean(lua_State *L, int b)
{
    if (direct) {
        tvalue *t = STACK_TOP(L);
        if (t + 1 < STACK_MAX(L)) {
            t->u = b ? true_bits : false_bits;
            STACK_TOP(L) = t + 1;
            return;
        }
    }
    lua_pushboolean(L, b);
}

#define ARGS0
#define ARGS1 , a[0]
#define ARGS2 ARGS1, a[1]
#define ARGS3 ARGS2, a[2]
#define ARGS4 ARGS3, a[3]
#define DOUBLES0
#define DOUBLES1 , double
#define DOUBLES2 DOUBLES1, double
#define DOUBLES3 DOUBLES2, double
#define DOUBLES4 DOUBLES3, double

#define PUSH_number(r) push_number(L, r); return 1
#define PUSH_boolean(r) push_boolean(L, r != 0); return 1
#define PUSH_none(r) return 0
#define FINISH_number finish_one
#define FINISH_boolean finish_one
#define FINISH_none finish_none

/*
 * A property getter: the host object, and no count check, as the full getter reads argument 1 only.
 * body and full come from the closure's upvalues, or from a slot (below).
 */
#define GETTER_RUN(res) \
    static __attribute__((noinline)) int getter_run_##res(lua_State *L, void *body, host_entry full) \
    { \
        proxy_box *b = proxy(L); \
        if (b) { \
            double r = 0; \
            int s = ((int (*)(lua_State *, int, double *))body)(L, b->id, &r); \
            if (s == FAST_DONE) { PUSH_##res(r); } \
            if (s != FAST_SLOW) return FINISH_##res(L, s); \
        } \
        return FINISH_##res(L, host_call(L, full)); \
    } \
    static int getter_##res(lua_State *L) \
    { \
        return getter_run_##res(L, lua_touserdata(L, UPVALUE(2)), (host_entry)lua_touserdata(L, UPVALUE(1))); \
    }
GETTER_RUN(number) GETTER_RUN(boolean)

/*
 * Getters by slot: the body and full entry are baked into the entry through its slot, so a read costs no
 * upvalue lookup. Slots are handed out by the host, one per getter (shared by every state); when they
 * run out, getters take the upvalue entries above.
 */
#define GETTER_SLOTS 512
static void *slot_body[2][GETTER_SLOTS];
static host_entry slot_full[2][GETTER_SLOTS];

#define SLOT_FN(res, kind, a, b, c) \
    static int slot_##res##_##a##b##c(lua_State *L) \
    { \
        return getter_run_##res(L, slot_body[kind][a * 64 + b * 8 + c], slot_full[kind][a * 64 + b * 8 + c]); \
    }
#define SLOT_ROW(res, kind, a, b, c) slot_##res##_##a##b##c,
#define C8(m, res, kind, a, b) m(res, kind, a, b, 0) m(res, kind, a, b, 1) m(res, kind, a, b, 2) m(res, kind, a, b, 3) \
    m(res, kind, a, b, 4) m(res, kind, a, b, 5) m(res, kind, a, b, 6) m(res, kind, a, b, 7)
#define B8(m, res, kind, a) C8(m, res, kind, a, 0) C8(m, res, kind, a, 1) C8(m, res, kind, a, 2) C8(m, res, kind, a, 3) \
    C8(m, res, kind, a, 4) C8(m, res, kind, a, 5) C8(m, res, kind, a, 6) C8(m, res, kind, a, 7)
#define A8(m, res, kind) B8(m, res, kind, 0) B8(m, res, kind, 1) B8(m, res, kind, 2) B8(m, res, kind, 3) \
    B8(m, res, kind, 4) B8(m, res, kind, 5) B8(m, res, kind, 6) B8(m, res, kind, 7)
A8(SLOT_FN, number, 0) A8(SLOT_FN, boolean, 1)
static host_entry const slots[2][GETTER_SLOTS] = { { A8(SLOT_ROW, number, 0) }, { A8(SLOT_ROW, boolean, 1) } };

/* Binds slot of a result kind (0 number, 1 boolean) to a getter's body and full entry; null when out of slots. */
static host_entry bind_getter_slot(int kind, int slot, void *body, host_entry full)
{
    if (kind < 0 || kind > 1 || slot < 0 || slot >= GETTER_SLOTS) return 0;
    slot_body[kind][slot] = body;
    slot_full[kind][slot] = full;
    return slots[kind][slot];
}

/*
 * Methods: k numbers in, after a host object for SELF (the body then gets the proxy's id, where the host
 * finds its object). A runner is given body and full entry; the entries read both from their upvalues,
 * or a slot (below) holds them, so a call reads no upvalue.
 */
typedef int (*fast_run)(lua_State *L, void *body, host_entry full);

#define STATIC_RUN(k, res) \
    static __attribute__((noinline)) int static_run_##k##_##res(lua_State *L, void *body, host_entry full) \
    { \
        double a[k + 1], r = 0; \
        if (arguments(L) == k && numbers(L, 1, k, a)) { \
            int s = ((int (*)(lua_State * DOUBLES##k, double *))body)(L ARGS##k, &r); \
            if (s == FAST_DONE) { PUSH_##res(r); } \
            if (s != FAST_SLOW) return FINISH_##res(L, s); \
        } \
        return FINISH_##res(L, host_call(L, full)); \
    }

#define SELF_RUN(k, res) \
    static __attribute__((noinline)) int self_run_##k##_##res(lua_State *L, void *body, host_entry full) \
    { \
        proxy_box *b; \
        double a[k + 1], r = 0; \
        if (arguments(L) == k + 1 && (b = proxy(L)) != 0 && numbers(L, 2, k, a)) { \
            int s = ((int (*)(lua_State *, int DOUBLES##k, double *))body)(L, b->id ARGS##k, &r); \
            if (s == FAST_DONE) { PUSH_##res(r); } \
            if (s != FAST_SLOW) return FINISH_##res(L, s); \
        } \
        return FINISH_##res(L, host_call(L, full)); \
    }

#define RUNS(k) \
    STATIC_RUN(k, number) STATIC_RUN(k, boolean) STATIC_RUN(k, none) \
    SELF_RUN(k, number) SELF_RUN(k, boolean) SELF_RUN(k, none)
RUNS(0) RUNS(1) RUNS(2) RUNS(3) RUNS(4)

#define ENTRY(kind, k, res) \
    static int kind##_##k##_##res(lua_State *L) \
    { \
        return kind##_run_##k##_##res(L, lua_touserdata(L, UPVALUE(2)), (host_entry)lua_touserdata(L, UPVALUE(1))); \
    }
#define ENTRIES(k) \
    ENTRY(static, k, number) ENTRY(static, k, boolean) ENTRY(static, k, none) \
    ENTRY(self, k, number) ENTRY(self, k, boolean) ENTRY(self, k, none)
ENTRIES(0) ENTRIES(1) ENTRIES(2) ENTRIES(3) ENTRIES(4)

#define RUN_ROW(k) static_run_##k##_number, static_run_##k##_boolean, static_run_##k##_none, \
    self_run_##k##_number, self_run_##k##_boolean, self_run_##k##_none,
static fast_run const runs[] = { RUN_ROW(0) RUN_ROW(1) RUN_ROW(2) RUN_ROW(3) RUN_ROW(4) };

#define METHOD_SLOTS (2 * GETTER_SLOTS)
static struct { fast_run run; void *body; host_entry full; } method_slot[METHOD_SLOTS];

#define MSLOT_FN(res, half, a, b, c) \
    static int mslot_##half##a##b##c(lua_State *L) \
    { \
        enum { i = half * GETTER_SLOTS + a * 64 + b * 8 + c }; \
        return method_slot[i].run(L, method_slot[i].body, method_slot[i].full); \
    }
#define MSLOT_ROW(res, half, a, b, c) mslot_##half##a##b##c,
A8(MSLOT_FN, _, 0) A8(MSLOT_FN, _, 1)
static host_entry const mslots[METHOD_SLOTS] = { A8(MSLOT_ROW, _, 0) A8(MSLOT_ROW, _, 1) };

/* Binds slot to a method's shape (as the fast entries'), body and full entry; null when out of slots. */
static host_entry bind_method_slot(int shape, int slot, void *body, host_entry full)
{
    if (shape < 0 || shape >= (int)(sizeof runs / sizeof runs[0]) || slot < 0 || slot >= METHOD_SLOTS) return 0;
    method_slot[slot].run = runs[shape];
    method_slot[slot].body = body;
    method_slot[slot].full = full;
    return mslots[slot];
}

#define ROW(k) static_##k##_number, static_##k##_boolean, static_##k##_none, self_##k##_number, self_##k##_boolean, self_##k##_none,
static host_entry const fast[] = { ROW(0) ROW(1) ROW(2) ROW(3) ROW(4) getter_number, getter_boolean,
    (host_entry)bind_getter_slot, (host_entry)bind_method_slot };

/*
 * The fast entries by shape: numbers * 6 + (host object ? 3 : 0) + result (number, boolean, none),
 * then the getters' (number, boolean), then the binders of getter and method slots (not entries: their
 * own signatures).
 */
host_entry const *orix_fast_entries(int *count)
{
    *count = (int)(sizeof fast / sizeof fast[0]);
    return fast;
}

/* ---- the stack layout's probe ------------------------------------------------------------------ */

extern lua_State *luaL_newstate(void);
extern void lua_close(lua_State *L);
extern void *lua_newuserdata(lua_State *L, __SIZE_TYPE__ size);
extern void lua_pushlightuserdata(lua_State *L, void *p);
extern void lua_pushlstring(lua_State *L, const char *s, __SIZE_TYPE__ len);
extern void lua_createtable(lua_State *L, int narr, int nrec);
extern int lua_toboolean(lua_State *L, int idx);
#define LUA_TBOOLEAN 1
#define LUA_TUSERDATA 7

/* Whether what the in-place reads see at idx is what the API answers there. */
static int same_as_api(lua_State *L, int idx)
{
    tvalue v = STACK_BASE(L)[idx - 1];
    int type = lua_type(L, idx);
    if ((ITYPE(v) <= TAG_NUMBER) != (type == LUA_TNUMBER) || (ITYPE(v) == TAG_UDATA) != (type == LUA_TUSERDATA)) return 0;
    if (type == LUA_TNUMBER) {
        tvalue n = { .n = lua_tonumber(L, idx) };
        return n.u == v.u;
    }
    if (type == LUA_TUSERDATA)
        return GC_ADDRESS(v) + UDATA_HEADER == (char *)lua_touserdata(L, idx)
            && *(unsigned *)(GC_ADDRESS(v) + UDATA_LEN) == lua_objlen(L, idx);
    return 1;
}

static int probe_values(lua_State *L)
{
    if (lua_gettop(L) != 0 || !STACK_BASE(L) || STACK_TOP(L) != STACK_BASE(L) || STACK_MAX(L) <= STACK_TOP(L)
        || STACK_MAX(L) - STACK_BASE(L) > (1 << 20))
        return 0;
    double zero = 0;
    lua_pushnumber(L, 1.5);
    lua_pushnumber(L, -0.0);
    lua_pushnumber(L, zero / zero);
    lua_pushnil(L);
    lua_pushboolean(L, 1);
    lua_pushboolean(L, 0);
    lua_pushlightuserdata(L, &box_magic);
    lua_pushlstring(L, "0123456789abcdef", sizeof(proxy_box));
    lua_createtable(L, 0, 0);
    proxy_box *box = lua_newuserdata(L, sizeof(proxy_box));
    lua_newuserdata(L, sizeof(proxy_box) - 4);
    lua_newuserdata(L, sizeof(proxy_box) + 8);
    enum { pushed = 12 };
    if (lua_gettop(L) != pushed || STACK_TOP(L) - STACK_BASE(L) != pushed) return 0;
    for (int i = 1; i <= pushed; i++)
        if (!same_as_api(L, i)) return 0;
    nan_bits = STACK_BASE(L)[2].u;
    true_bits = STACK_BASE(L)[4].u;
    false_bits = STACK_BASE(L)[5].u;
    /* what the in-place pushes leave, read back through the API */
    box->magic = box_magic;
    direct = 1;
    push_number(L, 2.5);
    push_number(L, zero / zero);
    push_boolean(L, 1);
    push_boolean(L, 0);
    int ok = proxy(L) == 0; /* argument 1 is a number here */
    direct = 0;
    ok = ok && lua_gettop(L) == pushed + 4
        && lua_type(L, -4) == LUA_TNUMBER && lua_tonumber(L, -4) == 2.5
        && lua_type(L, -3) == LUA_TNUMBER && lua_tonumber(L, -3) != lua_tonumber(L, -3)
        && lua_type(L, -2) == LUA_TBOOLEAN && lua_toboolean(L, -2) == 1
        && lua_type(L, -1) == LUA_TBOOLEAN && lua_toboolean(L, -1) == 0;
    lua_settop(L, 0);
    /* a proxy's box found at 1, and a number after it */
    proxy_box *own = lua_newuserdata(L, sizeof(proxy_box));
    own->magic = box_magic;
    own->id = 7;
    lua_pushnumber(L, 3.25);
    double a[1] = { 0 };
    direct = 1;
    ok = ok && arguments(L) == 2 && proxy(L) == own && numbers(L, 2, 1, a) && a[0] == 3.25;
    direct = 0;
    lua_settop(L, 0);
    return ok;
}

static int probe(void)
{
    lua_State *L = luaL_newstate();
    if (!L) return 0;
    int ok = probe_values(L);
    lua_close(L);
    return ok;
}

/*
 * Whether the fast entries read the stack in place: -1 asks, 0 keeps them to the API, 1 reads in place
 * again where the probe found this LuaJIT's layout (the host's tests run both ways).
 */
int orix_guard_stack_reads(int want)
{
    if (want >= 0) direct = want && layout_known;
    return direct;
}

/* ---- memory ceiling --------------------------------------------------------------------------- */

/*
 * An allocator in front of the state's own that counts what the state holds. Past the ceiling, while
 * Lua code runs (in_lua, see host_call), it arms the count hook, which raises "not enough memory" at
 * the next instruction the interpreter runs, where the error is an ordinary catchable one. The
 * allocation itself never fails: this LuaJIT cannot unwind a memory error out of compiled code, and
 * a greedy compiled loop still reaches the interpreter at each collection's atomic step.
 */
static void *budget_alloc(void *ud, void *ptr, __SIZE_TYPE__ osize, __SIZE_TYPE__ nsize)
{
    orix_budget *b = ud;
    void *p = b->inner(b->ud, ptr, osize, nsize);
    if (p || nsize == 0) b->used = b->used - osize + nsize;
    if (b->in_lua && !b->over && b->used > b->limit && b->L) {
        b->over = 1;
        lua_sethook(b->L, stuck_hook, LUA_MASKCOUNT, 1);
    }
    return p;
}

/* The allocator to install with the budget as its user data. */
lua_Alloc orix_budget_alloc(void) { return budget_alloc; }

/* ---- stuck calls ------------------------------------------------------------------------------ */

/*
 * The count hook a watchdog arms on a state whose host call has run too long. It asks the host what
 * to do: 0 goes on (the hook is taken off), 1 raises the host's message left on the stack, here,
 * inside the script, so the call unwinds through Lua's own error road. The hook is only set while
 * a call is stuck: a running game pays nothing for it.
 */
typedef int (*stuck_report)(lua_State *L);
static stuck_report stuck_host;

/* Also the memory ceiling's hook (above): a state past it gets the error first. */
static void stuck_hook(lua_State *L, lua_Debug *ar)
{
    void *ud;
    (void)ar;
    if (lua_getallocf(L, &ud) == budget_alloc) {
        orix_budget *b = ud;
        if (b->over) {
            b->over = 0;
            if (b->in_lua && b->used > b->limit) {
                b->refused++;
                lua_sethook(L, 0, 0, 0);
                b->in_lua = 0; /* the message is the host's: it must not arm the hook again */
                lua_pushstring(L, "not enough memory");
                b->in_lua = 1;
                lua_error(L);
            }
        }
    }
    if (!stuck_host) { lua_sethook(L, 0, 0, 0); return; }
    /* the host's side builds the traceback and the message: as host code, never refused memory */
    if (!stuck_host || !host_call(L, stuck_host)) return;
    lua_error(L);
}

/* Installs the host's side once; returns the hook to arm. */
lua_Hook orix_stuck_hook(stuck_report host) { stuck_host = host; return stuck_hook; }
