namespace Tallygrid.Engine.Rendering;

/// <summary>What the renderer sent in one frame: batches begun, quads and texts drawn, and how often the texture changed.</summary>
public struct RenderStats
{
    /// <summary>SpriteBatch Begin/End pairs (one per frame, plus two per clip).</summary>
    public int Batches;

    public int Quads;
    public int Texts;

    /// <summary>Draws whose texture differs from the draw before in the same batch; each one ends a GPU draw call.</summary>
    public int TextureSwitches;
}
