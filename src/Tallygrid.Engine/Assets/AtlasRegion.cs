using Microsoft.Xna.Framework;

namespace Tallygrid.Engine;

/// <summary>Where a sprite lies in its folder's atlas: the atlas's asset path and the sprite's rectangle in pixels.</summary>
public readonly record struct AtlasRegion(string AtlasPath, Rectangle Source);
