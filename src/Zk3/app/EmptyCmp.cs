using Orix.Engine;

/// <summary>A component without behaviour; gives work that runs across frames an object of its own.</summary>
public sealed class EmptyCmp : Behaviour { }
