using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tallygrid.Engine.Hosting;

/// <summary>
/// A bare window of the given size that clears itself: what any game of this engine pays before it
/// draws anything of its own. The start-up benchmark measures the game against it.
/// </summary>
public sealed class EmptyWindow : Game
{
    private readonly bool quitAtFirstFrame;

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

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(24, 26, 32));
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
