-- The demo's main window: a toolkit window with two buttons, a page and a floating popup. The green
-- button opens the popup, the yellow one asks the window for help (the page changes colour), and a
-- press anywhere outside the popup closes it.
local Ui = require("demo/ui")
local Words = require("demo/words")
local MainWindow = {}
MainWindow.__index = MainWindow

-- The window's table, made by the containers' load callback.
function MainWindow.New(container)
  return setmetatable({ cmp = container, helps = 0 }, MainWindow)
end

function MainWindow:Start()
  self.popup = self.cmp:Child("Popup").luaC.luaTable
  self.page = self.cmp:Child("Page").luaC.luaTable
  -- What each part does, drawn over it (the buttons and the page are of depth 1, in the window's panel).
  local win = self.cmp.sceneObject
  Ui.TkLabel(win:Child("OpenBtn").sceneObject, "Caption", 0, 0, Words.Get("window_open"), 18, nil, 5)
  Ui.TkLabel(win:Child("HelpBtn").sceneObject, "Caption", 0, 0, Words.Get("window_help"), 18, Color.New(0.1, 0.1, 0.15, 1), 5)
  self.page.label = Ui.TkLabel(win:Child("Page").sceneObject, "Caption", 0, 0, "", 16, nil, 5)
  self.page:Toggle(false)
  Ui.TkLabel(win:Child("Popup/PopupBack").sceneObject, "Caption", 0, 0, Words.Get("window_popup"), 15, Color.New(0.15, 0.15, 0.2, 1), 5, 140)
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
