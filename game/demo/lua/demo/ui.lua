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

-- A text anchored at the point (ax, ay) of its parent (0..1 each: 0,0 the bottom left corner),
-- offset by x, y; its pivot is the same point of its own box, so a label at the top edge hangs below it.
function Ui.Pinned(parent, name, ax, ay, x, y, w, h, str, size, color)
  local text = Ui.Label(parent, name, x, y, w, h, str, size, color)
  local rt = text.sceneObject:GetCmp(RectTransform)
  rt.anchorMin = Vector2.New(ax, ay)
  rt.anchorMax = Vector2.New(ax, ay)
  rt.pivot = Vector2.New(ax, ay)
  return text
end

-- The word of key with "{0}", "{1}"... replaced by the arguments.
function Ui.Words(key, ...)
  local args = { ... }
  return (require("demo/words").Get(key):gsub("{(%d+)}", function(i)
    local v = args[tonumber(i) + 1]
    return v == nil and "{" .. i .. "}" or tostring(v)
  end))
end

-- A toolkit label under parent at (x, y) of its local space, drawn over the widgets of depth below;
-- with a width its lines wrap to it, without one it is as wide as its text.
function Ui.TkLabel(parent, name, x, y, str, size, color, depth, width)
  local obj = SceneObject.New(name)
  obj.transform:SetParent(parent.transform, false)
  obj.transform.localPosition = Vector3.New(x, y, 0)
  local label = obj:AddCmp(UILabel)
  label.trueTypeFont = Ui.font
  label.fontSize = size or 16
  label.overflowMethod = width and 3 or 2
  if width then label.width = width end
  label.color = color or Color.New(1, 1, 1, 1)
  label.depth = depth or 10
  label.text = str
  return label
end

-- A screen's heading, on a canvas of its own fitted to the design and drawn over the screen: its
-- title at the top of the window and a line or two below it saying what it shows and what to try.
function Ui.About(name, title, about)
  local root = Ui.FitDesign(Ui.Canvas(name))
  root:GetCmp(Canvas).sortingOrder = 90
  Ui.Pinned(root, "ScreenTitle", 0.5, 1, 0, -12, 760, 44, title, 32)
  local line = Ui.Pinned(root, "ScreenAbout", 0.5, 1, 0, -60, 880, 56, about, 19, Color.New(0.78, 0.82, 0.9, 1))
  line.alignment = TextAnchor.UpperCenter
  return root
end

-- A coloured box with a caption that calls onClick when pressed; its object is named name.
function Ui.Button(parent, name, x, y, w, h, caption, color, onClick)
  local box = Ui.Box(parent, name, x, y, w, h, color)
  Ui.Label(box.sceneObject, "Caption", 0, 0, w, h, caption, 18)
  box.sceneObject:AddCmp(Button).onClick:AddListener(onClick)
  return box.sceneObject
end

return Ui
