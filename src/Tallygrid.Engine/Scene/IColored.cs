using Microsoft.Xna.Framework;

namespace Tallygrid.Engine;

/// <summary>Anything drawn with a tint: sprites and labels. Colour tweens target this.</summary>
public interface IColored
{
    Color Color { get; set; }
}
