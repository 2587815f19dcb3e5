using HotDice.Online;
using HotDice.Server;
using StackExchange.Redis;

var builder = WebApplication.CreateSlimBuilder(args);
builder.Services.Configure<ServerSettings>(builder.Configuration.GetSection("HotDice"));
var settings = builder.Configuration.GetSection("HotDice").Get<ServerSettings>() ?? new ServerSettings();

builder.Services.AddSingleton(TimeProvider.System);
builder.Services.AddSingleton<Limits>();
var signalR = builder.Services.AddSignalR(o =>
{
    // The largest lawful message is well under 1 KiB; anything past this closes the connection.
    o.MaximumReceiveMessageSize = 4096;
    o.MaximumParallelInvocationsPerClient = 1;
    o.EnableDetailedErrors = false;
    o.KeepAliveInterval = TimeSpan.FromSeconds(Math.Max(1, settings.ClientTimeoutSeconds / 3.0));
    o.ClientTimeoutInterval = TimeSpan.FromSeconds(settings.ClientTimeoutSeconds);
}).AddJsonProtocol(o => OnlineJsonSetup.Configure(o.PayloadSerializerOptions));

if (settings.Redis.Length > 0)
{
    var redis = await ConnectionMultiplexer.ConnectAsync(settings.Redis);
    builder.Services.AddSingleton<IConnectionMultiplexer>(redis);
    builder.Services.AddSingleton<IMatchStore, RedisMatchStore>();
    signalR.AddStackExchangeRedis(o =>
    {
        o.ConnectionFactory = _ => Task.FromResult<IConnectionMultiplexer>(redis);
        o.Configuration.ChannelPrefix = RedisChannel.Literal("hotdice");
    });
}
else
{
    builder.Services.AddSingleton<IMatchStore, MemoryMatchStore>();
}

var app = builder.Build();
app.UseWebSockets();
app.MapGet("/", () => "HotDice server\n");
app.MapGet("/health", () => "ok\n");
app.MapHub<GameHub>("/hub");
app.Logger.LogInformation("matches kept {Where}", settings.Redis.Length > 0 ? "in Redis" : "in memory");
app.Run();
