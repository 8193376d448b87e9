-- The demo's saved settings (packed text with a checksum trailer), a text measured by STR, and one
-- job on the worker pool whose answer comes back through the main thread.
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

function M.Start()
  local settings = load()
  settings.launches = settings.launches + 1
  ULog("demo: settings saved", save(settings), "launches", settings.launches)
  ULog("demo: player name has " .. STR.Len(settings.player) .. " characters, " .. STR.UTF8ByteCount(settings.player) .. " bytes")

  M.job = ThreadManager.Run(function(n)
    local sum = 0
    for i = 1, n do sum = sum + i end
    ThreadManager.RunM(function(s) ULog("demo: pool job summed " .. s) end, sum)
  end, 1000)
end

return M
