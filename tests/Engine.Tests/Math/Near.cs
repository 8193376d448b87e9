/*
 * Wraps xUnit's Assert.True so that float results pass within a tolerance and a failure prints
 * both values.
 */
namespace Orix.Engine.Tests.Math;

/// <summary>Tolerant assertions for float results.</summary>
static class Near
{
    public const float Tol = 1e-4f;

    /// <summary>
    /// A NaN on either side fails, because its comparison with tol is false.
    /// </summary>
    public static void Equal(float expected, float actual, float tol = Tol) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The tolerance bounds the length of the difference, not each component.
    /// </summary>
    public static void Equal(Vector3 expected, Vector3 actual, float tol = Tol) =>
        Assert.True((expected - actual).magnitude <= tol, $"expected {expected.ToString("F5")}, got {actual.ToString("F5")}");

    /// <summary>Same rotation: q and -q both count.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tol = 1e-4f) =>
        Assert.True(1f - MathF.Abs(Quaternion.Dot(expected, actual)) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Entries are compared one by one, so the message names the flat index that differs.
    /// </summary>
    public static void Equal(Matrix4x4 expected, Matrix4x4 actual, float tol = Tol)
    {
        for (int i = 0; i < 16; i++)
            Assert.True(MathF.Abs(expected[i] - actual[i]) <= tol, $"entry {i}: expected {expected[i]}, got {actual[i]}\n{actual}");
    }
}
