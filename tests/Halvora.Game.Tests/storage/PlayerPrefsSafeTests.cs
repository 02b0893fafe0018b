/*
 * Pins the record format of PlayerPrefsSafe and what it does when the records disagree. A guarded
 * value is kept as two int records under hashed names: a main record, the value XORed with a salt
 * taken from the device identifier, and a check record computed from the value. The tests write
 * through PlayerPrefsSafe, then read or alter the raw records through CustomPlayerPrefs. A pair
 * that does not match counts as missing, so the caller gets its default. PrefsFixture.PlayAs drops
 * the remembered salt after changing the identifier, so the next access works with the new one.
 */
namespace Halvora.Tests.storage;

public sealed class PlayerPrefsSafeTests : IDisposable
{
    // SHA-256 of "Points" and of "_Points", uppercase hex.
    private const string POINTS_MAIN = "77DEABE238DE2F6DDDC88C17DBE14221918571838D8FC1228843F9387B0B69F7";
    private const string POINTS_CHECK = "F5AF49CA383B1592E534D0F3E7A64D99C2F3322BF9139B7D94E52E68E185D378";

    // First four bytes, little-endian, of the MD5 of "device-a" and of the fallback identifier "HLV-NODEV0".
    private const int SALT_DEVICE_A = -1639155797;
    private const int SALT_FALLBACK = -531866221;

    private readonly PrefsFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void OnAFirstLaunchEveryGuardedKeyIsMissing()
    {
        Assert.False(PlayerPrefsSafe.HasKey(PrefsKeys.POINTS));
        Assert.Equal(0, PlayerPrefsSafe.GetInt(PrefsKeys.POINTS));
        // A missing key gives the caller's default, or 0 when none is passed.
        Assert.Equal(-7, PlayerPrefsSafe.GetInt("card_abc", -7));
        Assert.Equal(1.5f, PlayerPrefsSafe.GetFloat("f", 1.5f));
    }

    [Fact]
    public void AGuardedIntIsStoredAsTwoHashedRecordsAndReadBack()
    {
        PlayerPrefsSafe.SetInt(PrefsKeys.POINTS, 250);

        Assert.Equal(POINTS_MAIN, PlayerPrefsSafe.StringHash("Points"));
        Assert.Equal(POINTS_CHECK, PlayerPrefsSafe.StringHash("_Points"));
        // The readable name must not appear in the store.
        Assert.False(CustomPlayerPrefs.HasKey("Points"));
        Assert.Equal(250 ^ SALT_DEVICE_A, CustomPlayerPrefs.GetInt(POINTS_MAIN));
        Assert.Equal(0x534EAA4F, CustomPlayerPrefs.GetInt(POINTS_CHECK)); // the mixing function of 250, worked by hand
        Assert.True(PlayerPrefsSafe.HasKey(PrefsKeys.POINTS));
        Assert.Equal(250, PlayerPrefsSafe.GetInt(PrefsKeys.POINTS));
    }

    [Fact]
    public void GuardedValuesSurviveARelaunch()
    {
        PlayerPrefsSafe.SetInt(PrefsKeys.POINTS, 1234);
        PlayerPrefsSafe.SetFloat("best", -3.25f);

        _fixture.Relaunch();

        Assert.Equal(1234, PlayerPrefsSafe.GetInt(PrefsKeys.POINTS));
        Assert.Equal(-3.25f, PlayerPrefsSafe.GetFloat("best"));
    }

    /// <summary>
    /// The changes cover one step up, one step down, a larger jump, and int.MinValue, which flips
    /// the sign bit alone.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(1000)]
    [InlineData(int.MinValue)]
    public void AMainRecordChangedByAnyAmountReadsAsMissing(int change)
    {
        PlayerPrefsSafe.SetInt(PrefsKeys.POINTS, 250);
        var stored = CustomPlayerPrefs.GetInt(POINTS_MAIN);
        // The salted record of 250 is negative, so adding int.MinValue leaves the int range;
        // unchecked lets it wrap.
        CustomPlayerPrefs.SetInt(POINTS_MAIN, unchecked(stored + change));

        Assert.Equal(0, PlayerPrefsSafe.GetInt(PrefsKeys.POINTS));
        // A second default shows that the 0 above was the default and not a decoded value.
        Assert.Equal(42, PlayerPrefsSafe.GetInt(PrefsKeys.POINTS, 42));
        Assert.False(PlayerPrefsSafe.HasKey(PrefsKeys.POINTS));

        // The next write replaces both records.
        PlayerPrefsSafe.SetInt(PrefsKeys.POINTS, 300);
        Assert.Equal(300, PlayerPrefsSafe.GetInt(PrefsKeys.POINTS));
    }

    [Fact]
    public void AChangedCheckRecordReadsAsMissing()
    {
        PlayerPrefsSafe.SetInt(PrefsKeys.POINTS, 250);
        CustomPlayerPrefs.SetInt(POINTS_CHECK, CustomPlayerPrefs.GetInt(POINTS_CHECK) + 1);

        Assert.False(PlayerPrefsSafe.HasKey(PrefsKeys.POINTS));
        Assert.Equal(0, PlayerPrefsSafe.GetInt(PrefsKeys.POINTS));
    }

    /// <summary>
    /// The desktop backend reads an absent int as 0, and of these three values 0 alone is accepted
    /// against that. For 1 and 250 the pair disagrees and the default comes back.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(250, false)]
    public void WithoutItsCheckRecordOnlyZeroStillCounts(int value, bool present)
    {
        PlayerPrefsSafe.SetInt(PrefsKeys.POINTS, value);
        CustomPlayerPrefs.DeleteKey(POINTS_CHECK);

        Assert.Equal(present, PlayerPrefsSafe.HasKey(PrefsKeys.POINTS));
        // The default -5 keeps a stored 0 apart from a missing value.
        Assert.Equal(present ? value : -5, PlayerPrefsSafe.GetInt(PrefsKeys.POINTS, -5));
    }

    [Fact]
    public void GuardedRecordsFromAnotherDeviceReadAsMissingWhilePlainRecordsRead()
    {
        PlayerPrefsSafe.SetInt(PrefsKeys.POINTS, 250);
        CustomPlayerPrefs.SetString(PrefsKeys.NICKNAME, "Ace");

        // Decoding the main record with the salt of device-b gives some number other than 250,
        // which the stored check record does not confirm. The nickname is not salted and still
        // reads.
        PrefsFixture.PlayAs("device-b");

        Assert.False(PlayerPrefsSafe.HasKey(PrefsKeys.POINTS));
        Assert.Equal(0, PlayerPrefsSafe.GetInt(PrefsKeys.POINTS));
        Assert.Equal("Ace", CustomPlayerPrefs.GetString(PrefsKeys.NICKNAME));

        PrefsFixture.PlayAs(PrefsFixture.DEVICE);
        // Back under the first identifier the value is readable again, so the failed reads must
        // leave both records as they were.
        Assert.Equal(250, PlayerPrefsSafe.GetInt(PrefsKeys.POINTS));
    }

    [Fact]
    public void WithoutADeviceIdentifierTheFixedFallbackSaltsTheValue()
    {
        // The identifier "n/a" counts as none, so the salt comes from the fixed fallback text and
        // is the same on any device that reports it.
        PrefsFixture.PlayAs("n/a");

        PlayerPrefsSafe.SetInt(PrefsKeys.POINTS, 250);

        Assert.Equal(250 ^ SALT_FALLBACK, CustomPlayerPrefs.GetInt(POINTS_MAIN));
        Assert.Equal(250, PlayerPrefsSafe.GetInt(PrefsKeys.POINTS));
    }

    [Theory]
    [InlineData(0x00000000)] // +0
    [InlineData(unchecked((int)0x80000000))] // -0
    [InlineData(unchecked((int)0xC0490FDB))] // -3.1415927
    [InlineData(0x00000001)] // smallest subnormal
    [InlineData(0x7FC00001)] // NaN with a payload
    [InlineData(0x7F800000)] // +infinity
    public void AGuardedFloatReadsBackBitExactly(int bits)
    {
        PlayerPrefsSafe.SetFloat("f", BitConverter.Int32BitsToSingle(bits));

        Assert.True(PlayerPrefsSafe.HasKey("f"));
        // Compared as bits, because float equality takes -0 for +0 and cannot tell NaN payloads
        // apart. The default 9 equals none of the cases, so a fallback would show.
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(PlayerPrefsSafe.GetFloat("f", 9f)));
    }

    [Fact]
    public void ATamperedFloatReadsAsTheDefault()
    {
        PlayerPrefsSafe.SetFloat("f", 2.5f);
        var main = PlayerPrefsSafe.StringHash("f");
        // Flips the lowest bit of the salted record, and so of the float's own bits: 0x40200000
        // (2.5) would decode as 0x40200001, a difference too small to notice without the check
        // record.
        CustomPlayerPrefs.SetInt(main, CustomPlayerPrefs.GetInt(main) ^ 1);

        Assert.Equal(7f, PlayerPrefsSafe.GetFloat("f", 7f));
        Assert.Equal(0f, PlayerPrefsSafe.GetFloat("f"));
    }

    [Fact]
    public void DeleteKeyRemovesBothRecordsAndSaves()
    {
        PlayerPrefsSafe.SetInt(PrefsKeys.POINTS, 250);
        PlayerPrefsSafe.DeleteKey(PrefsKeys.POINTS);
        // Deleting a key that has no records must not throw.
        PlayerPrefsSafe.DeleteKey("never stored");

        Assert.False(CustomPlayerPrefs.HasKey(POINTS_MAIN));
        Assert.False(CustomPlayerPrefs.HasKey(POINTS_CHECK));
        _fixture.Relaunch();
        Assert.False(PlayerPrefsSafe.HasKey(PrefsKeys.POINTS));
    }

    /// <summary>
    /// The hash text is itself the record name, so a change of letter case or encoding would make
    /// existing records unreachable.
    /// </summary>
    [Theory]
    [InlineData("", "E3B0C44298FC1C149AFBF4C8996FB92427AE41E4649B934CA495991B7852B855")]
    [InlineData("abc", "BA7816BF8F01CFEA414140DE5DAE2223B00361A396177A9CB410FF61F20015AD")]
    public void StringHashIsUppercaseSha256(string text, string expected)
    {
        Assert.Equal(expected, PlayerPrefsSafe.StringHash(text));
    }
}
