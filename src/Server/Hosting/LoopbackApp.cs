using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace StandIn.Server.Hosting;

/// <summary>Starts and stops a quiet Kestrel application bound to 127.0.0.1.</summary>
internal static class LoopbackApp
{
    /// <summary>Builds, routes (via <paramref name="configure"/>) and starts an application; port 0 picks a free one.</summary>
    public static WebApplication Start(int port, Action<WebApplication> configure, out int boundPort)
    {
        // The empty builder reads no configuration files: the slim one would watch its content root (the current
        // directory) for settings changes, enumerating that whole tree before it listens.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.Services.AddRoutingCore();
        // The default console lifetime takes Ctrl+C and SIGTERM for itself, which would stop only this app and
        // leave the process embedding it running: signals belong to the process's own host.
        builder.Services.AddSingleton<IHostLifetime, SignalFreeLifetime>();
        builder.WebHost.UseKestrelCore().ConfigureKestrel(o =>
        {
            o.AddServerHeader = false;
            o.Listen(IPAddress.Loopback, port);
        });
        var app = builder.Build();
        configure(app);
        app.StartAsync().GetAwaiter().GetResult();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        boundPort = new Uri(address).Port;
        return app;
    }

    /// <summary>Stops an application, giving requests in flight two seconds, and disposes it.</summary>
    public static void Stop(WebApplication app)
    {
        using (var cts = new CancellationTokenSource(TimeSpan.FromSeconds(2))) app.StopAsync(cts.Token).GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}

/// <summary>A host lifetime that leaves process signals alone: the app starts and stops only when told to.</summary>
internal sealed class SignalFreeLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
