using Orix.Engine;

/// <summary>A placeholder component of the canvas widgets: no fields and no behaviour (the working table is the toolkit's).</summary>
public class UIWrapTable : Behaviour
{
}
