-- The demo game's start script. It takes a game's real road (demo/flow.lua): the splash, a start
-- screen with the login bar, the content server's version list, the player's words and the
-- bundles, the game server's login and one request, then the lobby from the downloaded templates
-- and textures, where each of the screens registered below opens alone from its button.
ULog("demo: entry script running", "EN_SKIP", EN_SKIP, "ADR", ADR)

-- How script classes stand behind components: a container's script is a module returning a class
-- with New(container); the instance becomes the container's table.
local binding = {}
LuaCmp.Init(
  function(t, cmp)  -- binds through a nested assignment, so windows and pages hear the bind
    if binding[cmp] then return end
    binding[cmp] = true
    cmp.luaTable = t
    binding[cmp] = nil
  end,
  function(t, cmp) ULog("demo: released the table of " .. tostring(cmp)) end,
  function(container, name, text)
    local cls = require(name)
    container.luaTable = cls.New(container)
  end,
  function(t, cls) return getmetatable(t) == cls end)

LUA_M.OnPressEscape = function()
  ULog("demo: back key, quitting")
  Application.Quit()
end

LUA_M.OnQuit = function() ULog("demo: quit") end

-- The demo's screens, each opened from its button in the lobby (its caption, also its title) with a
-- line under the title saying what it shows (the word key after it), once the bundles are in: one line each.
local Screens = require("demo/screens")
Screens.Add("screens/world", "World", "about_world")
-- Music, sounds, the overlay and the console live in their own screen.
Screens.Add("screens/audio", "Audio", "about_audio")
-- One image loaded by name and three widgets drawing from the shared runtime atlas.
Screens.Add("screens/assets", "Assets", "about_assets")
-- The effects screen (particles, trail, chart) on its own canvas, from its template.
Screens.AddTemplate("ui_effects", "Effects", "about_effects")
-- Saved settings, a measured text and a job on the worker pool.
Screens.Add("screens/luamods", "Settings", "about_settings")
-- A toolkit window with buttons, a page and a floating popup that closes on a press outside it.
Screens.Add("screens/main_window", "Window", "about_window")
-- Texts that enter character by character, words from the word table, and a card opened and closed by EF.
Screens.Add("screens/text_effects", "Text effects", "about_text_effects")
-- A toolkit list of 10,000 entries and a carousel, both fed from Lua.
Screens.AddTemplate("ui_toolkit_views", "List", "about_list")
-- An avatar from the content server, a frame animation and a progress bar on the toolkit.
Screens.Add("screens/toolkit_widgets", "Widgets", "about_widgets")
-- Toolkit effects: pressed items fly apart, each press leaves a small particle burst.
Screens.AddTemplate("ui_toolkit_fx", "Toolkit effects", "about_toolkit_fx")
-- Drag items on a shelf and a button that shrinks while pressed: the game's own scene scripts.
Screens.Add("screens/game_scripts", "Drag and drop", "about_drag")

require("demo/flow").Start()
