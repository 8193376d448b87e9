namespace Orix.Engine;

/// <summary>
/// Turns a parsed template into live objects. The tree is built under an inactive root, fields
/// are set once every object exists (so paths resolve), and only then is the root activated, so
/// components wake through the engine's normal path with their fields in place.
/// </summary>
internal static class TemplateBuilder
{
    public static SceneObject? Build(ObjectTemplate template, Transform? parent, string rootName) => Build(template, parent, rootName, true, out _);

    /// <summary>The copy, or none with <paramref name="error"/> naming the template and every place that failed (logged too when <paramref name="log"/>).</summary>
    public static SceneObject? Build(ObjectTemplate template, Transform? parent, string rootName, bool log, out string? error)
    {
        error = null;
        var errors = new List<string>();
        var made = new List<(TemplateComponent wanted, Component component)>();
        var poses = new List<(TemplateNode node, Transform transform)>();
        var root = new SceneObject(rootName);
        root.SetActive(false);
        try
        {
            Shape(template._root, root, made, poses, errors);
            if (errors.Count == 0)
            {
                var index = new TreeIndex(root, template.ResolveAsset);
                foreach (var (node, t) in poses)
                    if (node.transform is { } tv) TransformValues.Read(tv, t, $"{node.path}.transform", errors);
                var warnings = new List<string>();
                foreach (var (wanted, c) in made)
                {
                    if (wanted.fields is { } f) FieldModel.ReadFields(f, c, index, wanted.path, errors, warnings);
                    if (wanted.enabled is { } en && c is Behaviour b) b.enabled = en;
                }
                foreach (var w in warnings) EngineLog.LogWarning($"Template '{template.name}': {w}.");
            }
        }
        catch (Exception e)
        {
            errors.Add($"{e.GetType().Name}: {e.Message}");
        }
        if (errors.Count > 0)
        {
            root.DestroyNow();
            error = $"Template '{template.name}': cannot instantiate: {string.Join("; ", errors)}.";
            if (log) EngineLog.LogError(error);
            return null;
        }
        if (parent != null) root.transform.SetParent(parent, false);
        if (ObjectTemplate.instantiated is { } told)
        {
            try { told(template, root); }
            catch (Exception e) { EngineLog.LogException(e); }
        }
        root.SetActive(template._root.active);
        return root;
    }

    static void Shape(TemplateNode node, SceneObject o, List<(TemplateComponent, Component)> made, List<(TemplateNode, Transform)> poses, List<string> errors)
    {
        if (node.rect) o.AddComponent(typeof(RectTransform));
        o.layer = node.layer;
        o.tag = node.tag;
        poses.Add((node, o.transform));
        foreach (var wanted in node.components)
        {
            var c = o.AddComponent(wanted.type);
            if (c == null) { errors.Add($"{wanted.path}: cannot add the component"); continue; }
            made.Add((wanted, c));
        }
        foreach (var childNode in node.children)
        {
            var child = new SceneObject(childNode.name);
            child.SetActive(false);                  // stays asleep until the whole tree is ready
            child.transform.SetParent(o.transform, false);
            Shape(childNode, child, made, poses, errors);
            child.SetActive(childNode.active);
        }
    }
}
