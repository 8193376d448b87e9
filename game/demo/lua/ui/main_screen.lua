-- The demo's main screen, bound to the container at the root of the downloaded template "ui_main":
-- a banner with the title, a picture from a downloaded texture, and the game server's reply.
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

function MainScreen:OnEnable()
  Ui.Styled(self:Text("Banner/Title"), 32).alignment = TextAnchor.MiddleCenter
  ULog("demo: main screen OnEnable")
end

function MainScreen:Start()
  ULog("demo: main screen Start, children: " .. self.container.transform.childCount)
end

function MainScreen:OnDisable() ULog("demo: main screen OnDisable") end

return MainScreen
