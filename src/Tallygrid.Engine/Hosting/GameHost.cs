using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Tallygrid.Engine.Input;
using Tallygrid.Engine.Rendering;

namespace Tallygrid.Engine.Hosting;

/// <summary>
/// The window: steps the stage once per frame with the real mouse and keyboard (or an automation
/// script), draws it, and keeps the design area fitted when the window is resized or made full screen.
/// Only one per process.
/// </summary>
public sealed class GameHost : Game, IScriptHost
{
    private readonly Func<Stage> stageSource;
    private Stage stage = null!;
    private readonly HostOptions options;
    private readonly GraphicsDeviceManager graphics;
    private ScriptRunner? script;
    private Renderer? renderer;
    private FramePacer? pacer;
    private bool presentedOnce;
    private Keys[] keyBuffer = new Keys[16];
    private int windowedW, windowedH;
    private int? lastWheel;
    private readonly ButtonPresses presses = new();
    private SdlButtonWatch? buttonWatch;
    private readonly FrameSkipper? skipper;

    public int ExitCode { get; private set; }

    // Before MonoGame's own constructor starts SDL.
    static GameHost() => NativeLibraries.PreloadWindowing();

    public GameHost(Stage stage, HostOptions options)
        : this(() => stage, options)
    {
    }

    /// <summary>
    /// A window whose stage is still being built elsewhere: SDL, the window and the GL device come up
    /// meanwhile, and <paramref name="stageSource"/> is asked for the stage (and may wait for it) once they
    /// are, before the window is shown. What it throws ends <see cref="Game.Run()"/>.
    /// </summary>
    public GameHost(Func<Stage> stageSource, HostOptions options)
    {
        this.stageSource = stageSource;
        this.options = options;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.WindowWidth,
            PreferredBackBufferHeight = options.WindowHeight,
            SynchronizeWithVerticalRetrace = options.VSync,
            PreferMultiSampling = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        if (options.SkipUnchangedFrames)
            skipper = new FrameSkipper();
    }

    public Stage Stage => stage;
    public GraphicsDevice Device => GraphicsDevice;

    protected override void Initialize()
    {
        // SDL, the window and the GL device are up by now.
        StartupTimeline.Mark("window and GL device");
        // While the worker finishes building the game, this thread readies the sprite shader in the driver,
        // which the first draw would otherwise wait for.
        renderer = new Renderer(GraphicsDevice);
        renderer.WarmUp();
        StartupTimeline.Mark("shader warm-up");
        stage = stageSource();
        StartupTimeline.Mark("waiting for the game");
        if (options.Script != null)
            script = new ScriptRunner(options.Script, stage, this);
        else
            buttonWatch = SdlButtonWatch.TryStart(presses);
        Window.Title = options.Title;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += (_, _) => Refit();
        Window.TextInput += (_, e) =>
        {
            if (script == null)
                stage.Input.TypeChar(e.Character);
        };
        base.Initialize();
        Clipboard.WindowOpen = true;
        Refit();
        if (options.CapFrameRate)
            pacer = new FramePacer(DisplayRate.Query());
    }

    /// <summary>The renderer of the window, once the device exists.</summary>
    public Renderer? Renderer => renderer;

    /// <summary>The frame rate the window is capped at; 0 when uncapped.</summary>
    public int FrameRateCap => pacer?.Rate ?? 0;

    protected override void LoadContent()
    {
        stage.Assets.Device = GraphicsDevice;
        WindowSurface.SwapWhileHidden(GraphicsDevice, stage.ClearColor);
        options.Loaded?.Invoke();
        StartupTimeline.Mark("window and GL device");
    }

    private void Refit()
    {
        var pp = GraphicsDevice.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        var bounds = Window.ClientBounds;
        if (bounds.Width > 0 && bounds.Height > 0 && (bounds.Width != w || bounds.Height != h) && !graphics.IsFullScreen)
        {
            graphics.PreferredBackBufferWidth = bounds.Width;
            graphics.PreferredBackBufferHeight = bounds.Height;
            graphics.ApplyChanges();
            w = bounds.Width;
            h = bounds.Height;
        }
        stage.FitWindow(w, h);
        skipper?.NoteSize(w, h);
    }

    public void ToggleFullScreen()
    {
        if (!graphics.IsFullScreen)
        {
            windowedW = graphics.PreferredBackBufferWidth;
            windowedH = graphics.PreferredBackBufferHeight;
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            graphics.PreferredBackBufferWidth = mode.Width;
            graphics.PreferredBackBufferHeight = mode.Height;
            graphics.IsFullScreen = true;
        }
        else
        {
            graphics.IsFullScreen = false;
            graphics.PreferredBackBufferWidth = windowedW;
            graphics.PreferredBackBufferHeight = windowedH;
        }
        graphics.ApplyChanges();
        stage.FitWindow(graphics.PreferredBackBufferWidth, graphics.PreferredBackBufferHeight);
        skipper?.NoteSize(graphics.PreferredBackBufferWidth, graphics.PreferredBackBufferHeight);
    }

    /// <summary>Resizes the window's drawing area (scripts use it to check the fitting).</summary>
    public void Resize(int width, int height)
    {
        graphics.PreferredBackBufferWidth = width;
        graphics.PreferredBackBufferHeight = height;
        graphics.ApplyChanges();
        stage.FitWindow(width, height);
        skipper?.NoteSize(width, height);
    }

    protected override void Dispose(bool disposing)
    {
        buttonWatch?.Dispose();
        buttonWatch = null;
        base.Dispose(disposing);
    }

    public void Quit(int exitCode)
    {
        ExitCode = exitCode;
        Exit();
    }

    protected override void Update(GameTime gameTime)
    {
        // The one update that runs before the window shows must not hold back the first frame by an interval.
        if (presentedOnce)
            pacer?.Wait();
        float dt = (float)gameTime.ElapsedGameTime.TotalSeconds;
        // Clamp long stalls (window drags, debugger) so timers never jump by seconds at once.
        dt = Math.Clamp(dt, 0f, 0.1f);
        if (script != null)
        {
            script.BeforeStep(dt);
        }
        else
        {
            ReadDevices();
            // A scripted run is driven by its script, whatever window has the desktop's focus.
            stage.SetFocus(IsActive);
        }
        skipper?.NoteFocus(stage.HasFocus);
        if (stage.Input.KeyPressed(Keys.F11))
            ToggleFullScreen();
        if (!StartupTimeline.Done)
            StartupTimeline.Mark("window and GL device");
        if (options.DrawInstead == null)
            stage.Step(dt);
        base.Update(gameTime);
        if (!StartupTimeline.Done)
            StartupTimeline.Mark("first update");
    }

    private void ReadDevices()
    {
        var mouse = Mouse.GetState(Window);
        int x = mouse.X, y = mouse.Y;
        bool left = mouse.LeftButton == Microsoft.Xna.Framework.Input.ButtonState.Pressed;
        bool right = mouse.RightButton == Microsoft.Xna.Framework.Input.ButtonState.Pressed;
        // Every press and release reported since the last read gets a frame of its own, where it happened.
        left = presses.Held(ButtonPresses.LEFT, left, ref x, ref y);
        right = presses.Held(ButtonPresses.RIGHT, right, ref x, ref y);
        var pixel = new Vector2(x, y);
        bool inside = IsActive && x >= 0 && y >= 0 && x < stage.Camera.PixelWidth && y < stage.Camera.PixelHeight;
        stage.Input.SetPointer(stage.Camera.PixelToWorld(pixel), left, right, inside);
        // The wheel value is a running total, 120 a notch; the first reading only sets the base.
        if (lastWheel is int w && inside)
            stage.Input.AddWheel((mouse.ScrollWheelValue - w) / 120f);
        lastWheel = mouse.ScrollWheelValue;
        var kb = Keyboard.GetState();
        int n = kb.GetPressedKeyCount();
        if (n > keyBuffer.Length)
            keyBuffer = new Keys[n * 2];
        kb.GetPressedKeys(keyBuffer);
        stage.Input.SetKeys(keyBuffer.AsSpan(0, n));
        // Any movement of the devices draws the next frame, whatever it shows.
        int buttons = (left ? 1 : 0)
            | (right ? 2 : 0)
            | (mouse.MiddleButton == Microsoft.Xna.Framework.Input.ButtonState.Pressed ? 4 : 0);
        skipper?.NoteDevices(x, y, buttons, mouse.ScrollWheelValue, n);
    }

    /// <summary>Frames left undrawn because they would have looked like the one on screen.</summary>
    public long SkippedFrames => skipper?.Skipped ?? 0;

    /// <summary>Frames drawn and presented since the window opened (every one when nothing is skipped).</summary>
    public long DrawnFrames => skipper?.Drawn ?? drawnWithoutSkipper;

    private long drawnWithoutSkipper;

    protected override bool BeginDraw()
    {
        if (!base.BeginDraw())
            return false;
        if (skipper == null || renderer == null)
            return true;
        // A screenshot reads the back buffer, so the frame it is taken of is always drawn.
        if (script?.WantsShot == true)
            skipper.Invalidate();
        return skipper.ShouldDraw(stage.Signature(renderer));
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(stage.ClearColor);
        if (options.DrawInstead is { } draw)
            draw(GraphicsDevice);
        else if (renderer != null)
            stage.Draw(renderer);
        if (!StartupTimeline.Done)
            StartupTimeline.Mark("first draw");
        script?.AfterDraw();
        options.FrameDrawn?.Invoke(gameTime.ElapsedGameTime.TotalSeconds);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        presentedOnce = true;
        if (skipper == null)
            drawnWithoutSkipper++;
        // The first frame the player sees is complete once it has been presented.
        if (!StartupTimeline.Done)
            StartupTimeline.MarkFirstFrame("present");
    }

    /// <summary>Writes the back buffer as a PNG file (folders are created).</summary>
    public void SaveScreenshot(string file)
    {
        int w = GraphicsDevice.PresentationParameters.BackBufferWidth;
        int h = GraphicsDevice.PresentationParameters.BackBufferHeight;
        var data = new Color[w * h];
        GraphicsDevice.GetBackBufferData(data);
        for (int i = 0; i < data.Length; i++)
            data[i].A = 255;
        string? dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        using var tex = new Texture2D(GraphicsDevice, w, h);
        tex.SetData(data);
        using var stream = File.Create(file);
        tex.SaveAsPng(stream, w, h);
    }
}
