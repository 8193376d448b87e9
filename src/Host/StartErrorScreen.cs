using Orix.Engine;
using Orix.Engine.Canvas;

namespace Orix.Host;

/// <summary>
/// What the window shows when the game's start script failed: the error's message (file, line and
/// traceback as Lua gave them) over everything the script made before it failed.
/// </summary>
public static class StartErrorScreen
{
    public const string Title = "The game's start script failed";

    /// <summary>How a script's name in the message leads to its file.</summary>
    public const string Where = "Scripts go by the names require gives them: \"entry\" is lua/entry.lua, \"ui/main\" is lua/ui/main.lua.";

    public static SceneObject Show(Exception error)
    {
        var root = new SceneObject("StartError");
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = short.MaxValue;
        var font = new Font("orix");
        var back = Child(root, "Backdrop", new Vector2(0, 0), new Vector2(1, 1), Vector2.zero).AddComponent<Image>();
        back.color = new Color(0.12f, 0.03f, 0.03f, 0.94f);
        var title = Child(root, "Title", new Vector2(0, 1), new Vector2(1, 1), new Vector2(-48, 48)).AddComponent<Text>();
        title.rectTransform.anchoredPosition = new Vector2(0, -40);
        Style(title, font, 26, new Color(1f, 0.45f, 0.4f, 1f), Title);
        var message = Child(root, "Message", new Vector2(0, 0), new Vector2(1, 1), new Vector2(-48, -112)).AddComponent<Text>();
        message.rectTransform.anchoredPosition = new Vector2(0, -32);
        Style(message, font, 16, new Color(0.95f, 0.95f, 0.95f, 1f), error.Message.Replace("\t", "    ") + Environment.NewLine + Environment.NewLine + Where);
        message.alignment = TextAnchor.UpperLeft;
        return root;
    }

    // A child stretched between its anchors, its size that much off the anchored area.
    static SceneObject Child(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta)
    {
        var obj = new SceneObject(name);
        obj.transform.SetParent(parent.transform, false);
        var rt = obj.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.sizeDelta = sizeDelta;
        return obj;
    }

    static void Style(Text text, Font font, int size, Color color, string content)
    {
        text.font = font;
        text.fontSize = size;
        text.color = color;
        text.alignment = TextAnchor.UpperCenter;
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.verticalOverflow = VerticalWrapMode.Truncate;
        text.text = content;
    }
}
