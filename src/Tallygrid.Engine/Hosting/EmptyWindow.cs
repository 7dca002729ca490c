using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tallygrid.Engine.Hosting;

/// <summary>
/// A bare window of the given size that clears itself, its first frame filling the window as the game's
/// does: what any game of this engine pays before it draws anything of its own. The start-up benchmark
/// measures the game against it.
/// </summary>
public sealed class EmptyWindow : Game
{
    private static readonly Color ClearColor = new(24, 26, 32);
    private readonly bool quitAtFirstFrame;
    private readonly bool checkFirstFrame = WindowSurface.CheckWanted;

    public EmptyWindow(int width, int height, bool vsync, bool quitAtFirstFrame)
    {
        this.quitAtFirstFrame = quitAtFirstFrame;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = vsync,
            PreferMultiSampling = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
    }

    protected override void Initialize()
    {
        StartupTimeline.Mark("window and GL device");
        base.Initialize();
    }

    // Like the game's window: without this swap its first frame would cover only part of the window.
    protected override void LoadContent() => WindowSurface.SwapWhileHidden(GraphicsDevice, Color.Black);

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(ClearColor);
        if (checkFirstFrame && !StartupTimeline.Done)
            WindowSurface.ReportCoverage(GraphicsDevice, ClearColor);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (StartupTimeline.Done)
            return;
        StartupTimeline.MarkFirstFrame("first frame");
        if (quitAtFirstFrame)
            Exit();
    }
}
