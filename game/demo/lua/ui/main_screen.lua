-- The demo's main screen, bound to the container at the root of the downloaded template "ui_main":
-- a banner with the title, a picture from a downloaded texture, the game server's reply, and one
-- button per demo screen.
local Ui = require("demo/ui")

local MainScreen = {}
MainScreen.__index = MainScreen

function MainScreen.New(container)
  return setmetatable({ container = container, name = "MainScreen" }, MainScreen)
end

function MainScreen:Text(path)
  return self.container.sceneObject:Child(path, Text)
end

function MainScreen:ShowReply(reply)
  self.reply = reply
  local text = self:Text("Reply")
  Ui.Styled(text, 22, Color.New(1, 0.9, 0.5, 1)).alignment = TextAnchor.MiddleCenter
  text.text = reply
end

-- The buttons stand in two columns in the free middle of the screen, left of the area "Feed"
-- (x 25..505) and above the reply: 160x36 each, the first at (-235, 130), 44 apart downwards.
MainScreen.BUTTON_W, MainScreen.BUTTON_H, MainScreen.BUTTON_STEP = 160, 36, 44
MainScreen.BUTTON_X, MainScreen.BUTTON_TOP = { -235, -65 }, 130

-- screens: { name, caption } in order; open(name) runs when a button is pressed. A button's object
-- is "Open_" and objectName(the screen's name).
function MainScreen:ShowScreens(screens, objectName, open)
  local group = SceneObject.New("ScreenButtons")
  group.transform:SetParent(self.container.transform, false)
  local rows = math.ceil(#screens / #MainScreen.BUTTON_X)
  for i, screen in ipairs(screens) do
    local col, row = math.floor((i - 1) / rows) + 1, (i - 1) % rows
    local name = screen.name
    Ui.Button(group, "Open_" .. objectName(name), MainScreen.BUTTON_X[col], MainScreen.BUTTON_TOP - row * MainScreen.BUTTON_STEP,
      MainScreen.BUTTON_W, MainScreen.BUTTON_H, screen.caption, Color.New(0.22, 0.32, 0.5, 1), function() open(name) end)
  end
  return group
end

function MainScreen:OnEnable()
  Ui.Styled(self:Text("Banner/Title"), 32).alignment = TextAnchor.MiddleCenter
  ULog("demo: main screen OnEnable")
end

function MainScreen:Start()
  ULog("demo: main screen Start, children: " .. self.container.transform.childCount)
end

function MainScreen:OnDisable() ULog("demo: main screen OnDisable") end

return MainScreen
