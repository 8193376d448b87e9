namespace Orix.Engine;

/// <summary>One pointer on the screen this frame; positions are y-up from the bottom left.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
    public int tapCount;
}
