using Tallygrid.Engine;

namespace Tallygrid.UI;

/// <summary>
/// Base of every element that takes its look from a theme. Subclasses call <see cref="UpdateTheme"/>'s
/// base first and then recolour their parts.
/// </summary>
public abstract class ThemedUI : Entity
{
    public Theme? theme;

    /// <summary>Whether the widget takes the current theme by itself when it is created; its creator may turn it off.</summary>
    public bool updateOnAwake = true;

    private bool awakePending;

    protected ThemedUI(string name) : base(name)
    {
    }

    /// <summary>
    /// Creation hook, called at the end of a widget's constructor. The theme is applied when the widget
    /// is placed under a parent, after its creator's settings (<see cref="updateOnAwake"/> among them).
    /// </summary>
    protected void Awake()
    {
        awakePending = true;
        if (Parent != null)
            OnAttached();
    }

    protected override void OnAttached()
    {
        base.OnAttached();
        if (!awakePending)
            return;
        awakePending = false;
        if (updateOnAwake)
            UpdateTheme(null);
    }

    /// <summary>Applies <paramref name="t"/>, or the current theme when it is null.</summary>
    public virtual void UpdateTheme(Theme? t)
    {
        // A theme given before the widget is placed is not replaced by the creation hook.
        awakePending = false;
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
