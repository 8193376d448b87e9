-- The splash: a short video the app ships beside its packaged bundles (it plays before anything is
-- downloaded, so it cannot come from the content server), drawn over a camera of its own. The
-- splash script fades it out once it has ended; where it cannot be decoded the player ends it at
-- once and the fade still runs, so the road always goes on.
local Splash = { file = "splash.mp4" }

function Splash.Play(done)
  local cam = SceneObject.New("SplashCamera")
  cam.tag = "MainCamera"
  cam:AddCmp(Camera).backgroundColor = Color.New(0, 0, 0, 1)
  local obj = SceneObject.New("Splash")
  local player = obj:AddCmp(VideoPlayer)
  player.url = AssetManager.streamPath .. "/" .. Splash.file
  -- Finds the player on the object named "Splash" when it starts.
  local script = SceneObject.New("SplashScript")
  script:AddCmp("ShowSplash")
  Splash.player = player
  ULog("demo: splash " .. Splash.file)
  local h
  h = Frame.AddUpdate(function()
    if player.targetCameraAlpha > 0 then return end
    Frame.Remove(h)
    Splash.player = nil
    script:Destruct(true)
    obj:Destruct(true)
    cam:Destruct(true)
    ULog("demo: splash faded out")
    done()
  end)
end

return Splash
