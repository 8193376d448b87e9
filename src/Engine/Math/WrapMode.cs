namespace Orix.Engine;

/// <summary>What a curve does outside its key range. The values are those stored in saved data.</summary>
public enum WrapMode
{
    Default = 0,
    Once = 1,
    Clamp = 1,
    Loop = 2,
    PingPong = 4,
    ClampForever = 8,
}
