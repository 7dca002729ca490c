using System.Diagnostics;

namespace Tallygrid.Tests.EndToEnd;

/// <summary>
/// One X server for every window test of the run: the session's own DISPLAY when there is one, else a
/// private Xvfb, else SDL's offscreen driver (still a real GL context, just no X window).
/// </summary>
internal static class DisplayServer
{
    private static readonly object gate = new();
    private static Process? xvfb;
    private static string? display;
    private static bool resolved;
    private static string? whyNot;

    /// <summary>Environment variables a child game needs to open its window.</summary>
    public static IReadOnlyDictionary<string, string> Environment
    {
        get
        {
            lock (gate)
            {
                if (!resolved)
                    Resolve();
                var env = new Dictionary<string, string>();
                if (display != null)
                    env["DISPLAY"] = display;
                else
                    env["SDL_VIDEODRIVER"] = "offscreen";
                // No sound card on test machines: a null output keeps the audio path real but silent.
                env["ALSOFT_DRIVERS"] = "null";
                return env;
            }
        }
    }

    public static string Description
    {
        get
        {
            lock (gate)
            {
                if (!resolved)
                    Resolve();
                return display != null ? "X display " + display : "SDL offscreen" + (whyNot != null ? " (" + whyNot + ")" : "");
            }
        }
    }

    private static void Resolve()
    {
        resolved = true;
        string? existing = System.Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            display = existing;
            return;
        }
        string? exe = FindOnPath("Xvfb");
        if (exe == null)
        {
            whyNot = "no Xvfb on the PATH";
            return;
        }
        try
        {
            var psi = new ProcessStartInfo(exe)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" })
                psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var readLine = p.StandardOutput.ReadLineAsync();
            if (readLine.Wait(TimeSpan.FromSeconds(15)) && int.TryParse(readLine.Result, out int n))
            {
                xvfb = p;
                display = ":" + n;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
                return;
            }
            whyNot = "Xvfb gave no display number";
            p.Kill();
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // Fall back to the offscreen driver.
            whyNot = "Xvfb did not start: " + ex.Message;
        }
    }

    private static void Stop()
    {
        try
        {
            xvfb?.Kill();
        }
        catch (InvalidOperationException)
        {
        }
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            if (dir.Length == 0)
                continue;
            string p = Path.Combine(dir, name);
            if (File.Exists(p))
                return p;
        }
        return null;
    }
}
