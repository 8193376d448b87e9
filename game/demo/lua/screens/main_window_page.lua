-- The main window's page: a strip that changes colour when the window asks for help.
local Page = {}
Page.__index = Page

function Page.New(container) return setmetatable({ cmp = container }, Page) end

function Page:Toggle(on)
  self.cmp:GetCmp(UITexture).color = on and Color.New(0.85, 0.3, 0.6, 1) or Color.New(0.2, 0.6, 0.65, 1)
  ULog("demo: page help " .. tostring(on))
end

return Page
