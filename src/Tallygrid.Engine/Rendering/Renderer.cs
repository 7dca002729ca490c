using Tallygrid.Engine.Hosting;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tallygrid.Engine.Rendering;

/// <summary>Draws world-space quads and text through one SpriteBatch, mapping world units to pixels.</summary>
public sealed class Renderer
{
    private readonly SpriteBatch batch = null!;
    private Camera camera = new();
    private Texture2D? white;
    private readonly Stack<Rectangle> clips = new();
    private static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    public GraphicsDevice Device { get; } = null!;

    public Renderer(GraphicsDevice device)
    {
        Device = device;
        batch = new SpriteBatch(device);
    }

    private Renderer()
    {
    }

    /// <summary>
    /// Draws a pixel with each batch setting a frame uses, so the driver has compiled and loaded the sprite
    /// shader before the first real frame. What it draws is cleared before anything is shown.
    /// </summary>
    public void WarmUp()
    {
        var pixel = new Rectangle(0, 0, 1, 1);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(White, pixel, Color.Transparent);
        batch.End();
        Device.ScissorRectangle = pixel;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, Scissored);
        batch.Draw(White, pixel, Color.Transparent);
        batch.End();
    }

    /// <summary>A renderer without a device that can only compute signatures (headless runs and tests).</summary>
    public static Renderer SignatureOnly() => new();

    public Camera Camera => camera;

    /// <summary>The figures of the frame drawn last (complete after <see cref="End"/>).</summary>
    public RenderStats Stats => stats;

    /// <summary>When set, the next frame's calls are recorded into it (then it is cleared again).</summary>
    public DrawRecording? RecordNext { get; set; }

    private RenderStats stats;
    private DrawRecording? recording;
    private object? lastTexture;

    // While signing, the draw calls only fold what they would draw into one number, drawing nothing:
    // two frames with the same signature look the same, so the second need not be drawn at all.
    private bool signing;
    private ulong signature;

    /// <summary>Starts a pass that computes the frame's signature instead of drawing it.</summary>
    public void BeginSignature(Camera cam)
    {
        camera = cam;
        clips.Clear();
        signing = true;
        signature = 0xCBF29CE484222325UL;
        Fold((ulong)cam.PixelWidth << 32 | (uint)cam.PixelHeight);
        Fold(BitConverter.SingleToUInt32Bits(cam.OrthoHalfHeight));
    }

    /// <summary>Ends the signature pass: equal values mean the frames draw the same.</summary>
    public ulong EndSignature()
    {
        signing = false;
        clips.Clear();
        return signature;
    }

    private void Fold(ulong v) => signature = System.Numerics.BitOperations.RotateLeft(signature ^ v, 29) * 0x9E3779B97F4A7C15UL;

    private void Fold(float a, float b) => Fold((ulong)BitConverter.SingleToUInt32Bits(a) << 32 | BitConverter.SingleToUInt32Bits(b));

    private void Fold(in Affine w)
    {
        Fold(w.A, w.B);
        Fold(w.C, w.D);
        Fold(w.Tx, w.Ty);
    }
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
        clips.Clear();
        stats = default;
        recording = RecordNext;
        RecordNext = null;
        recording?.Clear();
        BeginBatch(false);
    }

    public void End()
    {
        batch.End();
        recording = null;
    }

    private void BeginBatch(bool scissor)
    {
        stats.Batches++;
        lastTexture = null;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None,
            scissor ? Scissored : RasterizerState.CullNone);
    }

    /// <summary>Counts a draw of <paramref name="texture"/> (a font's atlas for texts) against the draw before it.</summary>
    private void CountTexture(object texture)
    {
        if (!ReferenceEquals(texture, lastTexture))
        {
            if (lastTexture != null)
                stats.TextureSwitches++;
            lastTexture = texture;
        }
    }

    /// <summary>
    /// Limits drawing to the window pixels covered by <paramref name="local"/> under <paramref name="world"/>
    /// (its bounding box, intersected with any clip already in force) until <see cref="PopClip"/>.
    /// Returns false, pushing nothing, when the transform is degenerate.
    /// </summary>
    public bool PushClip(in Affine world, RectF local)
    {
        if (signing)
        {
            Fold(0x636C6970UL);
            Fold(world);
            Fold(local.X, local.Y);
            Fold(local.Width, local.Height);
            bool ok = world.ScaleX != 0 && world.ScaleY != 0;
            if (ok)
                clips.Push(default);
            return ok;
        }
        if (world.ScaleX == 0 || world.ScaleY == 0)
            return false;
        var a = camera.WorldToPixel(world.Apply(new Vector2(local.X, local.Y)));
        var b = camera.WorldToPixel(world.Apply(new Vector2(local.X + local.Width, local.Y + local.Height)));
        int x0 = (int)MathF.Floor(MathF.Min(a.X, b.X)), x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X));
        int y0 = (int)MathF.Floor(MathF.Min(a.Y, b.Y)), y1 = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y));
        var rect = new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        if (clips.Count > 0)
            rect = Rectangle.Intersect(rect, clips.Peek());
        rect = Rectangle.Intersect(rect, new Rectangle(0, 0, camera.PixelWidth, camera.PixelHeight));
        batch.End();
        clips.Push(rect);
        recording?.Clip(rect);
        Device.ScissorRectangle = rect;
        BeginBatch(true);
        return true;
    }

    /// <summary>Ends the innermost clip; the one around it, if any, is in force again.</summary>
    public void PopClip()
    {
        if (clips.Count == 0)
            return;
        if (signing)
        {
            clips.Pop();
            Fold(0x706F70UL);
            return;
        }
        batch.End();
        clips.Pop();
        recording?.Unclip(clips.Count > 0 ? clips.Peek() : null);
        if (clips.Count > 0)
            Device.ScissorRectangle = clips.Peek();
        BeginBatch(clips.Count > 0);
    }

    /// <summary>
    /// Draws <paramref name="src"/> of a texture stretched over the local rectangle whose top-left corner is
    /// <paramref name="topLeft"/> (local units, y up) and whose size is <paramref name="size"/>.
    /// </summary>
    public void DrawQuad(Texture2D texture, Rectangle src, in Affine world, Vector2 topLeft, Vector2 size, Color color)
    {
        if (signing)
        {
            Fold((ulong)(uint)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(texture) << 32 | color.PackedValue);
            Fold((ulong)(uint)src.X << 48 ^ (ulong)(uint)src.Y << 32 ^ (ulong)(uint)src.Width << 16 ^ (uint)src.Height);
            Fold(world);
            Fold(topLeft.X, topLeft.Y);
            Fold(size.X, size.Y);
            return;
        }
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
        stats.Quads++;
        CountTexture(texture);
        recording?.Quad(texture, pos, src, color, rot, scale, effects);
        batch.Draw(texture, pos, src, color, rot, Vector2.Zero, scale, effects, 0f);
    }

    public void DrawRect(in Affine world, Vector2 topLeft, Vector2 size, Color color)
    {
        if (signing)
        {
            Fold(0x72656374UL ^ (ulong)color.PackedValue << 16);
            Fold(world);
            Fold(topLeft.X, topLeft.Y);
            Fold(size.X, size.Y);
            return;
        }
        DrawQuad(White, new Rectangle(0, 0, 1, 1), world, topLeft, size, color);
    }

    /// <summary>Draws one line of text with its top-left at local <paramref name="topLeft"/>; <paramref name="scale"/> maps font pixels to screen pixels.</summary>
    public void DrawText(SpriteFontBase font, string text, in Affine world, Vector2 topLeft, float scale, Color color)
    {
        if (signing)
        {
            Fold((ulong)(uint)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(font) << 32 | color.PackedValue);
            Fold((ulong)(uint)string.GetHashCode(text) << 32 | BitConverter.SingleToUInt32Bits(scale));
            Fold(world);
            Fold(topLeft.X, topLeft.Y);
            return;
        }
        Vector2 pos = camera.WorldToPixel(world.Apply(topLeft));
        float rot = -MathHelper.ToRadians(world.RotationDegrees);
        // The first frame rasterises every glyph it shows: that cost is the text's.
        using var _ = StartupTimeline.Measure("text (glyphs)");
        stats.Texts++;
        // Every size of a font draws from that font's one glyph atlas.
        CountTexture(font is DynamicSpriteFont d ? d.FontSystem : font);
        recording?.Text(font, text, pos, color, rot, new Vector2(scale, scale));
        font.DrawText(batch, text, pos, color, rot, Vector2.Zero, new Vector2(scale, scale));
    }
}
