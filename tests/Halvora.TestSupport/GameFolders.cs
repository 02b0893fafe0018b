namespace Halvora.TestSupport;

/// <summary>The folders a game run keeps its files in, all under the run's own temporary folder.</summary>
public sealed class GameFolders
{
    public GameFolders(string root)
    {
        Root = root;
        Directory.CreateDirectory(Home);
        Directory.CreateDirectory(DataHome);
        Directory.CreateDirectory(StateHome);
        Directory.CreateDirectory(CacheHome);
        Directory.CreateDirectory(ConfigHome);
    }

    public string Root { get; }

    public string Home => Path.Combine(Root, "home");

    public string DataHome => Path.Combine(Root, "data");

    public string StateHome => Path.Combine(Root, "state");

    public string CacheHome => Path.Combine(Root, "cache");

    public string ConfigHome => Path.Combine(Root, "config");
}
