namespace Orix.Engine.Raylib;

/// <summary>One vertex as rlgl takes it: engine-space position, texture coordinate, colour.</summary>
public struct RlVertex
{
    public float X, Y, U, V;
    public byte R, G, B, A;

    public RlVertex(float x, float y, float u, float v, byte r = 255, byte g = 255, byte b = 255, byte a = 255)
    {
        X = x; Y = y; U = u; V = v; R = r; G = g; B = b; A = a;
    }
}
