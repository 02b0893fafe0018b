/*
 * Joins one random word from each of two lists with a random number; nothing here checks whether a
 * name is taken, so two players can get the same one.
 */
using System.Security.Cryptography;

namespace Halvora.Services.Players;

/// <summary>Generated player names: "{adjective} {noun} #{four digits}", at most 23 ASCII characters.</summary>
public static class PlayerNames
{
    /// <summary>
    /// Words of up to 7 letters, here and in the nouns, give at most 7 + 1 + 7 + 2 + 4 = 21
    /// characters.
    /// </summary>
    private static readonly string[] _adjectives =
    [
        "Swift", "Bright", "Silent", "Rapid", "Bold", "Lucky", "Clever", "Brave", "Cosmic", "Stellar",
        "Amber", "Crimson", "Azure", "Golden", "Silver", "Neon", "Lunar", "Solar", "Polar", "Quiet",
        "Wild", "Calm", "Fierce", "Nimble", "Steady", "Vivid", "Frosty", "Blazing", "Hidden", "Distant",
    ];

    private static readonly string[] _nouns =
    [
        "Comet", "Falcon", "Pilot", "Nova", "Orbit", "Quasar", "Rocket", "Meteor", "Pulsar", "Nebula",
        "Drifter", "Voyager", "Ranger", "Spark", "Vector", "Photon", "Hawk", "Raven", "Wing", "Arrow",
        "Glider", "Beacon", "Zephyr", "Vortex", "Cipher", "Warden", "Scout", "Rover", "Ember", "Tide",
    ];

    /// <summary>
    /// The upper bound is exclusive, so the number runs from 1000 to 9999 and needs no padding.
    /// </summary>
    public static string Generate()
        => _adjectives[RandomNumberGenerator.GetInt32(_adjectives.Length)] + " "
            + _nouns[RandomNumberGenerator.GetInt32(_nouns.Length)] + " #"
            + RandomNumberGenerator.GetInt32(1000, 10000).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
