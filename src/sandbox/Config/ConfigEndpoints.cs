using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Korvine.Sandbox;

/// <summary>The configuration read at boot and in the lobby, and the splash picture it may point to.</summary>
sealed class ConfigEndpoints(AppConfig config) : IEndpoints
{
    static readonly Lazy<byte[]> Splash = new(() => Png.Disc(540, 960, 0x15164AFF, 0xFFC53DFF, 0xF0961AFF));

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet("app_version", (HttpRequest request) =>
            Reply.Ok("Success", config.Snapshot($"{request.Scheme}://{request.Host}/")));
        routes.MapGet(AppConfig.SplashPath, () => Results.Bytes(Splash.Value, "image/png"));
    }
}
