/*
 * Runs the packaging script once with a fixed test version, then prepares what the tests share:
 * the unpacked Linux archive, an empty folder and the short commit id. The constructor does all of
 * this in order, and it keeps the script's exit code and output rather than throwing when the
 * script fails, so that the tests can report them. The archives and the unpacked game lie under
 * one temporary folder, which Dispose deletes.
 */
using System.Diagnostics;

namespace Halvora.Desktop.Tests.Release;

/// <summary>
/// One run of tools/package.sh for every test of <see cref="PackageTests"/> (publishing is the slow part),
/// into a folder of its own, and the Linux archive unpacked into an empty folder.
/// </summary>
public sealed class PackageFixture : IDisposable
{
    /// <summary>
    /// Goes to the script and also into the archive names and texts the tests expect, so all of
    /// them change together.
    /// </summary>
    public const string VERSION = "9.8.7-test";

    public PackageFixture()
    {
        Root = FindRepository();
        Folder = Directory.CreateTempSubdirectory("halvora-package-test-").FullName;
        Artifacts = Path.Combine(Folder, "artifacts");
        var psi = new ProcessStartInfo("bash") { RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = Root };
        psi.ArgumentList.Add(Path.Combine(Root, "tools", "package.sh"));
        psi.ArgumentList.Add(VERSION);
        psi.Environment["HALVORA_ARTIFACTS"] = Artifacts;
        using (var p = Process.Start(psi)!)
        {
            // Both streams are drained while the script runs: a full pipe that nobody reads would
            // block it until the 15 minute limit.
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(900_000))
            {
                // The script's child processes have to go too, as they could hold the pipes open
                // and keep the reads below from ending.
                p.Kill(entireProcessTree: true);
            }
            p.WaitForExit();
            PackageOutput = output.Result + err.Result;
            PackageExitCode = p.HasExited ? p.ExitCode : -1;
        }

        EmptyFolder = Directory.CreateDirectory(Path.Combine(Folder, "empty")).FullName;
        Unpacked = Path.Combine(Folder, "unpacked");
        Directory.CreateDirectory(Unpacked);
        // Without an archive tar would throw here and hide the script's own output, which the test
        // class shows on failure.
        if (File.Exists(LinuxArchive))
        {
            Run("tar", "-xzf", LinuxArchive, "-C", Unpacked);
        }
        try
        {
            Commit = Run("git", "-C", Root, "rev-parse", "--short=7", "HEAD").Trim();
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // Run throws InvalidOperationException when git fails, as it does outside a checkout;
            // Process.Start throws Win32Exception when git is not found.
            Commit = "";
        }
    }

    public string Root { get; }

    public string Folder { get; }

    public string Artifacts { get; }

    public string PackageOutput { get; }

    public int PackageExitCode { get; }

    public string LinuxArchive => Path.Combine(Artifacts, $"Halvora-{VERSION}-linux-x64.tar.gz");

    public string WindowsArchive => Path.Combine(Artifacts, $"Halvora-{VERSION}-win-x64.zip");

    public string Unpacked { get; }

    /// <summary>A folder with nothing in it (a PATH without programs).</summary>
    public string EmptyFolder { get; }

    /// <summary>The unpacked game folder.</summary>
    public string Game => Path.Combine(Unpacked, $"Halvora-{VERSION}-linux-x64");

    /// <summary>The commit the build was stamped with (empty outside a git checkout).</summary>
    public string Commit { get; }

    /// <summary>
    /// Returns standard output only; a non-zero exit becomes an exception carrying the error text.
    /// The error stream is read in the background so that neither pipe can fill up and block the
    /// program.
    /// </summary>
    public static string Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 ? output : throw new InvalidOperationException($"{program} failed: {err.Result}");
    }

    private static string FindRepository()
    {
        // Climbs from the test's output folder; Parent is null at the file system's root, which
        // ends the search.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Halvora.sln")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("the repository is not above " + AppContext.BaseDirectory);
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
