namespace Orix.Engine;

public enum LoadSceneMode
{
    /// <summary>The new scene replaces every loaded one; only objects kept across scenes survive.</summary>
    Single = 0,
    /// <summary>The new scene is loaded beside the others.</summary>
    Additive = 1,
}
