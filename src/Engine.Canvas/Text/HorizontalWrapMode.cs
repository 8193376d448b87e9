namespace Orix.Engine.Canvas;

/// <summary>Whether lines wider than the rectangle break at words or run past its edge.</summary>
public enum HorizontalWrapMode { Wrap = 0, Overflow = 1 }
