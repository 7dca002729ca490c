using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tallygrid.Engine.Rendering;

/// <summary>Draws world-space quads and text through one SpriteBatch, mapping world units to pixels.</summary>
public sealed class Renderer
{
    private readonly SpriteBatch batch;
    private Camera camera = new();
    private Texture2D? white;

    public GraphicsDevice Device { get; }

    public Renderer(GraphicsDevice device)
    {
        Device = device;
        batch = new SpriteBatch(device);
    }

    public Camera Camera => camera;
    public float PixelsPerUnit => camera.PixelsPerUnit;

    public Texture2D White
    {
        get
        {
            if (white == null)
            {
                white = new Texture2D(Device, 1, 1);
                white.SetData(new[] { Color.White });
            }
            return white;
        }
    }

    public void Begin(Camera cam)
    {
        camera = cam;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
    }

    public void End() => batch.End();

    /// <summary>
    /// Draws <paramref name="src"/> of a texture stretched over the local rectangle whose top-left corner is
    /// <paramref name="topLeft"/> (local units, y up) and whose size is <paramref name="size"/>.
    /// </summary>
    public void DrawQuad(Texture2D texture, Rectangle src, in Affine world, Vector2 topLeft, Vector2 size, Color color)
    {
        if (src.Width <= 0 || src.Height <= 0 || size.X <= 0 || size.Y <= 0)
            return;
        float sx = world.ScaleX, sy = world.ScaleY;
        if (sx == 0 || sy == 0)
            return;
        float ppu = camera.PixelsPerUnit;
        Vector2 pos = camera.WorldToPixel(world.Apply(topLeft));
        float rot = -MathHelper.ToRadians(world.RotationDegrees);
        var effects = SpriteEffects.None;
        if (sy < 0)
        {
            sy = -sy;
            effects = SpriteEffects.FlipVertically;
        }
        var scale = new Vector2(sx * size.X * ppu / src.Width, sy * size.Y * ppu / src.Height);
        batch.Draw(texture, pos, src, color, rot, Vector2.Zero, scale, effects, 0f);
    }

    public void DrawRect(in Affine world, Vector2 topLeft, Vector2 size, Color color)
        => DrawQuad(White, new Rectangle(0, 0, 1, 1), world, topLeft, size, color);

    /// <summary>Draws one line of text with its top-left at local <paramref name="topLeft"/>; <paramref name="scale"/> maps font pixels to screen pixels.</summary>
    public void DrawText(SpriteFontBase font, string text, in Affine world, Vector2 topLeft, float scale, Color color)
    {
        Vector2 pos = camera.WorldToPixel(world.Apply(topLeft));
        float rot = -MathHelper.ToRadians(world.RotationDegrees);
        font.DrawText(batch, text, pos, color, rot, Vector2.Zero, new Vector2(scale, scale));
    }
}
