using Orix.Engine;

/// <summary>A mark that scenes may carry on a page's root; nothing looks for it.</summary>
public sealed class Page : Behaviour { }
