/*
 * Builds, starts and runs the web application and holds the state its handlers share. Main calls
 * Build and then StartAsync, which opens ServiceState before the server listens. Another host must
 * start through StartAsync as well: calling the application's own start method would leave
 * ServiceState without tokens, and its Tokens property would throw.
 */
using System.Security.Cryptography;
using System.Threading.RateLimiting;
using Halvora.Services.Api;
using Halvora.Services.Players;
using Halvora.Services.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Halvora.Services;

/// <summary>
/// Builds and starts the game-services web application, for its own process, for the game that hosts it
/// on loopback, and for tests. The store is open (schema created or migrated, signing key settled)
/// before the server listens, so /healthz answers 200 from the first request on.
/// </summary>
public static class LeaderboardService
{
    public const string DEFAULT_URL = "http://127.0.0.1:5080";

    /// <summary>The application, not started; <paramref name="configure"/> may replace services (a test clock).</summary>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        // Settings files are looked for beside the program, whatever the working directory is.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        if (string.IsNullOrEmpty(builder.Configuration["urls"]))
        {
            builder.WebHost.UseUrls(DEFAULT_URL);
        }
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        var settings = ServiceSettings.Read(builder.Configuration);
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(TimeProvider.System);
        // The factory runs when the store is first resolved, not during Build. Any provider name
        // other than exactly "postgres" selects SQLite here.
        builder.Services.AddSingleton<ILeaderboardStore>(_ => settings.StorageProvider == "postgres"
            ? new PostgresLeaderboardStore(settings.ConnectionString)
            : new SqliteLeaderboardStore(settings.ConnectionString));
        builder.Services.AddSingleton<ServiceState>();
        builder.Services.AddHostedService<IdempotencyKeyPurge>();
        builder.Services.AddProblemDetails();
        builder.Services.AddRateLimiter(limits =>
        {
            limits.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // Counts requests by remote address, /healthz included. Twelve segments in a minute
            // free permits in steps of 5 seconds, the same as the fallback wait below. With no
            // queue, a request over the limit is rejected at once.
            limits.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
                RateLimitPartition.GetSlidingWindowLimiter(context.Connection.RemoteIpAddress?.ToString() ?? "", _ => new SlidingWindowRateLimiterOptions
                {
                    PermitLimit = settings.RequestsPerAddressPerMinute,
                    Window = TimeSpan.FromMinutes(1),
                    SegmentsPerWindow = 12,
                    QueueLimit = 0,
                }));
            limits.OnRejected = async (context, cancellation) =>
            {
                context.HttpContext.Response.Headers.RetryAfter = RetryAfterSeconds(context.Lease, 5).ToString(System.Globalization.CultureInfo.InvariantCulture);
                await Problems.Create(StatusCodes.Status429TooManyRequests, "Too many requests from this address.").ExecuteAsync(context.HttpContext);
            };
        });
        // Runs after the registrations above because the last one for a service type wins when it
        // is resolved; that is how a test clock replaces the system one.
        configure?.Invoke(builder);

        var app = builder.Build();
        // The exception handler comes first so that it wraps what follows. Status code pages then
        // give a body to bare errors, such as the 404 of an unknown route.
        app.UseExceptionHandler();
        app.UseStatusCodePages();
        app.UseRateLimiter();
        Endpoints.Map(app);
        return app;
    }

    /// <summary>Opens the store, then starts listening.</summary>
    public static async Task StartAsync(WebApplication app, CancellationToken cancellation = default)
    {
        await app.Services.GetRequiredService<ServiceState>().OpenAsync(cancellation);
        await app.StartAsync(cancellation);
    }

    public static async Task<int> Main(string[] args)
    {
        WebApplication app;
        // Covers Build alone: an InvalidOperationException from it becomes one line on the error
        // stream and exit code 2.
        try
        {
            app = Build(args);
        }
        catch (InvalidOperationException error)
        {
            Console.Error.WriteLine("Halvora.Services: " + error.Message);
            return 2;
        }
        await StartAsync(app);
        await app.WaitForShutdownAsync();
        await app.DisposeAsync();
        return 0;
    }

    /// <summary>The address a started service listens on (the real port when it was given port 0).</summary>
    public static Uri ListeningAddress(WebApplication app)
        => new(app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>().Features
            .Get<Microsoft.AspNetCore.Hosting.Server.Features.IServerAddressesFeature>()!.Addresses.First());

    /// <summary>
    /// Rounds up, so that a client does not come back too early, and gives at least 1: a wait of
    /// 4.2 seconds becomes 5, and 0 becomes 1.
    /// </summary>
    internal static int RetryAfterSeconds(RateLimitLease lease, int fallback)
        => lease.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)) : fallback;

    /// <summary>The service's shared parts, made once the store is open.</summary>
    internal sealed class ServiceState(ServiceSettings settings, ILeaderboardStore store, TimeProvider clock)
    {
        /// <summary>
        /// Null until OpenAsync has finished; Tokens throws until then.
        /// </summary>
        private AccessTokens? _tokens;

        public ServiceSettings Settings { get; } = settings;
        public ILeaderboardStore Store { get; } = store;
        public TimeProvider Clock { get; } = clock;
        public AccessTokens Tokens => _tokens ?? throw new InvalidOperationException("the store is not open");

        /// <summary>
        /// One window per player id, with permits returning in one-second steps. The counts live in
        /// this object, so they start afresh with the process.
        /// </summary>
        public PartitionedRateLimiter<string> Submits { get; } = PartitionedRateLimiter.Create<string, string>(player =>
            RateLimitPartition.GetSlidingWindowLimiter(player, _ => new SlidingWindowRateLimiterOptions
            {
                PermitLimit = settings.SubmitsPerPlayerPerMinute,
                Window = TimeSpan.FromMinutes(1),
                SegmentsPerWindow = 60,
                QueueLimit = 0,
            }));

        /// <summary>
        /// Must finish before requests are served. The store is opened first because the signing
        /// key may have to come from it.
        /// </summary>
        public async Task OpenAsync(CancellationToken cancellation)
        {
            await Store.OpenAsync(cancellation);
            byte[] key;
            if (Settings.SigningKey is { } configured)
            {
                // Takes both Base64 alphabets, padded or not, by turning the standard one into the
                // URL-safe one: "ab+/cd==" becomes "ab-_cd". The length test is on decoded bytes.
                if (!Base64Url.TryDecode(configured.Replace('+', '-').Replace('/', '_').TrimEnd('='), out key) || key.Length < 32)
                {
                    throw new InvalidOperationException("Tokens:SigningKey must be at least 32 bytes in Base64");
                }
            }
            else
            {
                // The random bytes are a candidate; the key used is the one the store returns.
                key = await Store.GetOrCreateSigningKeyAsync(RandomNumberGenerator.GetBytes(32), cancellation);
            }
            _tokens = new AccessTokens(key, Clock, Settings.TokenLifetimeSeconds);
        }
    }
}
