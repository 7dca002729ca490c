using Tallygrid.Data;
using Tallygrid.Progress;
using Tallygrid.Screens;
using Tallygrid.UI;
using Tallygrid.Services;

namespace Tallygrid.Tests;

/// <summary>
/// The managers' single instances as a test found them. A fixture that builds its own application
/// captures them first and restores them when it is disposed, so no test leaves its managers behind.
/// </summary>
internal sealed class ManagerStatics
{
    private readonly AppMan? app = AppMan.ins;
    private readonly DataMan? data = DataMan.ins;
    private readonly GameMan? game = GameMan.ins;
    private readonly SoundMan? sound = SoundMan.ins;
    private readonly ObjectMan? objects = ObjectMan.ins;
    private readonly SaveMan? save = SaveMan.ins;
    private readonly FirebaseMan? firebase = FirebaseMan.ins;
    private readonly Tallygrid.UI.Console? console = Tallygrid.UI.Console.ins;
    private readonly CrashReporter? crash = CrashReporter.ins;
    private readonly PopupWarning? warning = PopupWarning.ins;
    private readonly PopupGift? gift = PopupGift.ins;
    private readonly AchieveMan? achieve = AchieveMan.ins;
    private readonly GPGMan? gpg = GPGMan.ins;
    private readonly AdMan? ads = AdMan.ins;
    private readonly ILeaderboardSink? leaderboards = Leaderboards.sink;

    private ManagerStatics()
    {
    }

    public static ManagerStatics Capture() => new();

    /// <summary>The save store that was current before the fixture built its own.</summary>
    public SaveMan? Save => save;

    public void Restore()
    {
        AppMan.ins = app;
        DataMan.ins = data;
        GameMan.ins = game;
        SoundMan.ins = sound;
        ObjectMan.ins = objects;
        SaveMan.ins = save;
        FirebaseMan.ins = firebase;
        Tallygrid.UI.Console.ins = console;
        CrashReporter.ins = crash;
        PopupWarning.ins = warning;
        PopupGift.ins = gift;
        AchieveMan.ins = achieve;
        GPGMan.ins = gpg;
        AdMan.ins = ads;
        Leaderboards.sink = leaderboards;
    }
}
