-- Script modules CS, STR and File, the ThreadManager library and secondary Lua states.
local function names(t, list)
  for _, n in ipairs(list) do if type(t[n]) ~= "function" then return false end end
  return true
end
return {
  { "STR", "Len", "call", function(s) return s.Len("a\240\159\152\128") == 3 end },
  { "STR", "UTF8ByteCount", "call", function(s) return s.UTF8ByteCount("\228\184\173") == 3 end },
  { "STR", "ToBase64", "call", function(s) return s.ToBase64(72, 105) == "SGk=" end },
  { "STR", "Base64ToJson", "call", function(s) return s.Base64ToJson("AQID") == "[1,2,3]" end },
  { "STR", "FilterEmoji", "call", function(s) return s.FilterEmoji("a\240\159\152\128b") == "ab" end },
  { "STR", "ParseUnicode", "call", function(s) return s.ParseUnicode("\\u0041") == "A" end },
  { "STR", "HasInvChar", "call", function(s) return names(s, { "TrimBOM", "LDP", "ByteToUTF8", "UTF8ToByte", "Base64ToByte",
      "UTF8", "ASCII", "GetEncoding", "IsMatchCnString" }) and s.HasInvChar("a b") == true end },
  { "CS", "MD5", "call", function(c) return c.MD5("abc") == "900150983cd24fb0d6963f7d28e17f72" end },
  { "CS", "Compress", "call", function(c) return c.UnCompressText(c.Compress("x", 3), 3) == "x" end },
  { "CS", "GetBit", "call", function(c) return c.GetBit(5, 2) == true end },
  { "CS", "Timestamp", "call", function(c) return type(c.Timestamp()) == "number" end },
  { "CS", "IsGo", "call", function(c) return names(c, { "Base64ToTable", "Encrypt", "Decrypt", "DecryptText", "UnCompress",
      "E2I", "ToEnum", "DesGo", "NotNull" }) and c.IsGo(SceneObject.New("cs")) == true end },
  { "CS", "Byte", "call", function(c) return tostring(c.Byte(300)) == "44" end },
  { "CS", "Call", "call", function(c) return c.Call("abc", "ToUpper") == "ABC" end },
  { "CS", "SCall", "call", function(c) return names(c, { "SByte", "Short", "UShort", "Int", "UInt", "Float", "CreateInstance",
      "GetSValue", "GetSProperty", "SetSValue", "SetSProperty", "GetValue", "GetProperty", "SetValue", "SetProperty" })
      and c.SCall("System.Math", "Abs", -2) == 2 end },
  { "File", "PathCombine", "call", function(f) return f.PathCombine("a", "b") == "a/b" end },
  { "File", "Extension", "call", function(f) return f.Extension("x.lua") == ".lua" end },
  { "File", "WriteCEText", "call", function(f)
      local p = f.PathCombine(Application.persistentDataPath, "surface/ce.dat")
      local ok = f.WriteCEText(p, "round") and f.ReadCEText(p) == "round"
      f.Delete(p)
      return ok and names(f, { "ReadText", "ReadByte", "ReadCETextCRC", "Write", "WriteByte", "WriteText", "WriteCETextCRC", "Copy",
        "Move", "HasExtension", "Name", "NameWithoutExtension", "Length", "Exists", "DirExists", "DirCreate", "DirFiles", "DirDelete", "DirMove" }) end },
  -- no main thread is known here: the pool forms are only looked at
  { "ThreadManager", "Run", "call", function(t)
      local ok, e = pcall(t.Run, "f") return not ok and e:find("arg 1 must be function, not LUA_TSTRING", 1, true) ~= nil end },
  { "ThreadManager", "RunM", "call" },
  { "ThreadManager", "Sleep", "call", function(t) t.Sleep(0) return true end },
  { "ThreadManager", "isMain", "read" },
  { "LuaTD", "isDone", "read" },
  { "LuaStateThread", "Run", "call", function(c) return c.Run("") == nil end },
  { "LuaStateThread", "Start", "call" },
  { "LuaStateThread", "RunOnMain", "call" },
  { "LuaStateThread", "RunOnMainAsync", "call" },
  { "LuaStateThread", "lifeTime", "write" },
  { "LuaStateThread", "data", "write" },
  { "LuaStateThread", "isReady", "read" },
  { "LuaStateThread", "isRuning", "read" },
  { "LuaStateThread", "isDone", "read" },
}
