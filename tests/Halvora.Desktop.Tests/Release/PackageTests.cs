/*
 * Checks the packaged game as a player receives it: the contents of both archives, the icon, a
 * start without an installed .NET, the crash report and the install script. The archives come from
 * the shared fixture, and the constructor, which xUnit runs before each test, stops with the
 * script's output if packaging failed. Tests that start the game pass WithoutDotnet to hide the
 * machine's own .NET, then examine exit codes, output, logs or screenshots. The install test
 * instead compares a listing of a temporary home before and after.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using Halvora.TestSupport;
using Raylib_cs;

namespace Halvora.Desktop.Tests.Release;

/// <summary>The player archives from tools/package.sh, and the Linux one unpacked and played from an empty folder.</summary>
public class PackageTests : IClassFixture<PackageFixture>
{
    private readonly PackageFixture _package;

    public PackageTests(PackageFixture package)
    {
        _package = package;
        Assert.True(package.PackageExitCode == 0, "package.sh failed:\n" + package.PackageOutput);
    }

    /// <summary>
    /// With commit 1a2b3c4 this is "9.8.7-test+1a2b3c4"; with no commit known it is just
    /// "9.8.7-test".
    /// </summary>
    private string Expected => PackageFixture.VERSION + (_package.Commit.Length > 0 ? "+" + _package.Commit : "");

    /// <summary>The libraries the build lists in its dependency file: packages and the runtime pack.</summary>
    private static List<string> ShippedLibraries(string depsJson)
    {
        using var deps = JsonDocument.Parse(File.ReadAllText(depsJson));
        // Entries are named "name/version".
        // "runtimepack.Microsoft.NETCore.App.Runtime.linux-x64/x.y.z" becomes
        // "Microsoft.NETCore.App.Runtime.linux-x64", the form the licence files begin with.
        // Entries of type "project" are left out, as they are not packages.
        return deps.RootElement.GetProperty("libraries").EnumerateObject()
            .Where(l => l.Value.GetProperty("type").GetString() != "project")
            .Select(l => l.Name.Split('/')[0].Replace("runtimepack.", "", StringComparison.Ordinal))
            .ToList();
    }

    [Fact]
    public void BothArchivesHoldTheGameItsLicencesAndAReadmeAndNothingElse()
    {
        // The limit is 100 × 1024 × 1024 = 104,857,600 bytes, and an archive of exactly that size
        // already fails.
        Assert.True(new FileInfo(_package.LinuxArchive).Length < 100L * 1024 * 1024, "the Linux archive is 100 MB or more");
        var linux = Directory.GetFiles(_package.Game, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(_package.Game, f)).ToList();
        using var zip = ZipFile.OpenRead(_package.WindowsArchive);
        var prefix = $"Halvora-{PackageFixture.VERSION}-win-x64/";
        // Everything has to unpack into one folder. This also makes it valid to cut the prefix off
        // each name in the next step.
        Assert.All(zip.Entries, e => Assert.StartsWith(prefix, e.FullName, StringComparison.Ordinal));
        // Folder entries in a zip have length zero, so the length filter leaves them out.
        var windows = zip.Entries.Where(e => e.Length > 0).Select(e => e.FullName[prefix.Length..]).ToList();

        // Both lists now hold paths relative to the game folder, so the same checks serve both
        // systems and only the names of the program and the raylib library differ.
        foreach (var (files, exe, raylib) in new[] { (linux, "Halvora", "libraylib.so"), (windows, "Halvora.exe", "raylib.dll") })
        {
            Assert.Contains(exe, files);
            Assert.Contains(raylib, files);
            Assert.Contains("README.txt", files);
            Assert.Contains("halvora.png", files);
            Assert.Contains(Path.Combine("fonts", "Orbitron-Bold.ttf").Replace('\\', '/'), files.Select(f => f.Replace('\\', '/')));
            Assert.DoesNotContain(files, f => f.EndsWith(".pdb", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".dbg", StringComparison.OrdinalIgnoreCase));
            Assert.DoesNotContain(files, f => f.Contains("Tests", StringComparison.Ordinal) || f.Contains("Bench", StringComparison.Ordinal)
                || f.Contains("xunit", StringComparison.OrdinalIgnoreCase) || f.Contains("TestPlatform", StringComparison.Ordinal));
            // Every font and every shipped library has its licence.
            var licences = files.Where(f => f.Replace('\\', '/').StartsWith("licences/", StringComparison.Ordinal)).Select(Path.GetFileName).ToList();
            foreach (var font in new[] { "Orbitron-OFL.txt", "Exo2-OFL.txt", "FontAwesome-LICENSE.txt" })
            {
                Assert.Contains(font, licences);
            }
        }

        foreach (var library in ShippedLibraries(Path.Combine(_package.Game, "Halvora.deps.json")))
        {
            // The licence file must begin with the library's name. A THIRD-PARTY notice with the
            // same beginning does not count as the library's own licence.
            Assert.Contains(linux, f => f.StartsWith("licences" + Path.DirectorySeparatorChar + library, StringComparison.Ordinal)
                && !f.Contains("THIRD-PARTY", StringComparison.Ordinal));
        }
        // The loop above reads the Linux build's dependency file, which lists the Linux runtime
        // pack, so the Windows one is checked by name.
        Assert.Contains(windows, f => f.StartsWith("licences/Microsoft.NETCore.App.Runtime.win-x64", StringComparison.Ordinal));
        // Texts for Windows players end their lines with CR LF, once.
        foreach (var text in zip.Entries.Where(e => e.FullName.EndsWith(".txt", StringComparison.Ordinal) && !e.FullName.Contains("/fonts/", StringComparison.Ordinal)))
        {
            using var reader = new StreamReader(text.Open());
            var content = reader.ReadToEnd();
            // Once the CR LF pairs are removed, any LF left had no CR before it: "a\r\nb\n"
            // becomes "ab\n" and fails. A doubled CR, as from converting a text twice ("\r\r\n"),
            // would pass that test and is looked for separately.
            Assert.False(content.Contains("\r\r", StringComparison.Ordinal) || content.Replace("\r\n", "", StringComparison.Ordinal).Contains('\n'), text.FullName + " has mixed line ends");
        }

        var readme = File.ReadAllText(Path.Combine(_package.Game, "README.txt"));
        Assert.Contains("HALVORA " + PackageFixture.VERSION, readme, StringComparison.Ordinal);
        Assert.Contains("~/.local/share/Halvora", readme, StringComparison.Ordinal);
        Assert.Contains("Escape", readme, StringComparison.Ordinal);
        Assert.Contains("./install.sh", readme, StringComparison.Ordinal);
    }

    [Fact]
    public unsafe void TheIconIsA256PixelImageWithTransparentCorners()
    {
        var img = Raylib.LoadImage(Path.Combine(_package.Game, "halvora.png"));
        try
        {
            // The size is checked before any pixel is read, because the index arithmetic below
            // assumes rows of 256 pixels.
            Assert.Equal((256, 256), (img.Width, img.Height));
            // Gives every pixel four bytes whatever the file's own format. The data pointer is
            // taken only afterwards, because the conversion can replace the buffer.
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var px = (byte*)img.Data;
            // Alpha is the fourth byte of a pixel. For (255, 255) the index is (255 × 256 + 255) ×
            // 4 + 3 = 262143, the last byte of the image.
            byte Alpha(int x, int y) => px[(y * 256 + x) * 4 + 3];
            Assert.Equal(0, Alpha(0, 0));
            Assert.Equal(0, Alpha(255, 255));
            Assert.Equal(255, Alpha(128, 128));
            // The middle carries the bright lettering of the logo.
            var bright = 0;
            // Looks at the central 128 × 128 square, 16384 pixels, of which more than 2000 must
            // have a channel sum above 600 out of 765.
            for (var y = 64; y < 192; y++)
            {
                for (var x = 64; x < 192; x++)
                {
                    var i = (y * 256 + x) * 4;
                    bright += px[i] + px[i + 1] + px[i + 2] > 600 ? 1 : 0;
                }
            }
            Assert.True(bright > 2000, "no lettering in the icon: " + bright);
        }
        finally
        {
            // The pixels live in native memory that the garbage collector does not free, hence the
            // finally.
            Raylib.UnloadImage(img);
        }
    }

    [Fact]
    public unsafe void TheUnpackedGameStartsWithoutDotnetAndShowsItsVersion()
    {
        Assert.False(string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display (run under xvfb-run)");
        var exe = Path.Combine(_package.Game, "Halvora");
        var timeout = TimeSpan.FromMinutes(2);

        using (var version = GameProcess.Start(["--version"], executable: exe, configure: WithoutDotnet))
        {
            Assert.Equal(0, version.WaitForExit(timeout));
            Assert.Equal("Halvora " + Expected, version.Output.Trim());
        }

        using var game = GameProcess.Start(["--screenshot", "title.png", "--frames", "60"], executable: exe, configure: WithoutDotnet);
        // Has to come before the wait for the exit, because the process's memory map can be read
        // only while it lives.
        var mapped = MappedFilesOnceTheRuntimeIsLoaded(game);
        Assert.True(game.WaitForExit(timeout) == 0, game.Output);

        // The runtime came out of the archive, not from the machine's .NET.
        var installed = Path.GetFullPath(Path.Combine(System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        // This also fails on the empty list returned when the runtime was never seen, which the
        // next check alone would let through.
        Assert.Contains(mapped, m => m == Path.Combine(_package.Game, "libcoreclr.so"));
        // The runtime directory of the .NET running these tests ends in
        // shared/Microsoft.NETCore.App/version, so three steps up is the root of that
        // installation. No file mapped by the game may lie below it.
        Assert.DoesNotContain(mapped, m => m.StartsWith(installed, StringComparison.Ordinal));

        // The log's first line names the version too.
        var log = File.ReadAllText(Path.Combine(game.Folders.StateHome, "Halvora", "halvora.log"));
        // The version is escaped because its dots and plus sign have meanings of their own in a
        // pattern.
        Assert.Matches(@"^\S+ \S+ INFO  Halvora " + System.Text.RegularExpressions.Regex.Escape(Expected) + " on ", log.Split('\n')[0]);
        var img = Raylib.LoadImage(Path.Combine(game.Folders.Root, "title.png"));
        try
        {
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            // The rectangles below are given for this size, and Bright does not check them against
            // the image's edges.
            Assert.Equal((1280, 720), (img.Width, img.Height));
            Assert.True(Bright(img, 300, 110, 980, 220) > 8000, "no title");
            Assert.True(Bright(img, 1100, 690, 1275, 715, threshold: 250) > 60, "no version in the lower right corner");
            // A nearly dark area above shows that the bright pixels counted in the corner belong
            // to the text and not to a bright background.
            Assert.True(Bright(img, 1100, 600, 1275, 680, threshold: 250) < 20, "the corner above the version is not empty");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    [Fact]
    public void APackagedCrashReportNamesTheVersionAndCarriesNoBuildPaths()
    {
        Assert.False(string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display (run under xvfb-run)");
        using var game = GameProcess.Start(["--crash-test", "--screenshot", "shot.png", "--frames", "600"], executable: Path.Combine(_package.Game, "Halvora"), configure: WithoutDotnet);
        Assert.Equal(70, game.WaitForExit(TimeSpan.FromMinutes(2)));

        // Assert.Single requires exactly one report in the state folder.
        var report = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(game.Folders.StateHome, "Halvora"), "crash-*.txt")));
        Assert.Contains("Version:  " + Expected, report, StringComparison.Ordinal);
        Assert.Contains("at Halvora.Desktop.CrashTest.ThrowNow()", report, StringComparison.Ordinal);
        // Without debug symbols the stack has no source files, so no folder of the machine that built it.
        Assert.DoesNotContain(".cs:line", report, StringComparison.Ordinal);
        Assert.DoesNotContain(_package.Root, report, StringComparison.Ordinal);
    }

    /// <summary>No dotnet on the PATH and no installed runtime to fall back on.</summary>
    private void WithoutDotnet(System.Diagnostics.ProcessStartInfo start)
    {
        // The game is started by its full path, so it needs no PATH of its own to be found.
        start.Environment["PATH"] = _package.EmptyFolder;
        // The keys are copied to a list first, so the loop does not remove entries from the
        // collection it is walking through.
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal)).ToList())
        {
            start.Environment.Remove(key);
        }
        // Set after the loop, which would otherwise remove it with the other DOTNET_ variables.
        // The folder named does not exist, so no runtime can be found there.
        start.Environment["DOTNET_ROOT"] = Path.Combine(_package.EmptyFolder, "no-dotnet");
    }

    /// <summary>
    /// Counts the pixels whose channel sum is above the threshold; x1 and y1 are exclusive. The
    /// image must already have four bytes per pixel and contain the whole rectangle. At the default
    /// threshold (150, 150, 150) sums to 450 and does not count, while (151, 150, 150) does.
    /// </summary>
    private static unsafe int Bright(Image img, int x0, int y0, int x1, int y1, int threshold = 450)
    {
        var px = (byte*)img.Data;
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var i = (y * img.Width + x) * 4;
                n += px[i] + px[i + 1] + px[i + 2] > threshold ? 1 : 0;
            }
        }
        return n;
    }

    /// <summary>
    /// Polls the Linux memory map of the running game until the JIT library shows up. The core
    /// runtime loads that library, so libcoreclr.so is mapped by then as well. If the game ends
    /// first, the result is an empty list.
    /// </summary>
    private static List<string> MappedFilesOnceTheRuntimeIsLoaded(GameProcess game)
    {
        var maps = "/proc/" + game.Id + "/maps";
        while (!game.HasExited)
        {
            try
            {
                // A line has six fields, the last being the path; splitting into at most six keeps
                // a path with spaces whole. Anonymous memory has no sixth field, and names such as
                // [heap] do not start with a slash, so both drop out. Distinct is needed because
                // one library is mapped in several pieces.
                var files = File.ReadAllLines(maps).Select(l => l.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries)).Where(f => f.Length == 6 && f[5].StartsWith('/')).Select(f => f[5].Trim()).Distinct().ToList();
                if (files.Any(f => f.EndsWith("/libclrjit.so", StringComparison.Ordinal)))
                {
                    return files;
                }
            }
            catch (IOException)
            {
                // The map can vanish between the exit check and the read, which means the game has
                // ended.
                break;
            }
            Thread.Sleep(10);
        }
        return new List<string>();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void InstallThenUninstallLeavesTheUsersFoldersAsTheyWere(bool lived)
    {
        var home = Directory.CreateTempSubdirectory("halvora-install-home-").FullName;
        try
        {
            // Null leaves XDG_DATA_HOME unset, so the script has to use .local/share under the
            // home.
            string? data = null;
            if (lived)
            {
                // A home in use: menu entries of other programs, the game's own log, and XDG_DATA_HOME moved.
                data = Path.Combine(home, "data");
                Directory.CreateDirectory(Path.Combine(data, "applications"));
                File.WriteAllText(Path.Combine(data, "applications", "editor.desktop"), "[Desktop Entry]\nName=Editor\n");
                Directory.CreateDirectory(Path.Combine(home, ".local", "state", "Halvora"));
                File.WriteAllText(Path.Combine(home, ".local", "state", "Halvora", "halvora.log"), "an earlier session\n");
            }
            // Taken after the home is furnished, so the other program's menu entry and the old log
            // must survive unchanged. In the other case the home is empty and has to be empty
            // again.
            var before = Snapshot(home);
            var install = Path.Combine(_package.Game, "install.sh");

            var installed = RunAs(home, data, "bash", install);
            Assert.True(installed.ExitCode == 0, installed.Output);
            var dataHome = data ?? Path.Combine(home, ".local", "share");
            var entryFile = Path.Combine(dataHome, "applications", "com.halvora.game.desktop");
            var entry = File.ReadAllText(entryFile);
            Assert.Contains($"Exec=\"{Path.Combine(_package.Game, "Halvora")}\"", entry, StringComparison.Ordinal);
            var icon = Path.Combine(dataHome, "icons", "hicolor", "256x256", "apps", "com.halvora.game.png");
            Assert.Contains("Icon=" + icon, entry, StringComparison.Ordinal);
            Assert.Equal(File.ReadAllBytes(Path.Combine(_package.Game, "halvora.png")), File.ReadAllBytes(icon));
            // The validator is optional on the machine. Where it exists it must also print
            // nothing, so a mere warning fails the test.
            if (File.Exists("/usr/bin/desktop-file-validate"))
            {
                var valid = RunAs(home, data, "/usr/bin/desktop-file-validate", entryFile);
                Assert.True(valid.ExitCode == 0 && valid.Output.Length == 0, valid.Output);
            }

            // Installing twice and uninstalling once still leaves nothing behind.
            Assert.Equal(0, RunAs(home, data, "bash", install).ExitCode);
            var removed = RunAs(home, data, "bash", install, "--uninstall");
            Assert.True(removed.ExitCode == 0, removed.Output);
            // Folders are listed too, so an empty folder left behind fails the test, and the
            // digests reveal a file whose content changed.
            Assert.Equal(before, Snapshot(home));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>Runs a program for a user whose home is <paramref name="home"/>, with XDG_DATA_HOME set only when given.</summary>
    private static (int ExitCode, string Output) RunAs(string home, string? dataHome, string program, params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["HOME"] = home;
        // Values inherited from the tester's own session could lead the script out of the
        // temporary home.
        psi.Environment.Remove("XDG_DATA_HOME");
        psi.Environment.Remove("XDG_STATE_HOME");
        if (dataHome != null)
        {
            psi.Environment["XDG_DATA_HOME"] = dataHome;
        }
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Reading errors in the background while output is read to its end keeps either pipe from
        // filling up and blocking the program.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output + err.Result);
    }

    /// <summary>Every folder and file under <paramref name="root"/> with a digest of its content.</summary>
    private static List<string> Snapshot(string root) =>
        Directory.GetFileSystemEntries(root, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(root, p) + (File.Exists(p) ? " " + Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(p))) : "/"))
            .Order(StringComparer.Ordinal)
            .ToList();
}
