using Microsoft.Xna.Framework;

namespace Tallygrid.Engine.Rendering;

/// <summary>
/// The single orthographic camera: centred on the world origin, spanning 2 × <see cref="OrthoHalfHeight"/>
/// world units over the window's height, keeping the window's aspect.
/// </summary>
public sealed class Camera
{
    public int PixelWidth { get; private set; } = 1;
    public int PixelHeight { get; private set; } = 1;
    public float OrthoHalfHeight { get; set; } = 8f;

    public float Aspect => PixelWidth / (float)PixelHeight;
    public float PixelsPerUnit => PixelHeight / (2f * OrthoHalfHeight);

    public void SetViewport(int width, int height)
    {
        PixelWidth = Math.Max(1, width);
        PixelHeight = Math.Max(1, height);
    }

    public Vector2 WorldToPixel(Vector2 world)
    {
        float ppu = PixelsPerUnit;
        return new Vector2(PixelWidth * 0.5f + world.X * ppu, PixelHeight * 0.5f - world.Y * ppu);
    }

    public Vector2 PixelToWorld(Vector2 pixel)
    {
        float ppu = PixelsPerUnit;
        return new Vector2((pixel.X - PixelWidth * 0.5f) / ppu, (PixelHeight * 0.5f - pixel.Y) / ppu);
    }
}
