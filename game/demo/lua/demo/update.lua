-- The content update: the content server's addresses and version list handed to the asset manager,
-- the player's language (its words and asset sub set, demo/words.lua), then every bundle,
-- wave by wave, each wave under one progress hub. A failed step shows its message and a retry on
-- the start screen.
local cjson = require("cjson")
local Words = require("demo/words")

-- withSub: the names that have a copy in some sub set (fetched again when the set changes).
local Update = { withSub = {} }
local screen, step, finished
local SelectLanguage
local waveOf = {}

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
    -- The list comes from outside: a text that is not a list gets the retry, not a script error.
    local ok, list = pcall(cjson.decode, text)
    if ok and type(list) ~= "table" then ok, list = false, "not a list" end
    if ok then ok, list = pcall(function() AssetManager.SyncFromJson(text) return list end) end
    if not ok then
      screen:Fail("The version list is not valid (" .. tostring(list) .. ")", VersionList)
      return
    end
    -- One name per asset: a sub set's copy is fetched in place of the base one while it is selected.
    -- Only entries the asset manager took in count (it refuses names that are not plain, and says
    -- so): one it refused could never download and would hold the road on its retry.
    local names, withSub, seen = {}, {}, {}
    for _, entry in ipairs(list) do
      local name = type(entry) == "table" and entry.name
      if type(name) ~= "string" or AssetManager.GetAssetMeta(name) == nil then name = nil end
      if name and (entry.sub == nil or entry.sub == "") then
        names[#names + 1] = name
        local mark = entry.mark
        waveOf[name] = (type(mark) == "number" and mark == mark) and mark or 0
      elseif name and not seen[name] then
        seen[name] = true
        withSub[#withSub + 1] = name
      end
    end
    Update.withSub = withSub
    ULog("demo: version list with " .. #names .. " bundles")
    SelectLanguage(names)
  end)
end

-- The player's language before the bundles, so the copies of its sub set are the ones fetched.
function SelectLanguage(names)
  screen:Status("Fetching the words...")
  Words.Select(L.Language, screen, function(err)
    if err then
      screen:Fail(err, function() SelectLanguage(names) end)
      return
    end
    Update.Download(names)
  end)
end

-- The bundles in waves by their mark (the pack tool marks each one level above the assets it
-- names), so an asset's references are loaded before it is decoded and none is decoded twice; the
-- asset manager would make it wait for them anyway. The bar runs once across all.
function Update.Download(names)
  -- Marks are the list's: ordered as they come (any number), never counted up to.
  local waves, marks = {}, {}
  for _, name in ipairs(names) do
    local w = waveOf[name] or 0
    if waves[w] == nil then
      waves[w] = {}
      marks[#marks + 1] = w
    end
    table.insert(waves[w], name)
  end
  table.sort(marks)
  local order = {}
  for i, w in ipairs(marks) do order[i] = waves[w] end
  local function Wave(i)
    if i > #order then
      ULog("demo: downloaded " .. #names .. " bundles")
      finished()
      return
    end
    local part = {
      Progress = function(_, p) screen:Progress((i - 1 + p) / #order) end,
      Status = function(_, text) screen:Status(text) end,
      Fail = function(_, text, onRetry) screen:Fail(text, onRetry) end,
    }
    Update.Fetch(part, order[i], function() Wave(i + 1) end)
  end
  Wave(1)
end

-- 9969 -> "9,969".
local function Count(n)
  local s = tostring(n)
  while true do
    local t, k = s:gsub("^(%d+)(%d%d%d)", "%1,%2")
    s = t
    if k == 0 then return s end
  end
end

-- What failed, short enough for the screen: every name up to three, else the count and the first three.
function Update.FailureText(failed)
  if #failed <= 3 then return "Download failed: " .. table.concat(failed, ", ") end
  return Count(#failed) .. " bundles failed: " .. table.concat(failed, ", ", 1, 3) .. " …"
end

-- Every named bundle through a loader of its own, all under one progress hub shown on view; a
-- failure shows its message and a retry there. done() follows once all are in.
function Update.Fetch(view, names, done)
  view:Status("Downloading " .. #names .. " bundles...")
  local hubObj = SceneObject.New("Downloads")
  local hub = hubObj:AddCmp(ProgressHub)
  for _, name in ipairs(names) do
    local loaderObj = SceneObject.New(name)
    loaderObj.transform:SetParent(hubObj.transform, false)
    local loader = loaderObj:AddCmp(SingleAssetLoader)
    hub:OnProgressJoin(loader)
    loader:LoadAsync(name)
  end
  local shown
  Run(function()
    local over, p = hub:DoneAndProcess()
    view:Progress(p)
    -- The bundle still loading, by name and size: a slow one is seen for what it is.
    local msg = hub.processMsg
    if not over and msg ~= shown then
      shown = msg
      view:Status(msg ~= "" and ("Downloading " .. #names .. " bundles: " .. msg) or ("Downloading " .. #names .. " bundles..."))
    end
    if not over then return end
    Run(nil)
    local failed = {}
    for _, name in ipairs(names) do
      local asset = AssetManager.GetAsset(name)
      if asset == nil or asset.isInvalid then failed[#failed + 1] = name end
    end
    hubObj:Destruct(true)
    if #failed > 0 then
      view:Fail(Update.FailureText(failed), function()
        for _, name in ipairs(failed) do
          local asset = AssetManager.GetAsset(name)
          if asset ~= nil then asset:Reload() end
        end
        Update.Fetch(view, names, done)
      end)
      return
    end
    done()
  end)
end

-- Runs the update on the given start screen; done() follows once every bundle is in.
function Update.Run(startScreen, done)
  screen, finished = startScreen, done
  VersionList()
end

return Update
