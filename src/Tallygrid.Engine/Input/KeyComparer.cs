using Microsoft.Xna.Framework.Input;

namespace Tallygrid.Engine;

/// <summary>Keys as plain numbers, for sets that are asked every frame.</summary>
internal sealed class KeyComparer : IEqualityComparer<Keys>
{
    public static readonly KeyComparer Instance = new();

    public bool Equals(Keys a, Keys b) => a == b;

    public int GetHashCode(Keys key) => (int)key;
}
