using System.Text.Json;

namespace Orix.Engine;

/// <summary>One scene object of a parsed template.</summary>
internal sealed class TemplateNode
{
    public string name = "";
    public int layer;
    public string tag = "";
    public bool active = true;
    public bool rect;
    public JsonElement? transform;
    public readonly List<TemplateComponent> components = new();
    public readonly List<TemplateNode> children = new();
    /// <summary>Where the node sits in the template, for messages: "root/Panel/Icon".</summary>
    public string path = "root";
}

/// <summary>One component of a parsed template node, its class already resolved.</summary>
internal sealed class TemplateComponent
{
    public required Type type;
    public bool? enabled;
    public JsonElement? fields;
    public required string path;
}
