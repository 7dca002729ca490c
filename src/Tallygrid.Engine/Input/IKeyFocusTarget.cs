using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Tallygrid.Engine;

/// <summary>
/// A node with a focus of its own inside it (a grid of cells): the focus model gives it the arrow keys,
/// Enter and Space while it has the focus, and draws the ring where it says.
/// </summary>
public interface IKeyFocusTarget
{
    /// <summary>Whether it has anything to focus now.</summary>
    bool CanTakeFocus { get; }

    /// <summary>The part the ring goes round, in world units; false when there is none.</summary>
    bool TryGetFocusBounds(out Vector2 center, out Vector2 size);

    /// <summary>The part is round (a disc): the ring round it is a circle.</summary>
    bool FocusRound => false;

    /// <summary>Handles an arrow, Enter or Space; true when it used the key.</summary>
    bool HandleKey(Keys key, bool shift);

    /// <summary>The focus came to it or left it.</summary>
    void FocusChanged(bool focused);
}
