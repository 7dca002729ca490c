/*
 * Shows a summary of the played games that match three pickers, and exports the whole history. The
 * constructor builds the entity tree, and Start hooks up the events, sets the pickers and fills
 * the screen before opening it. From then on a picker change runs Refresh, which turns the picker
 * positions into a Filter, asks the history for its statistics and hands them to the figures and
 * charts. The size picker depends on the math picker, so a new math type rebuilds the size list
 * first. The sizeChoices array links the size picker's positions to real sizes and must be
 * replaced together with its choices.
 */
using Microsoft.Xna.Framework.Input;
using System.Globalization;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Progress;
using Tallygrid.Services;
using Tallygrid.UI;

namespace Tallygrid.Screens;

/// <summary>
/// The player's record for one math type, mode and board size (or every size): games played and won,
/// the win rate, the best and median solve time, hints per game, the day streaks, the solve times of
/// the last 50 wins and the games of the last 30 days. The history can be saved as a CSV file here.
/// </summary>
public sealed partial class Statistics : Scene
{
    public const string SCENE_NAME = "Statistics";
    public const string TITLE = "Statistics";
    public const string ALL_SIZES = "All sizes";
    public const string TIMES_TITLE = "Solve time, last 50 wins";
    public const string DAYS_TITLE = "Games per day, last 30 days";
    public const string NO_WINS = "No wins yet with these settings.\nSolve a board to see your times here.";
    public const string NO_GAMES = "No games in the last 30 days.";
    public const string TODAY = "Today";
    public const string EXPORTED = "History saved to\n";
    public const string EXPORT_FAILED = "The history could not be saved: ";
    public const string NO_FOLDER = "This run keeps no data folder, so there is nowhere to save the history.";

    /// <summary>The modes that keep statistics: the generated ones.</summary>
    public static readonly int[] MODES = { GameTypes.MODE_CASUAL, GameTypes.MODE_EXPERT, GameTypes.MODE_TIMED, GameTypes.MODE_ENDLESS };

    public Theme? theme;
    /// <summary>
    /// The result of the latest Refresh; null until Start has run the first one.
    /// </summary>
    public HistoryStats? stats;

    public readonly Bg bg;
    public readonly Header titleHeader;
    public readonly Footer footerBar;
    public readonly BtnText btnExport;
    public readonly Entity content;
    public readonly Entity pickers, figures, charts;
    public readonly PanelPicker pickMath, pickMode, pickSize;
    public readonly PanelFigure figPlayed, figWon, figWinRate, figBest, figMedian, figHints, figStreak, figBestStreak;
    public readonly LineChart chartTimes;
    public readonly BarChart chartDays;

    /// <summary>
    /// Emptied and refilled by each Refresh, in seconds, which is the unit the chart's axis
    /// formatter receives.
    /// </summary>
    private readonly List<float> timeValues = new(HistoryStats.RECENT_GAMES);
    /// <summary>
    /// One entry per choice of pickSize, in the same order, packed as width * 1000 + height: 5 x 7
    /// is 5007. Zero stands for all sizes. Unpacking works only while the height stays below 1000.
    /// </summary>
    private int[] sizeChoices = Array.Empty<int>();

    public Statistics() : base(SCENE_NAME)
    {
        bg = Add(new Bg());
        content = Add(new Entity("Content") { Anchor = Anchor.Center });
        pickers = content.Add(new Entity("Pickers"));
        pickMath = pickers.Add(new PanelPicker("PickMath", BlockWidth));
        pickMode = pickers.Add(new PanelPicker("PickMode", BlockWidth));
        pickSize = pickers.Add(new PanelPicker("PickSize", BlockWidth));
        figures = content.Add(new Entity("Figures"));
        figPlayed = figures.Add(new PanelFigure("FigPlayed", "Played"));
        figWon = figures.Add(new PanelFigure("FigWon", "Won"));
        figWinRate = figures.Add(new PanelFigure("FigWinRate", "Win rate"));
        figHints = figures.Add(new PanelFigure("FigHints", "Hints / game"));
        figBest = figures.Add(new PanelFigure("FigBest", "Best time"));
        figMedian = figures.Add(new PanelFigure("FigMedian", "Median time"));
        figStreak = figures.Add(new PanelFigure("FigStreak", "Day streak"));
        figBestStreak = figures.Add(new PanelFigure("FigBestStreak", "Best streak"));
        charts = content.Add(new Entity("Charts"));
        chartTimes = charts.Add(new LineChart("ChartTimes", TIMES_TITLE, new Microsoft.Xna.Framework.Vector2(BlockWidth, ChartHeight)));
        chartTimes.SetAxis(v => Util.FormatTime(v), ChartAxis.TimeCeiling);
        chartDays = charts.Add(new BarChart("ChartDays", DAYS_TITLE, new Microsoft.Xna.Framework.Vector2(BlockWidth, ChartHeight)));

        titleHeader = Add(new Header(TITLE));
        header = titleHeader;
        footerBar = Add(new Footer());
        footer = footerBar;
        btnExport = footerBar.bg.Add(new BtnText("BtnExport", "Export CSV", 2.9f, 0.85f));
        // Sets positions on the pickers, figures and charts, so it has to come after all of them
        // are created.
        LayoutBlocks();
    }

    protected override void Start()
    {
        theme = GameMan.ins?.theme;
        pickMath.Changed += _ => OnMathChanged();
        pickMode.Changed += _ => SelectAndRefresh();
        pickSize.Changed += _ => SelectAndRefresh();
        footerBar.btnBack.btn.Clicked += Back;
        btnExport.Clicked += Export;
        // Refresh reads the picker positions, so the choices have to be in place before it runs.
        InitSelection();
        Refresh();
        LayoutToArea();
        if (Stage.Current != null)
            Stage.Current.AreaChanged += OnAreaChanged;
        Open(Cover.DEFAULT_DURATION);
    }

    /// <summary>
    /// Looked up on each use; an empty array replaces missing data, so callers can test an index
    /// against its length without a null check.
    /// </summary>
    private static MathData[] MathList => DataMan.ins?.modeDataList.mathList ?? Array.Empty<MathData>();

    /// <summary>Opens on the kind of game played last, else on the next game's, else on the first.</summary>
    private void InitSelection()
    {
        var last = SaveMan.ins?.history.Last();
        var md = GameMan.ins?.modeData;
        int math = 0, mode = GameTypes.MODE_CASUAL, w = 0, h = 0;
        // A saved game counts only if its mode is one of MODES and its math type is still a valid
        // index, because both become picker positions. Otherwise the current mode data gets the
        // same test, and failing that the defaults stay: first math type, casual, all sizes.
        if (last != null && Array.IndexOf(MODES, last.modeType) >= 0 && last.mathType >= 0 && last.mathType < MathList.Length)
            (math, mode, w, h) = (last.mathType, last.modeType, last.width, last.height);
        else if (md != null && Array.IndexOf(MODES, md.modeType) >= 0 && md.mathType >= 0 && md.mathType < MathList.Length)
            (math, mode, w, h) = (md.mathType, md.modeType, md.size[0], md.size[1]);
        var names = new string[MathList.Length];
        for (int i = 0; i < names.Length; i++)
            names[i] = HistoryCsv.MathName(i);
        pickMath.SetChoices(names, math);
        var modes = new string[MODES.Length];
        for (int i = 0; i < modes.Length; i++)
            modes[i] = HistoryCsv.ModeName(MODES[i]);
        // The picker works with positions in MODES, not with mode values. The lookup finds a match
        // because both branches above checked the mode and the default is in the list.
        pickMode.SetChoices(modes, Array.IndexOf(MODES, mode));
        // Has to follow the math picker's SetChoices, since FillSizes reads the chosen math type
        // from that picker.
        FillSizes(w, h);
    }

    /// <summary>The sizes the math type offers, after "All sizes"; the one given is chosen when offered.</summary>
    private void FillSizes(int w, int h)
    {
        int math = pickMath.Index;
        // An index past the list, or a math type without sizes, leaves "All sizes" as the only
        // choice.
        var sizes = math < MathList.Length ? MathList[math].sizes ?? Array.Empty<BoardSize>() : Array.Empty<BoardSize>();
        var names = new List<string> { ALL_SIZES };
        var packed = new List<int> { 0 };
        int selected = 0;
        foreach (var s in sizes)
        {
            // An entry without exactly two numbers is skipped before either list grows, which
            // keeps names and packed in step.
            if (s.size is not { Length: 2 } wh)
                continue;
            // Runs before the name is added, so the count is the position the name is about to
            // take: 1 for the first size, after "All sizes".
            if (wh[0] == w && wh[1] == h)
                selected = names.Count;
            names.Add(wh[0].ToString(CultureInfo.InvariantCulture) + " x " + wh[1].ToString(CultureInfo.InvariantCulture));
            packed.Add(wh[0] * 1000 + wh[1]);
        }
        sizeChoices = packed.ToArray();
        pickSize.SetChoices(names.ToArray(), selected);
    }

    private void OnMathChanged()
    {
        // The same size stays chosen when the new math type offers it.
        int packed = sizeChoices.Length > pickSize.Index ? sizeChoices[pickSize.Index] : 0;
        // The old size was unpacked from the old array, which this call replaces, so it had to be
        // read first. 5007 gives 5 and 7; "All sizes" gives 0 and 0.
        FillSizes(packed / 1000, packed % 1000);
        SelectAndRefresh();
    }

    private void SelectAndRefresh()
    {
        SoundMan.ins?.PlaySfx("btn_3");
        Refresh();
    }

    /// <summary>What the pickers choose now.</summary>
    public HistoryFilter Filter
    {
        get
        {
            int packed = sizeChoices.Length > pickSize.Index ? sizeChoices[pickSize.Index] : 0;
            // The clamp keeps the mode lookup inside MODES whatever position the picker reports.
            // "All sizes" ends up as width 0 and height 0.
            return new HistoryFilter(pickMath.Index, MODES[Math.Clamp(pickMode.Index, 0, MODES.Length - 1)], packed / 1000, packed % 1000);
        }
    }

    /// <summary>Reads the statistics of the chosen games and shows them.</summary>
    public void Refresh()
    {
        var filter = Filter;
        var now = AppClock.Now();
        // Without a save manager an empty builder supplies the result, so the code below needs no
        // separate path.
        var s = SaveMan.ins?.history.Stats(filter, now) ?? new HistoryStatsBuilder(now).Build();
        stats = s;
        var inv = CultureInfo.InvariantCulture;
        // With no games played, the win rate and the hints per game show a dash instead of a
        // number.
        bool any = s.played > 0;
        figPlayed.Value = s.played.ToString(inv);
        figWon.Value = s.won.ToString(inv);
        // The rate is a fraction, so 0.67 shows as 67%. Math.Round takes halves to the even
        // number: 62.5 becomes 62.
        figWinRate.Value = any ? Math.Round(s.winRate * 100).ToString(inv) + "%" : "-";
        figHints.Value = any ? s.hintsPerGame.ToString("0.#", inv) : "-";
        // Both times are null when there is none to report, which is separate from the played
        // count: games without a win still show a dash here.
        figBest.Value = s.bestTime is { } best ? FormatDuration(best) : "-";
        figMedian.Value = s.medianTime is { } median ? FormatDuration(median) : "-";
        figStreak.Value = s.currentStreak.ToString(inv);
        figBestStreak.Value = s.bestStreak.ToString(inv);
        timeValues.Clear();
        foreach (var t in s.recentTimes)
            timeValues.Add((float)t.TotalSeconds);
        chartTimes.SetValues(timeValues, NO_WINS);
        chartDays.SetValues(s.perDay, s.firstDay.ToString("MMM d", inv), TODAY, NO_GAMES);
    }

    /// <summary>Minutes and seconds, like the game's clocks ("1:05").</summary>
    public static string FormatDuration(TimeSpan t) => Util.FormatTime((float)Math.Round(t.TotalSeconds));

    /// <summary>Writes every game to tallygrid-history.csv in the data folder and says where.</summary>
    public void Export()
    {
        if (!isActive)
            return;
        SoundMan.ins?.PlaySfx("btn_1");
        string? dir = AppMan.ins?.dataDir;
        var history = SaveMan.ins?.history;
        // A missing folder and a missing history end in the same message, before any path is
        // built.
        if (dir == null || history == null)
        {
            PopupWarning.ins?.Show(NO_FOLDER);
            return;
        }
        string path = Path.Combine(dir, HistoryCsv.FILE_NAME);
        // Only I/O and access errors turn into a message for the player; any other exception
        // passes on to the caller.
        try
        {
            // Takes the complete history, whatever the pickers show.
            HistoryCsv.Write(path, history.All(out _));
            DevLog.LogWithTime("Statistics: the history was saved to \"" + path + "\"");
            PopupWarning.ins?.Show(EXPORTED + path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            DevLog.LogWithTime("Statistics: the history could not be saved to \"" + path + "\": " + ex.Message);
            PopupWarning.ins?.Show(EXPORT_FAILED + ex.Message);
        }
    }

    public void Back()
    {
        // Both the footer button and the Escape key lead here, so this check covers the two of
        // them.
        if (!isActive)
            return;
        SoundMan.ins?.PlaySfx("btn_2");
        OpenScene(MainMenu.SCENE_NAME, Cover.DEFAULT_DURATION);
    }

    protected override void Tick(float dt)
    {
        if (isActive && Stage.Current?.Input.KeyPressed(Keys.Escape) == true)
            Back();
    }

    /// <summary>
    /// A named method rather than a lambda, so that OnDestroy can remove the very handler that
    /// Start added.
    /// </summary>
    private void OnAreaChanged(DesignArea area) => LayoutToArea();

    protected override void OnDestroy()
    {
        // The stage's event would otherwise keep a reference to this scene and go on laying it out
        // after it is destroyed.
        if (Stage.Current != null)
            Stage.Current.AreaChanged -= OnAreaChanged;
    }
}
