/*
 * Serializes a scene-object tree to indented UTF-8 JSON with the keys TemplateParser reads. Write
 * indexes the tree's paths first, and Node then recurses, handing the index to FieldModel so that
 * references inside the tree can be written as paths.
 */
using System.Text.Json;

namespace Orix.Engine;

/// <summary>Writes a live scene-object tree in the template form.</summary>
internal static class TemplateWriter
{
    public static byte[] Write(SceneObject root)
    {
        var index = new TreeIndex(root, static (_, _) => null);
        var ms = new MemoryStream();
        // The writer buffers its output, so it has to be disposed before ms.ToArray() or the end
        // of the document would be missing.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WritePropertyName("root");
            Node(w, root, index);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    static void Node(Utf8JsonWriter w, SceneObject o, TreeIndex index)
    {
        w.WriteStartObject();
        w.WriteString("name", o.name);
        w.WriteNumber("layer", o.layer);
        w.WriteString("tag", o.tag);
        w.WriteBoolean("active", o.activeSelf);
        w.WritePropertyName(o.transform is RectTransform ? "rectTransform" : "transform");
        TransformValues.Write(w, o.transform);

        w.WriteStartArray("components");
        foreach (var c in o.GetComponents(typeof(Component)))
        {
            // TemplateParser refuses a transform in this list; the pose is already written above
            // under its own key.
            if (c is Transform || (c.hideFlags & HideFlags.NotSaved) != 0) continue;
            w.WriteStartObject();
            w.WriteString("type", EngineTypes.NameOf(c.GetType()));
            if (c is Behaviour b) w.WriteBoolean("enabled", b.enabled);
            w.WritePropertyName("fields");
            FieldModel.WriteFields(w, c, index);
            w.WriteEndObject();
        }
        w.WriteEndArray();

        w.WriteStartArray("children");
        // The same child list that TreeIndex numbers, so a "#index" segment matches the position
        // in this array.
        foreach (var child in TreeIndex.SavedChildren(o)) Node(w, child, index);
        w.WriteEndArray();
        w.WriteEndObject();
    }
}
