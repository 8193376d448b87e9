-- Small builders for the demo's canvas screens: a canvas, coloured boxes and text lines, placed in
-- canvas units from the screen's centre (pixels, unless the canvas is fitted to the design).
local Ui = {}

Ui.font = Font.New("demo")

local function Place(parent, name, x, y, w, h)
  local obj = SceneObject.New(name)
  obj.transform:SetParent(parent.transform, false)
  local rt = obj:AddCmp(RectTransform)
  rt.anchoredPosition = Vector2.New(x, y)
  rt.sizeDelta = Vector2.New(w, h)
  return obj
end

-- Lets the pointer press buttons on the canvas of root.
function Ui.Clickable(root)
  root:AddCmp(GraphicRaycaster)
  if SceneObject.Find("EventSystem") == nil then
    SceneObject.New("EventSystem"):AddCmp(EventSystem)
  end
  return root
end

-- Shows the canvas of root at the design size (game.json's "design") scaled to the window, all of
-- it on screen; children anchored to the canvas's sides keep to the window's.
function Ui.FitDesign(root)
  local scaler = root:AddCmp(CanvasScaler)
  scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize
  scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand
  return root
end

function Ui.Canvas(name)
  local root = SceneObject.New(name)
  root:AddCmp(Canvas)
  return Ui.Clickable(root)
end

function Ui.Box(parent, name, x, y, w, h, color)
  local image = Place(parent, name, x, y, w, h):AddCmp(Image)
  image.color = color
  return image
end

-- Text takes the demo's font unless the template gave one.
function Ui.Styled(text, size, color)
  if text.font == nil then text.font = Ui.font end
  if size then text.fontSize = size end
  if color then text.color = color end
  return text
end

function Ui.Label(parent, name, x, y, w, h, str, size, color)
  local text = Place(parent, name, x, y, w, h):AddCmp(Text)
  Ui.Styled(text, size, color or Color.New(1, 1, 1, 1))
  text.alignment = TextAnchor.MiddleCenter
  text.text = str
  return text
end

-- A coloured box with a caption that calls onClick when pressed; its object is named name.
function Ui.Button(parent, name, x, y, w, h, caption, color, onClick)
  local box = Ui.Box(parent, name, x, y, w, h, color)
  Ui.Label(box.sceneObject, "Caption", 0, 0, w, h, caption, 18)
  box.sceneObject:AddCmp(Button).onClick:AddListener(onClick)
  return box.sceneObject
end

return Ui
