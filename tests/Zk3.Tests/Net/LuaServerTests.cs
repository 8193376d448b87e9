/*
 * Drives a LuaServer component from Lua scripts against the loopback game server and checks both
 * ends: what the script's Net table is told and what the server receives. The constructor builds
 * the Lua state, the component and the request handlers; LoggedIn then binds Net, configures and
 * starts the connection. Net.log records the script's events in order, while _seen collects
 * requests on the server's side. Tests step frames through the harness, and use Barrier before
 * claiming that a request was not sent. The argument and table conversion tests work without
 * logging in.
 */
using System.Collections.Concurrent;
using Orix.Engine;
using Orix.Lua;
using Orix.Net;

namespace Pelnor.Zk3.Tests.Net;

public sealed class LuaServerTests : IDisposable
{
    /// <summary>
    /// OnTaskAdd hands out 1, 2, 3 and files the callback under that number; OnGameEvent removes
    /// the callback before calling it, so one serial answers once. A serialOverride is returned
    /// without storing anything. OnClearTask counts instead of logging, which keeps clears out of
    /// the Net.log entries that tests compare in order.
    /// </summary>
    const string NetTable = """
        Net = { log = {}, serial = 0, callbacks = {}, clears = 0 }
        local function note(s) Net.log[#Net.log + 1] = s end
        function Net:GetLoginData() return LuaServer.Json2So('{"token":"lua-1"}') end
        function Net:OnLogin(dat) note("login") end
        function Net:OnError(code, msg) note("error " .. code .. " " .. msg) end
        function Net:OnDisconnect(r) note("disconnect " .. r) end
        function Net:OnTaskAdd(cmd, func, cb)
          if self.serialOverride ~= nil then return self.serialOverride end
          self.serial = self.serial + 1
          self.callbacks[self.serial] = cb
          return self.serial
        end
        function Net:OnTaskStart(tsn) note("start " .. tsn) end
        function Net:OnGameEvent(tsn, ret, cmd, dat, obj)
          local cb = self.callbacks[tsn]
          if cb then self.callbacks[tsn] = nil cb(ret, dat) end
          note("event " .. cmd)
        end
        function Net:OnClearTask() self.clears = self.clears + 1 end
        function Net:Dispose() note("dispose") end
        """;

    /// <summary>
    /// Field initialisers run before the constructor body, so the harness has already reset the
    /// engine and put its manual clock in Server.DefaultClock when _server is created.
    /// </summary>
    readonly NetHarness _h = new();
    readonly LuaState _lua = new();
    readonly LuaServer _server;
    /// <summary>
    /// Filled by the server's handlers, off the test's thread, and read by the test, hence a
    /// concurrent queue.
    /// </summary>
    readonly ConcurrentQueue<(string cmd, string json)> _seen = new();

    public LuaServerTests()
    {
        _lua.IsAlive = o => o is not EngineObject e || e != null;
        LuaServer.Register(_lua);
        _lua.Start();
        _server = new SceneObject("lua-net").AddComponent<LuaServer>();
        _lua.SetGlobal("server", _server);
        _lua.SetGlobal("port", (double)_h.Game.Port);
        _lua.DoString(NetTable, "=net");
        foreach (var cmd in new[] { "x", "com", "shop" })
            _h.Game.Handle(cmd, (_, p) => { _seen.Enqueue((cmd, p.ToJson())); return null; });
        // Unlike the three commands above, bag answers: it returns the request's own JSON as dat.
        // Tests read that echo, and Barrier waits for the "event bag" entry it causes.
        _h.Game.Handle("bag", (_, p) =>
        {
            var o = new VdoObject();
            o.PutUtfString("dat", p.ToJson());
            return o;
        });
    }

    public void Dispose()
    {
        // A test may have destroyed the component already, hence the null check. It goes before
        // the Lua state so that its last calls into Net still find a running script. One test
        // closes _lua itself, so closing it again here must do nothing.
        try { if (_server != null) EngineObject.DestroyImmediate(_server.sceneObject); }
        finally
        {
            _lua.Dispose();
            _h.Dispose();
        }
    }

    /// <summary>
    /// Gives the first result, or null when the chunk returns nothing. Lua numbers arrive as
    /// double, so tests compare with 1.0 and not 1.
    /// </summary>
    object? Eval(string expr) => _lua.DoString("return " + expr, "=test") is { Length: > 0 } r ? r[0] : null;

    /// <summary>
    /// Dropping empty entries turns an empty log into an empty array instead of an array holding
    /// one empty string.
    /// </summary>
    string[] Log() => ((string?)Eval("table.concat(Net.log, '|')") ?? "").Split('|', StringSplitOptions.RemoveEmptyEntries);

    void LoggedIn()
    {
        // Net is bound before Startup because the login data, token "lua-1", comes from its
        // GetLoginData.
        _lua.DoString("server.luaTable = Net server:Configure('127.0.0.1', port, 'demo') server:Startup()", "=start");
        _h.Until(() => _server.Stat == Server.Status.Logined, "the script's login");
    }

    /// <summary>A round trip through the script's connection: what the server sent before has arrived afterwards.</summary>
    void Barrier()
    {
        // Counted before sending, so that older answers do not end the wait: with one "event bag"
        // already logged, it takes a second.
        int before = Log().Count(l => l == "event bag");
        _server.Send("bag", null);
        _h.Until(() => Log().Count(l => l == "event bag") > before, "the barrier answer");
    }

    string Seen(string cmd)
    {
        // The barrier steps frames until the connection has made a round trip; the wait after it
        // covers the server's handler without stepping any. The newest request of that command is
        // returned.
        Barrier();
        NetHarness.Wait(() => _seen.Any(s => s.cmd == cmd), "the request " + cmd);
        return _seen.Last(s => s.cmd == cmd).json;
    }

    [Fact]
    public void A_script_logs_in_sends_a_table_and_gets_its_callback_with_the_answer()
    {
        LoggedIn();
        Assert.Equal("lua-1", ((VdoObject)_h.Game.Sessions[0].LoginData!).GetUtfString("token"));
        var serial = Eval("server:Send('bag', { item = 'sword', n = 3 }, function(ret, dat) Net.got = dat Net.ret = ret end)");
        Assert.Equal(1.0, serial);
        _h.Until(() => Eval("Net.got") != null, "the script's callback");
        // Table order is the script's hash order: compare the members, not the text.
        var got = (VdoObject)VdoUtil.JsonToVdoObject((string)Eval("Net.got")!)!;
        // The third member is tid, the serial 1 that OnTaskAdd returned, written into the sent
        // data beside item and n.
        Assert.Equal(("sword", 3, 1, 3), (got.GetUtfString("item"), got.GetInt("n"), got.GetInt("tid"), got.Size));
        Assert.Equal(0.0, Eval("Net.ret"));
        // The event entry is certain to be there: OnGameEvent runs the callback and then notes the
        // event within the same call, and the wait above ended on what the callback stored.
        Assert.Equal(new[] { "login", "start 1", "event bag" }, Log());
    }

    // Lua call, what the server gets (null: nothing sent), what Send returns.
    [Theory]
    [InlineData("server:Send('x')", "{}", null)]
    [InlineData("server:Send('x', function() end)", "{\"tid\":1}", 1.0)]
    [InlineData("server:Send('x', '{\"a\":1}')", "{\"a\":1}", null)]
    [InlineData("server:Send('x', {1, 2}, function() end)", "{\"dat\":[1,2],\"tid\":1}", 1.0)]
    [InlineData("server:Send('x', function() end, function() end)", "{\"tid\":1}", 1.0)]
    [InlineData("server:Send('x', LuaServer.Json2So('{\"k\":\"v\"}'))", "{\"k\":\"v\"}", null)]
    [InlineData("(function() Net.serialOverride = 0 return server:Send('x', function() end) end)()", "{}", null)]
    [InlineData("(function() Net.OnTaskAdd = nil return server:Send('x', function() end) end)()", null, null)]
    public void Send_takes_its_data_and_callback_from_the_argument_forms(string call, string? sent, object? returned)
    {
        LoggedIn();
        // Without a callback no serial is taken, so the result is nil and no tid is sent. With
        // one, the first serial, 1, is both returned and sent as tid. A serial of 0 still sends
        // the request, but without a tid and with nil returned.
        Assert.Equal(returned, Eval(call));
        if (sent == null)
        {
            // The bag request follows on the same connection, so an x sent earlier would be in
            // _seen once the answer is back. The barrier passes no callback and therefore works
            // even while OnTaskAdd is nil.
            Barrier();
            Assert.DoesNotContain(_seen, s => s.cmd == "x");
            Assert.Contains("LuaServer.OnTaskAdd can not call", _h.Lines(LogType.Error));
        }
        else Assert.Equal(sent, Seen("x"));
    }

    [Fact]
    public void A_serial_that_is_not_a_number_is_a_script_error_and_nothing_is_sent()
    {
        LoggedIn();
        // OnTaskAdd now returns a string as the serial. Send must reject it before sending, and
        // the error surfaces from the DoString that called Send.
        _lua.DoString("Net.serialOverride = 'x'");
        var e = Assert.Throws<LuaScriptException>(() => _lua.DoString("server:Send('x', function() end)", "=send"));
        Assert.Contains("number expected", e.Message);
        Barrier();
        Assert.DoesNotContain(_seen, s => s.cmd == "x");
    }

    [Theory]
    [InlineData("server:SendCom('getBag')", "com", "getBag", "(10203,@out);")]
    [InlineData("server:SendCom('getBag', '1,2')", "com", "getBag", "(1,2,10203,@out);")]
    [InlineData("server:SendCom('getBag', '1', function() end)", "com", "getBag", "(1,10203,@out);")]
    [InlineData("server:SendCom('shop', 'buy', \"'gem',2\")", "shop", "buy", "('gem',2,10203,@out);")]
    [InlineData("server:SendCom('getBag', 'a')", "com", "getBag", "(a,10203,@out);")]
    [InlineData("server:SendCom('getBag', 'player.id,2', function() end)", "com", "getBag", "(player.id,2,10203,@out);")]
    public void SendCom_builds_the_remote_call_from_its_arguments(string call, string cmd, string func, string dat)
    {
        _server.Version = 10203;
        LoggedIn();
        _lua.DoString(call, "=com");
        var json = Seen(cmd);
        // Read by member, since the cases with a callback go through OnTaskAdd and may carry more
        // than func and dat.
        var sent = (VdoObject)VdoUtil.JsonToVdoObject(json)!;
        Assert.Equal(func, sent.GetUtfString("func"));
        Assert.Equal(dat, sent.GetUtfString("dat"));
    }

    /// <summary>
    /// A refusal is logged, not raised: DoString has to return normally, nothing may arrive as com,
    /// and the error line starts with "LuaServer.Function ". The cases cover a call in the name, a
    /// closing bracket, a semicolon, a line break, an unclosed quote and a nested call.
    /// </summary>
    [Theory]
    [InlineData("server:SendCom('os.exit()')")]
    [InlineData("server:SendCom('getBag', '1);os.exit(')")]
    [InlineData("server:SendCom('getBag', 'a;b')")]
    [InlineData("server:SendCom('getBag', 'a\\nb')")]
    [InlineData("server:SendCom('getBag', \"'open\")")]
    [InlineData("server:SendCom('getBag', 'f(a)')")]
    public void SendCom_refuses_names_and_parameters_that_are_not_plain(string call)
    {
        LoggedIn();
        _lua.DoString(call, "=com");
        Barrier();
        Assert.DoesNotContain(_seen, s => s.cmd == "com");
        Assert.Contains(_h.Lines(LogType.Error), l => l.StartsWith("LuaServer.Function "));
    }

    /// <summary>
    /// The colon form passes server as the first argument, so server:Send() counts 1 and
    /// server:Configure('h') counts 2. The luaTable case is wrapped in a function because Eval puts
    /// "return" in front and an assignment is a statement, not an expression.
    /// </summary>
    [Theory]
    [InlineData("server.compress", "needs Configure first")]
    [InlineData("LuaServer.Startup(nil)", "LuaServer.Startup first arg must be LuaServer")]
    [InlineData("server:Send()", "LuaServer.Send arg count [1] not match")]
    [InlineData("server:SendCom()", "LuaServer.Function arg count [1] not match")]
    [InlineData("server:Configure('h')", "LuaServer.Configure arg count [2] not match")]
    [InlineData("LuaServer.Json2So(5)", "LuaServer.Json2So(string) arg not match")]
    [InlineData("LuaServer.So2Json({})", "LuaServer.So2Json(IVdoObject) arg not match")]
    [InlineData("LuaServer.Table2So('t')", "LuaServer.Table2So(table) arg not match")]
    [InlineData("(function() server.luaTable = 5 end)()", "LuaServer.set_luaTable(LuaTable table = null), the arg 2 must be LuaTable or nil")]
    public void Argument_errors_become_script_errors_with_their_texts(string expr, string text)
    {
        var e = Assert.Throws<LuaScriptException>(() => Eval(expr));
        Assert.Contains(text, e.Message);
    }

    [Fact]
    public void Variables_read_and_write_through_the_connection()
    {
        Assert.Equal(0.0, Eval("server.status"));
        // Some values change on the way in: 2.7 is stored as 2 and a reconnectCount of 0 becomes
        // 1.
        _lua.DoString("server.offlineSleepTime = 2.7 server.reconnectCount = 0 server.cmdHeartBeat = '' server.ver = 42 server.hasTask = true");
        Assert.Equal(2f, _server.offlineSleepTime);
        Assert.Equal(1, _server.ReconnectCount);
        Assert.Equal("hb", _server.CmdHeartBeat);
        Assert.Equal(42.0, Eval("server.ver"));
        Assert.True(_server.HasTask);
        LoggedIn();
        // Both settings land on the client, which needs Configure first, so they follow LoggedIn.
        // A compress of 50 ends up as a threshold of 128.
        _lua.DoString("server.compress = 50 server.encrypt = true");
        Assert.Equal(128, _server.Client!.CompressionThreshold);
        Assert.NotNull(_server.Client.PacketEncrypter);
        Assert.Equal(true, Eval("server.isLogined"));
        _lua.DoString("server:Stop(false)");
        Assert.Equal(true, Eval("server.isStop"));
    }

    [Fact]
    public void Rebinding_the_same_table_disposes_it_and_binds_it_again()
    {
        // The second assignment disposes the old binding although the table is the same, then
        // binds it anew; the first had nothing to dispose. Setting nil disposes once more and
        // leaves mTableRef at 0.
        _lua.DoString("server.luaTable = Net server.luaTable = Net");
        Assert.Equal(new[] { "dispose" }, Log());
        Assert.Equal(true, Eval("server.luaTable == Net"));
        _lua.DoString("server.luaTable = nil");
        Assert.Equal(new[] { "dispose", "dispose" }, Log());
        Assert.Null(Eval("server.luaTable"));
        Assert.Equal(0, _server.mTableRef);
    }

    [Fact]
    public void Destroying_the_component_clears_the_tasks_then_disposes_the_table_even_when_clearing_fails()
    {
        LoggedIn();
        // Emptying the log drops the login entry. The new OnClearTask notes itself and then
        // throws, so a "dispose" entry after "clear" proves the failure did not stop the teardown.
        _lua.DoString("Net.log = {} function Net:OnClearTask() Net.log[#Net.log + 1] = 'clear' error('clear failed') end");
        EngineObject.DestroyImmediate(_server.sceneObject);
        Assert.Equal(new[] { "clear", "dispose" }, Log());
        NetHarness.Wait(() => _h.Game.Sessions.Count == 0, "the server to see the close");
    }

    // At quit the scripts' state closes before the connection's object goes: no script is left to
    // tell, and a clean quit says nothing. A connection whose table the script took away still says so.
    [Theory]
    [InlineData(true, new string[0])]
    [InlineData(false, new[] { "LuaServer.luaTable not set" })]
    public void Destroying_the_component_after_its_state_closed_says_nothing(bool closeState, string[] warnings)
    {
        LoggedIn();
        if (closeState) _lua.Dispose();
        else _lua.DoString("server.luaTable = nil");
        EngineObject.DestroyImmediate(_server.sceneObject);
        // The whole list is compared, so one unexpected warning fails the case.
        Assert.Equal(warnings, _h.Lines(LogType.Warning));
        NetHarness.Wait(() => _h.Game.Sessions.Count == 0, "the server to see the close");
    }

    [Fact]
    public void Kicks_and_login_failures_reach_the_script()
    {
        LoggedIn();
        _h.Game.Sessions[0].Kick();
        _h.Until(() => _server.Stat == Server.Status.ConnectFailed, "the kick");
        // The refusal has to be in place before Startup, or the new login would succeed.
        _h.Game.RefuseLogins(3, "closed");
        _lua.DoString("server:Startup()");
        _h.Until(() =>
        {
            // The connection's clock is manual and stands still while frames pass. Half a second
            // per round lets delays measured on it run out.
            _h.Seconds(0.5);
            return _server.Stat == Server.Status.LoginFailed;
        }, "the refused login");
        Assert.Equal(new[] { "login", "disconnect 1", "error 1002 closed" }, Log());
    }

    [Fact]
    public void A_table_without_OnClearTask_is_told_once_per_failure_not_every_frame()
    {
        LoggedIn();
        _lua.DoString("Net.OnClearTask = nil");
        _h.Game.Sessions[0].Kick();
        _h.Until(() => _server.Stat == Server.Status.ConnectFailed, "the kick");
        // Thirty more frames in the failed state give a repeated call the chance to log again; the
        // single warning shows it is not retried per frame.
        for (int i = 0; i < 30; i++) NetHarness.Frame();
        Assert.Equal(Server.Status.ConnectFailed, _server.Stat);
        Assert.Single(_h.Lines(LogType.Warning), l => l == "LuaServer.OnClearTask can not call");
    }

    // table, JSON of the container (null: none).
    [Theory]
    [InlineData("{}", "{}")]
    [InlineData("{1, 2, 3}", "{\"dat\":[1,2,3]}")]
    [InlineData("{1, x = 2}", "{\"dat\":[1]}")]
    [InlineData("{{1}, {2}}", "{\"dat\":[[1],[2]]}")]
    [InlineData("{1, print, 3}", "{\"dat\":[1,null,3]}")]
    [InlineData("{a = print, [true] = 1, [1.5] = 'x'}", "{\"1.5\":\"x\"}")]
    [InlineData("{n = 2.5, big = 2^31, z = -0.0, ok = true, s = 'q\"'}", null)]
    [InlineData("(function() local t = { a = 1 } t.self = t return t end)()", "{\"a\":1}")]
    [InlineData("{ inner = { list = { 1, { deep = 'x' } } } }", "{\"inner\":{\"list\":[1,{\"deep\":\"x\"}]}}")]
    public void Table2So_converts_tables_as_arrays_or_maps(string table, string? json)
    {
        // A table with a sequence becomes an array under dat and loses its named keys, so {1, x =
        // 2} keeps just 1; a function inside it turns into null and holds its place. In a map,
        // function values and boolean keys are left out, and the key 1.5 becomes the text "1.5".
        var obj = (IVdoObject)Eval("LuaServer.Table2So(" + table + ")")!;
        if (json != null)
        {
            Assert.Equal(json, obj.ToJson());
            return;
        }
        var o = (VdoObject)obj;
        // JSON text would not show the number types. 2.5 stays a double, 2^31 is 2147483648, one
        // past the largest int, and becomes a long, and -0.0 becomes the int 0.
        Assert.Equal(VdoType.Double, o.GetData("n")!.Type);
        Assert.Equal(VdoType.Long, o.GetData("big")!.Type);
        Assert.Equal(0, Assert.IsType<int>(o.GetData("z")!.Data));
        Assert.True(o.GetBool("ok"));
        Assert.Equal("q\"", o.GetUtfString("s"));
    }

    [Fact]
    public void Table2So_walks_deep_nesting_without_native_recursion_and_cuts_cycles_once()
    {
        // Builds 3000 tables below deep, linked through c. The innermost has v and no c, which
        // ends the counting loop at 3000.
        _lua.DoString("deep = {} local t = deep for i = 1, 3000 do t.c = {} t = t.c end t.v = 1");
        var obj = (IVdoObject)Eval("LuaServer.Table2So(deep)")!;
        int depth = 0;
        for (var o = obj; o.GetData("c")?.Data is IVdoObject next; o = next) depth++;
        Assert.Equal(3000, depth);
        // Here the cycle runs through a child, t.a.back = t, and must end the walk with one
        // warning.
        Eval("(function() local t = { a = {} } t.a.back = t return LuaServer.Table2So(t) end)()");
        Assert.Single(_h.Lines(LogType.Warning), l => l == "LuaTable to IVdoObject, table can not Nested");
    }

    [Fact]
    public void The_payload_functions_read_and_write_dat()
    {
        // The extra arguments 1 and true leave dat as plain text, so the same "hello" is read
        // back.
        Assert.Equal("hello", Eval("(function() local o = LuaServer.Json2So('{\"x\":1}') LuaServer.VdoPutDat(o, 'hello', 1, true) return LuaServer.VdoGetDat(o) end)()"));
        Assert.Equal("{\"a\":[1,2]}", Eval("LuaServer.So2Json(LuaServer.Json2So('{\"a\":[1,2]}'))"));
        Assert.Null(Eval("LuaServer.VdoGetDat(LuaServer.Table2So({}))"));
    }
}
