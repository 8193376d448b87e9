using Orix.Engine;

// The parking place for objects that are about to be destroyed.
public sealed partial class AssetManager
{
    const string GarbageDumpName = "__GarbageDump__";


    /// <summary>
    /// The transform of an inactive object that collects objects before they are destroyed, so they
    /// leave their hierarchy at once. It belongs to the scene: a scene change destroys it and the
    /// next read makes a new one.
    /// </summary>
    public static Transform garbageDump
    {
        get
        {
            if (s_state.garbageDump == null)
            {
                var dump = new SceneObject(GarbageDumpName);
                dump.SetActive(false);
                s_state.garbageDump = dump.transform;
            }
            return s_state.garbageDump;
        }
    }
}
