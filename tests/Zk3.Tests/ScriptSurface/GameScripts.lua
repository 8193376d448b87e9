-- The game's drag item, as its scripts drive it.
local function item()
  local o = SceneObject.New("drag item")
  o:AddCmp(UIPanel)
  return o:AddCmp(OurDrag)
end
return {
  { "OurDrag", "isChangePos", "write", function() local d = item() d.isChangePos = true return d.isChangePos == true end },
  { "OurDrag", "restriction", "write", function()
      local d = item()
      local was = d.restriction == OurDrag.Restriction.None
      d.restriction = OurDrag.Restriction.PressAndHold
      return was and d.restriction == OurDrag.Restriction.PressAndHold end },
  { "OurDrag", "cloneOnDrag", "write", function() local d = item() d.cloneOnDrag = true return d.cloneOnDrag end },
  { "OurDrag", "pressAndHoldDelay", "write", function()
      local d = item()
      local was = math.abs(d.pressAndHoldDelay - 0.1) < 1e-6
      d.pressAndHoldDelay = 0.5
      return was and math.abs(d.pressAndHoldDelay - 0.5) < 1e-6 end },
  { "OurDrag", "interactable", "write", function()
      local d = item() d.interactable = false
      d:StartDragging()
      return d.interactable == false and OurDrag.draggedItems.Count == 0 end },
  { "OurDrag", "StartDragging", "call", function()
      local d = item()
      d.transform.localPosition = Vector3.New(5, 6, 7)
      d:StartDragging()
      local ok = OurDrag.draggedItems.Count == 1 and OurDrag.draggedItems[0] == d and OurDrag.draggedItems:Contains(d)
        and d.endPos.x == 5 and d.endPos.z == 0
      d:StopDragging(nil)
      return ok and OurDrag.draggedItems.Count == 0 end },
  { "OurDrag", "StopDragging", "call" },
  { "OurDrag", "endPos", "write", function() local d = item() d.endPos = Vector3.New(1, 2, 3) return d.endPos.y == 2 end },
  { "OurDrag", "draggedItems", "write", function()
      local list = OurDrag.draggedItems
      OurDrag.draggedItems = list
      local same = OurDrag.draggedItems == list
      OurDrag.draggedItems = nil   -- a drag afterwards still finds a list to join
      local d = item()
      d:StartDragging()
      local joined = OurDrag.draggedItems.Count == 1 and OurDrag.draggedItems ~= list
      d:StopDragging(nil)
      return same and joined and OurDrag.draggedItems.Count == 0 end },
  { "OurDrag.Restriction", "IntToEnum", "call", function() return OurDrag.Restriction.IntToEnum(2) == OurDrag.Restriction.Vertical end },
  { "List_OurDrag", "Count", "read" },
  { "List_OurDrag", "Contains", "call" },
  -- The start-up bar: the bar scales along x, the spark rides its end.
  { "LoginBar", "refreshBar", "call", function()
      local o = SceneObject.New("login bar")
      local bar = o:AddCmp(LoginBar)
      bar.barObj = SceneObject.New("fill")
      bar.liziObj = SceneObject.New("spark")
      bar.barLength = 200
      bar:refreshBar(0.25)
      return bar.barObj.transform.localScale.x == 0.25 and bar.liziObj.transform.localPosition.x == 50 end },
  { "LoginBar", "barObj", "write" },
  { "LoginBar", "liziObj", "write" },
  { "LoginBar", "barLength", "write", function()
      local bar = SceneObject.New("login bar"):AddCmp(LoginBar) bar.barLength = 12 return bar.barLength == 12 end },
}
