namespace Orix.Engine;

/// <summary>Which life-cycle methods a behaviour class overrides.</summary>
[Flags]
internal enum StepHooks
{
    None = 0,
    Frame = 1 << 0,
    LateFrame = 1 << 1,
    FixedStep = 1 << 2,
    AfterRender = 1 << 3,
    ImmediateGui = 1 << 4,
    AppFocus = 1 << 5,
    AppPause = 1 << 6,
    AppQuit = 1 << 7,
    Awake = 1 << 8,
    Enable = 1 << 9,
    Start = 1 << 10,
    Disable = 1 << 11,
    Destroyed = 1 << 12,

    /// <summary>The hooks that have a per-step list (the low bits, one list each).</summary>
    Listed = Frame | LateFrame | FixedStep | AfterRender | ImmediateGui | AppFocus | AppPause | AppQuit,
}
