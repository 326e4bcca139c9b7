using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Korvine.Sandbox;

/// <summary>
/// Test-only levers for a sandbox run as its own process: the clock, the dice and the configuration switches.
/// Absent unless the "control" setting is on. Each takes a JSON object and answers {"ok":true} or 400.
/// </summary>
sealed class ControlEndpoints(SandboxOptions options, SandboxClock clock, Dice dice, AppConfig config) : IEndpoints
{
    public void Map(IEndpointRouteBuilder routes)
    {
        if (!options.Control)
            return;
        // {"now_ms": 0} stops the clock there; {"advance_ms": 1000} moves it on; {"real": true} lets it run again.
        Control(routes, "sandbox/clock", body =>
        {
            if (body["real"]?.GetValue<bool>() == true)
                clock.Release();
            if (body["now_ms"] is { } now)
                clock.Set(DateTimeOffset.FromUnixTimeMilliseconds(now.GetValue<long>()));
            if (body["advance_ms"] is { } by)
                clock.Advance(TimeSpan.FromMilliseconds(by.GetValue<long>()));
        });
        // {"next": [6, 6, 3]} queues the dice to come; {"clear": true} forgets them.
        Control(routes, "sandbox/dice", body =>
        {
            if (body["clear"]?.GetValue<bool>() == true)
                dice.Clear();
            if (body["next"] is JsonArray next)
                dice.Queue(next.Select(v => v!.GetValue<int>()));
        });
        // A patch of the configuration reply's "data"; {"reset": true} brings back the defaults.
        Control(routes, "sandbox/config", body =>
        {
            if (body["reset"]?.GetValue<bool>() == true)
                config.Reset();
            else
                config.Merge(body);
        });
    }

    static void Control(IEndpointRouteBuilder routes, string path, Action<JsonObject> apply) =>
        routes.MapPost(path, async (HttpRequest request) =>
        {
            try
            {
                if (await JsonNode.ParseAsync(request.Body) is not JsonObject body)
                    return Answer(false, "expected a JSON object");
                apply(body);
                return Answer(true);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
            {
                return Answer(false, e.Message);
            }
        });

    static IResult Answer(bool ok, string? error = null)
    {
        var body = new JsonObject { ["ok"] = ok };
        if (error is not null)
            body["error"] = error;
        return Results.Text(body.ToJsonString(Json.Options), "application/json", statusCode: ok ? 200 : 400);
    }
}
