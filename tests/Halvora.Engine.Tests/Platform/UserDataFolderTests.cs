/*
 * Checks that the game's data folder lies under an absolute XDG data home, else under .local/share
 * in the home folder.
 */
using Halvora.Engine.Platform;

namespace Halvora.Engine.Tests.Platform;

public sealed class UserDataFolderTests
{
    [Theory]
    [InlineData("/data/xdg", "/data/xdg/Halvora")]
    [InlineData("/data/xdg/", "/data/xdg/Halvora")]
    [InlineData(null, "/home/pilot/.local/share/Halvora")]
    [InlineData("", "/home/pilot/.local/share/Halvora")]
    [InlineData("relative/share", "/home/pilot/.local/share/Halvora")]
    [InlineData("./share", "/home/pilot/.local/share/Halvora")]
    [InlineData("~/share", "/home/pilot/.local/share/Halvora")]
    public void XdgDataHomeIsUsedOnlyWhenAbsolute(string? xdgDataHome, string expected)
    {
        Assert.True(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD(), "paths in this table are Unix paths");
        // Both folders are passed in, so the result does not depend on the machine's environment.
        // A trailing slash must not double the separator, and ~/share counts as relative.
        Assert.Equal(expected, UserDataFolder.FromXdg(xdgDataHome, "/home/pilot"));
    }

    [Fact]
    public void TheResolvedFolderIsAbsoluteAndNamedAfterTheGame()
    {
        var folder = UserDataFolder.Resolve();

        // The folder differs between machines, so its form and last part are checked, not the
        // whole path.
        Assert.True(Path.IsPathFullyQualified(folder));
        Assert.Equal(UserDataFolder.APP_FOLDER, Path.GetFileName(folder));
    }
}
