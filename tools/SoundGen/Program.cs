using System.Globalization;
using Tallygrid.SoundGen;

// Regenerates the game's sounds.
// Usage: dotnet run --project tools/SoundGen -- <repo-root> [--only NAME[,NAME...]] [--no-music] [--voices [--wav]] [--report]
//   (no option)  every effect and the music loop into content/Sounds
//   --only       just the named sounds ("music" included)
//   --no-music   skip the music loop (it takes the longest)
//   --voices     only the tutorial's voice lines into content/Voices (needs espeak-ng and sox);
//                Ogg Vorbis, or 16-bit WAV with --wav
//   --report     print duration, peak and RMS of every file written
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
if (args.Length < 1 || args[0].StartsWith("--", StringComparison.Ordinal))
{
    Console.Error.WriteLine("usage: SoundGen <repo-root> [--only NAME[,NAME...]] [--no-music] [--voices] [--report]");
    return 2;
}
string root = Path.GetFullPath(args[0]);
if (!File.Exists(Path.Combine(root, "Tallygrid.sln")))
{
    Console.Error.WriteLine($"not the repository root: {root}");
    return 2;
}
bool voices = args.Contains("--voices");
bool report = args.Contains("--report");
bool noMusic = args.Contains("--no-music");
HashSet<string>? only = null;
for (int i = 1; i < args.Length; i++)
    if (args[i] == "--only" && i + 1 < args.Length)
        only = new HashSet<string>(args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries), StringComparer.Ordinal);

if (voices)
    return Voices.Make(root, wav: args.Contains("--wav"));

string dir = Path.Combine(root, "content", "Sounds");
Directory.CreateDirectory(dir);
foreach (var fx in Effects.All)
{
    if (only != null && !only.Contains(fx.Name))
        continue;
    var s = Master.Finish(fx.Make(), fx.PeakDb);
    WavFile.Write(Path.Combine(dir, fx.Name + ".wav"), s);
    Say(fx.Name + ".wav", s);
}

if (!noMusic && (only == null || only.Contains("music")))
{
    var music = Music.Render();
    // Music sits well under the effects: its peak at -10 dBFS. No fades: the loop has no ends.
    music.Scale(Dsp.Db(-10) / music.Peak());
    string wav = Path.Combine(dir, "music.wav");
    string ogg = Path.Combine(dir, "music.ogg");
    if (Tool.CanEncodeOgg())
    {
        string tmp = Path.Combine(Path.GetTempPath(), "soundgen-music-" + Environment.ProcessId + ".wav");
        WavFile.Write(tmp, music);
        try
        {
            Tool.EncodeOgg(tmp, ogg, quality: 4);
        }
        finally
        {
            File.Delete(tmp);
        }
        File.Delete(wav);
        Say("music.ogg", music);
    }
    else
    {
        Console.Error.WriteLine("no Ogg Vorbis encoder here (Debian: apt-get install vorbis-tools); writing music.wav");
        WavFile.Write(wav, music);
        File.Delete(ogg);
        Say("music.wav", music);
    }
}
return 0;

void Say(string file, Sound s)
{
    if (!report)
    {
        Console.WriteLine("wrote " + file);
        return;
    }
    var (peak, rms, loudest) = Master.Measure(s);
    Console.WriteLine($"{file,-18} {s.Seconds,6:0.000} s  {(s.Stereo ? "stereo" : "mono  ")}  peak {peak,6:0.0} dBFS  rms {rms,6:0.0} dBFS  loudest 50 ms {loudest,6:0.0} dBFS");
}
