using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Progress;
using Tallygrid.Services;
using Tallygrid.UI;

namespace Tallygrid.UI;

/// <summary>
/// The developer console: a log every manager writes to and a one-line command input, drawn over the
/// top of the screen on the persistent overlay. Outside Release builds the log grows for the whole run
/// (the view shows its tail; Page Up and Page Down scroll back) and goes to log.txt in the data folder
/// too. In Release builds logging costs a field check and the overlay cannot be opened.
/// </summary>
public sealed class Console : Entity
{
    public const string LOG_FILE = "log.txt";
    public const string UNKNOWN_COMMAND = "Console - Unknown command.";

    public static Console? ins;

    public readonly Label tmpLog;
    public readonly TextField inputField;
    public readonly Button btnClose;

    /// <summary>The whole log of the run, one line per message; never trimmed.</summary>
    public readonly StringBuilder sb = new();

    /// <summary>Shows rewarded ad type N; set by the advertising manager when there is one.</summary>
    public Action<int>? showRewarded;

    private const float PANEL_SHARE = 0.58f;
    private const float MARGIN = 0.25f;
    private const float HEADER_H = 0.8f;
    private const float INPUT_H = 0.62f;
    private const float LOG_FONT = 0.25f;
    private const float INPUT_FONT = 0.3f;
    private const float CLOSE_W = 0.62f;

    private static readonly Color PanelColor = new(12, 14, 19, 240);
    private static readonly Color RuleColor = new(64, 70, 84);
    private static readonly Color TitleColor = new(150, 162, 180);
    private static readonly Color LogColor = new(222, 228, 236);
    private static readonly Color InputColor = new(38, 43, 55);
    private static readonly Color ButtonColor = new(52, 58, 72);

    private readonly Sprite panel;
    private readonly Sprite rule;
    private readonly Sprite edge;
    private readonly Label title;
    private readonly Label hint;

    // Log lines may come from any thread (a crash handler, a service callback); the view is rebuilt
    // on the main thread from what they appended.
    private readonly object gate = new();
    private readonly List<int> lineStarts = new();
    private bool viewDirty = true;
    private int scrollBack;
    private float logHeight;
    private DesignArea laidOut;

    private readonly string? logFile;
    private StreamWriter? writer;
    private bool fileFailed;

    /// <param name="dataDir">The data folder for log.txt; null keeps the log on screen only.</param>
    // The engine-side trail shows its lines here.
    static Console() => DevLog.Display = Show;

    public Console(string? dataDir = null) : base("Console")
    {
        var previous = ins;
        // One console per application; the one of an earlier application lets go of log.txt.
        if (ManagerRegistry.Claim(ref ins, this) && previous != this)
            previous?.CloseFile();
        Active = false;
        Anchor = Anchor.Top;
        // Open, it holds the keys: the input first, the screen beneath out of reach.
        FocusLayer = true;
        logFile = dataDir == null ? null : Path.Combine(dataDir, LOG_FILE);

        var assets = AssetStore.Current;
        var logFont = assets != null && assets.Exists("Fonts/Quicksand-Medium.ttf") ? assets.GetFont("Fonts/Quicksand-Medium.ttf") : null;

        panel = Add(new Sprite("Panel") { FillWhenMissing = true, Color = PanelColor, Pivot = new Vector2(0.5f, 1f) });
        rule = Add(new Sprite("Rule") { FillWhenMissing = true, Color = RuleColor });
        edge = Add(new Sprite("Edge") { FillWhenMissing = true, Color = RuleColor });
        title = Add(new Label("Title", "Developer console", 0.3f) { HAlign = HAlign.Left, Color = TitleColor });
        hint = Add(new Label("Hint", "PgUp / PgDn scroll", 0.22f) { HAlign = HAlign.Right, Color = TitleColor });
        tmpLog = Add(new Label("Log", "", LOG_FONT) { HAlign = HAlign.Left, VAlign = VAlign.Top, Color = LogColor, Font = logFont, LineSpacing = 1.05f });
        inputField = Add(new TextField("Input", new Vector2(4f, INPUT_H), INPUT_FONT));
        inputField.Background.Color = InputColor;
        inputField.Text.Color = Color.White;
        inputField.Submitted += OnSubmit;
        inputField.FocusPriority = 1;

        var closeBg = new Sprite("Bg") { FillWhenMissing = true, Color = ButtonColor, Size = new Vector2(CLOSE_W, CLOSE_W) };
        btnClose = Add(new Button("BtnClose", closeBg) { HitArea = RectF.Centered(new Vector2(CLOSE_W, CLOSE_W)) });
        btnClose.Add(closeBg);
        btnClose.Add(new Sprite("Icon", "Sprites/UI/close") { Size = new Vector2(CLOSE_W * 0.5f, CLOSE_W * 0.5f), Color = LogColor });
        btnClose.RefreshTint();
        btnClose.Clicked += ToggleOpen;

        // What was logged before the console existed (content, save store, profile) belongs to this run too.
        if (IsOn)
        {
            foreach (var line in DevLog.Lines)
                Append(line);
        }
    }

    /// <summary>Logging is on unless the build is a Release build.</summary>
    public static bool IsOn => AppMan.ins is not { releaseStatus: AppMan.ReleaseStatus.Release };

    public bool isOpen => Active;

    // ---- Logging ------------------------------------------------------------------------------

    /// <summary>Appends one line to the log (and the engine log and log.txt); nothing in Release.</summary>
    public static void Log(string str)
    {
        if (IsOn)
            Write(str);
    }

    /// <summary>As <see cref="Log(string)"/>; in Release the interpolated text is not even built.</summary>
    public static void Log(ref LogText str)
    {
        if (str.Enabled)
            Write(str.ToStringAndClear());
    }

    /// <summary>A line that starts with the local time and millisecond: "16:04:05 123ms | message".</summary>
    public static void LogWithTime(string str)
    {
        if (IsOn)
            Write(TimePrefix() + str);
    }

    public static void LogWithTime(ref LogText str)
    {
        if (str.Enabled)
            Write(TimePrefix() + str.ToStringAndClear());
    }

    internal static string TimePrefix() => DevLog.TimePrefix();

    private static void Write(string str)
    {
        DevLog.Record(str);
        ins?.Append(str);
    }

    /// <summary>A line the engine-side trail already keeps: shown unless the build is a Release build.</summary>
    internal static void Show(string str)
    {
        if (IsOn)
            ins?.Append(str);
    }

    private void Append(string str)
    {
        lock (gate)
        {
            lineStarts.Add(sb.Length);
            sb.Append(str).Append('\n');
            viewDirty = true;
            WriteFile(str);
        }
    }

    private void WriteFile(string str)
    {
        if (logFile == null || fileFailed)
            return;
        try
        {
            if (writer == null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(logFile)!);
                writer = new StreamWriter(new FileStream(logFile, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
                writer.WriteLine("---- " + DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " " + (AppMan.ins?.version ?? AppVersion.Version));
            }
            writer.WriteLine(str);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            fileFailed = true;
            CloseFile();
            // Said once, on screen only: the file is what just failed.
            Write($"Console - {LOG_FILE} cannot be written ({ex.Message}); the log stays on screen only.");
        }
    }

    /// <summary>Closes log.txt; later lines reopen it.</summary>
    public void CloseFile()
    {
        lock (gate)
        {
            try
            {
                writer?.Dispose();
            }
            catch (IOException)
            {
            }
            writer = null;
        }
    }

    // ---- Opening and input --------------------------------------------------------------------

    /// <summary>Shows or hides the overlay (only where the console is switched on), emptying the input.</summary>
    public void ToggleOpen()
    {
        if (AppMan.ins is not { CONSOLE_ON: true })
            return;
        SetOpen(!Active);
    }

    /// <summary>Gives the input the keyboard focus while the overlay is shown; screens call it when they open.</summary>
    public void Focus()
    {
        // Taking the focus drops pending keystrokes, so a field that has it keeps it (and them).
        if (Active && !inputField.IsFocused)
            inputField.Focus();
    }

    /// <summary>The input's submit: empties and refocuses the input, then runs the line.</summary>
    public void OnSubmit(string text)
    {
        inputField.Value = "";
        Focus();
        Execute(text);
    }

    private void SetOpen(bool open)
    {
        Active = open;
        inputField.Value = "";
        if (!open)
        {
            inputField.Blur();
            return;
        }
        // Above whatever joined the overlay since (covers, toasts).
        SetAsLastSibling();
        scrollBack = 0;
        viewDirty = true;
        LayoutIfNeeded();
        RefreshView();
        inputField.Focus();
    }

    internal void Close()
    {
        if (Active)
            SetOpen(false);
    }

    // ---- Commands -----------------------------------------------------------------------------

    /// <summary>The command table, set by the start-up shell: it reaches every part of the game.</summary>
    public Action<string>? commands;

    /// <summary>Runs one command line through the command table.</summary>
    public void Execute(string text) => commands?.Invoke(text ?? "");

    // ---- The view -----------------------------------------------------------------------------

    public override void Update(float dt)
    {
        LayoutIfNeeded();
        var input = Stage.Current?.Input;
        if (input != null)
        {
            int page = Math.Max(1, (int)(logHeight / LineHeight) - 2);
            if (input.KeyPressed(Keys.PageUp))
                Scroll(page);
            if (input.KeyPressed(Keys.PageDown))
                Scroll(-page);
        }
        if (viewDirty)
            RefreshView();
    }

    private void Scroll(int lines)
    {
        int count;
        lock (gate)
            count = lineStarts.Count;
        scrollBack = Math.Clamp(scrollBack + lines, 0, Math.Max(0, count - 1));
        viewDirty = true;
    }

    private float LineHeight => LOG_FONT * 1.25f * tmpLog.LineSpacing;

    private void LayoutIfNeeded()
    {
        var area = Stage.Current?.Area ?? new DesignArea(AppMan.screenW, AppMan.screenH);
        if (area == laidOut)
            return;
        laidOut = area;
        LocalPosition = area.AnchorPoint(Anchor.Top);
        float w = area.Width, h = area.Height * PANEL_SHARE;
        float left = -w * 0.5f + MARGIN, right = w * 0.5f - MARGIN, inner = w - 2 * MARGIN;

        panel.Size = new Vector2(w, h);
        // The panel takes the taps that land on it, so nothing beneath reacts to them.
        panel.HitArea = panel.LocalRect;

        float headerY = -HEADER_H * 0.5f - 0.05f;
        title.LocalPosition = new Vector2(left, headerY);
        btnClose.LocalPosition = new Vector2(right - CLOSE_W * 0.5f, headerY);
        hint.LocalPosition = new Vector2(right - CLOSE_W - 0.25f, headerY);
        rule.Size = new Vector2(w, 0.03f);
        rule.LocalPosition = new Vector2(0, -HEADER_H - 0.05f);
        edge.Size = new Vector2(w, 0.04f);
        edge.LocalPosition = new Vector2(0, -h);

        float inputY = -h + MARGIN + INPUT_H * 0.5f;
        inputField.LocalPosition = new Vector2(0, inputY);
        inputField.Background.Size = new Vector2(inner, INPUT_H);
        inputField.HitArea = RectF.Centered(new Vector2(inner, INPUT_H));
        inputField.Text.LocalPosition = new Vector2(-inner * 0.5f + INPUT_FONT * 0.5f, 0);
        inputField.Text.MaxWidth = inner - INPUT_FONT;

        float logTop = -HEADER_H - 0.2f;
        float logBottom = inputY + INPUT_H * 0.5f + 0.2f;
        tmpLog.LocalPosition = new Vector2(left, logTop);
        tmpLog.WrapWidth = inner;
        logHeight = Math.Max(LineHeight, logTop - logBottom);
        viewDirty = true;
    }

    /// <summary>Shows the last lines of the log that fit above the input, wrapped to the panel.</summary>
    private void RefreshView()
    {
        viewDirty = false;
        lock (gate)
        {
            int count = lineStarts.Count;
            int end = Math.Max(0, count - scrollBack);
            if (end == 0)
            {
                tmpLog.Text = "";
                return;
            }
            // Start with as many lines as fit unwrapped, then drop the oldest while wrapping makes them too tall.
            int start = Math.Max(0, end - Math.Max(1, (int)(logHeight / LineHeight)));
            while (true)
            {
                int from = lineStarts[start];
                int to = end < count ? lineStarts[end] : sb.Length;
                tmpLog.Text = sb.ToString(from, Math.Max(0, to - from - 1));
                if (start >= end - 1 || tmpLog.TextSize.Y <= logHeight)
                    break;
                start++;
            }
        }
    }

    /// <summary>
    /// The text of an interpolated log line, built only when logging is on: in Release a call like
    /// <c>Console.Log($"Coins: {coin}")</c> formats nothing.
    /// </summary>
    [InterpolatedStringHandler]
    public ref struct LogText
    {
        private DefaultInterpolatedStringHandler inner;

        public LogText(int literalLength, int formattedCount, out bool enabled)
        {
            enabled = IsOn;
            Enabled = enabled;
            inner = enabled ? new DefaultInterpolatedStringHandler(literalLength, formattedCount, CultureInfo.InvariantCulture) : default;
        }

        public bool Enabled { get; }

        public void AppendLiteral(string value) => inner.AppendLiteral(value);

        public void AppendFormatted<T>(T value) => inner.AppendFormatted(value);

        public void AppendFormatted<T>(T value, string? format) => inner.AppendFormatted(value, format);

        public void AppendFormatted(string? value) => inner.AppendFormatted(value);

        public string ToStringAndClear() => inner.ToStringAndClear();
    }
}
