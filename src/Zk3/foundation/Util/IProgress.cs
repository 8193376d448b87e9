namespace Durnel.Util;

/// <summary>The progress of a long operation, so loading screens and scripts can show and await any of them alike.</summary>
public interface IProgress
{
    /// <summary>The share done, 0 to 1.</summary>
    float process { get; }

    bool isDone { get; }

    /// <summary>The operation gave up because it took too long.</summary>
    bool isTimeOut { get; }

    /// <summary>A short text about the current step; empty when there is nothing to say.</summary>
    string processMsg { get; }
}
