namespace Orix.Engine;

/// <summary>Kinds of engine log lines; the codes are fixed because log readers store them.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
