/// <summary>What the window's next pass of the item loop is to do.</summary>
public enum WrapPick
{
    /// <summary>A queued entry that was cancelled or left the window: take the next one.</summary>
    Skip,

    /// <summary>Fill and show the item of the picked index.</summary>
    Item,

    /// <summary>The window stands at its target with nothing queued.</summary>
    Reached,

    /// <summary>Nothing more this frame.</summary>
    Done,

    /// <summary>The window wants to grow past the data: ask the holder for more.</summary>
    AskMore,

    /// <summary>More data was promised but not given: wait for it.</summary>
    WaitMore,
}
