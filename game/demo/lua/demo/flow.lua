-- The demo's road, as a game takes it: the start screen; the content server's addresses and version
-- list handed to the asset manager; every bundle downloaded with a progress bar; the game server's
-- connection configured and started, a login and one request; then the main screen from the
-- downloaded templates and textures, and the demo's other screens. A failed step shows its
-- message and a retry on the start screen.
local cjson = require("cjson")
local StartScreen = require("demo/start_screen")
local Screens = require("demo/screens")

local Flow = {}
local screen, step, server

-- One frame function for the whole road: each step sets what runs next.
local function Run(fn) step = fn end
Frame.AddUpdate(function() if step then step() end end)

local function VersionList()
  local root = RunSettings.contentServer
  if root == "" then
    screen:Fail("This run has no content server", VersionList)
    return
  end
  AssetManager.ApplyUrl(root, nil, nil, nil)
  screen:Status("Fetching the version list...")
  screen:Progress(0)
  local req = WebRequest.Download(root .. "version.json")
  Run(function()
    if not req.isDone then return end
    Run(nil)
    local err, text = req.error, req.text
    req:Dispose()
    if err ~= nil and err ~= "" then
      screen:Fail("The version list could not be fetched (" .. err .. ")", VersionList)
      return
    end
    AssetManager.SyncFromJson(text)
    local names = {}
    for _, entry in ipairs(cjson.decode(text)) do names[#names + 1] = entry.name end
    ULog("demo: version list with " .. #names .. " bundles")
    Flow.Download(names)
  end)
end

-- Every bundle of the list through a loader of its own, all under one progress hub.
function Flow.Download(names)
  screen:Status("Downloading " .. #names .. " bundles...")
  local hubObj = SceneObject.New("Downloads")
  local hub = hubObj:AddCmp(ProgressHub)
  for _, name in ipairs(names) do
    local loaderObj = SceneObject.New(name)
    loaderObj.transform:SetParent(hubObj.transform, false)
    local loader = loaderObj:AddCmp(SingleAssetLoader)
    hub:OnProgressJoin(loader)
    loader:LoadAsync(name)
  end
  Run(function()
    local done, p = hub:DoneAndProcess()
    screen:Progress(p)
    if not done then return end
    Run(nil)
    local failed = {}
    for _, name in ipairs(names) do
      local asset = AssetManager.GetAsset(name)
      if asset == nil or asset.isInvalid then failed[#failed + 1] = name end
    end
    hubObj:Destruct(true)
    if #failed > 0 then
      screen:Fail("Download failed: " .. table.concat(failed, ", "), function()
        for _, name in ipairs(failed) do
          local asset = AssetManager.GetAsset(name)
          if asset ~= nil then asset:Reload() end
        end
        Flow.Download(names)
      end)
      return
    end
    ULog("demo: downloaded " .. #names .. " bundles")
    Flow.Connect()
  end)
end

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
    Flow.OpenMain(reply)
  end)
end

function Net:OnError(code, msg)
  server:Stop()
  local text = code == 1002 and "The game server refused the login" or "The game server can not be reached"
  screen:Fail(text .. " (" .. tostring(code) .. (msg and msg ~= "" and (": " .. msg) or "") .. ")", Flow.Connect)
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

function Flow.Connect()
  screen:Status("Logging in...")
  screen:Progress(1)
  if server == nil then
    server = SceneObject.New("GameServer"):AddCmp(LuaServer)
    server.luaTable = Net
  end
  server:Configure(RunSettings.gameServerHost, RunSettings.gameServerPort, "demo")
  server:Startup()
end

function Flow.OpenMain(reply)
  screen:Close()
  local root = SceneObject.New("Screens")
  local main = root:AddChild(ObjectTemplate.Load("ui_main"))
  main.cmpLua:ShowReply(reply)
  -- The downloaded picture, taken from its asset by name and type.
  local tex = AssetManager.GetAsset("tex_demo"):GetAsset(typeof(Texture))
  ULog("demo: texture tex_demo " .. tostring(tex and tex.width) .. "x" .. tostring(tex and tex.height))
  ULog("demo: main screen open")
  Screens.OpenAll(root)
  RunSettings.Ready()
end

function Flow.Start()
  screen = StartScreen.New()
  Flow.screen = screen
  VersionList()
end

return Flow
