/*
 * Holds the client's colours as static read-only values, set once when the class is first used.
 * Each one goes through C, which unpacks a red-green-blue number and adds an alpha that is opaque
 * unless given. Nothing here computes one colour from another, so shades that look related are
 * separate literals and have to be changed one by one.
 */
using SkiaSharp;

namespace Korvine.Client.Look;

/// <summary>The game's colours. Pairs named Top and Bottom are the ends of a top-to-bottom gradient.</summary>
public static class Palette
{
    /// <summary>
    /// Each cast keeps the lowest eight bits after the shift: 0x15164A gives red 0x15, green 0x16
    /// and blue 0x4A. Bits above the lower 24 are dropped, so an alpha written into the number has
    /// no effect; pass it as the second argument.
    /// </summary>
    static SKColor C(uint rgb, byte a = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);

    // Backdrop
    public static readonly SKColor BackdropTop = C(0x15164A), BackdropMid = C(0x0A3D4C), BackdropBottom = C(0x061F2B);
    public static readonly SKColor BackdropGlow = C(0x1B9C98), Firefly = C(0xE8FF8A);
    public static readonly SKColor LeafBlue = C(0x1F4A78), LeafTeal = C(0x14707A), LeafGreen = C(0x0C4A4E);

    // Surfaces
    public static readonly SKColor TopBarTop = C(0x0D0F36), TopBarBottom = C(0x15204E);
    public static readonly SKColor PanelTop = C(0x14505E), PanelBottom = C(0x0C3444), PanelEdge = C(0x2F7C86);
    public static readonly SKColor Well = C(0x07222F), Row = C(0x0A2B3A);
    public static readonly SKColor PlaqueTop = C(0xF0555A), PlaqueBottom = C(0xB72140);

    // Gold
    public static readonly SKColor GoldLight = C(0xFFE9A3), Gold = C(0xFFC53D), GoldDark = C(0xF0961A), GoldLip = C(0x9A560C);

    // Text
    public static readonly SKColor TextMain = C(0xFFF6E0), TextMuted = C(0xA9CFD2), TextPlaceholder = C(0x7C9FA8);
    public static readonly SKColor TextOnGold = C(0x33200E), BoardNumber = C(0x4A3014);

    // Status
    public static readonly SKColor Gain = C(0x55E598), Loss = C(0xFF6464), Error = C(0xFF9A94), Pending = C(0xFFD84D);
    public static readonly SKColor HeartTop = C(0xFF8D94), HeartBottom = C(0xE62E4D), HeartLost = C(0x6C98A2);

    // Seats: light, base, dark and emblem colour
    public static readonly SKColor RedLight = C(0xFF938A), Red = C(0xE8434E), RedDark = C(0x941B33);
    public static readonly SKColor BlueLight = C(0x8CC6FF), Blue = C(0x2F7DEB), BlueDark = C(0x17408F);
    /// <summary>
    /// Yellow has a fourth colour for its emblem; the other three seats have just light, base and
    /// dark.
    /// </summary>
    public static readonly SKColor YellowLight = C(0xFFE78F), Yellow = C(0xF9B81F), YellowDark = C(0x96590A), YellowEmblem = C(0x5A3200);
    public static readonly SKColor GreenLight = C(0x86EBAE), Green = C(0x1FA863), GreenDark = C(0x0B5E3C);

    // Mode cards
    public static readonly SKColor OnlineTop = C(0x2F86EB), OnlineBottom = C(0x183C94);
    public static readonly SKColor QuickTop = C(0xF4694A), QuickBottom = C(0xA01C3C);
    public static readonly SKColor PrivateTop = C(0x9560E6), PrivateBottom = C(0x47238F);
    public static readonly SKColor SnakeTop = C(0x25B472), SnakeBottom = C(0x0A5E46);

    // Board
    public static readonly SKColor CellTop = C(0xFFFBEE), CellBottom = C(0xFBEED0), CellAltTop = C(0xF7E7C2), CellAltBottom = C(0xF1DCAC);
    public static readonly SKColor Grid = C(0xC4A872), FrameTop = C(0x9A5E28), FrameBottom = C(0x5E3410);
    /// <summary>
    /// Six entries, so valid indices run from 0 to 5.
    /// </summary>
    public static readonly SKColor[] Snakes = [C(0x8E55DC), C(0xE8504A), C(0x14A6A8), C(0xF58A1F), C(0x4FB03C), C(0xE255A4)];
    public static readonly SKColor Ladder = C(0xCF8E45), LadderEdge = C(0x5E3410);

    // Shadows and glows
    public static readonly SKColor Shadow = C(0x020A14, 128), TokenShadow = C(0x160A00, 115);
    /// <summary>
    /// Both repeat the value of Gold with their own alpha, 217 being about 85 percent and 128 about
    /// half.
    /// </summary>
    public static readonly SKColor SeatGlow = C(0xFFC53D, 217), FocusGlow = C(0xFFC53D, 128);

    // Buttons other than gold
    public static readonly SKColor DisabledFace = C(0x27495A), DisabledEdge = C(0x375C6C), DisabledLabel = C(0x86A3AE);
    public static readonly SKColor RoundTop = C(0x237586), RoundBottom = C(0x11475A), RoundEdge = C(0x4FA3A8), RoundLip = C(0x051A24);

    public static readonly SKColor Dim = C(0x020A14, 150);
}
