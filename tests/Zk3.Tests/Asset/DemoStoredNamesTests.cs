/*
 * Guards the demo's JSON files against fields that their classes would not read. Files lists the
 * template and data files, and the test runs once per file: Walk goes down a template's node tree
 * and hands each component to Check, while a data file goes to Check directly. Check resolves the
 * class with Named and compares the field names with those FieldModel saves.
 */
using System.Text.Json;
using Orix.Engine;
using Pelnor.Zk3.Tests.Lua;

namespace Pelnor.Zk3.Tests.Assets;

/// <summary>
/// Every field the demo's templates and data objects name is a saved field under that stored name:
/// a field renamed in code without keeping its stored name would leave its value behind unread.
/// </summary>
public sealed class DemoStoredNamesTests
{
    // the classes a demo file may name, from every assembly the framework brings
    static readonly Type[] s_types = new[] { typeof(Component), typeof(Orix.Engine.Canvas.Canvas), typeof(Orix.Engine.Toolkit.UIPanel), typeof(AssetStripper), typeof(LuaBinder) }
        .Select(t => t.Assembly).Distinct().SelectMany(a => a.GetTypes())
        .Where(t => !t.IsAbstract && (typeof(Component).IsAssignableFrom(t) || typeof(DataObject).IsAssignableFrom(t))).ToArray();

    /// <summary>
    /// The full name wins; otherwise the short name must fit exactly one class. An unknown or
    /// ambiguous name throws, which fails the test.
    /// </summary>
    static Type Named(string name) =>
        s_types.SingleOrDefault(t => t.FullName == name) ?? s_types.Single(t => t.Name == name);

    /// <summary>
    /// Only file names are passed on, in ordinal order, so the cases do not depend on the machine's
    /// folder or listing order.
    /// </summary>
    public static TheoryData<string> Files() =>
        new(Directory.GetFiles(Path.Combine(DemoGame.Folder(), "assets"), "*.json")
            .Where(f => f.EndsWith(".template.json", StringComparison.Ordinal) || f.EndsWith(".data.json", StringComparison.Ordinal))
            .Select(Path.GetFileName).OrderBy(f => f, StringComparer.Ordinal)!);

    [Theory]
    [MemberData(nameof(Files))]
    public void Each_field_a_demo_file_names_is_a_saved_field_of_its_class(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(DemoGame.Folder(), "assets", file)));
        var unknown = new List<string>();
        void Check(JsonElement holder, string where)
        {
            // An object without fields has nothing to check, so its type is not even resolved.
            if (!holder.TryGetProperty("fields", out var fields)) return;
            var type = Named(holder.GetProperty("type").GetString()!);
            var saved = FieldModel.SavedFieldsByName(type);
            foreach (var p in fields.EnumerateObject())
                if (!saved.ContainsKey(p.Name)) unknown.Add($"{where} {type.Name}.{p.Name}");
        }
        void Walk(JsonElement node, string path)
        {
            if (node.TryGetProperty("components", out var comps))
                foreach (var c in comps.EnumerateArray()) Check(c, path);
            // The path is only for the message, such as root/Menu/?, where ? marks a child without
            // a name.
            if (node.TryGetProperty("children", out var kids))
                foreach (var k in kids.EnumerateArray()) Walk(k, path + "/" + (k.TryGetProperty("name", out var n) ? n.GetString() : "?"));
        }
        var root = doc.RootElement;
        if (root.TryGetProperty("root", out var top)) Walk(top, "root");
        else Check(root, "data");

        // Mismatches are collected first, so one failure shows all of them for the file.
        Assert.Empty(unknown);
        Assert.Empty(AssetCheck.Problems(file.EndsWith(".template.json", StringComparison.Ordinal) ? AssetKind.Template : AssetKind.Data, File.ReadAllBytes(Path.Combine(DemoGame.Folder(), "assets", file)), file));
    }
}
