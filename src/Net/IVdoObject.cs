namespace Orix.Net;

/// <summary>An insertion-ordered map of typed values, the unit every message carries.</summary>
public interface IVdoObject
{
    int Size { get; }
    bool ContainsKey(string key);
    string[] GetKeys();
    VdoData? GetData(string key);
    void Put(string key, VdoData data);
    bool RemoveElement(string key);
    string GetDump();
    string ToJson();
}
