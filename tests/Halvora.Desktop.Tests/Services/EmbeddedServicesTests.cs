/*
 * Takes the static EmbeddedServices through one idle cycle on a temporary data folder: start,
 * repeated asks, shutdown, restart and sign-in. The constructor sets the shared data folder and
 * idle check before the first start, and Dispose stops the server before its files are deleted.
 * The player created over HTTP before the shutdown is the evidence that the second start reads the
 * same data.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Halvora.Engine.Hosting;
using Halvora.Engine.Platform;

namespace Halvora.Desktop.Tests.Services;

/// <summary>
/// This computer's own leaderboard server stops while nothing asks for it (its timer would allocate all
/// through a run) and comes back, on the same file, at the next ask.
/// </summary>
public sealed class EmbeddedServicesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("halvora-embedded-").FullName;
    private readonly EngineContext _context = new();
    private readonly HttpClient _http = new();

    public EmbeddedServicesTests()
    {
        _context.MakeCurrent();
        PlatformSettings.DataFolder = _folder;
        EmbeddedServices.IdleCheck = TimeSpan.FromMilliseconds(200);
    }

    public void Dispose()
    {
        EmbeddedServices.Stop();
        // The interval is static and outlives this instance, so it is put back for whatever runs
        // next in the process.
        EmbeddedServices.IdleCheck = TimeSpan.FromSeconds(5);
        _http.Dispose();
        _context.Dispose();
        // Pooled SQLite connections can keep the database file open after the server has stopped,
        // and on Windows an open file would make the folder deletion fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task TheServerStopsWhileNothingAsksAndComesBackWithItsPlayersAtTheNextAsk()
    {
        var first = await EmbeddedServices.StartAsync(default);
        using var created = await PostAsync(first, "v1/players", "{}");
        Assert.Equal(HttpStatusCode.Created, created.StatusCode);
        using var player = JsonDocument.Parse(await created.Content.ReadAsStringAsync());

        // Asked over and over, through several checks: it keeps running.
        for (var i = 0; i < 12; i++)
        {
            // Twelve rounds with 50 ms pauses last at least 600 ms, three times the 200 ms check,
            // and a restart at another address would fail the comparison.
            Assert.Equal(first, await EmbeddedServices.StartAsync(default));
            await Task.Delay(50);
        }
        Assert.True(EmbeddedServices.Running);

        // Reads Running instead of calling StartAsync, because another ask would keep the server
        // up. The loop gives up after 200 waits of 50 ms, about ten seconds.
        for (var tries = 0; EmbeddedServices.Running && tries < 200; tries++)
        {
            await Task.Delay(50);
        }
        Assert.False(EmbeddedServices.Running, "the server kept running with nothing asking for it");

        var again = await EmbeddedServices.StartAsync(default);
        // The id and secret come from the first server's answer, so they are accepted only if the
        // player survived the restart.
        var body = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["playerId"] = player.RootElement.GetProperty("playerId").GetString()!,
            ["secret"] = player.RootElement.GetProperty("secret").GetString()!,
        });
        using var signedIn = await PostAsync(again, "v1/sessions", body);
        Assert.Equal(HttpStatusCode.OK, signedIn.StatusCode);
    }

    private Task<HttpResponseMessage> PostAsync(Uri server, string path, string json)
        => _http.PostAsync(new Uri(server, path), new StringContent(json, Encoding.UTF8, "application/json"));
}
