using System.Net;
using HotDice.Online;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Options;

namespace HotDice.Server;

/// <summary>The hub as every host of it sets it up: the bounds on what a connection may send, and where it answers.</summary>
public static class TableServer
{
    /// <summary>The largest lawful message is well under 1 KiB; anything past this closes the connection.</summary>
    public const int MaxMessageBytes = 4096;

    public static ISignalRServerBuilder AddTableHub(this IServiceCollection services, ServerSettings settings)
    {
        services.AddSingleton(TimeProvider.System);
        services.AddSingleton<Limits>();
        return services.AddSignalR(o =>
        {
            o.MaximumReceiveMessageSize = MaxMessageBytes;
            o.MaximumParallelInvocationsPerClient = 1;
            o.EnableDetailedErrors = false;
            o.KeepAliveInterval = TimeSpan.FromSeconds(Math.Max(1, settings.ClientTimeoutSeconds / 3.0));
            o.ClientTimeoutInterval = TimeSpan.FromSeconds(settings.ClientTimeoutSeconds);
        }).AddJsonProtocol(o => OnlineJsonSetup.Configure(o.PayloadSerializerOptions));
    }

    public static void MapTableHub(this WebApplication app)
    {
        app.UseWebSockets();
        app.MapGet("/", Say("HotDice server\n"));
        app.MapGet("/health", Say("ok\n"));
        app.MapHub<GameHub>(ServerAddress.HubPath);
    }

    // A plain request delegate, not a lambda with bound parameters, so no code is made at run time (Native AOT).
    private static RequestDelegate Say(string text) => context => context.Response.WriteAsync(text);
}

/// <summary>
/// A table server inside the game, for the local network: the same hub and limits as the server program, the
/// matches in memory, no settings files. It listens on every address (a friend's machine reaches it on the LAN
/// one) but serves only loopback and local-network peers.
/// </summary>
public sealed class LocalServer : IAsyncDisposable
{
    /// <summary>The port tried first; when it is taken (another game hosting on this machine), any free one.</summary>
    public const int DefaultPort = 5170;

    private readonly WebApplication _app;

    public int Port { get; }

    private LocalServer(WebApplication app, int port)
    {
        _app = app;
        Port = port;
    }

    /// <param name="log">Where the server's own lines go (warnings and the hub's information), one line at a time.</param>
    public static async Task<LocalServer> Start(Action<string> log, int port = DefaultPort, IPAddress? address = null, ServerSettings? settings = null)
    {
        try
        {
            return await StartOn(address ?? IPAddress.Any, port, log, settings ?? new ServerSettings());
        }
        catch (IOException) when (port != 0)
        {
            log($"table server: port {port} is taken (another table on this machine?); any free one serves instead");
            return await StartOn(address ?? IPAddress.Any, 0, log, settings ?? new ServerSettings());
        }
    }

    private static async Task<LocalServer> StartOn(IPAddress address, int port, Action<string> log, ServerSettings settings)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(o =>
        {
            o.Listen(address, port);
            o.AddServerHeader = false;
            o.Limits.MaxRequestBodySize = TableServer.MaxMessageBytes;
            o.Limits.MaxConcurrentConnections = 64;
        });
        builder.Logging.AddProvider(new LineLoggerProvider(log));
        builder.Services.AddRoutingCore();
        builder.Services.AddSingleton<IOptions<ServerSettings>>(Options.Create(settings));
        builder.Services.AddSingleton<IMatchStore, MemoryMatchStore>();
        builder.Services.AddTableHub(settings);
        var app = builder.Build();
        app.Use(next => context =>
        {
            if (context.Connection.RemoteIpAddress is { } from && LocalNetwork.IsNear(from)) return next(context);
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            return Task.CompletedTask;
        });
        app.MapTableHub();
        await app.StartAsync();
        var bound = app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>()
            .Features.Get<Microsoft.AspNetCore.Hosting.Server.Features.IServerAddressesFeature>()?.Addresses.FirstOrDefault();
        var actual = bound is not null && Uri.TryCreate(bound.Replace("0.0.0.0", "127.0.0.1", StringComparison.Ordinal).Replace("[::]", "[::1]", StringComparison.Ordinal), UriKind.Absolute, out var u) ? u.Port : port;
        log($"table server listening on {address}:{actual}");
        return new LocalServer(app, actual);
    }

    /// <summary>Closes every connection and the port; bounded, so a stuck peer cannot hold the game's exit.</summary>
    public async ValueTask DisposeAsync()
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(3));
        try
        {
            await _app.StopAsync(cts.Token);
        }
        catch (OperationCanceledException)
        {
        }
        await _app.DisposeAsync();
    }
}

/// <summary>The server's log lines for the game's own log: its warnings, and the hub's information (tables opened, refusals).</summary>
internal sealed class LineLoggerProvider(Action<string> write) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new LineLogger(write, categoryName.StartsWith("HotDice.", StringComparison.Ordinal));

    public void Dispose()
    {
    }

    private sealed class LineLogger(Action<string> write, bool ours) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= (ours ? LogLevel.Information : LogLevel.Warning);

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            write("table server: " + formatter(state, exception) + (exception is null ? "" : " (" + exception.GetType().Name + ")"));
        }
    }
}
