using System.Globalization;
using Halvora.Core;
using Halvora.Engine.Diagnostics;
using Halvora.Engine.Hosting;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Platform;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;
using Halvora.Engine.UI;
using Halvora.Player;

namespace Halvora;

/// <summary>
/// The game's side of the online board. Signs the player in anonymously, settles the display name,
/// fetches the player's entry and the first page, and submits every run that ends in defeat with a
/// valid score. Nothing here blocks a frame: requests run asynchronously with a timeout and every reply
/// is handled on the main thread in a later frame. While the services cannot be reached it keeps
/// retrying in the background with growing, jittered waits; the board shows its no-rows marker after
/// the first failure; the best run not yet sent waits with its id and is sent once, when it can be.
/// </summary>
public sealed class Leaderboard : Component, ISingleton
{
    public const string ID_TIME = "time";
    public const string ID_TIME_TEXT = "timeText";

    /// <summary>Preference key of a hosted server's address; empty or unset means this computer's own.</summary>
    public const string SERVICES_URL_KEY = "ServicesUrl";

    private static readonly string _leaderboardId = "weekly";
    private static readonly string _nicknameId = "Nickname";

    /// <summary>The avatars handed out to players; at least one.</summary>
    public List<Sprite> monsters = [];

    /// <summary>Seconds before a request without an answer counts as failed.</summary>
    public float requestTimeout = 8f;

    /// <summary>Real seconds of the first wait before a retry, and the longest wait.</summary>
    public float firstRetryDelay = 1f;
    public float maxRetryDelay = 10f;

    private readonly CancellationTokenSource _quit = new();
    private Backoff _backoff = null!;
    private GameServicesClient? _client;
    private GameServicesClient? _movedFrom;
    private Uri? _hostedServer;
    private string? _token;
    private double _tokenExpiresAt;
    private bool _initialized;
    private bool _sending;
    private bool _pageRetrying;
    private bool _offline;
    private int _pageRequest;
    private PendingRun? _pending;
    private string? _lastSignInFault;

    public static Leaderboard? Instance { get => EngineContext.Current.Services.Get<Leaderboard>(); private set => EngineContext.Current.Services.Set(value); }

    /// <summary>The player's own entry after sign-in; null when the player has none yet or the fetch failed.</summary>
    public event EntryHandler? OnInitialize;

    /// <summary>The player's own entry after a submitted run.</summary>
    public event EntryHandler? OnScoreUpdated;

    /// <summary>A freshly fetched first page; null when the board cannot be reached.</summary>
    public event PageHandler? OnTableUpdated;

    public string? Nickname { get; private set; }

    public string? PlayerId { get; private set; }

    public LeaderboardScores? TableScores { get; private set; }

    /// <summary>Signed in: runs are sent as they end.</summary>
    public bool IsSignedIn => _initialized;

    /// <summary>The last attempt to reach the board failed (the scoreboard shows its offline marker).</summary>
    public bool IsOffline => _offline;

    /// <summary>The best run still waiting to reach the board, if any.</summary>
    public PendingRun? Pending => _pending;

    public void InitInstance() => Instance = this;

    public void Initialize() => Game.Instance!.OnDefeat += OnDefeat;

    protected override void OnCreate()
    {
        _backoff = new Backoff(firstRetryDelay, maxRetryDelay, (ulong)Guid.NewGuid().GetHashCode() * 0x9E3779B97F4A7C15UL);
        // Started from the frame's dispatch, so that every await of the sequence resumes on the main thread.
        MainThreadDispatcher.Instance.Post(static self => _ = ((Leaderboard)self!).Guarded(((Leaderboard)self!).SignInAsync), this);
    }

    protected override void OnApplicationQuit() => Stop();

    protected override void OnDestroy() => Stop();

    private void Stop()
    {
        if (!_quit.IsCancellationRequested)
        {
            _quit.Cancel();
            _client?.Dispose();
            _movedFrom?.Dispose();
        }
    }

    /// <summary>
    /// The avatar of a player: picture h mod n of <see cref="monsters"/>, h the absolute value of the id's
    /// stable hash (taken in unsigned arithmetic, so the smallest hash has one too).
    /// </summary>
    public static Sprite? GetPlayerIcon(string playerId)
    {
        var pictures = Instance?.monsters;
        return pictures == null || pictures.Count == 0 ? null : pictures[(int)(AbsoluteHash(playerId) % (uint)pictures.Count)];
    }

    /// <summary>The colour of a player: full saturation and value, hue from the low eight bits of the id's hash.</summary>
    public static Color GetPlayerColor(string playerId)
        => Color.HSVToRGB((AbsoluteHash(playerId) % 256) / 256f, 1f, 1f);

    internal static uint AbsoluteHash(string playerId) => AbsoluteOf(StableHash.Of(playerId));

    /// <summary>|hash| without the overflow of Math.Abs(int.MinValue).</summary>
    internal static uint AbsoluteOf(int hash) => hash < 0 ? (uint)(-(long)hash) : (uint)hash;

    /// <summary>Stores the name for the next launch; neither <see cref="Nickname"/> nor the server's name changes.</summary>
    public void SetName(string name)
    {
        CustomPlayerPrefs.SetString(_nicknameId, name);
        CustomPlayerPrefs.Save();
    }

    /// <summary>Fetches the first page and announces it, or announces none when it cannot be had.</summary>
    public Task GetPageScores() => Guarded(GetPageScoresAsync);

    private void OnDefeat(float passedTime)
    {
        var score = ScoresManager.Instance!.Scores;
        if (score <= 0 || !SyncManager.Instance!.IsSynced())
        {
            return;
        }
        var run = new PendingRun(Guid.NewGuid().ToString("N"), score, (int)passedTime);
        // One run waits at a time: the best, since the board keeps only the best anyway.
        if (_pending == null || run.Score > _pending.Score)
        {
            _pending = run;
        }
        if (_initialized)
        {
            _ = Guarded(SendPendingAsync);
        }
    }

    private async Task SignInAsync()
    {
        while (true)
        {
            try
            {
                await SignInOnceAsync();
                break;
            }
            catch (GameServicesException e)
            {
                // Said once, and again only when the reason changes: the retries back off quietly.
                if (e.Message != _lastSignInFault)
                {
                    _lastSignInFault = e.Message;
                    Log.Warning("Leaderboard: sign-in failed: " + e.Message);
                }
                ShowOffline();
                if (_client == null && !AnyServer())
                {
                    // Nothing to try again with (a host without services, such as a headless run): retrying
                    // would only fill the log and allocate every few seconds.
                    return;
                }
                await DelayAsync(_backoff.Next());
            }
        }
        _backoff.Reset();
        _initialized = true;
        if (_lastSignInFault != null)
        {
            Log.Info("Leaderboard: signed in");
            _lastSignInFault = null;
        }

        LeaderboardEntry? own = null;
        try
        {
            own = await WithTokenAsync(t => _client!.GetMyEntryAsync(t, _leaderboardId, _quit.Token));
        }
        catch (GameServicesException e)
        {
            Log.Warning("Leaderboard: the player's entry could not be fetched: " + e.Message);
        }
        OnInitialize?.Invoke(own);
        await GetPageScoresAsync();
        await SendPendingAsync();
    }

    private async Task SignInOnceAsync()
    {
        if (_client == null)
        {
            _client = await ConnectAsync();
        }
        else
        {
            await FollowOwnServerAsync();
        }
        await RenewTokenAsync();
        if (Nickname == null)
        {
            var stored = CustomPlayerPrefs.HasKey(_nicknameId) ? CustomPlayerPrefs.GetString(_nicknameId) : null;
            if (!string.IsNullOrEmpty(stored))
            {
                Nickname = stored;
            }
            else
            {
                Nickname = await _client.GetNameAsync(_token!, _quit.Token);
                CustomPlayerPrefs.SetString(_nicknameId, Nickname);
                CustomPlayerPrefs.Save();
            }
        }
    }

    private static bool AnyServer() => HostedServer() != null || GameServicesEndpoint.StartEmbedded != null;

    /// <summary>The server on the command line, else the one in the settings; null for this computer's own.</summary>
    private static Uri? HostedServer() =>
        GameServicesEndpoint.Configured
        ?? (GameServicesEndpoint.TryParse(CustomPlayerPrefs.HasKey(SERVICES_URL_KEY) ? CustomPlayerPrefs.GetString(SERVICES_URL_KEY) : null, out var set) ? set : null);

    /// <summary>The server on the command line, else the one in the settings, else this computer's own.</summary>
    private async Task<GameServicesClient> ConnectAsync()
    {
        Uri address;
        if (HostedServer() is { } hosted)
        {
            address = _hostedServer = hosted;
        }
        else if (GameServicesEndpoint.StartEmbedded is { } start)
        {
            address = await AskOwnServerAsync(start);
        }
        else
        {
            throw new GameServicesException(0, "no game services are configured");
        }
        return new GameServicesClient(address, TimeSpan.FromSeconds(requestTimeout));
    }

    /// <summary>
    /// This computer's own server stops while nothing asks for it (through a run, say): asking for it
    /// before a call starts it again, and a new address means a new client.
    /// </summary>
    private async Task FollowOwnServerAsync()
    {
        if (_client == null || _hostedServer != null || GameServicesEndpoint.StartEmbedded is not { } start)
        {
            return;
        }
        var address = await AskOwnServerAsync(start);
        if (address != _client.Address)
        {
            // A call of another sequence may still hold the old client: it goes at the next move.
            _movedFrom?.Dispose();
            _movedFrom = _client;
            _client = new GameServicesClient(address, TimeSpan.FromSeconds(requestTimeout));
        }
    }

    private async Task<Uri> AskOwnServerAsync(Func<CancellationToken, Task<Uri>> start)
    {
        try
        {
            return await start(_quit.Token);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            throw new GameServicesException(0, "this computer's leaderboard could not start: " + e.Message);
        }
    }

    /// <summary>Signs in with the stored credential, making an account first when there is none (or the server forgot it).</summary>
    private async Task RenewTokenAsync()
    {
        var path = CredentialFile.PathFor(_hostedServer);
        var credential = CredentialFile.Load(path);
        if (credential != null)
        {
            try
            {
                await SignInWithAsync(credential);
                return;
            }
            catch (GameServicesException e) when (e.Status == 401)
            {
                Log.Warning("Leaderboard: the server does not know this player any more; a new account is made");
            }
        }
        var (created, _) = await _client!.CreatePlayerAsync(_quit.Token);
        CredentialFile.Save(path, created);
        await SignInWithAsync(created);
    }

    private async Task SignInWithAsync(PlayerCredential credential)
    {
        var (token, lifetime) = await _client!.SignInAsync(credential, _quit.Token);
        _token = token;
        _tokenExpiresAt = Clock.RealTime + lifetime.TotalSeconds - 30;
        PlayerId ??= credential.PlayerId;
    }

    /// <summary>Runs a call with a fresh token, signing in again once when the server no longer takes the token.</summary>
    private async Task<T> WithTokenAsync<T>(Func<string, Task<T>> call)
    {
        await FollowOwnServerAsync();
        if (_token == null || Clock.RealTime >= _tokenExpiresAt)
        {
            await RenewTokenAsync();
        }
        try
        {
            return await call(_token!);
        }
        catch (GameServicesException e) when (e.Status == 401)
        {
            await RenewTokenAsync();
            return await call(_token!);
        }
    }

    private async Task GetPageScoresAsync()
    {
        if (!_initialized)
        {
            return;
        }
        var request = ++_pageRequest;
        try
        {
            var page = await WithTokenAsync(t => _client!.GetScoresAsync(t, _leaderboardId, 0, 100, _quit.Token));
            if (request != _pageRequest)
            {
                return; // a later request is under way; its reply is the one to show
            }
            TableScores = page;
            _offline = false;
            OnTableUpdated?.Invoke(page);
        }
        catch (GameServicesException e)
        {
            if (request != _pageRequest)
            {
                return;
            }
            Log.Warning("Leaderboard: the page could not be fetched: " + e.Message);
            TableScores = null;
            _offline = true;
            OnTableUpdated?.Invoke(null);
            _ = Guarded(RetryPageAsync);
        }
    }

    /// <summary>After a failed page, tries again quietly until a page arrives (or a submit brings one).</summary>
    private async Task RetryPageAsync()
    {
        if (_pageRetrying)
        {
            return;
        }
        _pageRetrying = true;
        try
        {
            while (_offline && !_sending)
            {
                await DelayAsync(_backoff.Next());
                if (!_offline || _sending)
                {
                    break;
                }
                var request = ++_pageRequest;
                try
                {
                    var page = await WithTokenAsync(t => _client!.GetScoresAsync(t, _leaderboardId, 0, 100, _quit.Token));
                    if (request == _pageRequest)
                    {
                        _backoff.Reset();
                        TableScores = page;
                        _offline = false;
                        OnTableUpdated?.Invoke(page);
                    }
                }
                catch (GameServicesException e)
                {
                    Log.Info("Leaderboard: still offline: " + e.Message);
                }
            }
        }
        finally
        {
            _pageRetrying = false;
        }
    }

    /// <summary>Sends the waiting run until it is stored or refused; then the entry and the page.</summary>
    private async Task SendPendingAsync()
    {
        if (_sending || !_initialized)
        {
            return;
        }
        _sending = true;
        try
        {
            while (_pending is { } run)
            {
                try
                {
                    await WithTokenAsync(t => _client!.SubmitAsync(t, _leaderboardId, run, _quit.Token));
                }
                catch (GameServicesException e) when (e.IsTransient)
                {
                    Log.Warning("Leaderboard: the run could not be sent yet: " + e.Message);
                    ShowOffline();
                    await DelayAsync(e.RetryAfter is { } wait ? (float)Math.Min(wait.TotalSeconds, 120) : _backoff.Next());
                    continue;
                }
                catch (GameServicesException e)
                {
                    Log.Warning("Leaderboard: the run was refused: " + e.Message);
                    DropIfStill(run);
                    continue;
                }
                DropIfStill(run);
                _backoff.Reset();

                LeaderboardEntry? own;
                try
                {
                    own = await WithTokenAsync(t => _client!.GetMyEntryAsync(t, _leaderboardId, _quit.Token));
                }
                catch (GameServicesException e)
                {
                    Log.Warning("Leaderboard: the entry after the run could not be fetched: " + e.Message);
                    continue;
                }
                OnScoreUpdated?.Invoke(own);
                await GetPageScoresAsync();
            }
        }
        finally
        {
            _sending = false;
        }
    }

    private void DropIfStill(PendingRun run)
    {
        if (_pending == run)
        {
            _pending = null;
        }
    }

    private void ShowOffline()
    {
        if (!_offline)
        {
            _offline = true;
            TableScores = null;
            OnTableUpdated?.Invoke(null);
        }
    }

    /// <summary>Waits real seconds on the engine's clock, resuming on the main thread; cancelled at quit.</summary>
    private Task DelayAsync(float seconds)
    {
        var done = new TaskCompletionSource();
        if (!IsActiveAndEnabled)
        {
            done.SetCanceled();
            return done.Task;
        }
        var registration = _quit.Token.Register(() => done.TrySetCanceled());
        StartRoutine(Delay(seconds, done, registration));
        return done.Task;
    }

    private static IEnumerator<Wait> Delay(float seconds, TaskCompletionSource done, CancellationTokenRegistration registration)
    {
        yield return Wait.RealSeconds(seconds);
        registration.Dispose();
        done.TrySetResult();
    }

    /// <summary>Runs a sequence to its end; a fault is logged, never thrown into a frame. Quitting ends it quietly.</summary>
    private async Task Guarded(Func<Task> sequence)
    {
        try
        {
            await sequence();
        }
        catch (OperationCanceledException) when (_quit.IsCancellationRequested)
        {
        }
        catch (ObjectDisposedException) when (_quit.IsCancellationRequested)
        {
        }
        catch (Exception e) when (e is GameServicesException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("Leaderboard: " + e.Message);
        }
    }
}
