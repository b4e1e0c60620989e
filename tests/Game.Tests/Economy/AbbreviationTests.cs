/*
 * Pins the text that AbbreviateNumber gives for ordinary, negative, non-finite and very large
 * floats. Decimals are cut off, not rounded: 12345 gives 12.34k and 999999 gives 999.99k, where
 * rounding would reach 1000.00k. From a million on, each group gets its own suffix, and -1500
 * stays unabbreviated.
 */
using Core;

namespace PoseParty.Game.Tests.Economy;

public sealed class AbbreviationTests
{
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(999f, "999")]
    [InlineData(1000f, "1k")]
    [InlineData(1010f, "1k")]
    [InlineData(1020f, "1.02k")]
    [InlineData(1500f, "1.50k")]
    [InlineData(12345f, "12.34k")]
    [InlineData(999999f, "999.99k")]
    [InlineData(1000001f, "1M 0k")]
    [InlineData(1500000f, "1M 500k")]
    [InlineData(1234567f, "1M 234.56k")]
    [InlineData(2147483647f, "2B 147M 483.64k")]
    [InlineData(-1500f, "-1500")]
    public void Numbers_are_written_as_the_table_says(float value, string expected) =>
        Assert.Equal(expected, QX_Coinsystem_AbbreviationUtility.AbbreviateNumber(value));

    [Theory]
    [InlineData(float.NaN, "NaN")]
    [InlineData(float.PositiveInfinity, "Infinity")]
    [InlineData(float.NegativeInfinity, "-Infinity")]
    public void Non_finite_values_come_back_as_text_without_throwing(float value, string expected) =>
        Assert.Equal(expected, QX_Coinsystem_AbbreviationUtility.AbbreviateNumber(value));

    [Fact]
    public void Values_far_beyond_the_32_bit_range_still_abbreviate() =>
        Assert.StartsWith("5000B", QX_Coinsystem_AbbreviationUtility.AbbreviateNumber(5e12f));
}
