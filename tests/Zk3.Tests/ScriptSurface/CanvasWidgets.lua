-- Canvas widgets: the spring factor in every form, and the bounds of graphics under a transform.
local function near(a, b) return math.abs(a - b) < 1e-3 end
return {
  { "UIMath", "SpringLerp", "call", function()
      return near(UIMath.SpringLerp(10, 0.016), 0.14854)
        and near(UIMath.SpringLerp(0, 100, 10, 0.016), 14.854)
        and UIMath.SpringLerp(10, 0.0004) == 0 end },
  { "UIMath", "SpringLerp", "call", function()
      local v2 = UIMath.SpringLerp(Vector2.New(0, 0), Vector2.New(100, 0), 10, 0.016)
      local v3 = UIMath.SpringLerp(Vector3.New(0, 0, 0), Vector3.New(0, 0, 100), 10, 0.016)
      return near(v2.x, 14.854) and near(v3.z, 14.854) end },
  { "UIMath", "CalculateUIRect", "call", function()
      -- A transform without graphics measures as the zero rectangle, in every form.
      local t = SceneObject.New("bounds").transform
      local r1 = UIMath.CalculateUIRect(t)
      local r3 = UIMath.CalculateUIRect(t, true, true)
      local r4 = UIMath.CalculateUIRect(t, t, false, true)
      return r1.width == 0 and r3.height == 0 and r4.x == 0 end },
}
