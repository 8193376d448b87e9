public abstract partial class Server
{
    /// <summary>Where and how one connection talks to its game server.</summary>
    public sealed class Config
    {
        public const int MinPort = 255;
        public const int MaxPort = 65535;

        public string? host;
        public int port;
        public string? zone;
        public int compress;
        public bool encrypt;
        public bool debug;

        /// <summary>Ports outside 255..65535 could never connect, so they count as invalid too.</summary>
        public bool Invalid => port < MinPort || port > MaxPort || string.IsNullOrEmpty(host) || string.IsNullOrEmpty(zone);

        /// <summary>What makes the settings unusable, for the log and the game; none when they are usable.</summary>
        public string? Problem =>
            string.IsNullOrEmpty(host) ? "no host"
            : port < MinPort || port > MaxPort ? "port " + port.ToString(System.Globalization.CultureInfo.InvariantCulture) + " of " + host + " is outside " + MinPort + ".." + MaxPort
            : string.IsNullOrEmpty(zone) ? "no zone"
            : null;

        /// <summary>Same address: same host, port and zone (the other settings are not compared).</summary>
        public static bool Compare(Config? a, Config? b)
        {
            if (a == null || b == null) return false;
            if (ReferenceEquals(a, b)) return true;
            return a.host == b.host && a.port == b.port && a.zone == b.zone;
        }
    }
}
