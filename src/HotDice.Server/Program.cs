/*
 * Starts the match server, one setting choosing between matches shared through Redis and matches
 * in this process's memory, lost when it ends.
 */
using HotDice.Server;
using StackExchange.Redis;

var builder = WebApplication.CreateSlimBuilder(args);
builder.Services.Configure<ServerSettings>(builder.Configuration.GetSection("HotDice"));
// Bound here too because the registrations below need the values before the container exists; a
// missing section gives the defaults.
var settings = builder.Configuration.GetSection("HotDice").Get<ServerSettings>() ?? new ServerSettings();

var signalR = builder.Services.AddTableHub(settings);

if (settings.Redis.Length > 0)
{
    var redis = await ConnectionMultiplexer.ConnectAsync(settings.Redis);
    builder.Services.AddSingleton<IConnectionMultiplexer>(redis);
    builder.Services.AddSingleton<IMatchStore, RedisMatchStore>();
    signalR.AddStackExchangeRedis(o =>
    {
        // SignalR reuses the match store's connection instead of opening its own.
        o.ConnectionFactory = _ => Task.FromResult<IConnectionMultiplexer>(redis);
        o.Configuration.ChannelPrefix = RedisChannel.Literal("hotdice");
    });
}
else
{
    builder.Services.AddSingleton<IMatchStore, MemoryMatchStore>();
}

var app = builder.Build();
app.MapTableHub();
app.Logger.LogInformation("matches kept {Where}", settings.Redis.Length > 0 ? "in Redis" : "in memory");
app.Run();
