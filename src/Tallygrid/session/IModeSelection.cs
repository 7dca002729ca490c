using Tallygrid.UI;

namespace Tallygrid.Session;

/// <summary>
/// What a rule object needs of the mode selection screen: the choice on screen and its size buttons,
/// which a mode may label with its scores. The selection screen implements it.
/// </summary>
public interface IModeSelection
{
    int selectedMath { get; }
    int selectedMode { get; }

    /// <summary>The number pool chosen on the screen.</summary>
    int poolIdx { get; }

    /// <summary>One button per board size of the selected math type, in content order.</summary>
    IReadOnlyList<BtnMain> sizeButtons { get; }

    /// <summary>Score tags for one, two and three stars (timed best times); the game's own unless the screen has others.</summary>
    IReadOnlyList<string> starSprites => MD_2.STAR_TAGS;
}
