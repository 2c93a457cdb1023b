/*
 * Checks the short text that UIManager.FormatCash makes of an amount: the suffix, the number of
 * decimals and the rounding.
 */
using TramTangle.Game.UI;

namespace TramTangle.Tests.Game.UI;

public class FormatCashTests
{
    /// <summary>
    /// The row is chosen before rounding, so 999999 stays in thousands and becomes 1000K, not 1M.
    /// Decimals depend on the row too: 12345678 keeps two (12.35M), 123456789 one (123.5M), and
    /// trailing zeros are dropped, so 99999 gives 100K.
    /// </summary>
    [Theory]
    // One row of each threshold, at it and above it.
    [InlineData(1e16, "10AA")]
    [InlineData(1.234e16, "12.3AA")]
    [InlineData(1e15, "1AA")]
    [InlineData(1.234e15, "1.23AA")]
    [InlineData(1e13, "10BB")]
    [InlineData(1.234e13, "12.3BB")]
    [InlineData(1e12, "1BB")]
    [InlineData(1.234e12, "1.23BB")]
    [InlineData(1e10, "10B")]
    [InlineData(9.876e9, "9.88B")]
    [InlineData(1e9, "1B")]
    [InlineData(1e8, "100M")]
    [InlineData(99_990_000, "99.99M")]
    [InlineData(1e6, "1M")]
    [InlineData(1e5, "100K")]
    [InlineData(1e3, "1K")]
    // The listed examples.
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1234, "1.23K")]
    [InlineData(99999, "100K")]
    [InlineData(100000, "100K")]
    [InlineData(999999, "1000K")]
    [InlineData(1000000, "1M")]
    [InlineData(12345678, "12.35M")]
    [InlineData(123456789, "123.5M")]
    [InlineData(1.5e9, "1.5B")]
    [InlineData(1.2e10, "12B")]
    [InlineData(0, "0")]
    [InlineData(12.34, "12.3")]
    public void Amounts_take_the_suffix_and_decimals_of_the_first_row_they_reach(double value, string text) =>
        Assert.Equal(text, UIManager.FormatCash(value));
}
