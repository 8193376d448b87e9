-- The text effects screen: a title whose characters hop in one after another, a column that fades in
-- character by character, two labels whose words come from the word table, and a card that closes
-- and opens again with EF scale tweens, in the upper right quarter of the screen.
local Ui = require("demo/ui")
local TextEffects = {}

local function Child(parent, name, x, y)
  local obj = SceneObject.New(name)
  obj.transform:SetParent(parent.transform, false)
  obj.transform.localPosition = Vector3.New(x, y, 0)
  return obj
end

local function Word(parent, name, x, y, text, effect, vertical, color)
  local we = Child(parent, name, x, y):AddCmp(WordEffect)
  we.Font = Ui.font
  we.FontSize = 22
  we.Rate = 0.06
  we.Sleep = 2
  we.Color = color
  we.Vertical = vertical
  we.Effect = effect
  we.Text = text
  return we
end

-- A label whose text is a word key: the localising component looks the key up when it starts.
local function Localised(parent, name, x, y, key, component)
  local label = Child(parent, name, x, y):AddCmp(UILabel)
  label.trueTypeFont = Ui.font
  label.fontSize = 18
  label.overflowMethod = 2
  label.color = Color.New(0.95, 0.9, 0.6, 1)
  label.text = key
  label.sceneObject:AddCmp(component)
  return label
end

function TextEffects.Show(parent)
  -- The word table is loaded in the player's language by the update (demo/words.lua); the labels
  -- below look their keys up in it and follow a switch.
  local root = Child(parent, "TextEffects", 0, 0)
  root:AddCmp(UIPanel)
  local title = Word(root, "FxTitle", 585, 362, "Text effects", WordEffect.EffectStyle.Upper, false, Color.New(1, 1, 1, 1))
  Word(root, "FxColumn", 516, 296, "FADE", WordEffect.EffectStyle.Fade, true, Color.New(0.5, 0.85, 1, 1))
  Localised(root, "FxWords", 600, 336, "fx_title", "NUILocalize")
  Localised(root, "FxCount", 600, 314, "fx_count", "NUILabelLocalize")

  -- The card opens with a scale-in, and every four seconds scales out (hiding itself) and back in.
  local card = Localised(root, "FxCard", 600, 286, "fx_card", "NUILocalize").sceneObject
  local scale = card:AddCmp(TweenScale)
  scale.from = Vector3.New(0.2, 0.2, 1)
  scale.to = Vector3.New(1, 1, 1)
  scale.enabled = false
  card:SetActive(false)
  EF.ScaleIn(card, 0.3)
  local left, shown = 4, true
  Frame.AddUpdate(function(dt)
    left = left - dt
    if left > 0 then return end
    left = 4
    if shown then EF.ScaleOut(card, 0.3) else EF.ScaleIn(card, 0.3) end
    shown = not shown
  end)
  ULog("demo: text effects with " .. #title.Labels .. " character labels")
  return root
end

return TextEffects
