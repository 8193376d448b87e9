/*
 * Carries one event as a kind and a map of named values that the constructor fills. The typed
 * shortcuts look their key up on every read and fall back to null, false, zero or a default enum
 * member when it is absent or holds another type, so asking for a value the event lacks does not
 * throw.
 */
namespace Orix.Net;

/// <summary>One event from the client, with its parameters by name and typed shortcuts to them.</summary>
public sealed class NetEvent
{
    public const string SuccessKey = "success";
    public const string ErrorMessageKey = "errorMessage";
    public const string ErrorCodeKey = "errorCode";
    public const string ReasonKey = "reason";
    public const string ReasonCodeKey = "reasonCode";
    public const string ZoneKey = "zone";
    public const string DataKey = "data";
    public const string CmdKey = "cmd";
    public const string ParamsKey = "params";
    public const string FailureKey = "failure";

    private readonly Dictionary<string, object?> _params;

    public NetEventKind Kind { get; }
    public IReadOnlyDictionary<string, object?> Params => _params;

    public NetEvent(NetEventKind kind, params (string Key, object? Value)[] values)
    {
        Kind = kind;
        _params = new Dictionary<string, object?>(values.Length, StringComparer.Ordinal);
        // The indexer overwrites, so a key given twice keeps its last value, where Add would
        // throw.
        foreach (var (k, v) in values) _params[k] = v;
    }

    public bool Success => _params.GetValueOrDefault(SuccessKey) is true;
    public string? ErrorMessage => _params.GetValueOrDefault(ErrorMessageKey) as string;
    /// <summary>
    /// The pattern matches only a boxed short: an int 2 stored under this key reads as 0, so
    /// producers must cast.
    /// </summary>
    public short ErrorCode => _params.GetValueOrDefault(ErrorCodeKey) is short s ? s : (short)0;
    public string? Reason => _params.GetValueOrDefault(ReasonKey) as string;
    /// <summary>
    /// The code must be stored as an int; a boxed DisconnectReason fails the match and reads as
    /// Unknown.
    /// </summary>
    public DisconnectReason ReasonCode => _params.GetValueOrDefault(ReasonCodeKey) is int i ? (DisconnectReason)i : DisconnectReason.Unknown;
    public string? Zone => _params.GetValueOrDefault(ZoneKey) as string;
    public IVdoObject? Data => _params.GetValueOrDefault(DataKey) as IVdoObject;
    public string? Cmd => _params.GetValueOrDefault(CmdKey) as string;
    public IVdoObject? Parameters => _params.GetValueOrDefault(ParamsKey) as IVdoObject;
    /// <summary>Why a failed connection event failed.</summary>
    public ConnectFailure Failure => _params.GetValueOrDefault(FailureKey) is ConnectFailure f ? f : ConnectFailure.Other;

    public override string ToString() => Kind.ToString();
}
