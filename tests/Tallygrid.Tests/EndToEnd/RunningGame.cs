using System.Diagnostics;
using System.Text;

namespace Tallygrid.Tests.EndToEnd;

/// <summary>
/// A game process started by <see cref="GameProcess"/>: its output as it comes, its process id for
/// readings from outside, and an end by SIGKILL. Disposing kills what is still running.
/// </summary>
internal sealed class RunningGame : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly StringBuilder error = new();

    /// <summary>Called with each line of standard output as it arrives (on a reader thread).</summary>
    public Action<string>? OnOutput { get; set; }

    public RunningGame(ProcessStartInfo psi)
    {
        process = new Process { StartInfo = psi };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
                return;
            lock (output)
                output.AppendLine(e.Data);
            OnOutput?.Invoke(e.Data);
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (error) error.AppendLine(e.Data); };
        process.Start();
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    public string Output
    {
        get
        {
            lock (output)
                return output.ToString();
        }
    }

    /// <summary>Resident memory in kilobytes, as the kernel counts it; 0 once the process is gone.</summary>
    public long ResidentKb()
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{process.Id}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
        }
        return 0;
    }

    /// <summary>True when the process ended within the time; its output is then complete.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
            return false;
        // The parameterless wait also drains the output readers.
        process.WaitForExit();
        return true;
    }

    /// <summary>SIGKILL (what Process.Kill sends on Linux): no handler runs, nothing is flushed or closed.</summary>
    public GameRun Kill()
    {
        bool killed = !process.HasExited;
        if (killed)
        {
            try
            {
                process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
                // It ended on its own in the meantime.
            }
        }
        process.WaitForExit();
        return killed ? Result() with { ExitCode = 137 } : Result();
    }

    public GameRun Result()
    {
        string o, e;
        lock (output)
            o = output.ToString();
        lock (error)
            e = error.ToString();
        return new GameRun(process.HasExited ? process.ExitCode : -1, o, e);
    }

    public void Dispose()
    {
        if (!process.HasExited)
            Kill();
        process.Dispose();
    }
}
