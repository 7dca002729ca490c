/*
 * Holds the fixed table of theme palettes that the rest of the generator reads. Program passes the
 * array to ThemeDataWriter for the JSON, then loops over it to paint each theme's sprites and pack
 * its atlas, and finally has the contrast of the colours checked. One entry feeds both outputs:
 * the fifteen colours that ThemePalette.Roles lists go into ThemeData.json by key, while the
 * remaining colours stay inside the generator. Hex, imported statically from Col, turns the
 * six-digit strings into colours. A palette edit therefore needs a full generator run, or the JSON
 * and the sprites will disagree.
 */
using static Tallygrid.ArtGen.Col;

namespace Tallygrid.ArtGen;

/// <summary>
/// Every theme the game ships, indexed by id. Ids 1 and 2 are handed out by gifts (the campaign's
/// reward and the welcome gift) and cannot be bought; the free ones (cost 0) are owned by every player;
/// the others are sold for coins.
/// </summary>
internal static class ThemeCatalog
{
    /// <summary>
    /// Position and Id must match, because ThemeDataWriter.Build throws on the first entry whose Id
    /// differs from its index, and that happens before any sprite is written. Add a theme at the
    /// end with the next Id (7 after the present 0 to 6); inserting one in the middle shifts every
    /// later entry and stops the run. The required members make the compiler reject an entry that
    /// lacks a colour, whereas Req falls back to an empty string and Dark to false. A colour pair
    /// below its contrast minimum ends the run with exit code 3, though the output has been written
    /// by then.
    /// </summary>
    public static readonly ThemePalette[] All =
    [
        // A clean, airy default: cool paper white with indigo tiles.
        new()
        {
            // The writer emits defaultTheme as a literal 0, so whichever entry stands here is the
            // one the JSON names as default. Its Cost has to stay 0: that value alone puts an Id
            // into defaultUnlockedThemes, and with a price the default theme would not be among
            // the unlocked ones. CodeName is written to the JSON and also forms the sprite folder,
            // here Themes/classic, from which Program gathers the atlas images by prefix. It must
            // be unique among the themes, and a rename moves the folder that the atlas is built
            // from.
            Id = 0, CodeName = "classic", DisplayName = "Classic", Cost = 0,
            Bg = Hex("F2F5FB"), Bg2 = Hex("FFFFFF"), Bg3 = Hex("E8EDF7"),
            NodeOnText = Hex("FFFFFF"), NodeOffText = Hex("5F6A88"), BoxText = Hex("1E2642"), CurrentText = Hex("FFFFFF"),
            IconIdle = Hex("55607E"), IconHover = Hex("4C6EF5"), IconMain = Hex("FFFFFF"),
            Text = Hex("1E2642"), Text2 = Hex("5F6987"), Line = Hex("DDE3EE"),
            BtnIdle = Hex("4C6EF5"), BtnHover = Hex("3A56D4"),
            TileTop = Hex("5A76E6"), TileBottom = Hex("354FCB"), TileLip = Hex("2A40B0"),
            OffFace = Hex("E4E9F3"), OffEdge = Hex("CBD3E4"),
            BoxFill = Hex("FFFFFF"), BoxEdge = Hex("D3DAEA"), Good = Hex("1FB26B"), CurrentFill = Hex("1E2642"),
            Select = Hex("E8590C"), ScoreFill = Hex("FFFFFF"),
            BgTop = Hex("F7F9FE"), BgBottom = Hex("E4EAF6"), Glow1 = Hex("4C6EF5"), Glow2 = Hex("F59F3C"),
            Shadow = Hex("1E2642"), LockOn = Hex("FFFFFF"), LockOff = Hex("3A56D4"),
        },
        // Deep night blue with violet tiles and a pink accent.
        new()
        {
            Id = 1, CodeName = "midnight", DisplayName = "Midnight", Cost = 99999, Req = "Finish the campaign to unlock", Dark = true,
            Bg = Hex("10132A"), Bg2 = Hex("191D38"), Bg3 = Hex("232846"),
            NodeOnText = Hex("FFFFFF"), NodeOffText = Hex("8891BA"), BoxText = Hex("EEF0FF"), CurrentText = Hex("1A1530"),
            IconIdle = Hex("9AA3CA"), IconHover = Hex("8C7DFF"), IconMain = Hex("FFFFFF"),
            Text = Hex("EDEFFA"), Text2 = Hex("8E97BD"), Line = Hex("2B3155"),
            BtnIdle = Hex("6A5AE6"), BtnHover = Hex("5242C8"),
            TileTop = Hex("7F71EE"), TileBottom = Hex("5647CD"), TileLip = Hex("3F30A6"),
            OffFace = Hex("1B2040"), OffEdge = Hex("343C68"),
            BoxFill = Hex("262C4E"), BoxEdge = Hex("3E477A"), Good = Hex("2DD4BF"), CurrentFill = Hex("FFC857"),
            Select = Hex("D9407A"), ScoreFill = Hex("232846"),
            BgTop = Hex("181C3C"), BgBottom = Hex("0B0E21"), Glow1 = Hex("6A5AE6"), Glow2 = Hex("E64980"),
            Shadow = Hex("04050E"), LockOn = Hex("FFFFFF"), LockOff = Hex("9A8CFF"),
        },
        // Warm pastel: peach paper, coral tiles, cocoa text and a lavender accent.
        new()
        {
            Id = 2, CodeName = "peach", DisplayName = "Peach", Cost = 99999, Req = "A gift for every new player",
            Bg = Hex("FFF2E9"), Bg2 = Hex("FFFAF6"), Bg3 = Hex("FBE5D8"),
            NodeOnText = Hex("5A2316"), NodeOffText = Hex("8F6253"), BoxText = Hex("5A2316"), CurrentText = Hex("FFF4EC"),
            IconIdle = Hex("8F5F54"), IconHover = Hex("E0654A"), IconMain = Hex("FFFFFF"),
            Text = Hex("4A2A22"), Text2 = Hex("826056"), Line = Hex("F1DCCF"),
            BtnIdle = Hex("DE6649"), BtnHover = Hex("C4533A"),
            TileTop = Hex("FFA88C"), TileBottom = Hex("FB7F5C"), TileLip = Hex("DC5F42"),
            OffFace = Hex("FAF0EA"), OffEdge = Hex("EBCFBE"),
            BoxFill = Hex("FFFFFF"), BoxEdge = Hex("F1D2C1"), Good = Hex("43AC70"), CurrentFill = Hex("7A3C2E"),
            Select = Hex("9467CC"), ScoreFill = Hex("FFFFFF"),
            BgTop = Hex("FFF8F2"), BgBottom = Hex("FFE4D5"), Glow1 = Hex("FF9E82"), Glow2 = Hex("C7A6F0"),
            Shadow = Hex("7A3C2E"), LockOn = Hex("5A2316"), LockOff = Hex("D9694D"),
        },
        // Deep sea blue with bright aqua tiles and dark-on-light buttons.
        new()
        {
            Id = 3, CodeName = "ocean", DisplayName = "Ocean", Cost = 1000, Dark = true,
            Bg = Hex("0B2C3F"), Bg2 = Hex("10384F"), Bg3 = Hex("16465F"),
            NodeOnText = Hex("06283A"), NodeOffText = Hex("86B8CC"), BoxText = Hex("E8F7FB"), CurrentText = Hex("2A1E00"),
            IconIdle = Hex("93C3D4"), IconHover = Hex("4FD8E0"), IconMain = Hex("06283A"),
            Text = Hex("EAF6FA"), Text2 = Hex("8DB6C6"), Line = Hex("1F4D68"),
            BtnIdle = Hex("45D0D9"), BtnHover = Hex("2FB5C0"),
            TileTop = Hex("86EDF0"), TileBottom = Hex("33C6D1"), TileLip = Hex("17899A"),
            OffFace = Hex("103A52"), OffEdge = Hex("245B7E"),
            BoxFill = Hex("184B66"), BoxEdge = Hex("2D6A8C"), Good = Hex("7CF0A2"), CurrentFill = Hex("FFD166"),
            Select = Hex("FFB46B"), ScoreFill = Hex("16465F"),
            BgTop = Hex("0F3C55"), BgBottom = Hex("061C2A"), Glow1 = Hex("33C6D1"), Glow2 = Hex("3A7BD5"),
            Shadow = Hex("020B12"), LockOn = Hex("06283A"), LockOff = Hex("4FD8E0"),
        },
        // Soft sage and moss green with wood-brown accents.
        new()
        {
            Id = 4, CodeName = "forest", DisplayName = "Forest", Cost = 1200,
            Bg = Hex("EEF3EA"), Bg2 = Hex("FAFCF8"), Bg3 = Hex("E0E9D8"),
            NodeOnText = Hex("FFFFFF"), NodeOffText = Hex("617257"), BoxText = Hex("21331D"), CurrentText = Hex("FFF6E6"),
            IconIdle = Hex("56684E"), IconHover = Hex("3B8C56"), IconMain = Hex("FFFFFF"),
            Text = Hex("20311C"), Text2 = Hex("5A6A52"), Line = Hex("D4DECA"),
            BtnIdle = Hex("3B8654"), BtnHover = Hex("2C6B41"),
            TileTop = Hex("468C59"), TileBottom = Hex("28673C"), TileLip = Hex("1F5230"),
            OffFace = Hex("E3EBDC"), OffEdge = Hex("C9D7BE"),
            BoxFill = Hex("FFFFFF"), BoxEdge = Hex("D0DCC5"), Good = Hex("E9A820"), CurrentFill = Hex("6B4A30"),
            Select = Hex("BF6A33"), ScoreFill = Hex("FFFFFF"),
            BgTop = Hex("F5F8F1"), BgBottom = Hex("E0EAD7"), Glow1 = Hex("7CC58E"), Glow2 = Hex("E9C46A"),
            Shadow = Hex("20311C"), LockOn = Hex("FFFFFF"), LockOff = Hex("37854F"),
        },
        // Black and gold; not for sale.
        new()
        {
            Id = 5, CodeName = "gold", DisplayName = "Gold", Cost = 2000, Dark = true,
            Bg = Hex("13110E"), Bg2 = Hex("1D1A16"), Bg3 = Hex("28241E"),
            NodeOnText = Hex("2A1C04"), NodeOffText = Hex("A6946C"), BoxText = Hex("F4E4BC"), CurrentText = Hex("1D1A16"),
            IconIdle = Hex("BDAC85"), IconHover = Hex("E8B94F"), IconMain = Hex("221705"),
            Text = Hex("F6ECD4"), Text2 = Hex("A8997A"), Line = Hex("3A3226"),
            BtnIdle = Hex("DDAA48"), BtnHover = Hex("BE8B2F"),
            TileTop = Hex("F8DA85"), TileBottom = Hex("D9A443"), TileLip = Hex("9E6C1F"),
            OffFace = Hex("211D18"), OffEdge = Hex("4A3F2C"),
            BoxFill = Hex("29241D"), BoxEdge = Hex("7A6640"), Good = Hex("3DDC97"), CurrentFill = Hex("F3E3BA"),
            Select = Hex("F3ECDD"), ScoreFill = Hex("28241E"),
            BgTop = Hex("1F1B15"), BgBottom = Hex("0A0907"), Glow1 = Hex("E8B94F"), Glow2 = Hex("8A6A2E"),
            Shadow = Hex("000000"), LockOn = Hex("2A1C04"), LockOff = Hex("E8B94F"),
        },
        // Colour-blind safe and free for everyone: blue against orange with near-black ink, so the states
        // differ in lightness as well as hue for every kind of colour vision (and in greyscale).
        new()
        {
            Id = 6, CodeName = "clearview", DisplayName = "Clear View", Cost = 0, Req = "Colour-blind safe, free for everyone",
            Bg = Hex("F5F5F2"), Bg2 = Hex("FFFFFF"), Bg3 = Hex("E9EAE6"),
            NodeOnText = Hex("FFFFFF"), NodeOffText = Hex("3E444C"), BoxText = Hex("111418"), CurrentText = Hex("FFFFFF"),
            IconIdle = Hex("3E444C"), IconHover = Hex("0B5FA5"), IconMain = Hex("FFFFFF"),
            Text = Hex("111418"), Text2 = Hex("4A4F57"), Line = Hex("D9DBD6"),
            BtnIdle = Hex("0B5FA5"), BtnHover = Hex("084B84"),
            TileTop = Hex("2A7FC6"), TileBottom = Hex("0B5FA5"), TileLip = Hex("08467D"),
            OffFace = Hex("EDEEEA"), OffEdge = Hex("A9ADA4"),
            BoxFill = Hex("FFFFFF"), BoxEdge = Hex("B9BDB4"), Good = Hex("E08A00"), CurrentFill = Hex("111418"),
            Select = Hex("D55E00"), ScoreFill = Hex("FFFFFF"),
            BgTop = Hex("FAFAF7"), BgBottom = Hex("ECEDE8"), Glow1 = Hex("56B4E9"), Glow2 = Hex("E69F00"),
            Shadow = Hex("111418"), LockOn = Hex("FFFFFF"), LockOff = Hex("0B5FA5"),
        },
    ];
}
