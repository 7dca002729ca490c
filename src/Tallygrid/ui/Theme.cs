using Microsoft.Xna.Framework;
using System.Text;
using Tallygrid.Data;
using Tallygrid.Engine;

namespace Tallygrid.UI;

/// <summary>A theme record resolved into its fifteen colours and its sprite folder.</summary>
public sealed class Theme
{
    public const float SPECIAL_COST = 99999f;

    public readonly ThemeData data;
    public readonly ThemeColor bgColor;
    public readonly ThemeColor bg2Color;
    public readonly ThemeColor bg3Color;
    public readonly ThemeColor nodeOnTextColor;
    public readonly ThemeColor nodeOffTextColor;
    public readonly ThemeColor boxTextColor;
    public readonly ThemeColor currentTextColor;
    public readonly ThemeColor iconIdleColor;
    public readonly ThemeColor iconHoverColor;
    public readonly ThemeColor iconMainColor;
    public readonly ThemeColor textColor;
    public readonly ThemeColor text2Color;
    public readonly ThemeColor lineColor;
    public readonly ThemeColor btnIdleColor;
    public readonly ThemeColor btnHoverColor;
    public readonly string resourcePath;
    private readonly StringBuilder sb = new();
    private readonly Dictionary<string, string?> spriteCache = new(StringComparer.Ordinal);

    public int id => data.id;

    /// <summary>The theme at position <paramref name="id"/> of the content's theme list.</summary>
    public Theme(int id) : this(DataMan.ins?.themeDataList.themes?[id] ?? throw new InvalidOperationException("Content is not loaded."))
    {
    }

    public Theme(ThemeData data)
    {
        this.data = data;
        bgColor = Convert(data.bgColor);
        bg2Color = Convert(data.bg2Color);
        bg3Color = Convert(data.bg3Color);
        nodeOnTextColor = Convert(data.nodeOnTextColor);
        nodeOffTextColor = Convert(data.nodeOffTextColor);
        boxTextColor = Convert(data.boxTextColor);
        currentTextColor = Convert(data.currentTextColor);
        iconIdleColor = Convert(data.iconIdleColor);
        iconHoverColor = Convert(data.iconHoverColor);
        iconMainColor = Convert(data.iconMainColor);
        textColor = Convert(data.textColor);
        text2Color = Convert(data.text2Color);
        lineColor = Convert(data.lineColor);
        btnIdleColor = Convert(data.btnIdleColor);
        btnHoverColor = Convert(data.btnHoverColor);
        resourcePath = "Sprites/Themes/" + data.codeName + "/";
    }

    /// <summary>Red, green and blue on 0..255 are truncated and scaled to 0..1; alpha is taken as it is.</summary>
    public static ThemeColor Convert(float[]? c)
    {
        if (c == null || c.Length < 4)
            return new ThemeColor(1f, 0f, 1f, 1f);
        var v = Util.Color255Vector(c[0], c[1], c[2], float.IsNaN(c[3]) ? 0f : Math.Clamp(c[3], 0f, 1f));
        return new ThemeColor(v.X, v.Y, v.Z, v.W);
    }

    /// <summary>The asset path of a theme sprite, or null when this theme has no such sprite.</summary>
    public string? GetSprite(string spriteName)
    {
        if (spriteCache.TryGetValue(spriteName, out var path))
            return path;
        sb.Clear().Append(resourcePath).Append(spriteName);
        path = sb.ToString();
        if (AssetStore.Current == null || !AssetStore.Current.TextureExists(path))
            path = null;
        spriteCache[spriteName] = path;
        return path;
    }

    /// <summary>The next installed theme id after <paramref name="id"/>, wrapping round; <paramref name="id"/> itself when no other is installed.</summary>
    public static int NextInstalled(int id)
    {
        int count = DataMan.ins?.themeDataList.themes?.Length ?? 0;
        for (int i = 1; i <= count; i++)
        {
            int next = (id + i) % count;
            if (Exists(next))
                return next;
        }
        return id;
    }

    /// <summary>Whether the theme at position <paramref name="id"/> is installed (has its "box_bg" sprite).</summary>
    public static bool Exists(int id)
    {
        var themes = DataMan.ins?.themeDataList.themes;
        if (themes == null || id < 0 || id >= themes.Length || AssetStore.Current == null)
            return false;
        return AssetStore.Current.TextureExists("Sprites/Themes/" + themes[id].codeName + "/box_bg");
    }
}
