/// <summary>A widget that draws sprites of a <see cref="UIAtlas"/> and looks them up again when the atlas changes.</summary>
public interface IAtlasHolder
{
    UIAtlas? atlas { get; }

    void UpdateAtlasSprite();
}
