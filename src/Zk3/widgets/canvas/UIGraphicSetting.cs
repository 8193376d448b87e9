using Orix.Engine;
using Orix.Engine.Canvas;

/// <summary>Once created, makes canvas graphics without a texture of their own draw black, then removes itself.</summary>
public class UIGraphicSetting : Behaviour
{
    protected override void OnAwake()
    {
        Graphic.defaultTexture = Texture2D.blackTexture;
        Destroy(this);
    }
}
