using System.Runtime.CompilerServices;
using Orix.Engine;

/// <summary>
/// The framework's own drawing recipes for copying textures into a packed atlas, registered with
/// the engine as soon as the framework is loaded, so they are found by name like any game shader.
/// </summary>
public static class PackTextureShaders
{
    public const string Normal = "Pelnor/Texture Pack";
    public const string Rotation = "Pelnor/Texture Pack (Rotation)";

    /// <summary>Registers both (again, when something replaced or destroyed them).</summary>
    public static void Register()
    {
        Shader.Register(Normal, BlendMode.Copy);
        Shader.Register(Rotation, BlendMode.Copy, quarterTurn: true);
    }

#pragma warning disable CA2255 // the framework's shaders must exist before any of its code looks one up
    [ModuleInitializer]
    internal static void RegisterOnLoad() => Register();
#pragma warning restore CA2255
}
