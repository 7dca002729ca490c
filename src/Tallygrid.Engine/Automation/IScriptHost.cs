namespace Tallygrid.Engine;

/// <summary>What a script asks of the window it drives, beyond the stage: so a script can also be played headless.</summary>
internal interface IScriptHost
{
    void Quit(int exitCode);
    void SaveScreenshot(string file);
    void Resize(int width, int height);
}
