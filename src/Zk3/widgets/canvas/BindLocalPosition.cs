/// <summary>Keeps its object at another object's local position plus an offset (both under one parent).</summary>
public class BindLocalPosition : BindPosition
{
    protected override void Place()
    {
        if (target != null) _trans!.localPosition = target.localPosition + dev;
    }
}
