/*
 * Runs scene-object trees through the two copying routes, template JSON and direct instantiation
 * of a live tree, and checks that malformed templates are refused with a useful message. The
 * engine, its log, the asset resolver and Mover.calls are shared by the whole process, so the
 * constructor resets or hooks them before a test and Dispose unhooks them after it. Errors logged
 * during a test reach _errors through Capture, and the tests then demand an empty list or search
 * the message. Ship supplies the sample tree, while Mover and Spinner record references and
 * wake-ups that the assertions inspect.
 */
using Orix.Engine;

namespace Orix.Engine.Tests.Data;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because they
/// share static engine state.
/// </summary>
[Collection(EngineDataCollection.Name)]
public sealed class TemplateTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so the list starts empty without being
    /// cleared.
    /// </summary>
    readonly List<string> _errors = new();

    public TemplateTests()
    {
        Engine.Reset();
        EngineLog.writeToStderr = false;
        EngineLog.messageLogged += Capture;
        // The list is static and outlives a test; leftovers would break the exact call list and
        // the empty-list check made further down.
        Mover.calls.Clear();
    }

    public void Dispose()
    {
        // A handler left on the static event would keep this finished instance alive and still
        // collecting messages from later tests.
        EngineLog.messageLogged -= Capture;
        ObjectTemplate.assetResolver = null;
        Engine.Reset();
    }

    void Capture(string message, string _, LogType type)
    {
        // Warnings and plain messages are let through, so a test that demands an empty list
        // tolerates them.
        if (type is LogType.Error or LogType.Exception) _errors.Add(message);
    }

    static Spinner SpinnerOf(SceneObject o) => o.GetComponent<Spinner>()!;

    static SceneObject Child(SceneObject o, int i) => o.transform.GetChild(i).sceneObject;

    [Fact]
    public void Live_tree_to_template_json_and_back_keeps_fields_and_points_references_into_the_new_tree()
    {
        var ship = new Ship();
        // Set before parsing and instantiating so that the lookup can succeed. Name and type must
        // both match; any other request gets null.
        ObjectTemplate.assetResolver = (name, type) => name == "note" && type == typeof(TextAsset) ? ship.note : null;

        // Going through text, not just the template object, makes the writer and the parser both
        // take part in the round trip.
        string json = ObjectTemplate.FromSceneObject(ship.root).ToJson();
        var template = ObjectTemplate.Parse(json, "ship")!;
        var copy = ObjectTemplate.Instantiate(template)!;

        Assert.Equal("Ship (Clone)", copy.name);
        Assert.Equal((3, "Player"), (copy.layer, copy.tag));
        var hull = Child(copy, 0);
        var gun = Child(copy, 1);
        Assert.Equal(("Hull", "Gun"), (hull.name, gun.name));
        Assert.False(gun.activeSelf);
        Assert.Equal(new Vector3(1, 2, 3), gun.transform.localPosition);
        var rt = Assert.IsType<RectTransform>(hull.transform);
        Assert.Equal((new Vector2(0.1f, 0.2f), new Vector2(30, 40), new Vector2(5, 6)), (rt.anchorMin, rt.sizeDelta, rt.anchoredPosition));

        var m = copy.GetComponent<Mover>()!;
        // hidden brings its 7 through the JSON, while scratch comes out as 0.
        Assert.Equal((2.5f, "fast", Mood.Angry, 7, 0), (m.speed, m.label, m.mood, m.hidden, m.scratch));
        Assert.Equal(ship.mover.offset, m.offset);
        Assert.Equal(ship.mover.tint, m.tint);
        Assert.Equal(new[] { (1, "a"), (2, "b") }, m.stats.Select(s => (s.value, s.label)));
        Assert.False(m.enabled);
        // Assert.Same tests identity, so a reference to the source tree's gun would fail even
        // though its name and fields match.
        Assert.Same(gun, m.target);
        // The two components refer to each other: buddy leads to the hull's Spinner, and that
        // Spinner's owner leads back. Both directions must resolve, whichever component is built
        // first.
        Assert.Same(SpinnerOf(hull), m.buddy);
        Assert.Same(m, SpinnerOf(hull).owner);
        Assert.Same(hull, m.origin);                 // a template has no original: paths land in the new tree
        Assert.Same(ship.note, m.note);
        Assert.Equal(new[] { SpinnerOf(hull), SpinnerOf(Child(hull, 1)) }, m.spinners);
        Assert.Equal(9, m.spinners[1].turns);
        Assert.Empty(_errors);
    }

    [Fact]
    public void Copy_of_a_live_tree_remaps_references_keeps_marked_ones_and_gets_new_negative_ids()
    {
        var ship = new Ship();
        var copy = EngineObject.Instantiate(ship.root)!;

        Assert.Equal("Ship (Clone)", copy.name);
        // An explicit name replaces the source name and its "(Clone)" suffix altogether.
        Assert.Equal("Named", EngineObject.Instantiate(ship.root, null, "Named")!.name);
        var hull = Child(copy, 0);
        var m = copy.GetComponent<Mover>()!;
        Assert.Equal(ship.root.transform.childCount, copy.transform.childCount);
        Assert.Equal(2, hull.transform.childCount);
        Assert.Same(Child(copy, 1), m.target);
        Assert.NotSame(ship.gun, m.target);
        Assert.Same(SpinnerOf(hull), m.buddy);
        Assert.Same(ship.hull, m.origin);            // kept: still the original's object
        Assert.Same(ship.note, m.note);              // outside the tree: shared
        Assert.Equal((7, 0), (m.hidden, m.scratch));
        // The list must be a new object with equal contents; a shared list would let edits to the
        // copy change the original.
        Assert.NotSame(ship.mover.stats, m.stats);
        Assert.Equal(ship.mover.stats.Select(s => s.label), m.stats.Select(s => s.label));
        Assert.Same(SpinnerOf(Child(hull, 1)), m.spinners[1]);

        var all = new EngineObject[] { copy, hull, m, SpinnerOf(hull), copy.transform };
        Assert.All(all, o => Assert.True(o.instanceId < 0));
        var originals = new EngineObject[] { ship.root, ship.hull, ship.mover, ship.spinner, ship.root.transform };
        // An empty intersection shows that no copied object took over the id of its source.
        Assert.Empty(all.Select(o => o.instanceId).Intersect(originals.Select(o => o.instanceId)));

        // Copying a component copies its object and gives the copy's component.
        var spinnerCopy = EngineObject.Instantiate(ship.spinner)!;
        Assert.NotSame(ship.spinner, spinnerCopy);
        // The spinner sits on the hull, so the hull is the object that gets copied and renamed.
        Assert.Equal("Hull (Clone)", spinnerCopy.sceneObject.name);
        Assert.Equal(4, spinnerCopy.turns);
    }

    [Fact]
    public void Instantiate_wakes_components_with_fields_already_set_and_leaves_inactive_parts_asleep()
    {
        var parent = new SceneObject("Parent");
        // The types are written both with their namespace and by bare name, and both forms must
        // resolve. The target path "Aim" starts below the root, so it leaves out the root's own
        // name.
        const string json = """
        { "root": { "name": "Unit", "components": [ { "type": "Orix.Engine.Tests.Data.Mover", "fields": { "speed": 3, "target": { "$ref": "Aim" } } } ],
            "children": [
              { "name": "Aim", "components": [ { "type": "Spinner", "fields": { "turns": 2 } } ] },
              { "name": "Off", "active": false, "components": [ { "type": "Spinner", "fields": { "turns": 8 } } ] } ] } }
        """;
        var t = ObjectTemplate.Parse(json, "unit")!;
        var unit = ObjectTemplate.Instantiate(t, parent.transform)!;

        Assert.Same(parent.transform, unit.transform.parent);
        // The first entry already shows speed=3 and target=Aim, so fields and references were
        // filled in before waking. The root wakes and is enabled before its child wakes. The
        // spinner with turns=8 is absent because its object is inactive.
        Assert.Equal(new[] { "awake Unit (Clone) speed=3 target=Aim", "enable Unit (Clone)", "awake spinner Aim turns=2" }, Mover.calls);
        Assert.Empty(_errors);
    }

    /// <summary>
    /// Rows hold a label, the JSON and a fragment the message must contain. Types that exist but
    /// cannot be added, such as System.IO.File or the abstract Behaviour, get the same "unknown
    /// component type" answer as a made-up name. Fragments such as root/A.components[0] check that
    /// the message also gives the place inside the tree.
    /// </summary>
    public static TheoryData<string, string, string> BadTemplates => new()
    {
        { "not json", """{ "root": { "name": """, "bad JSON" },
        { "no root", """{ "nodes": [] }""", "\"root\"" },
        { "unknown type", """{ "root": { "children": [ { "name": "A", "components": [ { "type": "No.Such.Type" } ] } ] } }""", "root/A.components[0]: unknown component type 'No.Such.Type'" },
        { "not a component", """{ "root": { "components": [ { "type": "System.IO.File" } ] } }""", "unknown component type 'System.IO.File'" },
        { "abstract component", """{ "root": { "components": [ { "type": "Orix.Engine.Behaviour" } ] } }""", "unknown component type 'Orix.Engine.Behaviour'" },
        { "generic arguments", """{ "root": { "components": [ { "type": "System.Collections.Generic.List`1[[Orix.Engine.Tests.Data.Spinner]]" } ] } }""", "unknown component type 'System.Collections.Generic.List`1" },
        { "array of a component", """{ "root": { "components": [ { "type": "Orix.Engine.Tests.Data.Spinner[]" } ] } }""", "unknown component type 'Orix.Engine.Tests.Data.Spinner[]'" },
        { "unknown key", """{ "root": { "name": "A", "colour": 1 } }""", "root: unknown key 'colour'" },
        { "bad layer", """{ "root": { "layer": 40 } }""", "\"layer\" must be 0..31" },
        { "wrong value", """{ "root": { "name": "R", "components": [ { "type": "Spinner", "fields": { "turns": "many" } } ] } }""", "root (Spinner).turns: expected a Int32 number" },
        { "bad path", """{ "root": { "components": [ { "type": "Mover", "fields": { "target": { "$ref": "Nowhere/Deep" } } } ] } }""", "no object at path 'Nowhere/Deep'" },
        { "wrong kind", """{ "root": { "components": [ { "type": "Mover", "fields": { "buddy": { "$ref": "" } } } ] } }""", "is a SceneObject, not a Spinner" },
        { "missing asset", """{ "root": { "components": [ { "type": "Mover", "fields": { "note": { "$asset": "gone" } } } ] } }""", "asset 'gone' (TextAsset) not found" },
        { "bad transform", """{ "root": { "transform": { "localPosition": { "x": "left" } } } }""", "root.transform.localPosition.x" },
    };

    [Theory]
    [MemberData(nameof(BadTemplates))]
    public void Bad_template_is_refused_with_the_template_and_the_place_named(string _, string json, string expected)
    {
        int before = SceneManager.GetActiveScene().rootCount;
        var t = ObjectTemplate.Parse(json, "Prefab/Broken", out var error);
        string message;
        // A template can fail at two stages. Parse returns null and hands over the error directly;
        // otherwise Instantiate must return null and log exactly one error, which then serves as
        // the message.
        if (t == null) message = error!;
        else
        {
            Assert.Null(ObjectTemplate.Instantiate(t));
            message = Assert.Single(_errors);
        }
        Assert.Contains("Template 'Prefab/Broken'", message);
        Assert.Contains(expected, message);
        // One frame runs before the checks, so that an object or wake-up put off until the next
        // step would still be noticed.
        Engine.Step(0.01f);
        Assert.Equal(before, SceneManager.GetActiveScene().rootCount);   // nothing half-built is left behind
        Assert.Empty(Mover.calls);                                       // and nothing woke up
    }
}
