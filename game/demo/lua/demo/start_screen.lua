-- The start screen: the game's title, the login bar (the game's start-up bar script: the fill
-- scales along x from the bar's left end and a spark rides its end), a line saying what happens,
-- and a message with a retry button when a step fails. Built in code: it stands before any bundle
-- is downloaded.
local Ui = require("demo/ui")

local StartScreen = {}
StartScreen.__index = StartScreen

local BAR_W = 600

function StartScreen.New()
  local self = setmetatable({}, StartScreen)
  local root = Ui.FitDesign(Ui.Canvas("StartScreen"))
  self.root = root
  Ui.Box(root, "Backdrop", 0, 0, 4096, 4096, Color.New(0.08, 0.09, 0.14, 1))
  Ui.Label(root, "Title", 0, 120, 800, 60, "Orix demo", 40)
  -- The bar's origin is its left end: scaling the fill's holder grows the fill from there.
  local bar = Ui.Box(root, "LoginBar", -BAR_W / 2, 0, 0, 0, Color.New(0, 0, 0, 0)).sceneObject
  Ui.Box(bar, "BarBack", BAR_W / 2, 0, BAR_W, 24, Color.New(0.25, 0.27, 0.33, 1))
  local fill = Ui.Box(bar, "BarFill", 0, 0, 0, 0, Color.New(0, 0, 0, 0)).sceneObject
  Ui.Box(fill, "BarFillColour", BAR_W / 2, 0, BAR_W, 24, Color.New(0.2, 0.75, 0.35, 1))
  local spark = Ui.Box(bar, "Spark", 0, 0, 12, 36, Color.New(1, 0.9, 0.35, 1)).sceneObject
  self.bar = bar:AddCmp(LoginBar)
  self.bar.barObj = fill
  self.bar.liziObj = spark
  self.bar.barLength = BAR_W
  self.status = Ui.Label(root, "Status", 0, -40, 900, 32, "", 20, Color.New(0.8, 0.8, 0.85, 1))
  self.message = Ui.Label(root, "Message", 0, -90, 1000, 32, "", 22, Color.New(1, 0.45, 0.4, 1))
  local retry = Ui.Box(root, "Retry", 0, -150, 200, 48, Color.New(0.85, 0.55, 0.15, 1))
  Ui.Label(retry.sceneObject, "Caption", 0, 0, 200, 48, "Retry", 24)
  self.retry = retry.sceneObject
  retry.sceneObject:AddCmp(Button).onClick:AddListener(function() self:Retry() end)
  self.retry:SetActive(false)
  self:Progress(0)
  return self
end

-- 0..1 of the bar.
function StartScreen:Progress(p)
  self.bar:refreshBar(math.max(0, math.min(1, p or 0)))
end

function StartScreen:Status(text)
  self.status.text = text
end

-- A failure: the message on screen and, when given onRetry, a retry that runs it.
function StartScreen:Fail(text, onRetry)
  ULogWarning("demo: " .. text)
  self.message.text = text
  self.onRetry = onRetry
  self.retry:SetActive(onRetry ~= nil)
end

function StartScreen:Retry()
  local again = self.onRetry
  if not again then return end
  self.onRetry = nil
  self.message.text = ""
  self.retry:SetActive(false)
  ULog("demo: retry")
  again()
end

function StartScreen:Close()
  self.root:Destruct(true)
end

return StartScreen
