/*
 * Checks that UserFolders puts the game's data under an absolute XDG_DATA_HOME, else under
 * .local/share in the home folder, with a lookup function in place of the real environment.
 */
using Halvora.Engine.Platform;

namespace Halvora.Engine.Tests.Platform;

public sealed class UserFoldersTests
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
        // Passing the variables in this way leaves the process's environment untouched, so tests
        // running in parallel cannot disturb each other. Null means that a variable is not set.
        string? Env(string name) => name switch
        {
            "XDG_DATA_HOME" => xdgDataHome,
            "HOME" => "/home/pilot",
            _ => null,
        };
        // DataBase returns the folder without the game's name, which Combine adds here without
        // doubling a trailing slash.
        Assert.Equal(expected, Path.Combine(UserFolders.DataBase(Env), UserFolders.APPLICATION_NAME));
    }

    [Fact]
    public void TheResolvedFolderIsAbsoluteAndNamedAfterTheGame()
    {
        var folder = UserFolders.DefaultData;

        Assert.True(Path.IsPathFullyQualified(folder));
        Assert.Equal(UserFolders.APPLICATION_NAME, Path.GetFileName(folder));
    }
}
