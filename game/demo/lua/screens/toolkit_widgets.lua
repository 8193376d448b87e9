-- The toolkit widgets' screen: a player's avatar fetched from the content server, a frame
-- animation that loops through the atlas's "run_" sprites, and a progress bar that fills to 60 %.
-- The widgets and the animation come from the template "ui_tkit"; the script loads the avatar by
-- address and moves the bar.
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
  Frame.AddUpdate(function(dt)
    if bar.value < 0.6 then bar.value = math.min(0.6, bar.value + dt * 0.8) end
  end)
  ULog("demo: toolkit widgets screen open")
  return screen
end

return M
