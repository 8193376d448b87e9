/*
 * Exposes the server connection to scripts as the Lua class LuaServer. Register adds the functions
 * and then loops over a table of variables, wrapping each getter and setter so that Self first
 * checks the thread and the component in slot 1. Send and SendCom turn script values into a
 * request object, let TaskAdd fetch a serial from the bound table's OnTaskAdd when a callback is
 * given, and pass both to InternalSend. That table is set through the luaTable variable, so it
 * must be bound before a request with a callback can go out. The remaining functions convert
 * between JSON, Lua tables and data containers without needing a connection.
 */
using Orix.Engine;
using Orix.Lua;
using Orix.Net;
using static Orix.Lua.LuaNative;

public sealed partial class LuaServer
{
    /// <summary>
    /// Pushes the value and returns the number of results, which goes back to Lua unchanged.
    /// </summary>
    delegate int Getter(LuaServer s, IntPtr L);
    /// <summary>
    /// Finds the new value in slot 2, as slot 1 holds the component; the wrapper in Register
    /// returns the result count of 0.
    /// </summary>
    delegate void Setter(LuaServer s, IntPtr L);

    // Variables: name, accessor name in errors, getter, setter (none: read only).
    static readonly (string name, string accessor, Getter get, Setter? set)[] s_variables =
    {
        ("ver", "version", (s, L) => Push(L, s.Version), (s, L) => s.Version = LuaStack.CheckInteger(L, 2)),
        ("debugTag", "debugTag", (s, L) => Push(L, s.debugTag), (s, L) => s.debugTag = LuaStack.CheckString(L, 2) ?? ""),
        ("useUdp", "useUdp", (s, L) => Push(L, s.UseUdp), (s, L) => s.UseUdp = LuaStack.CheckBoolean(L, 2)),
        ("stopKeepTime", "stopKeepTime", (s, L) => Push(L, s.stopKeepTime), (s, L) => s.stopKeepTime = LuaStack.CheckInteger(L, 2)),
        ("heartBeatInterval", "heartBeatInterval", (s, L) => Push(L, s.heartBeatInterval), (s, L) => s.heartBeatInterval = LuaStack.CheckInteger(L, 2)),
        ("reconnectCount", "reconnectCount", (s, L) => Push(L, s.ReconnectCount), (s, L) => s.ReconnectCount = LuaStack.CheckInteger(L, 2)),
        ("connectDeltaTime", "connectDeltaTime", (s, L) => Push(L, s.ConnectDeltaTime), (s, L) => s.ConnectDeltaTime = LuaStack.CheckInteger(L, 2)),
        ("requestTimeout", "requestTimeout", (s, L) => Push(L, s.RequestTimeout), (s, L) => s.RequestTimeout = LuaStack.CheckInteger(L, 2)),
        ("emergencyInterval", "emergencyInterval", (s, L) => Push(L, s.EmergencyInterval), (s, L) => s.EmergencyInterval = LuaStack.CheckInteger(L, 2)),
        ("emergencyCount", "emergencyCount", (s, L) => Push(L, s.EmergencyCount), (s, L) => s.EmergencyCount = LuaStack.CheckInteger(L, 2)),
        ("cmdHeartBeat", "cmdHeartBeat", (s, L) => Push(L, s.CmdHeartBeat), (s, L) => s.CmdHeartBeat = LuaStack.CheckString(L, 2)!),
        ("cmdCom", "cmdCom", (s, L) => Push(L, s.cmdCom), (s, L) => s.cmdCom = LuaStack.CheckString(L, 2)!),
        ("offlineSleepTime", "offlineSleepTime", (s, L) => Push(L, s.offlineSleepTime), (s, L) => s.offlineSleepTime = LuaStack.CheckInteger(L, 2)),
        ("isStop", "isStop", (s, L) => Push(L, s.IsStop), null),
        ("isLogined", "isLogined", (s, L) => Push(L, s.Stat == Status.Logined), null),
        ("isBackground", "isBackground", (s, L) => Push(L, s.IsBackground), null),
        ("status", "status", (s, L) => Push(L, (int)s.Stat), null),
        ("compress", "compress", (s, L) => Push(L, s.Compress), (s, L) => s.Compress = LuaStack.CheckInteger(L, 2)),
        ("encrypt", "encrypt", (s, L) => Push(L, s.Encrypt), (s, L) => s.Encrypt = LuaStack.CheckBoolean(L, 2)),
        ("debug", "debug", (s, L) => Push(L, s.DebugMode), (s, L) => s.DebugMode = LuaStack.CheckBoolean(L, 2)),
        ("hasTask", "hasTask", (s, L) => Push(L, s._hasTask), (s, L) => s._hasTask = LuaStack.CheckBoolean(L, 2)),
    };

    /// <summary>
    /// The Push overloads return 1 so that a getter in the table above can be a single expression.
    /// Integers use this one, since Lua numbers are doubles.
    /// </summary>
    static int Push(IntPtr L, double v) { LuaStack.Push(L, v); return 1; }
    static int Push(IntPtr L, bool v) { LuaStack.Push(L, v); return 1; }
    static int Push(IntPtr L, string? v) { LuaStack.Push(L, v); return 1; }

    /// <summary>Registers the Lua class "LuaServer" into the state (called by the Lua host's binding step).</summary>
    public static void Register(LuaState state)
    {
        // Module and class are opened here and closed in reverse order at the end; the
        // registrations have to stay in between.
        state.BeginModule(null);
        state.BeginClass(typeof(LuaServer), typeof(Behaviour), "LuaServer");
        state.RegFunction("Configure", Configure);
        state.RegFunction("Startup", L => { LuaStack.CheckArgsCount(L, 1); Self(L, "LuaServer.Startup first arg must be LuaServer").Startup(); return 0; }, 0);
        state.RegFunction("Stop", Stop, 0);
        state.RegFunction("HeartBeat", L => { LuaStack.CheckArgsCount(L, 1); Self(L, "LuaServer.HeartBeat first arg must LuaServer").HeartBeat(); return 0; }, 0);
        state.RegFunction("Logout", L => { LuaStack.CheckArgsCount(L, 1); Self(L, "LuaServer.Logout first arg must LuaServer").Logout(); return 0; }, 0);
        state.RegFunction("Send", Send);
        state.RegFunction("SendCom", SendCom);
        state.RegFunction("VdoGetDat", VdoGetDat, 1);
        state.RegFunction("VdoPutDat", VdoPutDat, 0);
        state.RegFunction("Json2So", Json2So, 1);
        state.RegFunction("So2Json", So2Json, 1);
        state.RegFunction("Table2So", Table2So, 1);
        state.RegVar("luaTable", GetLuaTable, SetLuaTable);
        foreach (var v in s_variables)
        {
            // The accessor name serves only the error texts. The entry "ver" is read by scripts
            // under that name but complains as LuaServer.get_version. Both texts are built once
            // here and captured by the wrappers, not assembled on each access.
            var (name, accessor, get, set) = v;
            string getError = "LuaServer.get_" + accessor + " first arg must LuaServer";
            string setError = "LuaServer.set_" + accessor + " first arg must LuaServer";
            state.RegVar(name, L => get(Self(L, getError), L),
                set == null ? null : L => { set(Self(L, setError), L); return 0; });
        }
        state.EndClass();
        state.EndModule();
    }

    /// <summary>The live component in argument 1, on the main thread only; otherwise the given error.</summary>
    static LuaServer Self(IntPtr L, string error)
    {
        // The connection is main-thread state: a Lua thread on the worker pool must not touch it.
        if (!Orix.Engine.Engine.IsMainThread) throw new LuaException(error + " (called off the main thread)");
        // Anything but a live connection (nil, another object, a destroyed one) gets the fixed text.
        var s = lua_type(L, 1) == LUA_TUSERDATA ? LuaStack.ToObject(L, 1) as LuaServer : null;
        // Covers both a slot that holds no userdata and userdata that is not this component.
        if (s == null) throw new LuaException(error);
        return s;
    }

    static int Configure(IntPtr L)
    {
        int n = lua_gettop(L);
        // The count includes the component itself: host, port and zone are required, and up to
        // three options may follow.
        if (n < 4 || n > 7) throw new LuaException("LuaServer.Configure arg count [" + n + "] not match");
        var s = Self(L, "LuaServer.Configure first arg must be LuaServer");
        string? host = LuaStack.CheckString(L, 2);
        int port = LuaStack.CheckInteger(L, 3);
        string? zone = LuaStack.CheckString(L, 4);
        // Options left out count as 0, false and false. They are passed on as such, so a shorter
        // call does not mean "keep the present setting".
        int compress = n >= 5 ? LuaStack.CheckInteger(L, 5) : 0;
        bool encrypt = n >= 6 && LuaStack.CheckBoolean(L, 6);
        bool debug = n >= 7 && LuaStack.CheckBoolean(L, 7);
        s.Configure(host, port, zone, compress, encrypt, debug);
        return 0;
    }

    static int Stop(IntPtr L)
    {
        int n = lua_gettop(L);
        if (n < 1) throw new LuaException("LuaServer.Stop arg count [" + n + "] not match");
        var s = Self(L, "LuaServer.Stop first arg must be LuaServer");
        // Without a second argument the flag is false.
        s.Stop(n > 1 && LuaStack.CheckBoolean(L, 2));
        return 0;
    }

    /// <summary>
    /// Accepts a command alone, with data, with a callback, or with data and then a callback.
    /// Returns the serial when there is a positive one and otherwise no value, which is also how a
    /// request that was not sent shows itself to the script.
    /// </summary>
    static int Send(IntPtr L)
    {
        int n = lua_gettop(L);
        if (n < 2) throw new LuaException("LuaServer.Send arg count [" + n + "] not match");
        var s = Self(L, "LuaServer.Send first arg must be LuaServer");
        // Comes before the command is read, so while the connection is not ready a call ends
        // quietly even with a bad command.
        if (s.NotReady()) return 0;
        string? cmd = LuaStack.CheckString(L, 2);
        if (string.IsNullOrEmpty(cmd))
        {
            EngineLog.LogError("LuaServer.Send cmd can not be null or empty");
            return 0;
        }
        // With the callback in slot 3, DataArgument sees a function and returns null, so the
        // request simply carries no data.
        IVdoObject? data = n >= 3 ? DataArgument(L, 3) : null;
        // Slot 4 is tried before slot 3. For (server, cmd, data, fn) the result is 4, for (server,
        // cmd, fn) it is 3, and 0 means no callback.
        int callback = n > 3 && lua_type(L, 4) == LUA_TFUNCTION ? 4 : n >= 3 && lua_type(L, 3) == LUA_TFUNCTION ? 3 : 0;
        int serial = 0;
        // The serial has to exist before sending because it travels with the request. If the table
        // cannot supply one, nothing is sent.
        if (callback != 0 && !s.TaskAdd(L, cmd, null, callback, out serial)) return 0;
        if (s.DebugLog) EngineLog.Log(s.debugTag + " -> send [" + cmd + "] tsn:" + serial + " data:" + (data == null ? "null" : data.GetDump()));
        s.InternalSend(cmd, data, serial);
        return PushSerial(L, serial);
    }

    /// <summary>
    /// Ends both sending functions. A serial of 0, as when no callback was given, yields no return
    /// value at all.
    /// </summary>
    static int PushSerial(IntPtr L, int serial)
    {
        if (serial <= 0) return 0;
        LuaStack.Push(L, (double)serial);
        return 1;
    }

    /// <summary>
    /// False as long as there is no configuration, so the log texts and data dumps are not built
    /// then.
    /// </summary>
    bool DebugLog => Configuration is { debug: true };

    /// <summary>Request data from a script value: JSON text, a table, a container, an array or nothing.</summary>
    static IVdoObject? DataArgument(IntPtr L, int pos)
    {
        switch (lua_type(L, pos))
        {
            case LUA_TSTRING:
                return VdoUtil.JsonToVdoObject(LuaStack.CheckString(L, pos));
            case LUA_TTABLE:
                return LuaTableToVdoObject(L, pos);
            case LUA_TUSERDATA:
                switch (LuaStack.ToHostObject(L, pos))
                {
                    // A container is used as it is and not copied, so the request works on the
                    // script's own object.
                    case IVdoObject o: return o;
                    case IVdoArray a:
                        // Request data must be an object, so a bare array is wrapped in a new one
                        // under the FN_DATA key.
                        var wrap = new VdoObject();
                        wrap.PutArray(FN_DATA, a);
                        return wrap;
                    case string json: return VdoUtil.JsonToVdoObject(json);
                }
                // Host objects of other kinds count as no data; the caller goes on and sends
                // without it.
                return null;
            default:
                return null;
        }
    }

    /// <summary>Asks the table's "OnTaskAdd" (on the caller's Lua thread) for the serial of a request with a callback.</summary>
    bool TaskAdd(IntPtr L, string cmd, string? func, int callback, out int serial)
    {
        // Filled by the result reader below. It stays 0 when the call is not made, because the out
        // parameter cannot be captured by a lambda and needs this local.
        int result = 0;
        var state = _luaState;
        var table = _table;
        // The conditions run in order and the call happens only if all hold. The caller must
        // belong to the state the table was bound in, since a Lua function cannot be used in
        // another state. The callback is given as an absolute slot, so the two pushes before it do
        // not shift it.
        bool called = state != null && !state.IsClosed && table is { IsAlive: true } && LuaState.Get(L) == state
            && Invoke(state, L, table, FN_ON_TASK_ADD, P =>
            {
                LuaStack.Push(P, cmd);
                LuaStack.Push(P, func);
                lua_pushvalue(P, callback);
            }, 3, (P, first) => result = LuaStack.CheckInteger(P, first));
        // Handed out on failure too, but callers use it only after a true result.
        serial = result;
        if (called) return true;
        EngineLog.LogError("LuaServer.OnTaskAdd can not call");
        return false;
    }

    static int SendCom(IntPtr L)
    {
        int n = lua_gettop(L);
        // Errors and log lines from here name the call LuaServer.Function, not SendCom, which
        // matters when searching for them.
        if (n < 2) throw new LuaException("LuaServer.Function arg count [" + n + "] not match");
        var s = Self(L, "LuaServer.Function first arg must be LuaServer");
        if (s.NotReady()) return 0;
        string? cmd, func, parameters = null;
        int callback = 0;
        // Five arguments name the command explicitly. Four are ambiguous and slot 4 decides: a
        // function or nil there means (server, func, parameters, callback) with the default
        // command, anything else means (server, cmd, func, parameters). So ("login", "1", fn)
        // after the server takes cmdCom and callback slot 4.
        if (n == 5 || (n == 4 && lua_type(L, 4) is not (LUA_TNIL or LUA_TFUNCTION)))
        {
            cmd = LuaStack.CheckString(L, 2);
            func = LuaStack.CheckString(L, 3);
            parameters = LuaStack.CheckString(L, 4);
            // A fifth value that is no function is ignored and the call goes out without a
            // callback.
            if (n == 5 && lua_type(L, 5) == LUA_TFUNCTION) callback = 5;
        }
        else
        {
            // The short form uses the command set through the cmdCom variable, which is why the
            // empty check below applies to both forms.
            cmd = s.cmdCom;
            func = LuaStack.CheckString(L, 2);
            if (n >= 3) parameters = LuaStack.CheckString(L, 3);
            if (n == 4 && lua_type(L, 4) == LUA_TFUNCTION) callback = 4;
        }
        if (string.IsNullOrEmpty(cmd))
        {
            EngineLog.LogError("LuaServer.Function cmd can not be null or empty");
            return 0;
        }
        // The call text is read by the server: only an identifier and plain parameters go in.
        if (!RemoteCallText.IsFunctionName(func))
        {
            EngineLog.LogError("LuaServer.Function name [" + func + "] is not an identifier");
            return 0;
        }
        // The text that failed comes back in bad and goes into the log, so a script author can see
        // which part was refused.
        if (!RemoteCallText.IsParameterList(parameters, out string? bad))
        {
            EngineLog.LogError("LuaServer.Function parameters of [" + func + "] are not literals or names: " + bad);
            return 0;
        }
        // Built only after the parameters passed the check, because their text becomes part of the
        // call; the version is supplied here and not by the script.
        string args = RemoteCallText.Arguments(parameters, s.Version);
        if (s.DebugLog) EngineLog.Log(s.debugTag + " -> call " + func + "(" + args + ");");
        int serial = 0;
        // Unlike Send, this passes the function name along, so OnTaskAdd receives command,
        // function and callback.
        if (callback != 0 && !s.TaskAdd(L, cmd, func, callback, out serial)) return 0;
        var obj = s.CreateVdoObject(func, args);
        if (s.DebugLog) EngineLog.Log(s.debugTag + " -> send [" + cmd + "] tsn:" + serial + " data:" + obj.GetDump());
        s.InternalSend(cmd, obj, serial);
        return PushSerial(L, serial);
    }

    static int VdoGetDat(IntPtr L)
    {
        // Exactly one argument, which must be a data container; its stored data is returned
        // through VdoObjectGetData.
        LuaStack.CheckArgsCount(L, 1);
        if (LuaStack.ToHostObject(L, 1) is not IVdoObject o) throw new LuaException("LuaServer.GetJsonDat(IVdoObject) arg not match");
        LuaStack.Push(L, VdoObjectGetData(o));
        return 1;
    }

    static int VdoPutDat(IntPtr L)
    {
        int n = lua_gettop(L);
        const string error = "LuaServer.VdoPutDat(IVdoObject, string) arg not match";
        // The count, the container and the text are checked together and share one error text. The
        // type test on slot 2 also refuses a missing or non-string value before it is read.
        if (n < 2 || n > 4 || LuaStack.ToHostObject(L, 1) is not IVdoObject o || !LuaStack.IsType(L, 2, typeof(string)))
            throw new LuaException(error);
        // Compression and encryption are optional and off (0 and false) when left out. They come
        // from this call and not from the connection's own settings.
        int compress = n >= 3 ? LuaStack.CheckInteger(L, 3) : 0;
        bool encrypt = n >= 4 && LuaStack.CheckBoolean(L, 4);
        VdoObjectPutData(o, LuaStack.CheckString(L, 2), compress, encrypt);
        return 0;
    }

    static int Json2So(IntPtr L)
    {
        LuaStack.CheckArgsCount(L, 1);
        // Tested before the conversion so that a value of another type gets this error and not one
        // from the string reader or the JSON parser.
        if (!LuaStack.IsType(L, 1, typeof(string))) throw new LuaException("LuaServer.Json2So(string) arg not match");
        LuaStack.PushObject(L, VdoUtil.JsonToVdoObject(LuaStack.CheckString(L, 1)));
        return 1;
    }

    static int So2Json(IntPtr L)
    {
        LuaStack.CheckArgsCount(L, 1);
        // Accepts an object container only; an array container on its own is refused.
        if (LuaStack.ToHostObject(L, 1) is not IVdoObject o) throw new LuaException("LuaServer.So2Json(IVdoObject) arg not match");
        LuaStack.Push(L, VdoUtil.VdoObjectToJson(o));
        return 1;
    }

    static int Table2So(IntPtr L)
    {
        LuaStack.CheckArgsCount(L, 1);
        // Send converts table data with the same LuaTableToVdoObject, so a container built here
        // once can be passed to Send in place of the table.
        if (lua_type(L, 1) != LUA_TTABLE) throw new LuaException("LuaServer.Table2So(table) arg not match");
        LuaStack.PushObject(L, LuaTableToVdoObject(L, 1));
        return 1;
    }

    static int GetLuaTable(IntPtr L)
    {
        if (lua_gettop(L) < 1) throw new LuaException("LuaServer.get_luaTable need arg 1");
        var s = Self(L, "LuaServer.get_luaTable first arg must be LuaServer");
        // Gives nil when the state is gone or closed or the table reference is dead, because
        // pushing such a reference would fail or bring up a wrong value.
        if (s._luaState == null || s._luaState.IsClosed || s._table is not { IsAlive: true } t) lua_pushnil(L);
        else t.Push(L);
        return 1;
    }

    static int SetLuaTable(IntPtr L)
    {
        if (lua_gettop(L) < 2) throw new LuaException("LuaServer.set_luaTable need arg 2");
        var s = Self(L, "LuaServer.set_luaTable first arg must be LuaServer");
        // Nil unbinds the present table and a table binds a new one; other types are an error and
        // leave the binding as it was.
        switch (lua_type(L, 2))
        {
            case LUA_TNIL:
                s.DisposeTable();
                return 0;
            case LUA_TTABLE:
                // The state is taken from the calling thread and stored with the table; TaskAdd
                // later compares a caller's state with it.
                var state = LuaState.Get(L) ?? throw new LuaException("LuaServer.set_luaTable(LuaTable table = null), the State was Disposed");
                s.BindTable(state, LuaStack.CheckLuaTable(L, 2)!);
                return 0;
            default:
                throw new LuaException("LuaServer.set_luaTable(LuaTable table = null), the arg 2 must be LuaTable or nil");
        }
    }
}
