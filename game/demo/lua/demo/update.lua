-- The content update: the content server's addresses and version list handed to the asset manager,
-- then every bundle downloaded under one progress hub. A failed step shows its message and a retry
-- on the start screen.
local cjson = require("cjson")

local Update = {}
local screen, step, finished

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
    Update.Download(names)
  end)
end

-- Every bundle of the list through a loader of its own, all under one progress hub.
function Update.Download(names)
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
        Update.Download(names)
      end)
      return
    end
    ULog("demo: downloaded " .. #names .. " bundles")
    finished()
  end)
end

-- Runs the update on the given start screen; done() follows once every bundle is in.
function Update.Run(startScreen, done)
  screen, finished = startScreen, done
  VersionList()
end

return Update
