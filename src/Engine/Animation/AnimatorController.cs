namespace Orix.Engine;

/// <summary>What an animator runs: an asset kind of its own (type id "5" in asset links).</summary>
public abstract class RuntimeAnimatorController : EngineObject
{
    /// <summary>Every clip the controller's states play.</summary>
    public abstract AnimationClip[] animationClips { get; }
}

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

public enum AnimatorConditionMode { If = 1, IfNot = 2, Greater = 3, Less = 4, Equals = 6, NotEqual = 7 }

public sealed class AnimatorControllerParameter
{
    public string name = "";
    public AnimatorControllerParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
}

public readonly record struct AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold);

/// <summary>A way out of a state (or out of any state): taken when its exit time is reached, if it has one, and every condition holds.</summary>
public sealed class AnimatorStateTransition
{
    public string destination = "";
    public bool hasExitTime;

    /// <summary>Normalised time of the source state at which the transition may fire.</summary>
    public float exitTime = 1f;

    public readonly List<AnimatorCondition> conditions = new();
}

public sealed class AnimatorState
{
    public string name = "";
    public AnimationClip? motion;
    public float speed = 1f;
    public readonly List<AnimatorStateTransition> transitions = new();

    /// <summary>Whether the state repeats its clip; else it holds the last frame.</summary>
    public bool loop => motion != null && motion.wrapMode is WrapMode.Loop or WrapMode.PingPong;
}

/// <summary>States with clips, parameters and transitions; read from JSON in bundles.</summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    public readonly List<AnimatorControllerParameter> parameters = new();
    public readonly List<AnimatorState> states = new();
    public readonly List<AnimatorStateTransition> anyStateTransitions = new();

    /// <summary>The state an animator enters first; the first state when unset.</summary>
    public string defaultState = "";

    public override AnimationClip[] animationClips =>
        states.Where(s => s.motion != null).Select(s => s.motion!).Distinct().ToArray();

    public AnimatorState? FindState(string name)
    {
        foreach (var s in states) if (s.name == name) return s;
        return null;
    }

    public AnimatorState? entryState => FindState(defaultState) ?? (states.Count > 0 ? states[0] : null);

    /// <summary>Reads the JSON form; a malformed file throws a <see cref="FormatException"/> naming <paramref name="file"/> and the key.</summary>
    public static AnimatorController FromJson(string json, string file) => AnimationJson.ReadController(json, file);
}
