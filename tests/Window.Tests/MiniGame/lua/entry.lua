-- The smallest game: one green box on a canvas, the run's addresses in the log, then ready.
ULog("mini: content " .. RunSettings.contentServer .. " game " .. RunSettings.gameServerHost .. ":" .. RunSettings.gameServerPort)
local canvas = SceneObject.New("MiniCanvas")
canvas:AddCmp(Canvas)
local box = SceneObject.New("Box")
box.transform:SetParent(canvas.transform, false)
box:AddCmp(RectTransform).sizeDelta = Vector2.New(200, 100)
box:AddCmp(Image).color = Color.New(0, 1, 0, 1)
RunSettings.Ready()
