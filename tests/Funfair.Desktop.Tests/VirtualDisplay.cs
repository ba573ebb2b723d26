using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Funfair.Desktop.Tests;

/// <summary>
/// A virtual X server of one test's own. The server picks a free display number itself (-displayfd), so tests
/// running side by side, other runs on the machine and stale lock files in /tmp never make two servers race
/// for one number, as xvfb-run -a can; it is stopped with SIGTERM, so it leaves no socket or lock file behind.
/// </summary>
sealed class VirtualDisplay : IAsyncDisposable
{
    readonly Process server;

    /// <summary>The display's name, such as ":3", for DISPLAY.</summary>
    public string Name { get; }

    VirtualDisplay(Process server, string name) { this.server = server; Name = name; }

    [DllImport("libc")] static extern int kill(int pid, int signal);

    public static async Task<VirtualDisplay> StartAsync(string screen = "1280x720x24")
    {
        var xvfb = WindowSmokeTests.FindOnPath("Xvfb");
        Assert.True(xvfb != null, "Xvfb is not on the path");
        var psi = new ProcessStartInfo(xvfb!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        var errors = server.StandardError.ReadToEndAsync();
        // The number comes once the server listens; a generous limit only so that a server that hangs fails the test.
        string? number = null;
        try { number = await server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromMinutes(2)); }
        catch (TimeoutException) { }
        if (string.IsNullOrWhiteSpace(number))
        {
            if (!server.HasExited) server.Kill();
            await server.WaitForExitAsync();
            server.Dispose();
            Assert.Fail("the virtual X server did not start\n" + await errors);
        }
        _ = server.StandardOutput.ReadToEndAsync();
        return new VirtualDisplay(server, ":" + number!.Trim());
    }

    /// <summary>The built host with <paramref name="args"/>, on this display.</summary>
    public ProcessStartInfo Host(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(WindowSmokeTests.HostAssembly());
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Name;
        psi.Environment.Remove("XAUTHORITY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        return psi;
    }

    /// <summary>
    /// Runs the host on this display until it exits and returns its exit code and output; a host that hangs is
    /// killed after <paramref name="limit"/> and fails the test.
    /// </summary>
    public async Task<(int ExitCode, string Output)> RunHost(TimeSpan limit, params string[] args)
    {
        using var p = Process.Start(Host(args))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var cancel = new CancellationTokenSource(limit);
        try { await p.WaitForExitAsync(cancel.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            await p.WaitForExitAsync();
            Assert.Fail($"the host did not finish within {limit.TotalMinutes} minutes\n{await stdout}{await stderr}");
        }
        return (p.ExitCode, await stdout + await stderr);
    }

    public async ValueTask DisposeAsync()
    {
        if (!server.HasExited)
        {
            // Asked to stop, the server removes its socket and lock file; killed, it would leave them behind.
            kill(server.Id, 15 /* SIGTERM */);
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            try { await server.WaitForExitAsync(stop.Token); }
            catch (OperationCanceledException) { server.Kill(); await server.WaitForExitAsync(); }
        }
        server.Dispose();
    }
}
