using System.Runtime.InteropServices;

namespace Orix.Engine.Raylib;

/// <summary>
/// The C library's environment. .NET keeps its own copy of the environment, so native code
/// (ALSA reading HOME for its configuration) only sees what is set here.
/// </summary>
internal static partial class NativeEnvironment
{
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GetEnv(string name);

    public static string? Get(string name)
    {
        if (!OperatingSystem.IsLinux()) return Environment.GetEnvironmentVariable(name);
        var p = GetEnv(name);
        return p == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(p);
    }

    public static void Set(string name, string? value)
    {
        if (OperatingSystem.IsLinux())
        {
            if (value == null) UnsetEnv(name);
            else SetEnv(name, value, 1);
        }
        Environment.SetEnvironmentVariable(name, value);
    }
}
