namespace Orix.Net;

/// <summary>An ordered list of typed values.</summary>
public interface IVdoArray
{
    int Size { get; }
    void Add(VdoData data);
    VdoData? GetWrappedElementAt(int index);
    void RemoveElementAt(int index);
    string GetDump();
    string ToJson();
}
