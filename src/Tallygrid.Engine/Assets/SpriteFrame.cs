using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tallygrid.Engine;

/// <summary>A sprite's picture: the texture it is drawn from and the rectangle of that texture it covers.</summary>
public readonly record struct SpriteFrame(Texture2D Texture, Rectangle Source);
