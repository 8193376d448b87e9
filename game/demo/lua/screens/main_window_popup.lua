-- The floating popup of the main window: the window closes it on a press outside (its Exit).
local Popup = {}
Popup.__index = Popup

function Popup.New(container) return setmetatable({ cmp = container }, Popup) end

function Popup:Show()
  self.cmp.sceneObject:SetActive(true)
  ULog("demo: popup shown")
end

function Popup:Exit()
  if not self.cmp.sceneObject.activeSelf then return end
  self.cmp.sceneObject:SetActive(false)
  ULog("demo: popup closed by a press outside")
end

return Popup
