/*
 * Holds one scheduled call for DelayedCallRunner, which moves due forward on repeats and drops the
 * entry once cancelled is set.
 */
namespace Orix.Engine;

/// <summary>A named call due at a scaled time, optionally repeating.</summary>
internal sealed class DelayedCall
{
    public readonly Behaviour owner;
    public readonly string name;
    public readonly float interval;
    public readonly Action action;
    public double due;
    public bool cancelled;

    public DelayedCall(Behaviour owner, string name, double due, float interval, Action action)
    {
        this.owner = owner;
        this.name = name;
        this.due = due;
        this.interval = interval;
        this.action = action;
    }

    /// <summary>
    /// A negative interval means run once; zero still repeats.
    /// </summary>
    public bool repeats => interval >= 0f;
}
