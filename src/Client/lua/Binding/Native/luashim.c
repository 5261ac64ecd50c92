/*
 * The binding's C entry points. The binding's C# functions never raise a Lua error themselves: lua_error
 * longjmps, and a longjmp over managed frames is undefined. They return a count (>= 0) on success, or -1 with
 * the message on top of the stack; these trampolines, in C, call them and raise the error once the C# frame
 * has returned. The metamethods __index and __newindex of bound objects live here too, so that finding a
 * method costs no call into C#.
 *
 * The Lua API is reached through function pointers handed over by luashim_init, so the library needs no Lua
 * headers and is not linked against the Lua library.
 */

typedef struct lua_State lua_State;
typedef long long lua_Integer;
typedef int (*lua_CFunction)(lua_State *L);

/* A C# entry point: the state and the integer the trampoline passes (a member slot, a group id). */
typedef int (*entry_fn)(lua_State *L, lua_Integer arg);

#define REGISTRY_INDEX (-1000000 - 1000)
#define UPVALUE(i) (REGISTRY_INDEX - (i))
#define T_NIL 0
#define T_NUMBER 3
#define T_FUNCTION 6

/* Keep in step with LuaShim.cs. */
#define SHIM_VERSION 1

enum { API_ERROR, API_WHERE, API_CONCAT, API_ROTATE, API_PUSHVALUE, API_RAWGET, API_TOINTEGERX, API_TOBOOLEAN,
       API_SETTOP, API_COUNT };

enum { ENTRY_CALL, ENTRY_CONSTRUCT, ENTRY_FIELD_GET, ENTRY_FIELD_SET, ENTRY_ELEMENT_GET, ENTRY_FALLBACK_SET,
       ENTRY_TOSTRING, ENTRY_COUNT };

enum { FN_CALL, FN_CONSTRUCT, FN_TOSTRING, FN_INDEX, FN_NEWINDEX, FN_COUNT };

static int (*lua_error_)(lua_State *L);
static void (*luaL_where_)(lua_State *L, int level);
static void (*lua_concat_)(lua_State *L, int n);
static void (*lua_rotate_)(lua_State *L, int idx, int n);
static void (*lua_pushvalue_)(lua_State *L, int idx);
static int (*lua_rawget_)(lua_State *L, int idx);
static lua_Integer (*lua_tointegerx_)(lua_State *L, int idx, int *isnum);
static int (*lua_toboolean_)(lua_State *L, int idx);
static void (*lua_settop_)(lua_State *L, int idx);

static entry_fn entries[ENTRY_COUNT];

/* The result of an entry point: its count, or the error (the message on top) raised at the caller's position. */
static int finish(lua_State *L, int n)
{
    if (n >= 0) return n;
    luaL_where_(L, 1);
    lua_rotate_(L, -2, 1);
    lua_concat_(L, 2);
    return lua_error_(L);
}

static lua_Integer upvalue_integer(lua_State *L, int i)
{
    return lua_tointegerx_(L, UPVALUE(i), 0);
}

/* Upvalue 1: the method group id. */
static int call(lua_State *L)
{
    return finish(L, entries[ENTRY_CALL](L, upvalue_integer(L, 1)));
}

/* __call of a class table (slot 1 holds the class table); upvalue 1: the constructor group id. */
static int construct(lua_State *L)
{
    return finish(L, entries[ENTRY_CONSTRUCT](L, upvalue_integer(L, 1)));
}

static int tostring(lua_State *L)
{
    return finish(L, entries[ENTRY_TOSTRING](L, 0));
}

/*
 * __index (o, k). Upvalues: 1 the members table (name -> method function, or the member slot of a field or
 * property), 2 whether other keys read elements of a list.
 */
static int index_(lua_State *L)
{
    lua_pushvalue_(L, 2);
    int t = lua_rawget_(L, UPVALUE(1));
    if (t == T_FUNCTION) return 1;
    if (t == T_NUMBER) return finish(L, entries[ENTRY_FIELD_GET](L, lua_tointegerx_(L, -1, 0)));
    lua_settop_(L, 2);
    if (!lua_toboolean_(L, UPVALUE(2)))
    {
        lua_settop_(L, 3); /* nil */
        return 1;
    }
    return finish(L, entries[ENTRY_ELEMENT_GET](L, 0));
}

/* __newindex (o, k, v). Upvalues: 1 the setters table (name -> member slot), 2 the argument of the fallback. */
static int newindex(lua_State *L)
{
    lua_settop_(L, 3);
    lua_pushvalue_(L, 2);
    if (lua_rawget_(L, UPVALUE(1)) != T_NIL) return finish(L, entries[ENTRY_FIELD_SET](L, lua_tointegerx_(L, -1, 0)));
    lua_settop_(L, 3);
    return finish(L, entries[ENTRY_FALLBACK_SET](L, upvalue_integer(L, 2)));
}

/*
 * Takes the Lua API (in the order of the API_ enum) and the C# entry points (ENTRY_ order), and hands back the
 * functions to register with Lua (FN_ order). Returns SHIM_VERSION, or -1 when a count does not match.
 */
__attribute__((visibility("default")))
int luashim_init(void *const *api, int napi, void *const *managed, int nmanaged, lua_CFunction *out, int nout)
{
    if (napi != API_COUNT || nmanaged != ENTRY_COUNT || nout != FN_COUNT) return -1;
    lua_error_ = (int (*)(lua_State *))api[API_ERROR];
    luaL_where_ = (void (*)(lua_State *, int))api[API_WHERE];
    lua_concat_ = (void (*)(lua_State *, int))api[API_CONCAT];
    lua_rotate_ = (void (*)(lua_State *, int, int))api[API_ROTATE];
    lua_pushvalue_ = (void (*)(lua_State *, int))api[API_PUSHVALUE];
    lua_rawget_ = (int (*)(lua_State *, int))api[API_RAWGET];
    lua_tointegerx_ = (lua_Integer (*)(lua_State *, int, int *))api[API_TOINTEGERX];
    lua_toboolean_ = (int (*)(lua_State *, int))api[API_TOBOOLEAN];
    lua_settop_ = (void (*)(lua_State *, int))api[API_SETTOP];
    for (int i = 0; i < ENTRY_COUNT; i++) entries[i] = (entry_fn)managed[i];
    out[FN_CALL] = call;
    out[FN_CONSTRUCT] = construct;
    out[FN_TOSTRING] = tostring;
    out[FN_INDEX] = index_;
    out[FN_NEWINDEX] = newindex;
    return SHIM_VERSION;
}
