using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Orix.Engine;

/// <summary>
/// The framework's window onto the device. Nearly every member is one call on the device service
/// class, whose fully qualified name is <see cref="serviceClassName"/>.
/// </summary>
public static class ENV
{
    /// <summary>Every mutable static of the module, each with its starting value: a reset is a new one.</summary>
    sealed class State : IDisposable
    {
        public string serviceClassName = "Pelnor.Zk3.Desktop.DesktopDeviceService";
        public PlatformClass? service;

        public void Dispose() => service?.Dispose();
    }

    static State s_state = new();

    /// <summary>The device service class; on the desktop the stand-in of this module.</summary>
    public static string serviceClassName { get => s_state.serviceClassName; set => s_state.serviceClassName = value; }

    // The first call of a run tells the service where the streamed files lie before anything else.
    static PlatformClass Service
    {
        get
        {
            var st = s_state;
            if (st.service != null) return st.service;
            var service = PlatformClass.Find(st.serviceClassName);
            st.service = service;
            service.CallStatic("SetStreamAssetPath", Application.streamingAssetsPath);
            return service;
        }
    }

    public static string? BundleIdentifier => Service.CallStatic<string>("GetBundleIdentifier");
    public static string? BundleVersion => Service.CallStatic<string>("GetVersionName");
    public static int BundleVersionCode => Service.CallStatic<int>("GetVersionCode");
    public static string? GetAppMetaData(string key) => Service.CallStatic<string>("GetApplicationMetaData", key);
    public static string? GetActivityMetaData(string key) => Service.CallStatic<string>("GetActivityMetaData", key);
    public static string? GetDownloadPath => Service.CallStatic<string>("GetDownloadPath");
    public static string? GetCountryCode() => Service.CallStatic<string>("GetCountryCode");
    public static string? GetLanguage() => Service.CallStatic<string>("GetLanguage");
    public static string? DeviceId => Service.CallStatic<string>("GetDeviceId");
    public static string? GetPhoneNum => Service.CallStatic<string>("GetPhoneNum");
    public static bool WifiEnabled => Service.CallStatic<bool>("GetWifiEnabled");
    public static int GetBatteryLevel() => Service.CallStatic<int>("GetBatteryLevel");
    public static long GetSystemAvailableMemory() => Service.CallStatic<long>("GetSystemAvailableMemory");
    public static MemoryInfo GetMemoryInfo() => new(Service.CallStatic<string>("GetMemoryInfo"));

    /// <summary>Hands an application package to the device; false when the device refuses it.</summary>
    public static bool InstallAPK(string path) => Service.CallStatic<bool>("InstallAPK", path);

    public static void CopyToClipboard(string txt, string? tip = null) => Service.CallStatic("CopyToClipboard", txt, tip ?? "");
    public static int GetAssetsDataLength(string fileName) => Service.CallStatic<int>("GetAssetsDataLength", fileName);
    public static byte[]? GetAssetsData(string fileName) => Bytes("GetAssetsData", fileName);
    public static int GetFileLength(string path) => Service.CallStatic<int>("GetFileLength", path);
    public static byte[]? GetFileData(string path) => Bytes("GetFileData", path);
    public static void SetStreamAssetPath(string? path = null) => Service.CallStatic("SetStreamAssetPath", path ?? Application.streamingAssetsPath);
    public static int GetStreamAssetLength(string name) => Service.CallStatic<int>("GetStreamAssetLength", name);
    public static byte[]? LoadStreamAsset(string name) => Bytes("LoadStreamAsset", name);
    public static string? GetPersistString(string name) => Service.CallStatic<string>("GetPersistString", name);
    public static int GetPersistInt(string name) => Service.CallStatic<int>("GetPersistInt", name);
    public static long GetPersistLong(string name) => Service.CallStatic<long>("GetPersistLong", name);
    public static float GetPersistFloat(string name) => Service.CallStatic<float>("GetPersistFloat", name);
    public static bool SetPersistString(string name, string value) => Service.CallStatic<bool>("SetPersistString", name, value);
    public static bool SetPersistInt(string name, int value) => Service.CallStatic<bool>("SetPersistInt", name, value);
    public static bool SetPersistLong(string name, long value) => Service.CallStatic<bool>("SetPersistLong", name, value);
    public static bool SetPersistFloat(string name, float value) => Service.CallStatic<bool>("SetPersistFloat", name, value);

    /// <summary>The operating system's description, at most 48 characters.</summary>
    public static string DeviceInfo
    {
        get
        {
            var os = Application.operatingSystem ?? "";
            return os.Length > 48 ? os[..48] : os;
        }
    }

    /// <summary>The zero-ended UTF-8 text at a native address. Host code only: scripts never get raw addresses.</summary>
    public static string? IntPtrToUTF8String(IntPtr ptr) => ptr == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(ptr);

    // Byte results are copied out of the platform's array; any failure reads as none, silently.
    static byte[]? Bytes(string method, string arg)
    {
        try
        {
            var platform = Service.CallStatic<byte[]>(method, arg);
            return platform == null ? null : (byte[])platform.Clone();
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>Closes the service handle and forgets the class name (a fresh process, for tests).</summary>
    internal static void ResetForTests() => Interlocked.Exchange(ref s_state, new State()).Dispose();

    /// <summary>Device memory figures in MiB.</summary>
    public readonly struct MemoryInfo
    {
        public readonly int totalMem;
        public readonly int availMem;
        public readonly int appUseMem;

        public MemoryInfo(long total, long avail, long appUse)
        {
            totalMem = MiB(total);
            availMem = MiB(avail);
            appUseMem = MiB(appUse);
        }

        /// <summary>From the service's text: total, available and used-by-the-application byte counts, comma separated.</summary>
        public MemoryInfo(string? text)
        {
            long total = 0, avail = 0, app = 0;
            if (!string.IsNullOrEmpty(text))
            {
                var fields = text.Split(',', 4);
                total = Field(fields, 0);
                avail = Field(fields, 1);
                app = Field(fields, 2);
            }
            totalMem = MiB(total);
            if (totalMem == 0) totalMem = Application.systemMemorySize;
            availMem = MiB(avail);
            if (availMem == 0) availMem = (int)(GetSystemAvailableMemory() >> 20);
            appUseMem = MiB(app);
        }

        static long Field(string[] fields, int i)
        {
            if (i >= fields.Length) return 0;
            var f = fields[i];
            return long.TryParse(f, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : 0;
        }

        static int MiB(long bytes) => bytes > 0 ? (int)(bytes >> 20) : 0;

        // No total known reads as nothing used and nothing free rather than a division by zero.
        public float AvailPercent => totalMem > 0 ? (float)availMem / totalMem : 0f;
        public float AppUsePercent => totalMem > 0 ? (float)appUseMem / totalMem : 0f;

        public override string ToString() => string.Format(CultureInfo.InvariantCulture,
            "totalMem:{0}MB  availMem:{1}MB  appUseMem:{2}MB", totalMem, availMem, appUseMem);

        public static string GetMemoryStr(long bytes)
        {
            var inv = CultureInfo.InvariantCulture;
            if (bytes < 10000) return bytes.ToString(inv) + "B";
            if (bytes < 1024000) return (bytes / 1024.0).ToString("f2", inv) + "KB";
            if (bytes < 1048576000) return (bytes / 1048576.0).ToString("f2", inv) + "MB";
            return (bytes / 1073741824.0).ToString("f2", inv) + "GB";
        }
    }
}
