/*
 * Turns a video file into a run of RGBA frames with two child processes. Open checks the tools and
 * the file, has Probe ask ffprobe for size and rate, then starts ffmpeg and wraps its output. That
 * raw stream carries no headers or frame marks, so ReadFrame cuts it purely by count, width ×
 * height × 4 bytes at a time. Frames only come forward; starting over takes a new Open.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Orix.Engine;

/// <summary>
/// Decodes through the system's ffmpeg: ffprobe gives the size and rate, ffmpeg pipes raw RGBA
/// frames (turned bottom row first) on its standard output. The path is passed as one argument,
/// never through a shell.
/// </summary>
public sealed class FfmpegVideoDecoder : IVideoDecoder
{
    readonly Process _process;
    readonly Stream _out;
    byte[] _frame;

    FfmpegVideoDecoder(Process p, int w, int h, double rate)
    {
        _process = p;
        _out = p.StandardOutput.BaseStream;
        width = w;
        height = h;
        frameRate = rate;
        // Probe's cap of 16,777,216 pixels keeps this int product at or below 67,108,864.
        _frame = new byte[w * h * 4];
    }

    public int width { get; }
    public int height { get; }
    public double frameRate { get; }

    /// <summary>Whether ffmpeg and ffprobe are on the PATH.</summary>
    public static bool available => s_available ??= OnPath("ffmpeg") && OnPath("ffprobe");
    /// <summary>
    /// Null until first asked, then kept for the process: a later change to PATH is not noticed.
    /// </summary>
    static bool? s_available;

    static bool OnPath(string tool)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(dir, tool))) return true;
        return false;
    }

    public static IVideoDecoder? Open(string path, out string error)
    {
        error = "";
        if (!available) { error = "no video decoder (ffmpeg) is installed"; return null; }
        if (!File.Exists(path)) { error = "the file does not exist"; return null; }
        // The tools read "-x" as an option and "name:" as a protocol: a full path is only ever a file.
        path = Path.GetFullPath(path);
        if (!Probe(path, out int w, out int h, out double rate, out error)) return null;
        var psi = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        // The output must stay unscaled and four bytes per pixel, or frames cut by the probed size
        // would drift.
        foreach (var a in new[] { "-v", "error", "-nostdin", "-i", path, "-an", "-vf", "vflip", "-f", "rawvideo", "-pix_fmt", "rgba", "-" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi);
        if (p == null) { error = "ffmpeg did not start"; return null; }
        // Its messages are drained so a full pipe never stalls it.
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginErrorReadLine();
        return new FfmpegVideoDecoder(p, w, h, rate);
    }

    static bool Probe(string path, out int w, out int h, out double rate, out string error)
    {
        w = h = 0;
        rate = 0;
        var psi = new ProcessStartInfo("ffprobe") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-v", "error", "-select_streams", "v:0", "-show_entries", "stream=width,height,r_frame_rate", "-of", "csv=p=0", path })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi);
        if (p == null) { error = "ffprobe did not start"; return false; }
        // Both pipes are read while ffprobe runs; if one filled up unread, it would block and
        // never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(10_000)) { try { p.Kill(); } catch (InvalidOperationException) { } error = "ffprobe did not answer"; return false; }
        var parts = stdout.Result.Trim().Split(',');
        // Expects text like "1920,1080,30000/1001". The product is taken as long because 65536 ×
        // 65536 would wrap to 0 as an int and pass the cap.
        if (p.ExitCode != 0 || parts.Length < 3
            || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out w)
            || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out h) || w <= 0 || h <= 0 || w * (long)h > 16_777_216)
        {
            error = "not a video ffmpeg can read" + (stderr.Result.Length > 0 ? ": " + stderr.Result.Trim() : "");
            return false;
        }
        var fr = parts[2].Split('/');
        double num = double.TryParse(fr[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var n) ? n : 0;
        double den = fr.Length > 1 && double.TryParse(fr[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 1;
        // "30000/1001" gives about 29.97 and a lone "25" is divided by 1; "0/0" falls back to 30.
        rate = num > 0 && den > 0 ? num / den : 30;
        error = "";
        return true;
    }

    public bool ReadFrame(Color32[] pixels)
    {
        int need = _frame.Length, got = 0;
        while (got < need)
        {
            // A pipe may return fewer bytes than asked, hence the loop. If the stream ends
            // mid-frame, the partial frame is dropped and pixels stays untouched.
            int n = _out.Read(_frame, got, need - got);
            if (n <= 0) return false;
            got += n;
        }
        // Relies on Color32 being four bytes in r, g, b, a order; throws if pixels is shorter than
        // a frame.
        MemoryMarshal.Cast<byte, Color32>(_frame.AsSpan()).CopyTo(pixels);
        return true;
    }

    public void Dispose()
    {
        // Killing ffmpeg ends its output, which releases a ReadFrame waiting on another thread.
        // The process may exit between check and kill, hence the catch.
        try { if (!_process.HasExited) _process.Kill(); }
        catch (InvalidOperationException) { }
        _process.Dispose();
        _frame = Array.Empty<byte>();
    }
}
