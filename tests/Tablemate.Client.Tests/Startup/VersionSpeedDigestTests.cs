/*
 * Pins the results of small pure helpers: version comparison, network speed text, MD5 digests,
 * user id trimming and rounding. Apart from one temporary file for the file digest, the tests
 * touch no state, so they need no collection and no order. The rows mark the borders at which a
 * unit, a sign or a rounding direction changes.
 */
namespace Tablemate.Client.Tests.Startup;

public class VersionAndSpeedTests
{
    /// <summary>
    /// Parts compare as integers, so 1.10 is above 1.9 and 1.02 equals 1.2. Parts missing from the
    /// shorter version count as zero, which makes 2 equal to 2.0.0.
    /// </summary>
    [Theory]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("1.9", "1.10", -1)]
    [InlineData("2", "2.0.0", 0)]
    [InlineData("2.0.0", "2", 0)]
    [InlineData("1.2", "1.2.1", -1)]
    [InlineData("1.2.1", "1.2", 1)]
    [InlineData("1.2.0.1", "1.2", 1)]
    [InlineData("1.3", "1.2.9", 1)]
    [InlineData("10.0", "9.99", 1)]
    [InlineData("-1", "0", -1)]
    [InlineData("1.02", "1.2", 0)]
    public void CompareVersion_compares_part_by_part(string a, string b, int expected) =>
        Assert.Equal(expected, CommonUtils.CompareVersion(a, b));

    /// <summary>
    /// Parts beyond the end of the shorter version are parsed too, as 1.a against 1 shows. The last
    /// row is too large for an int, and Assert.Throws accepts FormatException exactly, not an
    /// OverflowException.
    /// </summary>
    [Theory]
    [InlineData("", "1")]
    [InlineData("1.a", "1")]
    [InlineData("1..2", "1")]
    [InlineData("1", "1.2beta")]
    [InlineData("1", "99999999999")]
    public void CompareVersion_refuses_parts_that_are_not_integers(string a, string b) =>
        Assert.Throws<FormatException>(() => CommonUtils.CompareVersion(a, b));

    /// <summary>
    /// Values are cut, not rounded: 2.39 gives 2.3MB/s. Megabytes start above 1, so exactly 1 is
    /// 1024KB/s. A rate of 0.001 is 1048.576 bytes and shows as 1048B/s. Zero time or a negative
    /// amount gives 0B/s.
    /// </summary>
    [Theory]
    [InlineData(3f, 2f, "1.5MB/s")]
    [InlineData(4f, 2f, "2MB/s")]
    [InlineData(2.39f, 1f, "2.3MB/s")]
    [InlineData(1.01f, 1f, "1MB/s")]
    [InlineData(1f, 1f, "1024KB/s")]
    [InlineData(0.5f, 1f, "512KB/s")]
    [InlineData(0.0011f, 1f, "1KB/s")]
    [InlineData(0.001f, 1f, "1048B/s")]
    [InlineData(0f, 1f, "0B/s")]
    [InlineData(1f, 0f, "0B/s")]
    [InlineData(0f, 0f, "0B/s")]
    [InlineData(-1f, 1f, "0B/s")]
    public void TransformNetSpeedStr_picks_the_unit(float megabytes, float seconds, string expected) =>
        Assert.Equal(expected, CommonUtils.TransformNetSpeedStr(megabytes, seconds));

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("中文", "a7bac2239fcdcb3a067903d8077c4a07")]
    public void Md5_of_text_is_lower_case_hex_of_its_utf8(string text, string expected) =>
        Assert.Equal(expected, Util.md5(text));

    [Fact]
    public void Md5_of_file_matches_and_failure_names_md5file()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, "abc");
            Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Util.md5file(file));
        }
        finally
        {
            File.Delete(file);
        }
        // The file has just been deleted, so this second call must fail, and its message must
        // begin with the given prefix.
        var e = Assert.ThrowsAny<Exception>(() => Util.md5file(file));
        Assert.StartsWith("md5file() fail, error:", e.Message);
    }
}

public class UtilConversionTests
{
    [Theory]
    [InlineData("guest_12_345", "345")]
    [InlineData("345", "345")]
    [InlineData("a_", "")]
    public void Uid_keeps_the_part_after_the_last_underscore(string uid, string expected) =>
        Assert.Equal(expected, Util.Uid(uid));

    /// <summary>
    /// 0.125 and 0.375 are exact in binary and therefore real ties, going to the even digits 0.12
    /// and 0.38. 2.345 has no exact binary form, so the tie rule does not decide it.
    /// </summary>
    [Theory]
    [InlineData(0.125, 0.12f)]
    [InlineData(0.375, 0.38f)]
    [InlineData(2.345, 2.35f)]
    [InlineData(-1.5, -1.5f)]
    public void Float_rounds_to_two_decimals_ties_to_even(double value, float expected) =>
        Assert.Equal(expected, Util.Float(value));
}
