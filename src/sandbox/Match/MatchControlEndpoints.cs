using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Korvine.Sandbox;

/// <summary>
/// Test-only pacing of the match server, open only with the "control" setting:
/// {"step_delay_ms": 0, "step_per_cell_ms": 0} lets a scripted match run as fast as its clients answer.
/// </summary>
sealed class MatchControlEndpoints(SandboxOptions options, IEnumerable<ISocketEvents> modules) : IEndpoints
{
    readonly MatchServer matches = modules.OfType<MatchServer>().Single();

    public void Map(IEndpointRouteBuilder routes)
    {
        if (!options.Control)
            return;
        routes.MapPost("sandbox/match", async (HttpRequest request) =>
        {
            if (await JsonNode.ParseAsync(request.Body) is not JsonObject body)
                return Results.BadRequest();
            if (body["step_delay_ms"] is JsonValue delay && delay.TryGetValue<int>(out var ms) && ms >= 0)
                matches.StepDelayMs = ms;
            if (body["step_per_cell_ms"] is JsonValue cell && cell.TryGetValue<int>(out var per) && per >= 0)
                matches.StepPerCellMs = per;
            return Results.Text("{\"ok\":true}", "application/json");
        });
    }
}
