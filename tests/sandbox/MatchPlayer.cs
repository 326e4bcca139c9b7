using System.Collections.Concurrent;
using System.Text.Json;
using Korvine.Net.SocketIo;

namespace Korvine.Sandbox.Tests;

/// <summary>
/// One player on our own event-socket client over a real loopback socket. A pump thread delivers; every event
/// lands in <see cref="Events"/>, and emits are awaited through their acknowledgements.
/// </summary>
sealed class MatchPlayer : IAsyncDisposable
{
    public static readonly string[] EventNames =
    [
        "playerJoin", "playerLeft", "startGame", "make_diceroll", "dice_rolled", "make_move", "move_made", "token_killed",
        "complete_turn", "life_deduct", "end_game", "received_emoji", "tokenList",
    ];

    readonly EventSocketClient socket;
    readonly CancellationTokenSource stop = new();
    readonly Thread pump;

    MatchPlayer(Uri url, string token)
    {
        Token = token;
        socket = new EventSocketClient(new Uri($"ws://{url.Authority}/"), new EventSocketOptions { Log = _ => { } });
        foreach (var name in EventNames)
            socket.Subscribe(name, m => { Events.Add(m); OnEvent?.Invoke(m); });
        socket.Subscribe("connect", _ => Connected.Release());
        pump = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                socket.Deliver();
                Thread.Sleep(2);
            }
        })
        { IsBackground = true };
    }

    public string Token { get; }

    /// <summary>The answer to this player's table join, once seated.</summary>
    public JsonElement Answer { get; set; }
    public BlockingCollection<SocketMessage> Events { get; } = [];
    public SemaphoreSlim Connected { get; } = new(0);

    /// <summary>Runs on the pump thread for every event, before the test sees it.</summary>
    public Action<SocketMessage>? OnEvent { get; set; }

    public static async Task<MatchPlayer> Join(TestSandbox sandbox, int account)
    {
        var player = new MatchPlayer(sandbox.Host.Url, await sandbox.SignIn(account));
        player.socket.Connect();
        player.pump.Start();
        Assert.True(await player.Connected.WaitAsync(TimeSpan.FromSeconds(10)), "no connection");
        var joined = await player.Emit("join", ("token", player.Token), ("platform", "Android"));
        Assert.Equal(1, joined.Number("status"));
        return player;
    }

    public Task<JsonElement> Emit(string name, params (string Key, string Value)[] data)
    {
        var answer = new TaskCompletionSource<JsonElement>(TaskCreationOptions.RunContinuationsAsynchronously);
        socket.Emit(name, data.ToDictionary(d => d.Key, d => d.Value), m => answer.TrySetResult(m.Data.Clone()));
        return answer.Task.WaitAsync(TimeSpan.FromSeconds(10));
    }

    public void EmitLater(string name, params (string Key, string Value)[] data) =>
        socket.Emit(name, data.ToDictionary(d => d.Key, d => d.Value), _ => { });

    /// <summary>An emit whose answer is handled on the pump thread.</summary>
    public void EmitWithAck(string name, IReadOnlyDictionary<string, string> data, Action<JsonElement> ack) =>
        socket.Emit(name, data, m => ack(m.Data));

    /// <summary>The next event of that name, skipping others; fails after the wait.</summary>
    public JsonElement Next(string name, int seconds = 10)
    {
        while (Events.TryTake(out var m, TimeSpan.FromSeconds(seconds)))
            if (m.Name == name)
                return m.Data;
        throw new TimeoutException($"no \"{name}\"");
    }

    public void Drop() => socket.Close();

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        pump.Join();
        socket.Close();
    }
}
