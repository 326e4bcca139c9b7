#pragma warning disable IDE1006, CA1707
namespace Korvine.Client.Online;

/// <summary>One seat's token cells from a token list.</summary>
public sealed class TokenData
{
    public string userId = "";
    public int playerIndex;
    public int[] tokenTiles = new int[4];
    public int[] Two_tokenTiles = new int[2];
}

public sealed class ScoketCallback
{
    public int status;
    public string message = "";
}
