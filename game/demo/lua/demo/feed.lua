-- The lobby's feed, in the lobby's area "Feed": rows of text from the game server's "lobby" answer,
-- refreshed by the lobby updates the server pushes and asked again after every new login. While the
-- connection mends a drop by itself the rows stay as they were; when it gives up, the banner
-- "OfflineMessage" says so and its retry starts the connection again; it stands below the rows,
-- right of the server's reply, so it covers neither. The rows are worded here from the answer's
-- numbers, in the player's language, and worded again after a switch; an answer with text rows
-- only shows them as they came.
local Ui = require("demo/ui")
local Words = require("demo/words")
local cjson = require("cjson")

local Feed = {}

local ROWS = 5
local W = 480
-- The banner, in the area's units from its centre.
local BANNER_X, BANNER_Y, BANNER_W, BANNER_H = 80, -250, 340, 170

-- The answer's rows, or nil when it is not the lobby's form.
local function Decode(dat)
  local ok, t = pcall(cjson.decode, dat or "")
  if ok and type(t) == "table" and type(t.rows) == "table" then return t end
  return nil
end

-- The answer's rows in the player's words: players online, each room's seats, the news.
function Feed.Rows(lobby)
  if type(lobby.online) ~= "number" or type(lobby.rooms) ~= "table" then return lobby.rows end
  local rows = { Ui.Words("feed_online", lobby.online) }
  for _, room in ipairs(lobby.rooms) do
    rows[#rows + 1] = Ui.Words("feed_room", room.name, room.taken, room.seats)
  end
  local news = lobby.news ~= nil and L.Get("news_" .. tostring(lobby.news)) or lobby.newsText
  rows[#rows + 1] = Ui.Words("feed_news", news or "")
  return rows
end

function Feed:Show(lobby)
  self.lobby = lobby
  self:Render()
end

function Feed:Render()
  local lobby = self.lobby
  if lobby == nil then
    self.title.text = Words.Get("feed_waiting")
    return
  end
  self.title.text = Ui.Words("feed_update", lobby.round)
  local rows = Feed.Rows(lobby)
  for i = 1, ROWS do self.rows[i].text = tostring(rows[i] or "") end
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
  self.offlineText.text = Words.Get("feed_connecting")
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
  self.title = Ui.Label(area, "FeedTitle", 0, 205, W - 20, 50, "", 24, Color.New(0.55, 0.85, 1, 1))
  for i = 1, ROWS do
    self.rows[i] = Ui.Label(area, "FeedRow" .. i, 0, 150 - (i - 1) * 60, W - 20, 48, "", 20)
  end

  self.offline = Ui.Box(area, "OfflineMessage", BANNER_X, BANNER_Y, BANNER_W, BANNER_H, Color.New(0.55, 0.12, 0.1, 0.95))
  local banner = self.offline.sceneObject
  self.offlineText = Ui.Label(banner, "OfflineText", 0, 30, BANNER_W - 20, 100, "", 17)
  local retry = Ui.Box(banner, "OfflineRetry", 0, -55, 160, 44, Color.New(0.85, 0.55, 0.15, 1))
  local caption = Ui.Label(retry.sceneObject, "Caption", 0, 0, 160, 44, "", 22)
  -- The fixed words follow the language; the rows are worded again from the last answer.
  Words.OnChange(area, function()
    caption.text = Words.Get("retry")
    self:Render()
  end)
  retry.sceneObject:AddCmp(Button).onClick:AddListener(function() self:Retry() end)
  self:Banner(nil)

  Feed.current = self
  conn.Watch(self)
  self:Ask()
  return self
end

return Feed
