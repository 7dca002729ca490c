using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tallygrid.Engine.Rendering;

/// <summary>
/// The sprite-batch calls of one frame, as the renderer made them (texture, source, pixel position,
/// scale, rotation, colour; texts with their font and size; clips). <see cref="Replay"/> draws them
/// again with a bare SpriteBatch, with no scene graph around it: the floor our own frame is measured
/// against.
/// </summary>
public sealed class DrawRecording
{
    private enum Kind : byte { Quad, Text, Clip, Unclip }

    private struct Command
    {
        public Kind kind;
        public Texture2D? texture;
        public Rectangle src;
        public Vector2 position;
        public Vector2 scale;
        public float rotation;
        public Color color;
        public SpriteEffects effects;
        public SpriteFontBase? font;
        public string? text;
    }

    private readonly List<Command> commands = new();
    private static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    public int Count => commands.Count;

    internal void Clear() => commands.Clear();

    internal void Quad(Texture2D texture, Vector2 position, Rectangle src, Color color, float rotation, Vector2 scale, SpriteEffects effects) =>
        commands.Add(new Command { kind = Kind.Quad, texture = texture, position = position, src = src, color = color, rotation = rotation, scale = scale, effects = effects });

    internal void Text(SpriteFontBase font, string text, Vector2 position, Color color, float rotation, Vector2 scale) =>
        commands.Add(new Command { kind = Kind.Text, font = font, text = text, position = position, color = color, rotation = rotation, scale = scale });

    internal void Clip(Rectangle rect) => commands.Add(new Command { kind = Kind.Clip, src = rect });

    internal void Unclip(Rectangle? outer) => commands.Add(new Command { kind = Kind.Unclip, src = outer ?? Rectangle.Empty, effects = outer == null ? SpriteEffects.None : SpriteEffects.FlipHorizontally });

    /// <summary>Draws the recorded frame with <paramref name="batch"/>, in the same order, with the same batch settings.</summary>
    public void Replay(SpriteBatch batch)
    {
        var device = batch.GraphicsDevice;
        Begin(batch, false);
        foreach (var c in commands)
        {
            switch (c.kind)
            {
                case Kind.Quad:
                    batch.Draw(c.texture, c.position, c.src, c.color, c.rotation, Vector2.Zero, c.scale, c.effects, 0f);
                    break;
                case Kind.Text:
                    c.font!.DrawText(batch, c.text!, c.position, c.color, c.rotation, Vector2.Zero, c.scale);
                    break;
                case Kind.Clip:
                    batch.End();
                    device.ScissorRectangle = c.src;
                    Begin(batch, true);
                    break;
                case Kind.Unclip:
                    batch.End();
                    // The flag marks an outer clip still in force.
                    bool outer = c.effects == SpriteEffects.FlipHorizontally;
                    if (outer)
                        device.ScissorRectangle = c.src;
                    Begin(batch, outer);
                    break;
            }
        }
        batch.End();
    }

    private static void Begin(SpriteBatch batch, bool scissor) =>
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None,
            scissor ? Scissored : RasterizerState.CullNone);
}
