/*
 * Reports the stages of a match to the web service and turns the replies into typed objects. A
 * public method of WebRepository packs its arguments into a request record and names the path,
 * form field and log tag. The private Call then serialises the record, encrypts it, posts it and
 * reads the reply into the response type the method asked for. WebRepository keeps no state
 * between calls, so the caller must carry the token and room code from one to the next.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Korvine.Engine;

namespace Korvine.Client.Core;

public sealed class CreateGameRecordData
{
    public int bettingAmount;
    public int noOfPlayers;
    public string room = "";
}

public sealed class CreateGameRecordResponse : WebResponse
{
    public CreateGameRecordData data = new();
    public string GetroomCode() => data.room;
    /// <summary>
    /// The stake is per player, so 50 with 4 players gives 200. Both numbers start at 0, and so
    /// does the product until a reply fills them.
    /// </summary>
    public int GetTotalGameAmount() => data.bettingAmount * data.noOfPlayers;
}

public sealed class WinLostData
{
    public string username = "";
    public string profilepic = "";
    public int losing_amount;
    public int winning_amount;
    public string GetUsername() => username;
    public string GetPic() => profilepic;
    public int GetWinningAmount() => winning_amount;
    public int GetLosingAmount() => losing_amount;
}

public sealed class WinLostItem
{
    public WinLostData? winner;
    public WinLostData? loser;
}

public sealed class WinLostResponse : WebResponse
{
    public List<WinLostItem> data = [];
    /// <summary>
    /// Takes the first item whose winner has a name, since an item may carry only one side or an
    /// empty one. With no such item, Find returns null and so does this.
    /// </summary>
    public WinLostData? GetWinnerData() => data.Find(i => !string.IsNullOrEmpty(i.winner?.username))?.winner;
    public WinLostData? GetLoserData() => data.Find(i => !string.IsNullOrEmpty(i.loser?.username))?.loser;
}

// Request records: every member is text, written in declaration order.
public sealed record _RequestGame(string token, string bettingAmount);
/// <summary>
/// The order here differs from the parameter order of CreateGameRecord. As every member is a
/// string, the compiler won't notice two swapped arguments.
/// </summary>
public sealed record _CreateGameRecord(string token, string opponentId, string bettingAmount, string roomGuid, string noOfPlayers, string roomType);
public sealed record _StartGame(string token, string roomCode);
public sealed record _UpdateGameTime(string token, string roomCode);
public sealed record _EndGame(string token, string roomCode, string winningStatus);

/// <summary>The five match-record calls; each posts its record as cipher text beside the token in clear.</summary>
public static class WebRepository
{
    /// <summary>
    /// The member names of the record become the JSON keys unchanged, so renaming a record
    /// parameter changes what is sent.
    /// </summary>
    public static string Json<T>(T record) => JsonSerializer.Serialize(record);

    public static Task<WebResponse?> RequestGame(string token, string bettingAmount) =>
        Call<_RequestGame, WebResponse>("request-game", "requestGameValue", new(token, bettingAmount), "Game RequestGame ");

    public static Task<CreateGameRecordResponse?> CreateGameRecord(string token, string opponentId, string roomGuid, string bettingAmount, string roomType, string noOfPlayers)
    {
        Debug.Log("opponentId" + opponentId);
        Debug.Log("roomGuid" + roomGuid);
        Debug.Log("bettingAmount" + bettingAmount);
        Debug.Log("roomType" + roomType);
        Debug.Log("noOfPlayers" + noOfPlayers);
        return Call<_CreateGameRecord, CreateGameRecordResponse>("create-game-record", "createGameValue",
            new(token, opponentId, bettingAmount, roomGuid, noOfPlayers, roomType), "Game CREATED");
    }

    public static Task<WebResponse?> StartGame(string token, string roomCode)
    {
        Debug.Log("roomCode" + roomCode);
        return Call<_StartGame, WebResponse>("start-game", "startGameValue", new(token, roomCode), "Game START");
    }

    public static Task<WebResponse?> UpdateGameTime(string token, string roomCode) =>
        Call<_UpdateGameTime, WebResponse>("update-game-time", "updateGameValue", new(token, roomCode), null);

    public static Task<WinLostResponse?> EndGame(string token, string roomCode, string winningStatus) =>
        Call<_EndGame, WinLostResponse>("end-game", "endGameValue", new(token, roomCode, winningStatus), "Game END");

    /// <summary>
    /// Gives null when the reply text is empty, so callers must check before reading. A null tag
    /// keeps the reply out of the log, as UpdateGameTime does.
    /// </summary>
    static async Task<TReply?> Call<TRequest, TReply>(string path, string field, TRequest request, string? tag) where TReply : WebResponse, new()
    {
        var body = AESEncryption.Encrypt(Json(request));
        // The records share no base type, so the token is picked out by type. A new request record
        // needs its own arm here, or it is posted with an empty token.
        var token = request switch
        {
            _RequestGame r => r.token,
            _CreateGameRecord r => r.token,
            _StartGame r => r.token,
            _UpdateGameTime r => r.token,
            _EndGame r => r.token,
            _ => "",
        };
        // The path is joined on as it is, without a leading slash, so the base address has to end
        // with the separator.
        var text = await RestClient.Post(GameDefaults.APIURL + path, [new("token", token), new(field, body)]);
        if (tag != null) Debug.Log(tag + text);
        return text.Length == 0 ? null : WebResponse.Read<TReply>(text);
    }
}
