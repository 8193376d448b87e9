-- The demo's saved settings (packed text with a checksum trailer), a text measured by STR, and one
-- job on the worker pool whose answer comes back through the main thread; the screen shows what
-- it saved beside what it read back from the file, the measure and the job's answer.
local Ui = require("demo/ui")
local Words = require("demo/words")
local M = {}

local path = File.PathCombine(Application.persistentDataPath, "demo/settings.dat")

local function load()
  local text = File.ReadCETextCRC(path)
  local settings = { launches = 0, player = "玩家 Orix" }
  if text then
    for k, v in text:gmatch("([%w_]+)=([^\n]*)") do settings[k] = tonumber(v) or v end
  end
  return settings
end

local function save(settings)
  local lines = {}
  for k, v in pairs(settings) do lines[#lines + 1] = k .. "=" .. tostring(v) end
  table.sort(lines)
  return File.WriteCETextCRC(path, table.concat(lines, "\n"))
end

-- The job's line, while the screen that asked still stands (a closed one's text raises).
local function ShowSum(s)
  local line = M.jobLine
  if line then pcall(function() line.text = Ui.Words("settings_job", s) end) end
end

function M.Show(parent)
  local settings = load()
  settings.launches = settings.launches + 1
  local saved = save(settings)
  ULog("demo: settings saved", saved, "launches", settings.launches)
  local back = load()
  local chars, bytes = STR.Len(settings.player), STR.UTF8ByteCount(settings.player)
  ULog("demo: player name has " .. chars .. " characters, " .. bytes .. " bytes")

  local root = Ui.FitDesign(Ui.Canvas("SettingsScreen"))
  root.transform:SetParent(parent.transform, false)
  local blue, grey = Color.New(0.55, 0.85, 1, 1), Color.New(0.78, 0.82, 0.9, 1)
  Ui.Label(root, "Saved", 0, 110, 900, 32, Ui.Words("settings_saved", settings.launches, settings.player), 24)
  Ui.Label(root, "ReadBack", 0, 66, 900, 32, Ui.Words("settings_read", back.launches, back.player), 24, blue)
  Ui.Label(root, "Checksum", 0, 24, 900, 28, Ui.Words("settings_checksum", Words.Get(saved and "settings_ok" or "settings_bad")), 20, grey)
  Ui.Label(root, "Measured", 0, -26, 900, 28, Ui.Words("settings_measured", chars, bytes), 20)
  M.jobLine = Ui.Label(root, "PoolJob", 0, -70, 900, 28, Words.Get("settings_job_waiting"), 20)

  M.job = ThreadManager.Run(function(n)
    local sum = 0
    for i = 1, n do sum = sum + i end
    ThreadManager.RunM(function(s)
      ULog("demo: pool job summed " .. s)
      ShowSum(s)
    end, sum)
  end, 1000)
end

function M.Close() M.jobLine = nil end

return M
