/*
 * Fixes the vocabulary for room traffic: the path, the message names, the error codes and the
 * records that carry room, player and object state. Property bags cross as JSON elements, so a
 * sender turns plain values into elements with Elements and a receiver turns them back with
 * Values, which filters each one through ValueOf. The two directions differ in strictness:
 * Elements throws on an unsupported type, while Values silently drops what it cannot keep.
 * Everything static here is stateless, so no call order matters.
 */
using System.Text.Json;

namespace Korvine.Net.Rooms;

/// <summary>The names and records that the room client and the room hub share on the wire.</summary>
public static class RoomWire
{
    public const string Path = "/rooms";

    // Server to client.
    public const string RoomProps = "roomProps";
    public const string PlayerProps = "playerProps";
    public const string PlayerEntered = "playerEntered";
    public const string PlayerLeft = "playerLeft";
    public const string MasterChanged = "masterChanged";
    public const string Rpc = "rpc";
    public const string Spawned = "spawned";
    public const string Despawned = "despawned";
    public const string Streamed = "streamed";
    public const string LoadLevel = "loadLevel";
    public const string JoinResult = "joinResult";

    public const int ViewsPerActor = 1000;

    public const int ErrorNoSuchRoom = 32758;
    public const int ErrorRoomFull = 32765;
    public const int ErrorRoomClosed = 32764;
    public const int ErrorNameTaken = 32766;
    public const int ErrorNoMatch = 32760;

    /// <summary>A property value travels as a JSON element; only whole numbers, booleans and texts are kept.</summary>
    public static object? ValueOf(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number when e.TryGetInt32(out var i) => i,
        _ => null,
    };

    /// <summary>
    /// Null input gives an empty dictionary, so callers need no null check. Entries that ValueOf
    /// maps to null are left out: {"hp": 5, "speed": 1.5, "big": 2147483648} yields only hp, since
    /// 1.5 is not whole and the last exceeds int.
    /// </summary>
    public static Dictionary<string, object> Values(IReadOnlyDictionary<string, JsonElement>? raw)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        if (raw == null) return values;
        foreach (var (k, v) in raw)
            if (ValueOf(v) is { } value) values[k] = value;
        return values;
    }

    public static Dictionary<string, JsonElement> Elements(IReadOnlyDictionary<string, object> values)
    {
        var raw = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var (k, v) in values)
        {
            // A null value fails this test too. Throwing here shows the mistake to the sender; a
            // double such as 1.5 would otherwise vanish in Values on the other side.
            if (v is not (int or bool or string)) throw new ArgumentException($"property {k}: only int, bool and string travel", nameof(values));
            raw[k] = JsonSerializer.SerializeToElement(v);
        }
        return raw;
    }
}

/// <summary>
/// Properties may be null, which Values reads as empty.
/// </summary>
public sealed record RoomOptionsWire(
    int MaxPlayers,
    int EmptyRoomTtlMs,
    Dictionary<string, JsonElement>? Properties,
    string[]? LobbyProperties,
    bool Visible = true,
    bool Open = true);

public sealed record PlayerWire(int Actor, string UserId, string NickName, Dictionary<string, JsonElement> Properties);

/// <summary>
/// Data holds raw elements, so its type does not limit it to the three kinds that properties allow.
/// </summary>
public sealed record ObjectWire(int ViewId, int OwnerActor, string Template, JsonElement[] Data);

/// <summary>The answer to create and join: Code 0 on success, with the room as it stands.</summary>
public sealed record JoinWire(
    int Code,
    string Message,
    string Room = "",
    int Actor = 0,
    int MasterActor = 0,
    PlayerWire[]? Players = null,
    Dictionary<string, JsonElement>? Properties = null,
    ObjectWire[]? Objects = null,
    string Level = "",
    bool Created = false,
    int MaxPlayers = 0,
    bool Visible = true,
    bool Open = true);
