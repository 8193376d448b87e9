/*
 * Runs the host and the orix script as separate processes and compares exit code, standard output
 * and standard error with the usage texts under src/Host/usage. Root finds the repository by
 * walking up from the test binaries, UsageFile reads the expected text there, and HostShot starts
 * the processes and collects their output. The second class tests the time limit of
 * HostShot.Bounded itself, with a shell command that would sleep far longer than the limit allows.
 */
using System.Diagnostics;

namespace Orix.Window.Tests;

/// <summary>Every command answers --help with its usage at once, from the host and from the orix script alike.</summary>
public sealed class CommandHelpTests
{
    /// <summary>
    /// A folder counts as the repository only if it holds both the orix script and src/Host/usage.
    /// When the walk passes the drive's root without a match, the method throws, so callers never
    /// get null.
    /// </summary>
    static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "orix")) && Directory.Exists(Path.Combine(dir.FullName, "src", "Host", "usage"))) return dir.FullName;
        throw new InvalidOperationException("no repository above " + AppContext.BaseDirectory);
    }

    static string UsageFile(string command) => File.ReadAllText(Path.Combine(Root(), "src", "Host", "usage", command + ".txt"));

    /// <summary>
    /// The fourth case puts a bad --size in front of -h: help has to win over checking the other
    /// arguments and still exit with 0.
    /// </summary>
    [Theory]
    [InlineData("host", new[] { "--help" })]
    [InlineData("host", new[] { "help" })]
    [InlineData("run", new[] { "run", "--help" })]
    [InlineData("run", new[] { "run", "mygame", "--size", "bad", "-h" })]
    [InlineData("pack", new[] { "pack", "--help" })]
    [InlineData("serve", new[] { "serve", "--help" })]
    [InlineData("game-server", new[] { "game-server", "--help" })]
    [InlineData("lua-api", new[] { "lua-api", "--help" })]
    public void The_host_answers_help_with_the_commands_usage(string usage, string[] args)
    {
        var (exit, stdout, stderr) = HostShot.Host(args);
        Assert.True(exit == 0, $"exit {exit}: {stderr}");
        Assert.Equal(UsageFile(usage), stdout);
    }

    // A dotnet that only complains stands first on PATH: a command that set up or built before
    // answering would reach it.
    [Theory]
    [InlineData("run", "run --help")]
    [InlineData("pack", "pack --help")]
    [InlineData("serve", "serve -h")]
    [InlineData("game-server", "game-server --help")]
    [InlineData("lua-api", "lua-api --help")]
    [InlineData("test", "test --help")]
    [InlineData("bench", "bench --help")]
    [InlineData("host", "host --help")]
    [InlineData("pack", "host pack --help")]
    public void The_orix_script_answers_help_without_setting_anything_up(string usage, string command)
    {
        var fake = Directory.CreateTempSubdirectory("orix-nodotnet-").FullName;
        try
        {
            var dotnet = Path.Combine(fake, "dotnet");
            File.WriteAllText(dotnet, "#!/bin/sh\necho \"dotnet was called\" >&2\nexit 99\n");
            // A search of PATH passes over a file without the execute bit, and a real dotnet
            // further along would run unnoticed. SetUnixFileMode throws on Windows, hence the
            // condition.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dotnet, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var psi = new ProcessStartInfo("bash");
            psi.ArgumentList.Add(Path.Combine(Root(), "orix"));
            // Each word becomes an argument of its own: "host pack --help" reaches the script as
            // three.
            foreach (var a in command.Split(' ')) psi.ArgumentList.Add(a);
            // The old PATH stays behind the fake folder, so the script still finds its ordinary
            // tools.
            psi.Environment["PATH"] = fake + ":" + Environment.GetEnvironmentVariable("PATH");
            var (exit, stdout, stderr) = HostShot.Bounded(psi, TimeSpan.FromSeconds(60));
            Assert.True(exit == 0, $"exit {exit}: {stderr}");
            // The script could call dotnet and ignore its exit code 99, so a zero exit alone
            // proves nothing; the message on standard error does.
            Assert.DoesNotContain("dotnet was called", stderr);
            Assert.Equal(UsageFile(usage), stdout);
        }
        finally { Directory.Delete(fake, true); }
    }

    [Fact]
    public void Packing_a_missing_folder_says_so_in_one_line()
    {
        var missing = Path.Combine(Path.GetTempPath(), "orix-no-such-game-" + Guid.NewGuid().ToString("N"));
        var (exit, stdout, stderr) = HostShot.Host("pack", missing);
        Assert.Equal(1, exit);
        // Only line feeds at the end are trimmed, so a second line of complaint would break the
        // equality.
        Assert.Equal($"orix pack: game folder '{missing}' does not exist", stderr.TrimEnd('\n'));
        Assert.Equal("", stdout);
    }
}

/// <summary>The bound on host runs: a process that hangs is killed at the limit and the test fails by name.</summary>
public sealed class HostShotLimitTests
{
    [Fact]
    public void A_process_still_running_at_the_limit_is_killed_and_the_test_named()
    {
        var psi = new ProcessStartInfo("sh");
        psi.ArgumentList.Add("-c");
        // With sh -c, the first argument after the command text becomes $0, here the pid file.
        // exec puts sleep in the shell's place under the same process id, so the number written
        // belongs to the process that must die.
        psi.ArgumentList.Add("echo started; echo $$ > \"$0\"; exec sleep 600");
        var pidFile = Path.GetTempFileName();
        psi.ArgumentList.Add(pidFile);
        try
        {
            var e = Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => HostShot.Bounded(psi, TimeSpan.FromSeconds(1)));
            Assert.Contains(nameof(HostShotLimitTests) + "." + nameof(A_process_still_running_at_the_limit_is_killed_and_the_test_named), e.Message);
            Assert.Contains("was killed", e.Message);
            Assert.Contains("started", e.Message);
            // the process is gone: no such process for a signal 0
            var pid = File.ReadAllText(pidFile).Trim();
            using var probe = Process.Start(new ProcessStartInfo("kill", new[] { "-0", pid }) { RedirectStandardError = true })!;
            probe.WaitForExit();
            Assert.NotEqual(0, probe.ExitCode);
        }
        finally { File.Delete(pidFile); }
    }
}
