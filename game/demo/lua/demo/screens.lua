-- The demo's screens, registered in entry.lua and opened one at a time from the lobby: a script by
-- name (its module may return a table with Show(parent) or Start(), and Close() for what it made
-- later) or a template whose root carries its own script. Whatever a screen makes while opening
-- (its holder, root objects of its own such as canvases or event cameras, frame subscriptions) is
-- taken down when it closes, so it can open again. A screen that fails to load or to open is logged.
local Screens = { list = {}, byName = {} }

local function add(name, caption, about, open)
  if type(name) ~= "string" or name == "" then error("Screens.Add: the screen name must be a non-empty string", 3) end
  if Screens.byName[name] then error("Screens.Add: screen " .. name .. " is registered twice", 3) end
  local entry = { name = name, caption = caption or name, about = about, open = open }
  Screens.list[#Screens.list + 1] = entry
  Screens.byName[name] = entry
end

-- caption: the word key of its button and title; about: the key of the line under the title.
function Screens.Add(name, caption, about)
  add(name, caption, about, function(parent)
    local screen = require(name)
    if type(screen) ~= "table" then return nil end
    if type(screen.Show) == "function" then screen.Show(parent)
    elseif type(screen.Start) == "function" then screen.Start() end
    return screen.Close
  end)
end

function Screens.AddTemplate(name, caption, about)
  add(name, caption, about, function(parent) parent:AddChild(ObjectTemplate.Load(name)) end)
end

-- For a template screen's script class: self:Step(dt) runs each frame while the screen is shown,
-- once self[field] is set (its Start sets it, then calls self:OnEnable()); closing it stops them.
function Screens.StepWhileShown(cls, field)
  function cls:OnEnable()
    if self[field] and not self.update then self.update = Frame.AddUpdate(self.Step, self) end
  end
  function cls:OnDisable()
    Frame.Remove(self.update)
    self.update = nil
  end
end

-- The name of a screen as part of an object's name: "/" would read as a path in Find.
function Screens.ObjectName(name)
  return (name:gsub("/", "_"))
end

-- Runs open(holder) while noting the root objects and frame subscriptions it makes.
local function Recording(open, holder)
  local made, subs = {}, {}
  local new, adds = SceneObject.New, { "AddUpdate", "AddLateUpdate", "AddFixedUpdate" }
  local saved = {}
  SceneObject.New = function(...)
    local obj = new(...)
    made[#made + 1] = obj
    return obj
  end
  for _, k in ipairs(adds) do
    local add = Frame[k]
    saved[k] = add
    Frame[k] = function(...)
      local h = add(...)
      subs[#subs + 1] = h
      return h
    end
  end
  local ok, result = pcall(open, holder)
  SceneObject.New = new
  for _, k in ipairs(adds) do Frame[k] = saved[k] end
  return ok, result, made, subs
end

-- Opens the named screen on a holder of its own; returns a handle for Close, or nil when it failed.
function Screens.Open(name)
  local entry = Screens.byName[name]
  if not entry then
    ULogError("demo: no screen named " .. tostring(name))
    return nil
  end
  local holder = SceneObject.New("Screen_" .. Screens.ObjectName(name))
  local ok, result, made, subs = Recording(entry.open, holder)
  local opened = { name = name, holder = holder, made = made, subs = subs, close = ok and type(result) == "function" and result or nil }
  if not ok then
    ULogError("demo: screen " .. name .. " failed: " .. tostring(result))
    Screens.Close(opened)
    return nil
  end
  -- Its heading, in the player's words of the moment.
  local Words = require("demo/words")
  opened.about = require("demo/ui").About("ScreenHeading", Words.Get(entry.caption), entry.about and Words.Get(entry.about) or "")
  ULog("demo: screen " .. name .. " open")
  return opened
end

-- Takes down what the screen made: its own Close first, then its subscriptions, roots and holder.
function Screens.Close(opened)
  if opened.close then
    local ok, err = pcall(opened.close)
    if not ok then ULogError("demo: screen " .. opened.name .. " close failed: " .. tostring(err)) end
  end
  for _, h in ipairs(opened.subs) do Frame.Remove(h) end
  for _, obj in ipairs(opened.made) do
    -- Objects it moved under others go with them; those it destroyed itself are gone already.
    local alive, root = pcall(function() return obj.transform.parent == nil end)
    if alive and root then obj:Destruct() end
  end
  opened.holder:Destruct()
  if opened.about then opened.about:Destruct() end
  ULog("demo: screen " .. opened.name .. " closed")
end

return Screens
