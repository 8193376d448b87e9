/*
 * Provides a data object whose fields differ in type, visibility and saving attribute, with
 * properties opening the private ones to callers.
 */
using Orix.Engine;

namespace Orix.Engine.Tests.Data;

public enum Mood { Calm, Angry }

public struct Stat
{
    public int value;
    public string label;
}

public sealed class TestDataObject : DataObject
{
    public int level;
    public string title = "";
    public Mood mood;
    public List<float> weights = new();
    public Stat[] stats = Array.Empty<Stat>();
    public Vector3 position;
    public TextAsset? note;
    [SavedField] int _secret;
    [NotSaved] public int scratch;

    /// <summary>The level seen when the object awoke; -1 before.</summary>
    [NotSaved] public int levelAtAwake = -1;
    /// <summary>
    /// Private and unmarked, in contrast to _secret, which carries SavedField.
    /// </summary>
    int _unsaved;

    public int secret { get => _secret; set => _secret = value; }
    public int unsaved { get => _unsaved; set => _unsaved = value; }

    /// <summary>
    /// Records level at wake time, which reveals whether the field was filled before or after
    /// waking.
    /// </summary>
    protected override void OnAwake() => levelAtAwake = level;
}
