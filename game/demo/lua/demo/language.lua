-- The language switch in the lobby's area "Language": a press selects the next language, fetches
-- what it needs (its words, the copies its sub set has of assets) with the progress on the button,
-- then every fixed word on the lobby changes in place (screens opened later take the new words as
-- they open). A failed fetch shows its message below the button and keeps the words shown.
local Lobby = require("demo/lobby")
local Screens = require("demo/screens")
local Words = require("demo/words")
local Update = require("demo/update")
local Ui = require("demo/ui")

local Language = {}

-- What the switch shows while it works: the interface of the start screen that the update and the
-- word fetch report to.
local View = {}
View.__index = View

function View:Status(text) end

function View:Progress(p)
  self.caption.text = Words.Get("language") .. " " .. math.floor((p or 0) * 100 + 0.5) .. "%"
end

function View:Fail(text, onRetry)
  ULogWarning("demo: " .. text)
  self.message.text = text
  self.onRetry = onRetry
  self.busy = false
  self.caption.text = Words.Get("language")
end

local view

-- Selects lang at run time.
function Language.Switch(lang)
  if view == nil or view.busy then return end
  view.busy = true
  view.message.text = ""
  view.onRetry = nil
  Words.Select(lang, view, function(err)
    if err then
      view:Fail(Words.Get("words_failed") .. " (" .. err .. ")")
      return
    end
    -- The words show at once; selecting a set re-binds the assets it (or the set left) has copies
    -- of, which are fetched again and show once they are in (a failed one offers a retry).
    Words.Changed()
    local function Done()
      view.busy = false
      Words.Changed()
      ULog("demo: language " .. lang)
    end
    local again = Update.withSub
    if #again == 0 then Done() else Update.Fetch(view, again, Done) end
  end)
end

function Language.Press()
  if view == nil or view.busy then return end
  local again = view.onRetry
  if again then
    view.onRetry = nil
    view.busy = true
    view.message.text = ""
    again()
    return
  end
  Language.Switch(Words.Next(Words.current or L.Language))
end

Lobby.OnOpen(function(main)
  local area = main:Child("Language")
  if area == nil then error("the lobby has no area \"Language\"") end
  local button = Ui.Box(area, "LanguageSwitch", 0, 0, 140, 48, Color.New(0.2, 0.35, 0.6, 1))
  -- The language's badge: a picture its sub set has a copy of its own of.
  local iconObj = SceneObject.New("LanguageIcon")
  iconObj.transform:SetParent(button.sceneObject.transform, false)
  local rt = iconObj:AddCmp(RectTransform)
  rt.anchoredPosition = Vector2.New(-42, 0)
  rt.sizeDelta = Vector2.New(48, 32)
  local icon = iconObj:AddCmp(RawImage)
  local caption = Ui.Label(button.sceneObject, "Caption", 24, 0, 88, 48, "", 18)
  local message = Ui.Label(area, "LanguageMessage", -130, -44, 400, 28, "", 16, Color.New(1, 0.45, 0.4, 1))
  button.sceneObject:AddCmp(Button).onClick:AddListener(Language.Press)
  view = setmetatable({ caption = caption, message = message }, View)

  -- Texts this module sets from words, kept in the player's language, and the badge. A screen
  -- button's caption is its own key.
  local title = main:Child("Banner/Title", Text)
  local buttons = {}
  for _, entry in ipairs(Screens.list) do
    local text = main:Child("ScreenButtons/Open_" .. Screens.ObjectName(entry.name) .. "/Caption", Text)
    if text ~= nil then buttons[#buttons + 1] = { text = text, key = entry.caption } end
  end
  Words.OnChange(main, function()
    if not view.busy then caption.text = Words.Get("language") end
    title.text = Words.Get("title")
    for _, b in ipairs(buttons) do b.text.text = Words.Get(b.key) end
    local asset = AssetManager.GetAsset("tex_language")
    local tex = asset and asset:GetAsset(typeof(Texture))
    if tex ~= nil then icon.texture = tex end
  end)
  -- The screens under the lobby's root (toolkit labels outside a toolkit root among them).
  Words.Scope(main.transform.parent.sceneObject)
end)

return Language
