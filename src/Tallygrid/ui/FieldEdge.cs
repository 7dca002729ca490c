using Microsoft.Xna.Framework;
using Tallygrid.Engine;

namespace Tallygrid.UI;

/// <summary>
/// The outline a text field wears while it takes typing, in the buttons' colour, so a focused field looks
/// focused with the pointer as well as with keys. It follows the field's focus by itself.
/// </summary>
public sealed class FieldEdge : Sprite
{
    public readonly TextField field;

    public FieldEdge(string name, Vector2 size, TextField field) : base(name, FocusLook.RING_SPRITE)
    {
        this.field = field;
        Size = size;
        SliceUnitsPerPixel = FocusLook.RING_UNITS_PER_PIXEL * 0.75f;
        Active = field.IsFocused;
        field.FocusChanged += Follow;
    }

    private void Follow(bool focused) => Active = focused;

    public void UpdateTheme(Theme theme) => Color = theme.btnIdleColor;
}
