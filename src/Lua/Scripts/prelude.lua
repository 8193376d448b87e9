-- The runtime's own Lua side: error trampoline, class dispatch, value types, frame dispatch,
-- routine waits and a few globals. Loaded from embedded text with (marker, host functions).
local MARK, host = ...
local type, error, rawget, rawset, setmetatable, getmetatable = type, error, rawget, rawset, setmetatable, getmetatable
local pairs, tostring, select, xpcall = pairs, tostring, select, xpcall
local co_create, co_resume, co_yield, co_running, co_status = coroutine.create, coroutine.resume, coroutine.yield, coroutine.running, coroutine.status
local traceback_of = debug.traceback

local R = {}

-- A host function answers (MARK, message) when it failed; the error is raised here, after the
-- host frame is gone, at the level of the script that called the wrapper.
local function chk(...)
  if ... == MARK then error((select(2, ...)), 2) end
  return ...
end
-- Functions that declare one or no result skip the vararg check, which costs about as much as the
-- call itself in the interpreter.
function R.wrap(raw, nres)
  if nres == 0 then
    return function(...) local r, e = raw(...) if r == MARK then error(e, 2) end end
  elseif nres == 1 then
    return function(...) local r, e = raw(...) if r == MARK then error(e, 2) end return r end
  end
  return function(...) return chk(raw(...)) end
end

local function text(msg)
  if type(msg) ~= "string" then
    local mt = getmetatable(msg)
    if type(mt) == "table" and rawget(mt, "__tostring") then
      local ok, s = pcall(tostring, msg)
      msg = ok and s or "(error object with a failing __tostring)"
    else
      msg = "(error object is a " .. type(msg) .. " value)"
    end
  end
  return msg
end
-- Not a tail call: this frame must stay on the stack for level 2 to be the failing function. A
-- message that already carries its traceback (a subscriber's, raised again by the frame) keeps it.
local function traceback(msg)
  msg = text(msg)
  if msg:find("\nstack traceback:", 1, true) then return msg end
  local tb = traceback_of(msg, 2)
  return tb
end
R.traceback = traceback

-- classes ------------------------------------------------------------------------------------
local GET, SET, BASE, NAME, INDEX, NEWINDEX, MT = ".get", ".set", ".base", ".name", ".index", ".newindex", ".mt"
local common = {}

local function inst_index(cls)
  return function(o, k)
    local c = cls
    repeat
      local v = rawget(c, k)
      if v ~= nil then return v end
      local g = rawget(c, GET)[k]
      if g ~= nil then return g(o) end
      c = rawget(c, BASE)
    until c == nil
    c = cls
    repeat
      local f = rawget(c, INDEX)
      if f ~= nil then return f(o, k) end
      c = rawget(c, BASE)
    until c == nil
    return nil
  end
end

local function missing(cls, k, level)
  local c = cls
  repeat
    if rawget(c, GET)[k] ~= nil then error("property '" .. tostring(k) .. "' of " .. rawget(cls, NAME) .. " is read-only", level) end
    c = rawget(c, BASE)
  until c == nil
  error("field or property '" .. tostring(k) .. "' does not exist on " .. rawget(cls, NAME), level)
end

local function inst_newindex(cls)
  return function(o, k, v)
    local c = cls
    repeat
      local s = rawget(c, SET)[k]
      if s ~= nil then return s(o, v) end
      c = rawget(c, BASE)
    until c == nil
    -- keys that are no member: host arrays, lists and dictionaries take them as elements (a key that names
    -- a member stays the member's, so d.Count = 1 is refused as it is read)
    c = cls
    local f
    repeat
      if rawget(c, k) ~= nil or rawget(c, GET)[k] ~= nil then f = nil break end
      f = f or rawget(c, NEWINDEX)
      c = rawget(c, BASE)
    until c == nil
    if f ~= nil then return f(o, k, v) end
    missing(cls, k, 3)
  end
end

local function static_index(c, k)
  local first = c
  repeat
    if c ~= first then
      local v = rawget(c, k)
      if v ~= nil then return v end
    end
    local g = rawget(c, GET)[k]
    if g ~= nil then return g() end
    c = rawget(c, BASE)
  until c == nil
  return nil
end

local function static_newindex(c, k, v)
  local cls = c
  repeat
    local s = rawget(c, SET)[k]
    if s ~= nil then return s(v) end
    c = rawget(c, BASE)
  until c == nil
  rawset(cls, k, v)
end

-- Creates the class table name in module, or reopens it; instances get a metatable unless static.
function R.newclass(module, name, static)
  local cls = rawget(module, name)
  if type(cls) ~= "table" then cls = {} rawset(module, name, cls) end
  if rawget(cls, GET) == nil then rawset(cls, GET, {}) rawset(cls, SET, {}) rawset(cls, NAME, name) end
  if getmetatable(cls) == nil then setmetatable(cls, { __index = static_index, __newindex = static_newindex }) end
  local mt = rawget(cls, MT)
  if mt == nil and not static then
    mt = { __index = inst_index(cls), __newindex = inst_newindex(cls), [".cls"] = cls }
    for k, v in pairs(common) do mt[k] = v end
    rawset(cls, MT, mt)
  end
  return cls, mt
end

function R.setcommon(k, v) common[k] = v end

-- Iteration of host lists (zero-based, as their indexer) and of dictionaries (through the host's enumerator).
function R.iterators(list, dict)
  local function lnext(l, i)
    i = i + 1
    if i < l.Count then return i, l[i] end
  end
  rawset(list, "ipairs", function(l) return lnext, l, -1 end)
  local start, step = rawget(dict, ".start"), rawget(dict, ".step")
  rawset(dict, "pairs", function(d) local e = start(d) return function() return step(e) end end)
end

function R.module(parent, name)
  local m = rawget(parent, name)
  if type(m) ~= "table" then m = {} rawset(parent, name, m) end
  return m
end

-- Links cls under base and lets it inherit the base's operators it does not define itself.
function R.link(cls, base)
  if base == nil or base == cls then return end
  rawset(cls, BASE, base)
  local mt, bmt = rawget(cls, MT), rawget(base, MT)
  if mt == nil or bmt == nil then return end
  local own = rawget(mt, ".own") or {}
  rawset(mt, ".own", own)
  for k, v in pairs(bmt) do
    if type(k) == "string" and k:sub(1, 2) == "__" and k ~= "__index" and k ~= "__newindex" and not own[k] then
      mt[k] = v
    end
  end
end

function R.setop(mt, k, f)
  local own = rawget(mt, ".own") or {}
  rawset(mt, ".own", own)
  own[k] = true
  mt[k] = f
end

-- value types ---------------------------------------------------------------------------------
local VT = MARK -- metatables carry their value-type id under the marker key
local sqrt = math.sqrt

local function vclass(name, id)
  local cls = rawget(_G, name)
  if type(cls) ~= "table" then cls = {} rawset(_G, name, cls) end
  cls.__index = cls
  cls[VT] = id
  cls.__tostring = function(v) return name .. cls.Text(v) end
  return cls
end

local function vec(name, id, fields)
  local cls = vclass(name, id)
  local n = #fields
  local f1, f2, f3, f4 = fields[1], fields[2], fields[3], fields[4]
  if n == 2 then
    cls.New = function(a, b) return setmetatable({ [f1] = a or 0, [f2] = b or 0 }, cls) end
    cls.Get = function(v) return v[f1], v[f2] end
  elseif n == 3 then
    cls.New = function(a, b, c) return setmetatable({ [f1] = a or 0, [f2] = b or 0, [f3] = c or 0 }, cls) end
    cls.Get = function(v) return v[f1], v[f2], v[f3] end
  else
    cls.New = function(a, b, c, d) return setmetatable({ [f1] = a or 0, [f2] = b or 0, [f3] = c or 0, [f4] = d or 0 }, cls) end
    cls.Get = function(v) return v[f1], v[f2], v[f3], v[f4] end
  end
  cls.Text = function(v)
    local parts = {}
    for i = 1, n do parts[i] = tostring(v[fields[i]]) end
    return "(" .. table.concat(parts, ", ") .. ")"
  end
  cls.__eq = function(a, b)
    for i = 1, n do if a[fields[i]] ~= b[fields[i]] then return false end end
    return true
  end
  setmetatable(cls, { __call = function(_, ...) return cls.New(...) end })
  return cls
end

local function arith(cls, fields)
  local n = #fields
  local function op(f)
    return function(a, b)
      local r = {}
      if type(a) == "number" then for i = 1, n do local k = fields[i] r[k] = f(a, b[k]) end
      elseif type(b) == "number" then for i = 1, n do local k = fields[i] r[k] = f(a[k], b) end
      else for i = 1, n do local k = fields[i] r[k] = f(a[k], b[k]) end end
      return setmetatable(r, cls)
    end
  end
  cls.__add = op(function(x, y) return x + y end)
  cls.__sub = op(function(x, y) return x - y end)
  cls.__mul = op(function(x, y) return x * y end)
  cls.__div = op(function(x, y) return x / y end)
  cls.__unm = function(a) local r = {} for i = 1, n do local k = fields[i] r[k] = -a[k] end return setmetatable(r, cls) end
  cls.Magnitude = function(a) local s = 0 for i = 1, n do local x = a[fields[i]] s = s + x * x end return sqrt(s) end
  cls.Dot = function(a, b) local s = 0 for i = 1, n do local k = fields[i] s = s + a[k] * b[k] end return s end
end

local XY, XYZ, XYZW = { "x", "y" }, { "x", "y", "z" }, { "x", "y", "z", "w" }
arith(vec("Vector2", 1, XY), XY)
arith(vec("Vector3", 2, XYZ), XYZ)
arith(vec("Vector4", 3, XYZW), XYZW)
vec("Quaternion", 4, XYZW)
local Color = vec("Color", 5, { "r", "g", "b", "a" })
Color.New = function(r, g, b, a) return setmetatable({ r = r or 0, g = g or 0, b = b or 0, a = a or 1 }, Color) end
arith(Color, { "r", "g", "b", "a" })
local Rect = vec("Rect", 13, { "x", "y", "width", "height" })

local Bounds = vclass("Bounds", 6)
Bounds.New = function(center, size)
  return setmetatable({ center = center or Vector3.New(), size = size or Vector3.New() }, Bounds)
end
Bounds.Get = function(b) return b.center, b.size end
Bounds.Text = function(b) return "(" .. tostring(b.center) .. ", " .. tostring(b.size) .. ")" end
setmetatable(Bounds, { __call = function(_, ...) return Bounds.New(...) end })

-- 64-bit integers are LuaJIT's boxed int64_t / uint64_t.
local ffi = require("ffi")
local int64_t, uint64_t = ffi.typeof("int64_t"), ffi.typeof("uint64_t")
local TWO32 = 4294967296ULL
function R.i64new(kind, hi, lo)
  local u = ffi.cast(uint64_t, hi) * TWO32 + lo
  if kind == 7 then return ffi.cast(int64_t, u) end
  return u
end
function R.i64read(v)
  local kind
  if ffi.istype(int64_t, v) then kind = 7 elseif ffi.istype(uint64_t, v) then kind = 8 else return nil end
  local u = ffi.cast(uint64_t, v)
  return kind, tonumber(u / TWO32), tonumber(u % TWO32)
end
int64 = { New = function(n) return ffi.new(int64_t, n or 0) end }

-- Reads t[1..n], each a value whose class is cls (or whose metatable carries MARK = id), into the
-- doubles at out (nf an element; a missing or non-number field 0) and the bytes at ok (1 for such an
-- element): how the host takes a script widget's arrays, compiled where a read per field through the
-- C API would cost a hundred times more. Raw reads only; out and ok hold n * nf and n entries.
local double_p, u8_p = ffi.typeof("double *"), ffi.typeof("uint8_t *")
local raw_mt, rawequal = debug.getmetatable, rawequal
function R.readvalues(t, n, cls, id, nf, f1, f2, f3, f4, out, ok)
  local o, k = ffi.cast(double_p, out), ffi.cast(u8_p, ok)
  for i = 1, n do
    local v = rawget(t, i)
    local good = false
    if type(v) == "table" then
      -- getmetatable is compiled where debug's is not; a __metatable field makes them differ, so only
      -- the common case is taken from it
      good = rawequal(getmetatable(v), cls)
      if not good then
        local mt = raw_mt(v)
        good = mt ~= nil and (rawequal(mt, cls) or rawget(mt, MARK) == id)
      end
    end
    local b = (i - 1) * nf
    if good then
      local a = rawget(v, f1) o[b] = type(a) == "number" and a or 0
      a = rawget(v, f2) o[b + 1] = type(a) == "number" and a or 0
      if nf > 2 then a = rawget(v, f3) o[b + 2] = type(a) == "number" and a or 0 end
      if nf > 3 then a = rawget(v, f4) o[b + 3] = type(a) == "number" and a or 0 end
      k[i - 1] = 1
    else
      for j = 0, nf - 1 do o[b + j] = 0 end
      k[i - 1] = 0
    end
  end
end
uint64 = { New = function(n) return ffi.new(uint64_t, n or 0) end }

-- frame dispatch ------------------------------------------------------------------------------
Frame = { deltaTime = 0, unscaledDeltaTime = 0, fixedDeltaTime = 0, time = 0, frameCount = 0 }
local lists = { {}, {}, {} }

local function subscribe(list, fn, self)
  if type(fn) ~= "function" then error("a function is expected, got " .. type(fn), 3) end
  local h = { fn, self }
  list[#list + 1] = h
  return h
end
function Frame.AddUpdate(fn, self) return subscribe(lists[1], fn, self) end
function Frame.AddLateUpdate(fn, self) return subscribe(lists[2], fn, self) end
function Frame.AddFixedUpdate(fn, self) return subscribe(lists[3], fn, self) end
function Frame.Remove(h) if type(h) == "table" then h.dead = true end end

-- Every subscriber runs even when an earlier one fails; the first failure is raised at the end.
local function run(list, err, ...)
  local n = #list
  for i = 1, n do
    local h = list[i]
    if not h.dead then
      local ok, e
      if h[2] ~= nil then ok, e = xpcall(h[1], traceback, h[2], ...) else ok, e = xpcall(h[1], traceback, ...) end
      if not ok and err == nil then err = e end
    end
  end
  local m, j = #list, 0
  for i = 1, m do local h = list[i] if not h.dead then j = j + 1 list[j] = h end end
  for i = j + 1, m do list[i] = nil end
  return err
end

-- routines ------------------------------------------------------------------------------------
local FRAMES, SECONDS, FIXED, ENDFRAME, UNTIL = 1, 2, 3, 4, 5
local waits, seq = {}, 0
local isdone = R.wrap(host.isdone)

Routine = {}

local function step(co, ...)
  local ok, e = co_resume(co, ...)
  if not ok then
    waits[co] = nil
    return traceback_of(co, text(e))
  end
  if co_status(co) == "dead" then waits[co] = nil end
  return nil
end

function Routine.Start(f, ...)
  if type(f) ~= "function" then error("Routine.Start needs a function, got " .. type(f), 2) end
  local co = co_create(f)
  local e = step(co, ...)
  if e then error(e, 0) end
  return co
end

local function wait(kind, a)
  local co, main = co_running()
  if co == nil or main then error("a wait must run inside a routine", 3) end
  seq = seq + 1
  waits[co] = { kind = kind, a = a, seq = seq }
  return co_yield()
end

function Routine.Frames(n) return wait(FRAMES, Frame.frameCount + (n or 1)) end
function Routine.Seconds(s) return wait(SECONDS, Frame.time + (s or 0)) end
function Routine.Fixed() return wait(FIXED) end
function Routine.EndOfFrame() return wait(ENDFRAME) end
function Routine.Until(x)
  if type(x) ~= "function" and type(x) ~= "userdata" then error("Routine.Until needs a function or a host wait object", 2) end
  return wait(UNTIL, x)
end
function Routine.Stop(co) if co ~= nil then waits[co] = nil end end
function Routine.IsWaiting(co) return waits[co] ~= nil end

local function ready(w, kind)
  local k = w.kind
  if kind == FRAMES then
    if k == FRAMES then return Frame.frameCount >= w.a end
    if k == SECONDS then return Frame.time >= w.a end
    if k == UNTIL then
      if type(w.a) == "function" then return w.a() and true or false end
      return isdone(w.a)
    end
    return false
  end
  return k == kind
end

local function resume_ready(kind, err)
  local list = {}
  for co, w in pairs(waits) do
    local ok, r = pcall(ready, w, kind)
    if not ok then
      waits[co] = nil
      if err == nil then err = traceback(r) end
    elseif r then list[#list + 1] = co end
  end
  if #list > 1 then table.sort(list, function(a, b) return waits[a].seq < waits[b].seq end) end
  local pending = {}
  for i = 1, #list do pending[i] = waits[list[i]] end
  for i = 1, #list do
    local co = list[i]
    if waits[co] == pending[i] then
      waits[co] = nil
      local e = step(co)
      if e and err == nil then err = e end
    end
  end
  return err
end

function R.frame(dt, udt)
  Frame.deltaTime, Frame.unscaledDeltaTime = dt, udt
  Frame.time = Frame.time + dt
  Frame.frameCount = Frame.frameCount + 1
  local err = run(lists[1], nil, dt, udt)
  err = resume_ready(FRAMES, err)
  if err ~= nil then error(err, 0) end
end

function R.late()
  local err = run(lists[2], nil)
  err = resume_ready(ENDFRAME, err)
  if err ~= nil then error(err, 0) end
end

function R.fixed(fdt)
  Frame.fixedDeltaTime = fdt
  local err = run(lists[3], nil, fdt)
  err = resume_ready(FIXED, err)
  if err ~= nil then error(err, 0) end
end

-- globals -------------------------------------------------------------------------------------
function dostring(chunk, chunkname)
  local f, e = loadstring(chunk, chunkname)
  if not f then error(e, 2) end
  return f()
end

local write = R.wrap(host.print)
function print(...)
  local n = select("#", ...)
  local parts = {}
  for i = 1, n do parts[i] = tostring((select(i, ...))) end
  write(table.concat(parts, "\t"))
end

-- require asks the host reader before the file-system loaders.
table.insert(package.loaders, 2, R.wrap(host.load))

-- compiled code ------------------------------------------------------------------------------
-- LuaJIT keeps machine code within jump range of its own code. Where the process has no free room
-- there, every hot loop would retry the allocation and give the trace up: such a failure turns this
-- state's JIT off and tells the host once. Each state has one code area (sizemcode equal to maxmcode).
-- A full area fails with the same error after traces were made in it; LuaJIT then flushes it, and the
-- next trace needs a new area, for which the host lets its reserved room go until that trace is made.
--
-- The trace handler is attached only while the state waits for a code area (its first, or the next
-- after a flush) or while a script keeps a trace handler of its own: the LuaJIT build the host runs
-- on corrupts its trace recorder when a handler is attached as a pairs loop in a function the host
-- called directly gets a side trace (a segfault or a hang). A flush seen by no handler is found by
-- the frame: no trace 1 although traces were made.
if jit and jit.attach and jit.off and jit.opt and jit.status then
  local MCODEAL = 27 -- its trace error "failed to allocate mcode memory"
  local attach, jit_off, jit_status = jit.attach, jit.off, jit.status
  local has_util, util = pcall(require, "jit.util")
  local traceinfo = has_util and util.traceinfo
  local no_room, room_go, room_back = R.wrap(host.noroom, 0), R.wrap(host.roomgo, 0), R.wrap(host.roomback, 0)
  local told, theirs, made, waiting = false, nil, 0, true
  -- the last trace the handler saw made: with trace 1 it is gone after a flush
  local last = 1
  local on_trace
  -- the area is there, or there is none: the handler stays only for a script's own
  local function settle()
    waiting = false
    if theirs == nil then attach(on_trace) end
  end
  local function wait_for_area()
    made = 0
    if not jit_status() then return end
    room_go()
    if not waiting then
      waiting = true
      attach(on_trace, "trace")
    end
  end
  jit.opt.start("sizemcode=512", "maxmcode=512")
  on_trace = function(what, tr, func, pc, err, info)
    if what == "stop" then
      if made == 0 then room_back() end
      made, last = made + 1, tr
      if waiting then settle() end
    elseif what == "abort" and err == MCODEAL and made == 0 then
      -- not even the area's first trace could be placed: there is no room
      jit_off()
      room_back()
      if not told then told = true no_room() end
      if waiting then settle() end
    elseif what == "flush" then
      wait_for_area()
    end
    if theirs ~= nil then return theirs(what, tr, func, pc, err, info) end
  end
  attach(on_trace, "trace")
  -- A loop hot enough to be compiled: the host runs it once while room for the code area is there.
  function R.warm()
    local x = 0
    for i = 1, 1000 do x = x + i end
    return x
  end
  if traceinfo then
    local frame = R.frame
    function R.frame(dt, udt)
      if made > 0 and not waiting and traceinfo(1) == nil and traceinfo(last) == nil then wait_for_area() end
      return frame(dt, udt)
    end
  end
  -- A script turning the JIT back on after there was no room meets the failure once more, and no more.
  local on = jit.on
  function jit.on(...)
    if told and not waiting then
      waiting = true
      attach(on_trace, "trace")
    end
    return on(...)
  end
  -- A state holds one handler per event: a script's own trace handler runs after this one.
  function jit.attach(fn, event)
    if type(fn) ~= "function" then return attach(fn, event) end
    if event == "trace" then
      theirs = fn
      return attach(on_trace, "trace")
    end
    if event == nil and fn == theirs then
      theirs = nil
      if not waiting then attach(on_trace) end
    end
    return attach(fn, event)
  end
end

-- Nothing here needs to start processes or load native code by path.
os.execute, io.popen, package.loadlib = nil, nil, nil

return R
