using System.Runtime.CompilerServices;
using Durnel.Util;
using Orix.Engine;

namespace Pelnor.Zk3.Tests.Foundation;

/// <summary>Tests that change process globals (logger sink, culture, type lookup list) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlobalStateCollection
{
    public const string Name = "foundation globals";
}

/// <summary>A stand-in for an engine object: equal to null once destroyed, identity equality otherwise.</summary>
public sealed class Token
{
    public Token(string name = "") => Name = name;

    public string Name { get; }
    public bool Destroyed { get; private set; }

    public void Destroy() => Destroyed = true;

    public override bool Equals(object? obj) => obj is null ? Destroyed : ReferenceEquals(this, obj);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public override string ToString() => Name;
}

/// <summary>Keys that are equal by value and share a hash, to show lookups use the key's own equality.</summary>
public sealed record ValueKey(int Id);

public sealed class Prop : EngineObject { }

public sealed class CapturingLogger : IKLogger, IDisposable
{
    readonly IKLogger? _previous;

    public CapturingLogger()
    {
        _previous = Durnel.Util.KLogger.Logger;
        Durnel.Util.KLogger.Logger = this;
    }

    public List<object> Logs { get; } = new();
    public List<object> Errors { get; } = new();

    public void Log(object msg) => Logs.Add(msg);

    public void LogError(object msg) => Errors.Add(msg);

    public void Dispose() => Durnel.Util.KLogger.Logger = _previous;
}

public static class Collected
{
    /// <summary>Adds a fresh object through <paramref name="add"/> and forgets it, so a collection can take it.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void AddForgotten(Action<Token> add) => add(new Token("forgotten"));

    public static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
