/// <summary>What asks for assets: offered each asset, told when its load ends, asked whether it still wants it.</summary>
public interface IAssetLoader
{
    void OnAssetAdd(Asset asset);
    void OnAssetComplete(Asset asset);
    bool Contains(Asset asset);
}
