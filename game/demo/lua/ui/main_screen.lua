-- The demo's first screen: the table bound to the container at the template's root.
local MainScreen = {}
MainScreen.__index = MainScreen

function MainScreen.New(container)
  return setmetatable({ container = container, name = "MainScreen" }, MainScreen)
end

function MainScreen:Start()
  ULog("demo: main screen Start, children: " .. self.container.transform.childCount)
  -- put the screen away after a second, to see it leave
  self.container:Invoke(function() self.container.sceneObject:SetActive(false) end, 1)
end

function MainScreen:OnEnable() ULog("demo: main screen OnEnable") end

function MainScreen:OnDisable() ULog("demo: main screen OnDisable") end

return MainScreen
