using System.Globalization;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Engine.Hosting;

namespace Tallygrid;

internal static class Program
{
    private static int Main(string[] args)
    {
        // Every number the game shows, saves or exchanges uses "." whatever the machine's locale.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;

        AppConfig config;
        AutomationScript? script = null;
        try
        {
            config = CommandLine.Parse(args);
            var content = AppBoot.LoadContent(config);
            if (config.Play != null)
                CommandLine.Validate(config.Play, content.modeDataList);
            if (config.ScriptFile != null)
                script = LoadScript(config.ScriptFile);
        }
        catch (UsageException ex)
        {
            Console.Error.WriteLine("tallygrid: " + ex.Message);
            return 2;
        }
        catch (ContentLoadException ex)
        {
            Console.Error.WriteLine("tallygrid: " + ex.Message);
            return 3;
        }

        if (config.Bench)
            return Bench.Run(config);

        var stage = AppBoot.CreateStage(config);
        stage.Scenes.LoadScene("Game", async: true);
        var options = new HostOptions
        {
            Title = "Tallygrid",
            WindowWidth = config.WindowWidth,
            WindowHeight = config.WindowHeight,
            VSync = config.VSync,
            Script = script,
        };
        using var host = new GameHost(stage, options);
        host.Run();
        return host.ExitCode;
    }

    private static AutomationScript LoadScript(string file)
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"script \"{file}\" cannot be read: {ex.Message}");
        }
        try
        {
            return AutomationScript.Parse(text);
        }
        catch (ScriptException ex)
        {
            throw new UsageException($"script \"{file}\" {ex.Message}");
        }
    }
}
