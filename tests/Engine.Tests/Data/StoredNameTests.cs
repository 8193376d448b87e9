/*
 * Checks that a saved field can have one name in code and another in files, given by SavedField.
 * Renamed and its nested Depth supply such fields, and the tests send them through template
 * loading, writing, the content check and the field lookup. Template wraps a piece of JSON in a
 * one-component template, so the cases need to state only the fields. Messages are captured in
 * _log through a static event, which the constructor joins and Dispose leaves.
 */
using Orix.Engine;

namespace Orix.Engine.Tests.Data;

/// <summary>Non-public saved fields renamed in code, files still naming them as before.</summary>
public sealed class Renamed : Behaviour
{
    [SavedField("mPanel")] int _panel;
    [SavedField("m_Color")] Color _color;
    /// <summary>
    /// With no name given, the stored name is the field's own, "_plain".
    /// </summary>
    [SavedField] int _plain;
    [SavedField("m_Inner")] Depth _inner = new();
    /// <summary>
    /// A public field is saved without an attribute.
    /// </summary>
    public int open;

    public int panel { get => _panel; set => _panel = value; }
    public Color color { get => _color; set => _color = value; }
    public int plain { get => _plain; set => _plain = value; }
    public Depth inner => _inner;
}

/// <summary>
/// A plain class and not a component, so it is stored inline within its owner; its stored names
/// must be honoured at that depth too.
/// </summary>
public sealed class Depth
{
    [SavedField("mLevel")] int _level;

    public int level { get => _level; set => _level = value; }
}

[Collection(EngineDataCollection.Name)]
public sealed class StoredNameTests : IDisposable
{
    readonly List<string> _log = new();

    public StoredNameTests()
    {
        Engine.Reset();
        EngineLog.writeToStderr = false;
        EngineLog.messageLogged += Capture;
    }

    /// <summary>
    /// The handler sits on a static event and would keep this instance alive and listening if it
    /// weren't removed.
    /// </summary>
    public void Dispose()
    {
        EngineLog.messageLogged -= Capture;
        Engine.Reset();
    }

    void Capture(string message, string _, LogType type) => _log.Add(type + ": " + message);

    /// <summary>
    /// With two dollar signs, only double braces insert a value, so the single braces stay as JSON.
    /// The text passed in must be a complete JSON object.
    /// </summary>
    static string Template(string fields) =>
        $$"""{ "root": { "name": "R", "components": [ { "type": "Orix.Engine.Tests.Data.Renamed", "fields": {{fields}} } ] } }""";

    /// <summary>
    /// Each row gives a label, the fields, the expected values and a fragment of the message, or
    /// null where nothing may be logged. In the second row "_panel" is refused, so panel keeps its
    /// default 0 and the load goes on.
    /// </summary>
    public static TheoryData<string, string, (int panel, float red, int plain, int level, int open), string?> Loads => new()
    {
        { "stored names", """{ "mPanel": 4, "m_Color": { "r": 0.5, "g": 0, "b": 0, "a": 1 }, "_plain": 6, "m_Inner": { "mLevel": 9 }, "open": 2 }""", (4, 0.5f, 6, 9, 2), null },
        { "a code name is not a stored one", """{ "_panel": 4 }""", (0, 0, 0, 0, 0), "no saved field '_panel'" },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void A_template_sets_renamed_fields_by_their_stored_names(string _, string fields, (int, float, int, int, int) expected, string? logged)
    {
        // An unknown field doesn't stop the load: the object must exist in both cases.
        var o = ObjectTemplate.Instantiate(ObjectTemplate.Parse(Template(fields), "renamed")!)!;

        var r = o.GetComponent<Renamed>()!;
        Assert.Equal(expected, (r.panel, r.color.r, r.plain, r.inner.level, r.open));
        if (logged is null) Assert.Empty(_log);
        else Assert.Contains(_log, m => m.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void A_live_object_is_written_under_stored_names_and_reads_back()
    {
        var live = new SceneObject("R");
        var r = live.AddComponent<Renamed>();
        (r.panel, r.color, r.plain, r.inner.level) = (3, new Color(0.25f, 0, 0, 1), 5, 8);

        string json = ObjectTemplate.FromSceneObject(live).ToJson();
        var copy = ObjectTemplate.Instantiate(ObjectTemplate.Parse(json, "renamed")!)!.GetComponent<Renamed>()!;

        foreach (var stored in new[] { "\"mPanel\"", "\"m_Color\"", "\"_plain\"", "\"m_Inner\"", "\"mLevel\"" }) Assert.Contains(stored, json);
        // The quotes are part of the search, so it matches a whole JSON name and not a longer one
        // that contains it.
        Assert.DoesNotContain("\"_panel\"", json);
        Assert.DoesNotContain("\"_level\"", json);
        // Reading back alone would pass if both directions wrongly used code names, which is why
        // the text of the JSON is checked as well.
        Assert.Equal((3, 0.25f, 5, 8), (copy.panel, copy.color.r, copy.plain, copy.inner.level));
        Assert.Empty(_log);
    }

    /// <summary>
    /// The count must match exactly, so an extra problem fails the test as surely as a missing one.
    /// In the second row both bad values are reported, so the check carries on after the first
    /// fault, and the nested one gives its path in stored names.
    /// </summary>
    [Theory]
    [InlineData("""{ "mPanel": 1, "m_Inner": { "mLevel": 2 } }""", new string[0])]
    [InlineData("""{ "mPanel": "many", "m_Inner": { "mLevel": "deep" } }""", new[] { ".mPanel: expected a Int32 number", ".m_Inner.mLevel: expected a Int32 number" })]
    [InlineData("""{ "m_Inner": { "_level": 9 } }""", new[] { ".m_Inner: no saved field '_level' on Depth" })]
    public void The_content_check_reads_values_under_stored_names(string fields, string[] expected)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(Template(fields));

        var problems = AssetCheck.Problems(AssetKind.Template, bytes, "renamed");

        Assert.Equal(expected.Length, problems.Count);
        foreach (var e in expected) Assert.Contains(problems, p => p.Contains(e, StringComparison.Ordinal));
    }

    /// <summary>
    /// "_panel" is found here through the fallback to the code name, although a template load
    /// refuses it. "mLevel" gives null because it is declared on Depth, and the lookup doesn't
    /// descend into the type of _inner.
    /// </summary>
    [Theory]
    [InlineData("mPanel", "_panel")]
    [InlineData("_plain", "_plain")]
    [InlineData("open", "open")]
    [InlineData("_panel", "_panel")]
    [InlineData("m_Inner", "_inner")]
    [InlineData("mLevel", null)]
    [InlineData("nothing", null)]
    public void A_declared_field_is_found_by_stored_name_first_then_by_its_own(string name, string? found) =>
        Assert.Equal(found, FieldModel.FindDeclared(typeof(Renamed), name)?.Name);
}
