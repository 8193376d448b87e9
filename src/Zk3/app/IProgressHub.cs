using Durnel.Util;

/// <summary>A collector of the progress items among an object's children.</summary>
public interface IProgressHub
{
    IProgress?[]? Progress { get; }

    void OnProgressJoin(IProgress pro);

    void OnProgressLeave(IProgress pro);

    bool ContainsProgress(IProgress pro);

    /// <summary>Whether every item is finished, and the combined progress.</summary>
    bool DoneAndProcess(out float progress);
}
