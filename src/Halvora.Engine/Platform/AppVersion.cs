using System.Reflection;

namespace Halvora.Engine.Platform;

/// <summary>
/// The game's version as players see it: the build's version with the commit it was built from, shortened
/// to seven hex digits ("0.1.0+8cabd75"); without a commit (a build outside git) the version alone.
/// </summary>
public static class AppVersion
{
    private const int SHORT_COMMIT = 7;

    /// <summary>The version shown in the title menu, printed by "--version" and written first in the log.</summary>
    public static string Text { get; } = Shorten(typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>"1.2.3+0123456789abcdef" becomes "1.2.3+0123456"; anything without build metadata is kept as it is.</summary>
    internal static string Shorten(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational))
        {
            return "0.0.0";
        }

        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0 || informational.Length - plus - 1 <= SHORT_COMMIT)
        {
            return informational;
        }

        return informational[..(plus + 1 + SHORT_COMMIT)];
    }
}
