-- The toolkit widgets' screen: a player's avatar fetched from the content server, a frame
-- animation that loops through the atlas's "run_" sprites, and a progress bar that fills to 60 %.
-- The widgets and the animation come from the template "ui_tkit"; the script loads the avatar by
-- address and moves the bar.
local Ui = require("demo/ui")
local Words = require("demo/words")
local M = {}

M.AVATAR_PATH = "avatar/demo_avatar.png"

function M.Show(parent)
  local screen = SceneObject.New("TkitWidgets"):AddChild(ObjectTemplate.Load("ui_tkit"))
  local avatar = screen:Child("Avatar", UITexture)
  local root = RunSettings.contentServer or ""
  if root == "" then
    ULogWarning("demo: no content server in this run; the avatar shows the default picture")
  else
    if root:sub(-1) ~= "/" then root = root .. "/" end
    AvatarLoader.LoadAvatar(avatar, root .. M.AVATAR_PATH, true, true)
  end
  local bar = screen:Child("Bar", UIProgressBar)
  -- Each widget's name under it (their pivots are their bottom left corners); the bar's says how full it is.
  Ui.TkLabel(screen:Child("Avatar").sceneObject, "Caption", 48, -16, Words.Get("widgets_avatar"), 18, nil, 5)
  Ui.TkLabel(screen:Child("Runner").sceneObject, "Caption", 32, -31, Words.Get("widgets_runner"), 18, nil, 5)
  local filled = Ui.TkLabel(screen:Child("Bar").sceneObject, "Caption", 120, -18, "", 18, nil, 5)
  local function Show() filled.text = Words.Get("widgets_bar") .. " " .. math.floor(bar.value * 100 + 0.5) .. " %" end
  Show()
  Frame.AddUpdate(function(dt)
    if bar.value < 0.6 then
      bar.value = math.min(0.6, bar.value + dt * 0.8)
      Show()
    end
  end)
  ULog("demo: toolkit widgets screen open")
  return screen
end

return M
