namespace Korvine.Client.Lobby;

public enum GAMEMODE
{
    AIMODE = 0,
    LOCAL = 1,
    ONLINE = 2,
    PRIVATE = 3,
}

// How the lobby hands the next match to a match scene: plain process-wide values, never stored on the device.
public partial class TitleScreen
{
    public static GAMEMODE GameMode = GAMEMODE.AIMODE;
    public static int NoOfPlayer = 2;
    public static int NoOfToken;
    public static int BatAmount;
    public static int LocalColor;
    public static string? RoomCode;
    public static bool ISRandomJoin;
    public static int RandomJoinPlayer;
    public static int RandomJoinAmount;
    public static bool ISQuickJoin;
    public static int QuickJoinPlayer;
    public static int QuickJoinAmount;
    public static int QuickTokens;
    public static bool AlreadyJoined;
}
