using System.Globalization;
using Microsoft.Xna.Framework;
using Tallygrid.Engine;

namespace Tallygrid.Session;

/// <summary>A row of three stars, the first <see cref="star"/> of them filled: the timed win's badge.</summary>
public sealed class StarBadge : Entity
{
    public const int COUNT = 3;
    public const string EMPTY_SPRITE = "Sprites/UI/star_empty";

    public readonly Sprite[] stars = new Sprite[COUNT];
    public int star;

    private Color filledColor = Color.White;
    private Color emptyColor = Color.Gray;

    /// <summary>Half the badge's width: from its middle to the outer edge of a side star.</summary>
    public float HalfWidth { get; }

    public StarBadge(string name, float size) : base(name)
    {
        HalfWidth = size * 1.1f + size * 0.5f;
        for (int i = 0; i < COUNT; i++)
        {
            // The middle star sits a little higher and larger, as on a podium.
            bool middle = i == 1;
            float s = middle ? size * 1.2f : size;
            stars[i] = Add(new Sprite("Star" + i.ToString(CultureInfo.InvariantCulture), EMPTY_SPRITE)
            {
                Size = new Vector2(s, s),
                LocalPosition = new Vector2((i - 1) * size * 1.1f, middle ? size * 0.18f : 0f),
            });
        }
    }

    /// <summary>Fills the first <paramref name="count"/> stars with <paramref name="filledSprite"/>; the rest show empty.</summary>
    public void SetStars(int count, string filledSprite)
    {
        star = Math.Clamp(count, 0, COUNT);
        for (int i = 0; i < COUNT; i++)
            stars[i].TexturePath = i < star ? filledSprite : EMPTY_SPRITE;
        Recolor(filledColor, emptyColor);
    }

    public void Recolor(Color filled, Color empty)
    {
        filledColor = filled;
        emptyColor = empty;
        for (int i = 0; i < COUNT; i++)
            stars[i].Color = i < star ? filled : empty;
    }
}
