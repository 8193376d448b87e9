-- struct: pack/unpack/size of binary records.
-- Format: "<" little endian, ">" big endian, "!"[n] alignment (default the native 8), "x" pad byte,
-- b/B 8-bit, h/H 16-bit, i/I[n] n-byte integers (default 4), l/L 64-bit, f float, d double,
-- s and z zero-terminated strings, c[n] n bytes (c0 on unpack: length from the previous number).
-- A number before any other code repeats it ("3h" = "hhh"). Lower case is signed, upper case unsigned.
local ffi = require("ffi")
local bit = require("bit")
local byte, char, sub, find = string.byte, string.char, string.sub, string.find
local concat, floor = table.concat, math.floor

local fbuf = ffi.new("float[1]")
local dbuf = ffi.new("double[1]")

local function parse(fmt)
  local items, i, n = {}, 1, #fmt
  while i <= n do
    local c = sub(fmt, i, i)
    local rep = 1
    local s, e = find(fmt, "^%d+", i)
    if s and not c:match("[iIc!]") then
      rep = tonumber(sub(fmt, s, e)); i = e + 1; c = sub(fmt, i, i)
    end
    i = i + 1
    local size
    if c == "i" or c == "I" or c == "c" or c == "!" then
      local s2, e2 = find(fmt, "^%d+", i)
      if s2 then size = tonumber(sub(fmt, s2, e2)); i = e2 + 1 end
    end
    if c ~= " " then
      if not c:match("[<>!xbBhHiIlLfdszc]") then error("invalid format option '" .. c .. "'", 3) end
      for _ = 1, rep do items[#items + 1] = { c, size } end
    end
  end
  return items
end

local SIZES = { b = 1, B = 1, h = 2, H = 2, l = 8, L = 8, f = 4, d = 8, x = 1 }

local function isize(c, size)
  if c == "i" or c == "I" then
    size = size or 4
    if size < 1 or size > 8 then error("integral size " .. size .. " is out of limits [1,8]", 3) end
    return size
  end
  return SIZES[c]
end

local function align(pos, size, maxalign)
  local a = size < maxalign and size or maxalign
  if a <= 1 then return pos end
  local r = (pos - 1) % a
  return r == 0 and pos or pos + a - r
end

local function intbytes(v, size, little)
  local t = {}
  if size <= 4 then
    v = v < 0 and v + 2 ^ (size * 8) or v
    for k = 1, size do t[k] = v % 256; v = floor(v / 256) end
  else
    local u = ffi.cast("uint64_t", ffi.cast("int64_t", v))
    for k = 1, size do t[k] = tonumber(u % 256); u = u / 256 end
  end
  if not little then
    for k = 1, floor(size / 2) do t[k], t[size - k + 1] = t[size - k + 1], t[k] end
  end
  return char(unpack(t))
end

local function readint(data, pos, size, little, signed)
  local b = { byte(data, pos, pos + size - 1) }
  if #b < size then error("data string too short", 3) end
  if not little then
    for k = 1, floor(size / 2) do b[k], b[size - k + 1] = b[size - k + 1], b[k] end
  end
  if size <= 4 then
    local v = 0
    for k = size, 1, -1 do v = v * 256 + b[k] end
    if signed and v >= 2 ^ (size * 8 - 1) then v = v - 2 ^ (size * 8) end
    return v
  end
  local u = ffi.new("uint64_t", 0)
  for k = size, 1, -1 do u = u * 256 + b[k] end
  if signed then
    if size < 8 and u >= bit.lshift(1ULL, size * 8 - 1) then u = u - bit.lshift(1ULL, size * 8) end
    local v = ffi.cast("int64_t", u)
    if v >= -2 ^ 53 and v <= 2 ^ 53 then return tonumber(v) end
    return v
  end
  if u <= 2 ^ 53 then return tonumber(u) end
  return u
end

local function floatbytes(v, size, little)
  local p
  if size == 4 then fbuf[0] = v; p = ffi.string(fbuf, 4) else dbuf[0] = v; p = ffi.string(dbuf, 8) end
  if not little then p = p:reverse() end -- the host is little endian
  return p
end

local function readfloat(data, pos, size, little)
  local p = sub(data, pos, pos + size - 1)
  if #p < size then error("data string too short", 3) end
  if not little then p = p:reverse() end
  if size == 4 then ffi.copy(fbuf, p, 4) return tonumber(fbuf[0]) end
  ffi.copy(dbuf, p, 8) return tonumber(dbuf[0])
end

local struct = {}

function struct.pack(fmt, ...)
  local items = parse(fmt)
  local out, pos, little, maxalign, arg = {}, 1, true, 1, 1
  local n = select("#", ...)
  local args = { ... }
  local function nextarg()
    if arg > n then error("bad argument #" .. (arg + 1) .. " to 'pack' (no value)", 3) end
    local v = args[arg]; arg = arg + 1; return v
  end
  for _, it in ipairs(items) do
    local c, size = it[1], it[2]
    if c == "<" then little = true
    elseif c == ">" then little = false
    elseif c == "!" then maxalign = size or 8
    elseif c == "x" then out[#out + 1] = "\0"; pos = pos + 1
    elseif c == "s" or c == "z" then
      local s = tostring(nextarg())
      if find(s, "\0", 1, true) then error("string contains zeros", 2) end
      out[#out + 1] = s .. "\0"; pos = pos + #s + 1
    elseif c == "c" then
      local s = tostring(nextarg())
      local len = size or #s
      if #s < len then s = s .. string.rep("\0", len - #s) end
      out[#out + 1] = sub(s, 1, len); pos = pos + len
    else
      local sz = isize(c, size)
      local np = align(pos, sz, maxalign)
      if np > pos then out[#out + 1] = string.rep("\0", np - pos); pos = np end
      local v = nextarg()
      if c == "f" or c == "d" then
        out[#out + 1] = floatbytes(tonumber(v) or error("bad argument to 'pack' (number expected)", 2), sz, little)
      else
        if type(v) ~= "number" and type(v) ~= "cdata" then error("bad argument to 'pack' (number expected, got " .. type(v) .. ")", 2) end
        out[#out + 1] = intbytes(v, sz, little)
      end
      pos = pos + sz
    end
  end
  return concat(out)
end

function struct.unpack(fmt, data, init)
  local items = parse(fmt)
  local res, pos, little, maxalign = {}, init or 1, true, 1
  local last
  for _, it in ipairs(items) do
    local c, size = it[1], it[2]
    if c == "<" then little = true
    elseif c == ">" then little = false
    elseif c == "!" then maxalign = size or 8
    elseif c == "x" then pos = pos + 1
    elseif c == "s" or c == "z" then
      local e = find(data, "\0", pos, true)
      if not e then error("unfinished string in data", 2) end
      res[#res + 1] = sub(data, pos, e - 1); pos = e + 1
    elseif c == "c" then
      local len = size
      if len == nil or len == 0 then
        if type(last) ~= "number" then error("format 'c0' needs a previous size", 2) end
        len = last
      end
      if pos + len - 1 > #data then error("data string too short", 2) end
      res[#res + 1] = sub(data, pos, pos + len - 1); pos = pos + len
    else
      local sz = isize(c, size)
      pos = align(pos, sz, maxalign)
      local v
      if c == "f" or c == "d" then v = readfloat(data, pos, sz, little)
      else v = readint(data, pos, sz, little, c == c:lower()) end
      res[#res + 1] = v; last = v; pos = pos + sz
    end
  end
  res[#res + 1] = pos
  return unpack(res, 1, #res)
end

function struct.size(fmt)
  local pos, maxalign = 1, 1
  for _, it in ipairs(parse(fmt)) do
    local c, size = it[1], it[2]
    if c == "!" then maxalign = size or 8
    elseif c == "s" or c == "z" then error("options 's' and 'z' have no fixed size", 2)
    elseif c == "c" then
      if not size then error("option 'c' needs a size here", 2) end
      pos = pos + size
    elseif c ~= "<" and c ~= ">" then
      local sz = isize(c, size)
      pos = align(pos, sz, maxalign) + sz
    end
  end
  return pos - 1
end

return struct
