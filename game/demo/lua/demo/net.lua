-- The game server's connection: configured from the run's addresses, a login and one request.
-- A refused login or an unreachable server shows its message and a retry on the start screen.
local cjson = require("cjson")

local Conn = {}
local screen, server, loggedIn

-- The connection's script side: the scripts keep their callbacks by serial number.
local Net = { serial = 0, callbacks = {} }

function Net:GetLoginData() return LuaServer.Json2So('{"player":"Orix"}') end

function Net:OnLogin()
  ULog("demo: logged in")
  screen:Status("Asking the game server...")
  server:Send("hello", { name = "Orix" }, function(ret, dat)
    -- A server without the demo's greeting echoes the request: show what came back.
    local ok, answer = pcall(cjson.decode, dat or "")
    local reply = ret ~= 0 and ("error " .. tostring(ret)) or (ok and type(answer) == "table" and answer.text) or "(no greeting)"
    ULog("demo: reply " .. reply)
    loggedIn(reply)
  end)
end

function Net:OnError(code, msg)
  server:Stop()
  local text = code == 1002 and "The game server refused the login" or "The game server can not be reached"
  screen:Fail(text .. " (" .. tostring(code) .. (msg and msg ~= "" and (": " .. msg) or "") .. ")", Conn.Connect)
end

function Net:OnTaskStart(tsn) end
function Net:OnClearTask() self.callbacks = {} end
function Net:Dispose() end

function Net:OnDisconnect(reason) ULog("demo: disconnected, reason " .. tostring(reason)) end

function Net:OnTaskAdd(cmd, func, cb)
  self.serial = self.serial + 1
  self.callbacks[self.serial] = cb
  return self.serial
end

function Net:OnGameEvent(tsn, ret, cmd, dat)
  local cb = self.callbacks[tsn]
  if cb then
    self.callbacks[tsn] = nil
    cb(ret, dat)
  end
end

-- Connects on the given start screen; onReply(text) follows the first answer.
function Conn.Connect(startScreen, onReply)
  screen, loggedIn = startScreen or screen, onReply or loggedIn
  screen:Status("Logging in...")
  screen:Progress(1)
  if server == nil then
    server = SceneObject.New("GameServer"):AddCmp(LuaServer)
    server.luaTable = Net
  end
  server:Configure(RunSettings.gameServerHost, RunSettings.gameServerPort, "demo")
  server:Startup()
end

return Conn
