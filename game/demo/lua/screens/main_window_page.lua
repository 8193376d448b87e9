-- The main window's page: a strip that changes colour when the window asks for help, its label
-- saying which way it stands.
local Words = require("demo/words")
local Page = {}
Page.__index = Page

function Page.New(container) return setmetatable({ cmp = container }, Page) end

function Page:Toggle(on)
  self.cmp:GetCmp(UITexture).color = on and Color.New(0.85, 0.3, 0.6, 1) or Color.New(0.2, 0.6, 0.65, 1)
  if self.label then self.label.text = require("demo/ui").Words("window_page", Words.Get(on and "window_on" or "window_off")) end
  ULog("demo: page help " .. tostring(on))
end

return Page
