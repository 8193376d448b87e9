-- The game server's connection: configured from the run's addresses, a login and one greeting,
-- then kept for the lobby. Before the lobby a refused login or an unreachable server shows its
-- message and a retry on the start screen. In the lobby an ordinary drop is mended by the
-- connection itself without a word; only when it gives up (or the server sends the player away)
-- do the watchers hear "offline", and Conn.Retry starts it again. A server that can not be reached
-- is tried again by itself, 2 s after the first failure, then twice as long each time up to 30 s,
-- so the lobby comes back on its own once the server does; one that sent the player away is not.
local cjson = require("cjson")

local Conn = { online = false }
local screen, server, loggedIn, inLobby
local watchers = {}

-- The connection's script side: the scripts keep their callbacks by serial number.
local Net = { serial = 0, callbacks = {} }

-- Every watcher hears the news; one failing does not keep it from the others.
local function Notify(what, ...)
  for _, w in ipairs(watchers) do
    local fn = w[what]
    if fn then
      local ok, err = pcall(fn, w, ...)
      if not ok then ULogError("demo: connection watcher " .. what .. " failed: " .. tostring(err)) end
    end
  end
end

local function Offline(text)
  Conn.online = false
  ULogWarning("demo: offline: " .. text)
  Notify("OnOffline", text)
end

local FIRST_WAIT, LONGEST_WAIT = 2, 30
local backoff, waitLeft, ticker

local function StopTrying()
  backoff, waitLeft = nil, nil
  if ticker then Frame.Remove(ticker) ticker = nil end
end

-- The next attempt after a failure, each wait twice the last.
local function TryLater()
  backoff = backoff and math.min(backoff * 2, LONGEST_WAIT) or FIRST_WAIT
  waitLeft = backoff
  ticker = ticker or Frame.AddUpdate(function()
    if waitLeft == nil then return end
    waitLeft = waitLeft - Frame.unscaledDeltaTime
    if waitLeft > 0 then return end
    waitLeft = nil
    ULog("demo: trying the game server again (after " .. tostring(backoff) .. " s)")
    server:Startup()
  end)
end

local function Greet()
  screen:Status("Asking the game server...")
  server:Send("hello", { name = "Orix" }, function(ret, dat)
    -- A greeting asked again after a reconnection may also come back: the lobby opens once.
    if inLobby then return end
    -- A server without the demo's greeting echoes the request: show what came back.
    local ok, answer = pcall(cjson.decode, dat or "")
    local reply = ret ~= 0 and ("error " .. tostring(ret)) or (ok and type(answer) == "table" and answer.text) or "(no greeting)"
    ULog("demo: reply " .. reply)
    inLobby = true
    loggedIn(reply)
  end)
end

function Net:GetLoginData() return LuaServer.Json2So('{"player":"Orix"}') end

-- Heart beats carry nothing.
function Net:GetHeartBeatData() return nil end

function Net:OnLogin()
  ULog("demo: logged in")
  Conn.online = true
  StopTrying()
  if inLobby then Notify("OnOnline") else Greet() end
end

-- msg says why in the game's words: for 1001 the address and whether it refused, could not be
-- reached or did not answer.
function Net:OnError(code, msg)
  local text = code == 1002 and "The game server refused the login" or "The game server can not be reached"
  text = text .. " (" .. tostring(code) .. (msg and msg ~= "" and (": " .. msg) or "") .. ")"
  if inLobby then
    if code ~= 1002 then
      TryLater()
      text = text .. ". Trying again in " .. tostring(backoff) .. " s."
    end
    return Offline(text)
  end
  server:Stop()
  screen:Fail(text, Conn.Connect)
end

local REASONS = { [1] = "kick", [2] = "ban", [3] = "manual" }

-- Kick, ban or a manual disconnect: the connection does not come back on its own.
function Net:OnDisconnect(reason)
  ULog("demo: disconnected, reason " .. tostring(reason))
  StopTrying()
  local text = "The game server closed the connection (" .. (REASONS[reason] or tostring(reason)) .. ")"
  if inLobby then return Offline(text) end
  server:Stop()
  screen:Fail(text, Conn.Connect)
end

function Net:OnTaskStart(tsn) end
function Net:OnClearTask() self.callbacks = {} end
function Net:Dispose() end

function Net:OnTaskAdd(cmd, func, cb)
  self.serial = self.serial + 1
  self.callbacks[self.serial] = cb
  return self.serial
end

-- Answers find their callback by serial; what comes without one is the server's own news.
function Net:OnGameEvent(tsn, ret, cmd, dat)
  local cb = self.callbacks[tsn]
  if cb then
    self.callbacks[tsn] = nil
    cb(ret, dat)
  elseif tsn <= 0 then
    Notify("OnEvent", cmd, dat)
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

-- w: a table with any of the methods OnOnline(), OnOffline(text), OnEvent(cmd, dat); called from the connection's frame step.
function Conn.Watch(w)
  watchers[#watchers + 1] = w
end

-- A request with fn(ret, dat) for its answer; refused (false) while offline.
function Conn.Send(cmd, data, fn)
  if server == nil or not Conn.online then return false end
  server:Send(cmd, data or {}, fn)
  return true
end

-- After "offline": the connection starts over, with its full count of attempts.
function Conn.Retry()
  if server == nil then return end
  ULog("demo: reconnecting")
  -- The player's retry stands for the pending one; the waits go on growing if it fails too.
  waitLeft = nil
  server:Startup()
end

-- The lobby's feed lives on this connection.
require("demo/lobby").OnOpen(function(main) require("demo/feed").Open(main, Conn) end)

return Conn
