/*
 * Provides components and a ready-made object tree for tests of the template form. Mover and
 * Spinner have fields of many kinds, refer to each other and write their lifecycle calls to one
 * shared list. Ship builds a live tree from them and keeps its objects in fields, so a test can
 * compare a copy with the source.
 */
using Orix.Engine;

namespace Orix.Engine.Tests.Data;

public sealed class Mover : Behaviour
{
    /// <summary>
    /// Shared by both components and never emptied here, so a test that reads it should clear it
    /// first.
    /// </summary>
    public static readonly List<string> calls = new();

    public float speed;
    public string label = "";
    public Mood mood;
    public Vector3 offset;
    public Color tint;
    public SceneObject? target;
    public Spinner? buddy;
    [KeepReference] public SceneObject? origin;
    [NotSaved] public int scratch;
    [SavedField] int _hidden;
    public List<Stat> stats = new();
    public TextAsset? note;
    public Spinner[] spinners = Array.Empty<Spinner>();

    public int hidden { get => _hidden; set => _hidden = value; }

    /// <summary>
    /// Records the field values as they are at awake, which shows whether they were set before the
    /// call.
    /// </summary>
    protected override void OnAwake() => calls.Add($"awake {name} speed={speed} target={(target == null ? "none" : target.name)}");
    protected override void OnEnable() => calls.Add($"enable {name}");
}

public sealed class Spinner : Behaviour
{
    public int turns;
    public Mover? owner;

    protected override void OnAwake() => Mover.calls.Add($"awake spinner {name} turns={turns}");
}

/// <summary>A small live tree with every kind of field the template form carries.</summary>
internal sealed class Ship
{
    /// <summary>
    /// Both twins hang under hull; hull and gun hang under root.
    /// </summary>
    public readonly SceneObject root, hull, gun, twin1, twin2;
    public readonly Mover mover;
    public readonly Spinner spinner;
    public readonly TextAsset note = new("note text", "note");

    public Ship()
    {
        root = new SceneObject("Ship") { layer = 3, tag = "Player" };
        hull = new SceneObject("Hull");
        // This makes hull.transform a RectTransform, which the cast below relies on.
        hull.AddComponent(typeof(RectTransform));
        hull.transform.SetParent(root.transform, false);
        var rt = (RectTransform)hull.transform;
        rt.anchorMin = new Vector2(0.1f, 0.2f);
        rt.sizeDelta = new Vector2(30, 40);
        rt.anchoredPosition = new Vector2(5, 6);
        gun = new SceneObject("Gun");
        gun.transform.SetParent(root.transform, false);
        gun.transform.localPosition = new Vector3(1, 2, 3);
        // Gives the tree one inactive object, which mover.target later refers to.
        gun.SetActive(false);
        // Same-named siblings are told apart by index in paths.
        twin1 = new SceneObject("Twin");
        twin1.transform.SetParent(hull.transform, false);
        twin2 = new SceneObject("Twin");
        twin2.transform.SetParent(hull.transform, false);

        spinner = hull.AddComponent<Spinner>();
        spinner.turns = 4;
        mover = root.AddComponent<Mover>();
        // Closes a loop with mover.buddy below, so following references without tracking them
        // would not end.
        spinner.owner = mover;
        var twinSpinner = twin2.AddComponent<Spinner>();
        twinSpinner.turns = 9;
        mover.speed = 2.5f;
        mover.label = "fast";
        mover.mood = Mood.Angry;
        mover.offset = new Vector3(0.5f, -1, 7);
        mover.tint = new Color(0.25f, 0.5f, 0.75f, 1);
        mover.target = gun;
        mover.buddy = spinner;
        mover.origin = hull;
        // scratch is marked NotSaved, so this 5 is there to be left out, while hidden below is
        // private but marked as saved.
        mover.scratch = 5;
        mover.hidden = 7;
        mover.stats = new List<Stat> { new() { value = 1, label = "a" }, new() { value = 2, label = "b" } };
        mover.note = note;
        // One spinner sits on hull and the other on the second twin, so this reference needs the
        // sibling index.
        mover.spinners = new[] { spinner, twinSpinner };
        mover.enabled = false;
    }
}
