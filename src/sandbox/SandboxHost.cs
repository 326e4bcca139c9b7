using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Korvine.Sandbox;

/// <summary>The sandbox server on loopback: the command runs one, and tests host one in-process.</summary>
public sealed class SandboxHost : IAsyncDisposable
{
    readonly WebApplication app;
    int disposed;

    SandboxHost(WebApplication app, Uri url)
    {
        this.app = app;
        Url = url;
    }

    /// <summary>The REST base, ending in "/"; the event socket is on the same host.</summary>
    public Uri Url { get; }

    internal IServiceProvider Services => app.Services;
    internal SandboxClock Clock => app.Services.GetRequiredService<SandboxClock>();
    internal Dice Dice => app.Services.GetRequiredService<Dice>();
    internal AppConfig Config => app.Services.GetRequiredService<AppConfig>();

    public static async Task<SandboxHost> StartAsync(SandboxOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = "Production",
        });
        builder.Logging.ClearProviders();
        builder.Logging.AddConsole(o => o.LogToStandardErrorThreshold = LogLevel.Trace);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        // A port in use is reported in one line by the caller, not as a logged trace.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical);
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, options.Port));
        // An event socket stays open until its game goes, so a stop that waited for them all would only sit out its
        // whole grace time whenever a game is still connected.
        builder.Services.Configure<Microsoft.Extensions.Hosting.HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));

        var services = builder.Services;
        services.AddSingleton(options);
        services.AddSingleton<SandboxClock>();
        services.AddSingleton<Dice>();
        services.AddSingleton<AppConfig>();
        services.AddSingleton<Database>();
        services.AddSingleton<Wallet>();
        services.AddSingleton<Accounts>();
        services.AddSingleton<Sessions>();
        services.AddSingleton<Tables>();
        services.AddSingleton<SocketEvents>();
        services.AddSingleton<SocketHub>();
        services.AddSingleton<SocketServer>();
        services.AddSignalR();
        foreach (var type in Modules.Implementing<IEndpoints>())
            services.AddSingleton(typeof(IEndpoints), type);
        foreach (var type in Modules.Implementing<ISocketEvents>())
            services.AddSingleton(typeof(ISocketEvents), type);

        var app = builder.Build();
        // Accounts are seeded before the first request can ask for one.
        app.Services.GetRequiredService<Accounts>();
        app.UseWebSockets();
        var socketServer = app.Services.GetRequiredService<SocketServer>();
        app.Use(next => http => http.Request.Path.StartsWithSegments(SocketServer.Path) ? socketServer.Handle(http) : next(http));
        foreach (var module in app.Services.GetServices<IEndpoints>())
            module.Map(app);
        var events = app.Services.GetRequiredService<SocketEvents>();
        foreach (var module in app.Services.GetServices<ISocketEvents>())
            module.Map(events);

        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new SandboxHost(app, new Uri(address.TrimEnd('/') + "/"));
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) == 1)
            return;
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
