using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tallygrid.SoundGen;

/// <summary>
/// The tutorial's voice lines: every step of content/Data/HowtoData.json with a "voice" name is
/// spoken by espeak-ng and cleaned up by sox (band-limited, silence trimmed at both ends, a touch of
/// room, normalised) into content/Voices/NAME.ogg, 22.05 kHz mono (Ogg Vorbis keeps a line near
/// 60 KB where the WAV is ten times that), or NAME.wav, 16-bit, when asked or when there is no
/// Ogg encoder. The game loads either.
/// </summary>
internal static partial class Voices
{
    /// <summary>A clear, friendly voice at an unhurried pace.</summary>
    public const string Voice = "en-us+f3";
    public const int WordsPerMinute = 150;
    public const int Pitch = 50;

    public sealed record Line(string Name, string Text);

    public static List<Line> Read(string howtoJson)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(howtoJson));
        var lines = new List<Line>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var howto in doc.RootElement.GetProperty("howtoList").EnumerateArray())
        {
            if (!howto.TryGetProperty("steps", out var steps) || steps.ValueKind != JsonValueKind.Array)
                continue;
            foreach (var step in steps.EnumerateArray())
            {
                string voice = step.TryGetProperty("voice", out var v) ? v.GetString() ?? "" : "";
                string text = step.TryGetProperty("text", out var t) ? t.GetString() ?? "" : "";
                if (voice.Length > 0 && text.Length > 0 && seen.Add(voice))
                    lines.Add(new Line(voice, text));
            }
        }
        return lines;
    }

    /// <summary>
    /// The text as it should be read aloud: the board's operators become words ("2 x 3" is
    /// "2 times 3", "+2" is "plus 2", "x3" is "times 3", "24 / 3" is "24 divided by 3") and the
    /// binary rows' digits are read one by one.
    /// </summary>
    public static string Speakable(string text)
    {
        string s = text;
        // Binary rows are read digit by digit: "read 101" is "read one zero one".
        s = ReadDigits().Replace(s, m => m.Groups[1].Value + " " + string.Join(' ', m.Groups[2].Value.Select(c => c == '0' ? "zero" : "one")));
        for (string before = ""; before != s;)
        {
            before = s;
            s = TimesBetween().Replace(s, "$1 times $2");
        }
        s = SignedNumber().Replace(s, m => (m.Groups[1].Value switch
        {
            "+" => "plus ",
            "-" => "minus ",
            "x" or "×" => "times ",
            _ => "divided by ",
        }) + m.Groups[2].Value);
        s = s.Replace(" + ", " plus ", StringComparison.Ordinal)
             .Replace(" - ", " minus ", StringComparison.Ordinal)
             .Replace(" = ", " equals ", StringComparison.Ordinal)
             .Replace(" / ", " divided by ", StringComparison.Ordinal)
             .Replace(" × ", " times ", StringComparison.Ordinal);
        return s;
    }

    [GeneratedRegex(@"\b(reads?|read it) ([01]{2,})\b")]
    private static partial Regex ReadDigits();

    [GeneratedRegex(@"(\d)\s*[x×]\s*(\d)")]
    private static partial Regex TimesBetween();

    [GeneratedRegex(@"(?<![\w])([+\-x×/])(\d+)")]
    private static partial Regex SignedNumber();

    public static int Make(string root, bool wav)
    {
        string json = Path.Combine(root, "content", "Data", "HowtoData.json");
        string outDir = Path.Combine(root, "content", "Voices");
        if (!Tool.Exists("espeak-ng") || !Tool.Exists("sox"))
        {
            Console.Error.WriteLine("voices need espeak-ng and sox (Debian: apt-get install espeak-ng sox)");
            return 4;
        }
        var lines = Read(json);
        Directory.CreateDirectory(outDir);
        if (!wav && !Tool.CanEncodeOgg())
        {
            Console.Error.WriteLine("no Ogg Vorbis encoder here (Debian: apt-get install vorbis-tools); writing WAV");
            wav = true;
        }
        string ext = wav ? ".wav" : ".ogg";
        string tmp = Path.Combine(Path.GetTempPath(), "soundgen-voice-" + Environment.ProcessId + ".wav");
        string cleaned = Path.Combine(Path.GetTempPath(), "soundgen-voice-" + Environment.ProcessId + "-clean.wav");
        try
        {
            foreach (var line in lines)
            {
                string file = Path.Combine(outDir, line.Name + ext);
                File.Delete(Path.Combine(outDir, line.Name + (wav ? ".ogg" : ".wav")));
                string speech = Speakable(line.Text);
                Tool.Run("espeak-ng", "-v", Voice, "-s", WordsPerMinute.ToString(), "-p", Pitch.ToString(), "-g", "3", "-w", tmp, speech);
                Tool.Run("sox", ["-R", "-D", tmp, "-r", "22050", "-c", "1", "-b", "16", wav ? file : cleaned,
                    "highpass", "90", "lowpass", "7000",
                    "silence", "1", "0.02", "-48d", "reverse", "silence", "1", "0.02", "-48d", "reverse",
                    "fade", "t", "0.01", "reverse", "fade", "t", "0.04", "reverse",
                    "pad", "0.05", "0.2", "reverb", "12", "50", "25", "100", "0", "-4",
                    "reverse", "fade", "t", "0.08", "reverse", "norm", "-3"]);
                if (!wav)
                    Tool.EncodeOgg(cleaned, file, quality: 3);
                Console.WriteLine($"voice {line.Name}: \"{speech}\"");
            }
        }
        finally
        {
            File.Delete(tmp);
            File.Delete(cleaned);
        }
        Console.WriteLine($"wrote {lines.Count} voice lines to {outDir}");
        return 0;
    }
}

internal static class Tool
{
    public static bool Exists(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, name)));

    public static string Run(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start " + exe);
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{exe} {string.Join(' ', args)} failed ({p.ExitCode}): {err.Result}");
        return output + err.Result;
    }

    /// <summary>A fixed stream serial number, so the same sound always encodes to the same bytes.</summary>
    private const string OggSerial = "7140";

    public static bool CanEncodeOgg() => Exists("oggenc") || SoxWritesOgg();

    /// <summary>
    /// WAV to Ogg Vorbis. oggenc is preferred: with a fixed serial number its output is the same on
    /// every run, so regenerating changes no file that did not change. sox picks a random serial.
    /// </summary>
    public static void EncodeOgg(string wav, string ogg, int quality)
    {
        if (Exists("oggenc"))
            Run("oggenc", "-Q", "-q", quality.ToString(), "-s", OggSerial, "-o", ogg, wav);
        else
            Run("sox", wav, "-C", quality.ToString(), ogg);
    }

    /// <summary>Whether this sox can write Ogg Vorbis.</summary>
    public static bool SoxWritesOgg()
    {
        if (!Exists("sox"))
            return false;
        try
        {
            string help = Run("sox", "-h");
            var line = help.Split('\n').FirstOrDefault(l => l.StartsWith("AUDIO FILE FORMATS", StringComparison.Ordinal)) ?? "";
            return line.Split(' ').Contains("ogg") || line.Split(' ').Contains("vorbis");
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
