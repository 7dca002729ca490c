using Tallygrid.Engine;

namespace Tallygrid.UI;

/// <summary>
/// Base of every element that takes its look from a theme. Subclasses call <see cref="UpdateTheme"/>'s
/// base first and then recolour their parts.
/// </summary>
public abstract class ThemedUI : Entity
{
    public Theme? theme;
    public bool updateOnAwake = true;

    protected ThemedUI(string name) : base(name)
    {
    }

    /// <summary>Creation hook: builds the parts, then applies the current theme when asked to.</summary>
    protected void Awake()
    {
        if (updateOnAwake)
            UpdateTheme(null);
    }

    /// <summary>Applies <paramref name="t"/>, or the current theme when it is null.</summary>
    public virtual void UpdateTheme(Theme? t)
    {
        theme = t ?? GameMan.ins?.theme;
    }

    /// <summary>Shows the theme's sprite untinted when it has one; otherwise keeps the built-in sprite tinted with <paramref name="fallback"/>.</summary>
    protected static void ApplySprite(Sprite sprite, Theme? t, string spriteName, string builtIn, Microsoft.Xna.Framework.Color fallback)
    {
        var path = t?.GetSprite(spriteName);
        if (path != null)
        {
            sprite.TexturePath = path;
            sprite.Color = Microsoft.Xna.Framework.Color.White;
        }
        else
        {
            sprite.TexturePath = builtIn;
            sprite.Color = fallback;
        }
    }
}
