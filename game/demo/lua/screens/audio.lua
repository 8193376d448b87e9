-- Music, a click sound, the frame-rate overlay and the debug console (F1 shows or hides it).
local M = {}

-- The album is the game's for the whole run: added once.
AudioManager.AddAlbum("demo", { "bgm_demo" })

function M.Show(parent)
  -- The listener and the overlay share one object; the audio manager finds the listener by itself.
  local holder = SceneObject.New("DemoAudio")
  holder.transform:SetParent(parent.transform, false)
  holder:AddCmp("Orix.Engine.AudioListener")

  AudioManager.PlayAlbum("demo", AudioManager.BgmMode.AlbumLoop)
  AudioManager.bgmVolume = 0.6

  local hud = holder:AddCmp("HUD")
  hud:AddElement(HUD.Style.FPS, "", Vector2.New(1, 1), Vector2.New(-12, -12))
  hud:AddElement(HUD.Style.Time, "", Vector2.New(1, 1), Vector2.New(-12, -40))
  local version = hud:AddElement(HUD.Style.Version, "v{0}", Vector2.New(1, 1), Vector2.New(-12, -68))
  version.effect = HUD.Effect.Shadow
  version.effectOffset = Vector2.New(2, -2)
  version.effectColor = Color.New(0, 0, 0, 1)

  Frame.AddUpdate(function()
    if Input.GetMouseButtonDown(0) or Input.GetKeyDown(KeyCode.Space) then
      AudioManager.PlaySoe("soe_click")
    end
    if Input.GetKeyDown(KeyCode.F1) then
      if M.console then M.HideConsole()
      else
        M.console = SceneObject.New("DemoConsole")
        M.console:AddCmp("DebugCmp")
        ULog("demo: console shown")
      end
    end
  end)

  ULog("demo: music, click sound and overlay ready")
  M.hud = hud
end

function M.HideConsole()
  M.console:DesCmp("DebugCmp")
  M.console = nil
end

-- The console is made after the screen opened: it goes with the screen.
function M.Close()
  if M.console then
    M.console:Destruct()
    M.console = nil
  end
end

return M
