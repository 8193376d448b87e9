/*
 * Writes lists to JSON files with ListExtend, reads them back, and checks that failures are logged
 * rather than thrown. xUnit creates a new instance for each test, so the field initialiser gives
 * each one its own folder and Dispose deletes it. The failure tests count the entries gathered by
 * a CapturingLogger.
 */
using Durnel.Util;

namespace Pelnor.Zk3.Tests.Foundation;

public sealed class SavedItem
{
    /// <summary>
    /// A public field beside a property, so that the round trip covers both kinds of member.
    /// </summary>
    public string name = "";
    public int Level { get; set; }
}

[Collection(GlobalStateCollection.Name)]
public sealed class ListExtendTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("listextend").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_written_list_reads_back_with_fields_and_properties()
    {
        string path = Path.Combine(_dir, "items.json");
        var list = new List<SavedItem> { new() { name = "a", Level = 2 }, new() { name = "b", Level = 5 } };
        ListExtend.SerializeToFile(list, path);

        var back = ListExtend.DeSerializeToList<SavedItem>(path)!;

        Assert.Equal(new[] { ("a", 2), ("b", 5) }, back.Select(i => (i.name, i.Level)));
        Assert.Equal(new[] { "items.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void Writing_replaces_an_existing_file()
    {
        string path = Path.Combine(_dir, "n.json");
        ListExtend.SerializeToFile(new List<int> { 1, 2, 3 }, path);
        ListExtend.SerializeToFile(new List<int> { 4 }, path);
        Assert.Equal(new[] { 4 }, ListExtend.DeSerializeToList<int>(path));
    }

    [Fact]
    public void A_failed_write_logs_the_path_and_leaves_the_old_file()
    {
        using var log = new CapturingLogger();
        string path = Path.Combine(_dir, "kept.json");
        ListExtend.SerializeToFile(new List<int> { 1 }, path);
        // A folder holding the target's name makes the first write fail; the second fails because
        // its parent folder is missing and is not created.
        Directory.CreateDirectory(Path.Combine(_dir, "blocked.json"));

        ListExtend.SerializeToFile(new List<int> { 2 }, Path.Combine(_dir, "blocked.json"));
        ListExtend.SerializeToFile(new List<int> { 2 }, Path.Combine(_dir, "missing", "x.json"));

        Assert.Equal(2, log.Logs.Count);
        // The blocked write runs first, so its message is entry 0. The cast requires the logged
        // object to be a string.
        Assert.Contains("blocked.json", (string)log.Logs[0]);
        Assert.Equal(new[] { 1 }, ListExtend.DeSerializeToList<int>(path));
        Assert.DoesNotContain(Directory.GetFiles(_dir), f => f.EndsWith(".tmp"));
    }

    [Fact]
    public void Reading_what_is_not_a_list_of_the_type_logs_and_answers_null()
    {
        using var log = new CapturingLogger();
        string texts = Path.Combine(_dir, "texts.json");
        ListExtend.SerializeToFile(new List<string> { "x" }, texts);
        string broken = Path.Combine(_dir, "broken.json");
        File.WriteAllText(broken, "{ not json");

        // Three different failures give the same null: valid JSON with the wrong element type,
        // malformed JSON and a missing file. Each adds exactly one log entry.
        Assert.Null(ListExtend.DeSerializeToList<int>(texts));
        Assert.Null(ListExtend.DeSerializeToList<int>(broken));
        Assert.Null(ListExtend.DeSerializeToList<int>(Path.Combine(_dir, "none.json")));
        Assert.Equal(3, log.Logs.Count);
    }

    [Fact]
    public void Count_tolerates_null()
    {
        // The type argument is written out because it can not be inferred from null.
        Assert.Equal(0, ListExtend.Count<int>(null, _ => true));
        Assert.Equal(2, ListExtend.Count(new List<int> { 1, 2, 3 }, i => i > 1));
    }
}
