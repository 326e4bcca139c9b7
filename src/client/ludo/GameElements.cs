using Korvine.Client.Ludo.Ui;
using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Client.Ludo;

/// <summary>One seat: its tokens, its path of 57 cells, its lives and its die.</summary>
public sealed class GameElements
{
    public List<Player_Ludo> Player = [];
    public List<GridElement> Way = [];
    public bool ISAvailable = true;
    public int Life = 3;
    public Button Dice = null!;
    public bool ISWin;
    public Node? EmojiPos;
}

/// <summary>The skin of one colour: what its tokens, panel and die look like.</summary>
public sealed class PlayerColor
{
    public Face PlayerCoucki = null!;
    public Face PlayerBG = null!;
    public Face PlayerTimerBg = null!;
    public Face PlayerRing = null!;
    public Face PlayerBoard = null!;
    public List<Face> DiceVal = [];
    public List<Face> DiceAni = [];
    public Face DiceDefault = null!;
    public SKColor Playernamecolor = SKColors.White;
}

/// <summary>The token images of one seat.</summary>
public sealed class PlayerImage
{
    public List<FaceImage> image = [];
}

public sealed class Players
{
    public List<Player_Ludo> gamePlayer = [];
}
