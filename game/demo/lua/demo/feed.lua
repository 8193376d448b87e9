-- The lobby's feed, in the lobby's area "Feed": rows of text from the game server's "lobby" answer,
-- refreshed by the lobby updates the server pushes and asked again after every new login. While the
-- connection mends a drop by itself the rows stay as they were; when it gives up, the banner
-- "OfflineMessage" says so and its retry starts the connection again.
local Ui = require("demo/ui")
local cjson = require("cjson")

local Feed = {}

local ROWS = 5
local W = 480
local WAITING = "Lobby: waiting for the server"

-- The answer's rows, or nil when it is not the lobby's form.
local function Decode(dat)
  local ok, t = pcall(cjson.decode, dat or "")
  if ok and type(t) == "table" and type(t.rows) == "table" then return t end
  return nil
end

function Feed:Show(lobby)
  self.title.text = "Lobby: update " .. tostring(lobby.round)
  for i = 1, ROWS do self.rows[i].text = tostring(lobby.rows[i] or "") end
end

function Feed:Ask()
  local sent = self.conn.Send("lobby", nil, function(ret, dat)
    local lobby = ret == 0 and Decode(dat)
    if lobby then self:Show(lobby) else ULogWarning("demo: the lobby answer has no rows (ret " .. tostring(ret) .. ")") end
  end)
  if sent then ULog("demo: asking for the lobby") end
end

function Feed:Banner(text)
  self.offline.sceneObject:SetActive(text ~= nil)
  if text then self.offlineText.text = text end
end

-- The connection's news.
function Feed:OnOnline()
  self:Banner(nil)
  self:Ask()
end

function Feed:OnOffline(text)
  self:Banner(text)
end

function Feed:OnEvent(cmd, dat)
  if cmd ~= "lobby" then return end
  local lobby = Decode(dat)
  if lobby then self:Show(lobby) end
end

function Feed:Retry()
  self.offlineText.text = "Connecting again..."
  self.conn.Retry()
end

-- Builds the feed inside the lobby root's "Feed" and starts it on the connection conn (demo/net).
function Feed.Open(main, conn)
  local area = main:Child("Feed")
  if area == nil then error("the lobby has no area \"Feed\"") end
  area = area.sceneObject
  -- The lobby's canvas needs a raycaster for the retry to be pressed.
  if main:GetCmp(GraphicRaycaster) == nil then main:AddCmp(GraphicRaycaster) end

  local self = setmetatable({ conn = conn, rows = {} }, { __index = Feed })
  -- Text only: the lobby's other screens still share this part of the screen.
  self.title = Ui.Label(area, "FeedTitle", 0, 205, W - 20, 50, WAITING, 24, Color.New(0.55, 0.85, 1, 1))
  for i = 1, ROWS do
    self.rows[i] = Ui.Label(area, "FeedRow" .. i, 0, 150 - (i - 1) * 60, W - 20, 48, "", 20)
  end

  self.offline = Ui.Box(area, "OfflineMessage", 0, -150, W, 160, Color.New(0.55, 0.12, 0.1, 0.95))
  local banner = self.offline.sceneObject
  self.offlineText = Ui.Label(banner, "OfflineText", 0, 35, W - 20, 60, "", 20)
  local retry = Ui.Box(banner, "OfflineRetry", 0, -40, 180, 48, Color.New(0.85, 0.55, 0.15, 1))
  Ui.Label(retry.sceneObject, "Caption", 0, 0, 180, 48, "Retry", 22)
  retry.sceneObject:AddCmp(Button).onClick:AddListener(function() self:Retry() end)
  self:Banner(nil)

  Feed.current = self
  conn.Watch(self)
  self:Ask()
  return self
end

return Feed
