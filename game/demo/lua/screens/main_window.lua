-- The demo's main window: a toolkit window with two buttons, a page and a floating popup. The green
-- button opens the popup, the yellow one asks the window for help (the page changes colour), and a
-- press anywhere outside the popup closes it.
local MainWindow = {}
MainWindow.__index = MainWindow

-- The window's table, made by the containers' load callback.
function MainWindow.New(container)
  return setmetatable({ cmp = container, helps = 0 }, MainWindow)
end

function MainWindow:Start()
  self.popup = self.cmp:Child("Popup").luaC.luaTable
  self.page = self.cmp:Child("Page").luaC.luaTable
  ULog("demo: main window sort " .. tostring(self.mSort) .. ", page mutex " .. tostring(self.page.mMutex))
end

function MainWindow:OnOpen()
  ULog("demo: main window opens its popup")
  self.popup:Show()
end

function MainWindow:Help()
  self.helps = self.helps + 1
  self.page:Toggle(self.helps % 2 == 1)
end

function MainWindow:Exit() ULog("demo: main window exit") end

-- Shows the window under parent, with the toolkit's event camera that turns the pointer into presses.
function MainWindow.Show(parent)
  if SceneObject.Find("UIEvents") == nil then
    SceneObject.New("UIEvents"):AddCmp(UICamera)
  end
  local win = parent:AddChild(ObjectTemplate.Load("ui_main_window"))
  ULog("demo: main window " .. tostring(win))
  return win
end

return MainWindow
