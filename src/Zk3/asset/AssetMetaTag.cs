/// <summary>The flag set of a catalogue record.</summary>
[Flags]
public enum AssetMetaTag
{
    None = 0,
    PreLoad = 1,
    Async = 2,
    Fixed = 4,
    HasSub = 8,
    IsExt = 4096,
    CrcChecked = 8192,
}
