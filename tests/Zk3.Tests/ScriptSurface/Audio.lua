-- Music and sound effects, sound sets and the frame-rate overlay.
local function fails(f, text)
  local ok, e = pcall(f)
  return not ok and tostring(e):find(text, 1, true) ~= nil
end
local function hud()
  local o = SceneObject.New("surface hud")
  return o:AddCmp("HUD")
end
return {
  { "AudioManager", "Quite", "call", function()
      -- A timed pause needs the live module and says so; ending a pause needs none.
      local dir = LogRec.recDir
      LogRec.recDir = Application.persistentDataPath .. "/surface-quite/"
      LogRec.Start()
      AudioManager.Quite(2)
      AudioManager.Quite(0)
      LogRec.Stop()
      local text = CS.UnCompressText(CS.Compress(LogRec.GetStream(0, false), 0), 0) or ""
      LogRec.Clear(0)
      LogRec.recDir = dir
      local _, lines = text:gsub("AudioManager not init, you must Invoke AudioManager.Init%(%) first!", "")
      return lines == 1 end },
  { "AudioManager", "PlaySoe", "call", function()
      AudioManager.PlaySoe("no_such_clip")
      AudioManager.PlaySoe("no_such_clip", 0.5, 1.2)
      return fails(function() AudioManager.PlaySoe(1) end, "invalid arguments to method: AudioManager.PlaySoe")
        and fails(function() AudioManager.PlaySoe() end, "invalid arguments to method: AudioManager.PlaySoe") end },
  { "AudioManager", "AddAlbum", "call", function()
      AudioManager.AddAlbum("surface", { "a", "b" })
      AudioManager.AddAlbum("surface", { "c" }) -- the name is taken now
      AudioManager.AddAlbum("surface2", {})
      return fails(function() AudioManager.AddAlbum(1, 2) end, "invalid arguments to method: AudioManager.AddAlbum") end },
  { "AudioManager", "PlayBgm", "call", function()
      return fails(function() AudioManager.PlayBgm(1, 2) end, "invalid arguments to method: AudioManager.PlayBgm")
        and fails(function() AudioManager.PlayBgm("a", "b", "c") end, "invalid arguments to method: AudioManager.PlayBgm") end },
  { "AudioManager", "PlayAlbum", "call", function()
      return fails(function() AudioManager.PlayAlbum({}, 1) end, "invalid arguments to method: AudioManager.PlayAlbum") end },
  { "AudioManager", "bgmMute", "write", function()
      AudioManager.bgmMute = true local v = AudioManager.bgmMute AudioManager.bgmMute = false return v == true end },
  { "AudioManager", "bgmVolume", "write", function()
      AudioManager.bgmVolume = 1.7 local v = AudioManager.bgmVolume AudioManager.bgmVolume = 1 return v == 1 end },
  { "AudioManager", "soeMute", "write", function()
      AudioManager.soeMute = true local v = AudioManager.soeMute AudioManager.soeMute = false return v == true end },
  { "AudioManager", "soeVolume", "write", function()
      AudioManager.soeVolume = -0.2 local v = AudioManager.soeVolume AudioManager.soeVolume = 1 return v == 0 end },
  { "AudioManager", "onBgmVolumeChange", "write", function()
      local heard = 0
      local f = function() heard = heard + 1 end
      AudioManager.onBgmVolumeChange = AudioManager.onBgmVolumeChange + f
      AudioManager.bgmMute = true
      AudioManager.bgmMute = true
      -- No live module: the volume is stored and no one is told.
      AudioManager.bgmVolume = 0.5
      local stored = AudioManager.bgmVolume == 0.5
      AudioManager.onBgmVolumeChange = AudioManager.onBgmVolumeChange - f
      AudioManager.bgmMute = false
      AudioManager.bgmVolume = 1
      return heard == 1 and stored and fails(function() AudioManager.onBgmVolumeChange = f end,
        "The event 'AudioManager.onBgmVolumeChange' can only appear on the left hand side of += or -= when used outside of the type 'AudioManager'") end },
  { "AudioManager", "onSoeVolumeChange", "write", function()
      return fails(function() AudioManager.onSoeVolumeChange = 1 end,
        "The event 'AudioManager.onSoeVolumeChange' can only appear on the left hand side of += or -= when used outside of the type 'AudioManager'") end },
  { "AudioManager.BgmMode", "IntToEnum", "call", function()
      return AudioManager.BgmMode.SingleOnce == 0 and AudioManager.BgmMode.AlbumRandom == 4
        and AudioManager.BgmMode.IntToEnum(3) == AudioManager.BgmMode.AlbumLoop end },
  { "SoeSet", "New", "call", function() local s = SoeSet.New() return s.Count == 0 and s[0] == nil and s["click"] == nil end },
  { "SoeSet", "Get", "call", function() local s = SoeSet.New() return s:Get(0) == nil and s:Get("click") == nil end },
  { "SoeSet", "Count", "read", function() return SoeSet.New().Count == 0 end },
  { "SoeSetPlayer", "Play", "call", function()
      local o = SceneObject.New("surface player")
      local src = o:AddCmp(AudioSource)
      local p = o:AddCmp("SoeSetPlayer")
      -- The player's source follows the effect volume and mute flag.
      AudioManager.soeVolume = 0.25
      local followed = src.volume == 0.25
      AudioManager.soeMute = true
      local muted = src.enabled == false
      AudioManager.soeMute = false
      AudioManager.soeVolume = 1
      -- No set loaded: nothing plays.
      p:Play("click") p:Play(0) p:PlayOnce("click") p:PlayOnce(1)
      local silent = not src.isPlaying and src.clip == nil
      p:Load("") p:Dispose()
      return p.audio == src and followed and muted and src.enabled and src.volume == 1 and silent
        and p.soeSetName == nil and p.asset == nil and p.soeSet == nil end },
  { "SoeSetPlayer", "PlayOnce", "call" },
  { "SoeSetPlayer", "Load", "call" },
  { "SoeSetPlayer", "LoadImmediate", "call" },
  { "SoeSetPlayer", "Contains", "call" },
  { "SoeSetPlayer", "Dispose", "call" },
  { "SoeSetPlayer", "soeSetName", "read" },
  { "SoeSetPlayer", "asset", "read" },
  { "SoeSetPlayer", "audio", "read" },
  { "SoeSetPlayer", "soeSet", "read" },
  { "HUD", "AddElement", "call", function()
      local h = hud()
      local a = h:AddElement(HUD.Style.FPS)
      local b = h:AddElement(HUD.Style.None, "text", Vector2.New(0.5, 0.5), Vector2.New(4, 4))
      return h.elementCount == 2 and h:GetElement(1) == b and b.content == "text" and b.pivot.x == 0.5 and a.style == HUD.Style.FPS
        and fails(function() h:AddElement("x") end, "invalid arguments to method: HUD.AddElement")
        and fails(function() h:AddElement(HUD.Style.None, "t", 3) end, "invalid arguments to method: HUD.AddElement") end },
  { "HUD", "RemoveElement", "call", function()
      local h = hud()
      local e = h:AddElement(HUD.Style.Time)
      h:AddElement(HUD.Style.Version)
      local removed = h:RemoveElement(e)
      h:RemoveElement(0)
      return removed == true and h.elementCount == 0
        and fails(function() h:RemoveElement("x") end, "invalid arguments to method: HUD.RemoveElement")
        and fails(function() h:RemoveElement() end, "invalid arguments to method: HUD.RemoveElement") end },
  { "HUD", "GetElement", "call", function() return hud():GetElement(0) == nil end },
  { "HUD", "SetScreen", "call", function() local h = hud() h:SetScreen(800, 600) return h.screen.x == 800 end },
  { "HUD", "screen", "read", function()
      return fails(function() local h = hud() h.screen = Vector2.New(1, 1) end, "read-only") end },
  { "HUD", "elementCount", "read" },
  { "HUD", "fpsUpdateInterval", "write", function() local h = hud() h.fpsUpdateInterval = 2 return h.fpsUpdateInterval == 2 end },
  { "HUD", "font", "write", function() local h = hud() local f = h.font h.font = f return h.font == f and f ~= nil end },
  { "HUD.Element", "New", "call", function()
      local e = HUD.Element.New()
      return e.hide == false and e.style == HUD.Style.None
        and fails(function() HUD.Element.New(1) end, "invalid arguments to ctor method: HUD.Element.New") end },
  { "HUD.Element", "hide", "write", function() local e = HUD.Element.New() e.hide = true return e.hide end },
  { "HUD.Element", "color", "write", function() local e = HUD.Element.New() e.color = Color.New(1, 0, 0, 1) return e.color.g == 0 end },
  { "HUD.Element", "effectColor", "write", function() local e = HUD.Element.New() e.effectColor = Color.New(0, 0, 1, 1) return e.effectColor.b == 1 end },
  { "HUD.Element", "style", "write", function() local e = HUD.Element.New() e.style = HUD.Style.Time return e.style == 1 end },
  { "HUD.Element", "content", "write", function() local e = HUD.Element.New() e.content = "x{0}" return e.content == "x{0}" end },
  { "HUD.Element", "pivot", "write", function() local e = HUD.Element.New() e.pivot = Vector2.New(1, 0) return e.pivot.x == 1 end },
  { "HUD.Element", "offset", "write", function() local e = HUD.Element.New() e.offset = Vector2.New(3, 4) return e.offset.y == 4 end },
  { "HUD.Element", "scale", "write", function() local e = HUD.Element.New() e.scale = Vector2.New(2, 2) return e.scale.x == 2 end },
  { "HUD.Element", "effect", "write", function() local e = HUD.Element.New() e.effect = HUD.Effect.Outline return e.effect == 2 end },
  { "HUD.Element", "effectOffset", "write", function() local e = HUD.Element.New() e.effectOffset = Vector2.New(1, 1) return e.effectOffset.x == 1 end },
  { "HUD.Style", "IntToEnum", "call", function() return HUD.Style.IntToEnum(3) == HUD.Style.FPS and HUD.Style.Version == 2 end },
  { "HUD.Effect", "IntToEnum", "call", function() return HUD.Effect.IntToEnum(1) == HUD.Effect.Shadow end },
}
