-- Music, a click sound, the frame-rate overlay and the debug console (F1 shows or hides it), with
-- what plays and the music's volume and mute buttons on a canvas of their own.
local Ui = require("demo/ui")
local Words = require("demo/words")
local M = {}

M.ALBUM, M.BGM, M.CLICK = "demo", "bgm_demo", "soe_click"

-- The album is the game's for the whole run: added once.
AudioManager.AddAlbum(M.ALBUM, { M.BGM })

-- The volume line says what the music plays at now.
function M.ShowVolume()
  M.volume.text = AudioManager.bgmMute and Words.Get("audio_muted")
    or Ui.Words("audio_volume", math.floor(AudioManager.bgmVolume * 100 + 0.5))
  M.mute.text = Words.Get(AudioManager.bgmMute and "audio_unmute" or "audio_mute")
end

-- Steps of a tenth, kept within 0..1.
function M.Louder(step)
  AudioManager.bgmVolume = math.max(0, math.min(1, math.floor(AudioManager.bgmVolume * 10 + 0.5) / 10 + step))
  M.ShowVolume()
end

function M.ToggleMute()
  AudioManager.bgmMute = not AudioManager.bgmMute
  M.ShowVolume()
end

local function Controls(parent)
  local root = Ui.FitDesign(Ui.Canvas("AudioControls"))
  root.transform:SetParent(parent.transform, false)
  Ui.Label(root, "Playing", 0, 90, 900, 34, Ui.Words("audio_playing", M.BGM, M.ALBUM), 24, Color.New(0.55, 0.85, 1, 1))
  M.volume = Ui.Label(root, "Volume", 0, 40, 600, 30, "", 22)
  local orange = Color.New(0.85, 0.55, 0.15, 1)
  Ui.Button(root, "Quieter", -190, -20, 160, 44, Words.Get("audio_quieter"), orange, function() M.Louder(-0.1) end)
  Ui.Button(root, "Louder", 0, -20, 160, 44, Words.Get("audio_louder"), orange, function() M.Louder(0.1) end)
  M.mute = Ui.Button(root, "Mute", 190, -20, 160, 44, "", Color.New(0.22, 0.32, 0.5, 1), M.ToggleMute):Child("Caption", Text)
  Ui.Label(root, "ClickSound", 0, -80, 900, 28, Ui.Words("audio_click", M.CLICK), 18, Color.New(0.78, 0.82, 0.9, 1))
  M.ShowVolume()
end

function M.Show(parent)
  -- The listener and the overlay share one object; the audio manager finds the listener by itself.
  local holder = SceneObject.New("DemoAudio")
  holder.transform:SetParent(parent.transform, false)
  holder:AddCmp("Orix.Engine.AudioListener")

  AudioManager.PlayAlbum(M.ALBUM, AudioManager.BgmMode.AlbumLoop)
  AudioManager.bgmVolume = 0.6
  Controls(parent)

  local hud = holder:AddCmp("HUD")
  hud:AddElement(HUD.Style.FPS, "", Vector2.New(1, 1), Vector2.New(-12, -12))
  hud:AddElement(HUD.Style.Time, "", Vector2.New(1, 1), Vector2.New(-12, -40))
  local version = hud:AddElement(HUD.Style.Version, "v{0}", Vector2.New(1, 1), Vector2.New(-12, -68))
  version.effect = HUD.Effect.Shadow
  version.effectOffset = Vector2.New(2, -2)
  version.effectColor = Color.New(0, 0, 0, 1)

  Frame.AddUpdate(function()
    if Input.GetMouseButtonDown(0) or Input.GetKeyDown(KeyCode.Space) then
      AudioManager.PlaySoe(M.CLICK)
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
