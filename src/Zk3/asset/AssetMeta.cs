/// <summary>One catalogue record: where an asset's packaged copy lies and which bundle it must have.</summary>
[Serializable]
public sealed class AssetMeta
{
    public string name = "";
    /// <summary>Index into the catalogue's folder table; outside it the folder is inferred from the name.</summary>
    public int path;
    public int size;
    public int ver;
    /// <summary>The checksum the bundle's trailer carries; 0 means none.</summary>
    public int crc;
    public AssetMetaTag tag;
    public int sub;
    public int bundleSize;
    public int mark;

    public void AddTag(AssetMetaTag t) => tag |= t;

    public void RemoveTag(AssetMetaTag t) => tag &= ~t;

    public void SwitchTag(AssetMetaTag t, bool flag)
    {
        if (flag) AddTag(t);
        else RemoveTag(t);
    }

    public bool HasTag(AssetMetaTag t) => (tag & t) == t;

    public bool AnyTag(AssetMetaTag t) => (tag & t) != 0;

    public override string ToString() => $"{name} (sub {sub}, ver {ver}, crc {crc:x8}, tag {tag})";
}
