/*
 * Holds one curve key as plain mutable fields, with no checks on their values. The shorter
 * constructors chain to the longest one, filling in flat slopes and default weights, and equality
 * and hashing cover the same seven fields.
 */
namespace Orix.Engine;

/// <summary>One key of an animation curve: a value at a time with its incoming and outgoing slopes.</summary>
public struct Keyframe : IEquatable<Keyframe>
{
    /// <summary>The weight that makes a weighted segment match the plain Hermite one.</summary>
    public const float DefaultWeight = 1f / 3f;

    public float time;
    public float value;
    public float inTangent;
    public float outTangent;
    /// <summary>
    /// A default(Keyframe) runs no constructor here, so both of its weights are 0 and not
    /// DefaultWeight.
    /// </summary>
    public float inWeight;
    public float outWeight;
    public WeightedMode weightedMode;

    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
        : this(time, value, inTangent, outTangent, DefaultWeight, DefaultWeight) { }

    public Keyframe(float time, float value, float inTangent, float outTangent, float inWeight, float outWeight)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
        this.inWeight = inWeight;
        this.outWeight = outWeight;
        // The weights are stored as given but the mode starts at None whatever they are; a caller
        // that wants another mode assigns weightedMode afterwards.
        weightedMode = WeightedMode.None;
    }

    /// <summary>
    /// float.Equals takes NaN as equal to NaN, so a key holding NaN still equals itself, and ==
    /// inherits that.
    /// </summary>
    public readonly bool Equals(Keyframe other) =>
        time.Equals(other.time) && value.Equals(other.value) && inTangent.Equals(other.inTangent)
        && outTangent.Equals(other.outTangent) && inWeight.Equals(other.inWeight)
        && outWeight.Equals(other.outWeight) && weightedMode == other.weightedMode;

    public override readonly bool Equals(object? obj) => obj is Keyframe k && Equals(k);

    public override readonly int GetHashCode() =>
        HashCode.Combine(ValueText.Hash(time, value), ValueText.Hash(inTangent, outTangent), ValueText.Hash(inWeight, outWeight), weightedMode);

    public static bool operator ==(Keyframe a, Keyframe b) => a.Equals(b);
    public static bool operator !=(Keyframe a, Keyframe b) => !a.Equals(b);
}
