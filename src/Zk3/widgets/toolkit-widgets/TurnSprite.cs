/*
 * Carries out the image swap of a card flip as a short-lived component. Begin finds or adds it on
 * the sprite's object and fills it in; OnFrame holds the swap back during the turn, then calls
 * Apply and destroys the component. OnDestroyed calls Apply as well, so a turn cut short still
 * ends on the new image, and _done keeps the second call from writing again.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>Swaps a sprite's image half way through a card-flip turn (when it faces the viewer again).</summary>
public sealed class TurnSprite : Behaviour
{
    public UISprite? sprite;
    Transform? _trans;
    public string? toSpName;
    public bool notTurn = true;
    public float lifeTime;
    bool _done;

    public static TurnSprite? Begin(UISprite? sprite, string? spriteName, float lifeTime)
    {
        if (sprite == null) return null;
        var t = sprite.sceneObject.GetComponent<TurnSprite>();
        if (t == null) t = sprite.sceneObject.AddComponent<TurnSprite>();
        t.sprite = sprite;
        t._trans = sprite.transform;
        t.notTurn = true;
        t.toSpName = string.IsNullOrEmpty(spriteName) ? sprite.spriteName : spriteName;
        t.lifeTime = lifeTime;
        return t;
    }

    protected override void OnStart()
    {
        if (sprite == null) sprite = GetComponent<UISprite>();
        if (sprite == null) { Destroy(this); return; }
        notTurn = true;
        _trans = sprite.transform;
    }

    protected override void OnFrame()
    {
        // At 120 degrees with time left the swap waits; it comes in the first frame at 90 or
        // below, or in the frame after lifeTime has run out. A lifeTime of zero swaps at once,
        // whatever the angle.
        if (lifeTime > 0f)
        {
            lifeTime -= Time.deltaTime;
            if (_trans != null && _trans.localEulerAngles.y > 90f) return;
        }
        Apply();
        Destroy(this);
    }

    void Apply()
    {
        if (_done) return;
        _done = true;
        if (sprite != null) sprite.spriteName = toSpName ?? "";
    }

    protected override void OnDestroyed() => Apply();
}
