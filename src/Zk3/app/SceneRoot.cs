using Orix.Engine;

/// <summary>A mark that scenes may carry on their root; nothing looks for it.</summary>
public sealed class SceneRoot : Behaviour { }
