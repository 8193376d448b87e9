-- Checksums and the type lookup.
local function raises(f, text) local ok, e = pcall(f) return not ok and e:find(text, 1, true) ~= nil end
return {
  { "CRC32", "Calc", "call", function() return CRC32.Calc("123456789", 0, 9) == 0xCBF43926 end },
  { "CRC32", "CalcFile", "call", function() return CRC32.CalcFile(nil) == 0 end },
  { "CRC32", "New", "call", function()
      local job = CRC32.New("abc", 0, 3)
      return job ~= nil and type(job.isDone) == "boolean" and type(job.crc) == "number" and job.processMsg == "" end },
  { "CRC32", "TIME_OUT_TICKS", "read", function()
      return CRC32.TIME_OUT_TICKS == 100000000 and raises(function() CRC32.TIME_OUT_TICKS = 1 end, "is read-only") end },
  { "CRC32", "Table", "read", function() return CRC32.Table.Length == 256 end },
  { "CRC32", "thread", "read" }, { "CRC32", "crc", "read" }, { "CRC32", "process", "read" },
  { "CRC32", "isDone", "read" }, { "CRC32", "isTimeOut", "read" }, { "CRC32", "processMsg", "read" },
  { "CRC32", "New", "call", function() return raises(function() CRC32.New("a", 2) end, "no overload for method takes '2' arguments")
      and raises(function() CRC32.New({}, 0, 1) end, "bad argument #1 (string expected, got table)") end },
  { "TypeUtil", "GetType", "call", function()
      -- Canvas and toolkit widgets are found by name without a script registering their modules.
      return TypeUtil.GetType("LuaCmp", false) == typeof(LuaCmp)
        and TypeUtil.GetType("Orix.Engine.Canvas.Image", false) ~= nil
        and TypeUtil.GetType("Orix.Engine.Toolkit.UISprite", false) ~= nil
        and TypeUtil.GetType("No.Such.Widget", false) == nil end },
  { "TypeUtil", "GetComAssembly", "call", function() return TypeUtil.GetComAssembly().Length >= 1 end },
  { "TypeUtil", "RemoveComAssembly", "call", function()
      local removed = TypeUtil.RemoveComAssembly("Orix.Engine.Toolkit")
      local gone = TypeUtil.GetType("Orix.Engine.Toolkit.UISprite", false) == nil
      TypeUtil.AddComAssembly("Orix.Engine.Toolkit")
      return removed and gone and TypeUtil.GetType("Orix.Engine.Toolkit.UISprite", false) ~= nil
        and TypeUtil.RemoveComAssembly("Pelnor.Zk3") == false and TypeUtil.RemoveComAssembly("No.Such.Module") == false end },
  { "TypeUtil", "AddComAssembly", "call" },
  { "TypeUtil", "ClearComAssembly", "call", function()
      local names = TypeUtil.GetComAssembly()
      TypeUtil.ClearComAssembly()
      local cleared = TypeUtil.GetComAssembly().Length == 1 and TypeUtil.GetType("Orix.Engine.Canvas.Image", false) == nil
      TypeUtil.AddComAssembly({ "GameScripts", "Orix.Engine", "Orix.Engine.Canvas", "Orix.Engine.Toolkit" })
      TypeUtil.AddComAssembly(names)
      return cleared and TypeUtil.GetComAssembly().Length == names.Length and TypeUtil.GetType("Orix.Engine.Canvas.Image", false) ~= nil end },
}
