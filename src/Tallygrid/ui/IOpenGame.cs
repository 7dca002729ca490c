using Tallygrid.Data;

namespace Tallygrid.UI;

/// <summary>The game screen while a game is open, as the shared holders see it.</summary>
public interface IOpenGame
{
    ModeData modeData { get; }
}
