-- The demo's fixed words: L's word table in the player's language. The base language's words ship
-- with the app; another language's words lie in its sub set on the content server
-- ("dat/_s/<language>/dat_local.dat") and are fetched when it is selected. Writing L.Language
-- selects the language's asset sub set and loads its words, so assets with a copy of their own in
-- the sub set are fetched again. Texts a script set from words follow through Words.OnChange; the
-- toolkit's localised labels hear the language-change message "OnLocalize".
local Words = {
  base = "en",
  -- Languages whose words are only on the content server (game.json's data.servedLanguages).
  served = { fr = true },
  order = { "en", "fr" },
}
local listeners, scopes = {}, {}

function Words.Get(key) return L.Get(key) or key end

-- fn() runs now and after every change of language, for as long as owner (a scene object) lives.
function Words.OnChange(owner, fn)
  listeners[#listeners + 1] = { owner = owner, fn = fn }
  fn()
end

-- Objects whose localised labels hear the change, besides the toolkit's roots.
function Words.Scope(obj) scopes[#scopes + 1] = obj end

function Words.Next(lang)
  for i, l in ipairs(Words.order) do
    if l == lang then return Words.order[i % #Words.order + 1] end
  end
  return Words.base
end

-- A destroyed object's members raise; its listeners and scopes are dropped.
local function Alive(obj) return obj ~= nil and (pcall(function() return obj.activeSelf end)) end

-- After a switch at run time: listeners and localised labels take the new words.
function Words.Changed()
  local live = {}
  for _, l in ipairs(listeners) do
    if Alive(l.owner) then
      live[#live + 1] = l
      local ok, err = pcall(l.fn)
      if not ok then ULogError("demo: a word listener failed: " .. tostring(err)) end
    end
  end
  listeners = live
  UIRoot.Broadcast("OnLocalize")
  local alive = {}
  for _, obj in ipairs(scopes) do
    if Alive(obj) then
      obj:BroadcastMessage("OnLocalize", nil, true)
      alive[#alive + 1] = obj
    end
  end
  scopes = alive
end

-- The served language's word file, to a part file first so a failed or short fetch never leaves
-- half a table where the words are read.
local function Fetch(lang, view, done)
  local rel = "_s/" .. lang .. "/dat_local.dat"
  local dest = AssetManager.datPath .. rel
  local part = dest .. ".part"
  os.remove(part)
  local task = WebDownTask.New(AssetManager.datUrl .. rel, part)
  local h
  h = Frame.AddUpdate(function()
    if not task.isDone then
      view:Progress(task.process)
      return
    end
    Frame.Remove(h)
    if task.error or task.size == 0 then
      os.remove(part)
      done("the words of " .. lang .. " could not be fetched")
      return
    end
    -- Checked against the version list's checksum like a bundle: damaged words are never stored.
    if not AssetManager.CheckData(rel, part) then
      os.remove(part)
      done("the words of " .. lang .. " are damaged")
      return
    end
    os.remove(dest)
    local ok, err = os.rename(part, dest)
    if not ok then
      done("the words of " .. lang .. " could not be stored (" .. tostring(err) .. ")")
      return
    end
    view:Progress(1)
    done(nil)
  end)
end

-- Selects lang: its words fetched when they are served, then L.Language written. done(err) follows;
-- on an error the language and the words stay as they were.
function Words.Select(lang, view, done)
  local function Apply(err)
    if err then
      done(err)
      return
    end
    L.Language = lang
    Words.current = lang
    ULog("demo: words " .. lang .. ", " .. Words.Get("title"))
    done(nil)
  end
  if Words.served[lang] then Fetch(lang, view, Apply) else Apply(nil) end
end

return Words
