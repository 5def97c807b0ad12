using System.Globalization;
using Kerbside.Game.Dashboard;

namespace Kerbside.Game.Tests.Dashboard;

/// <summary>The read-outs' numbers read as the number formats write them, and a reading seen before is the same string, not a new one.</summary>
public class NumberTextsTests
{
    [Theory]
    [InlineData(0f, "000", 0, "000")]
    [InlineData(359.6f, "000", 0, "360")]
    [InlineData(1234.5f, "##0", 0, "1235")]   // wider than the format: every digit stays, a half rounds up
    [InlineData(-3.25f, "0.0", 0, "-3.3")]
    [InlineData(7f, "0", 5, "    7")]
    [InlineData(123456f, "0", 5, "123456")]   // already past the width: no padding, no cut
    public void A_number_reads_as_its_format_writes_it_padded_on_the_left(float value, string format, int width, string expected)
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal(expected, NumberTexts.Format(value, format, width));
            Assert.Equal(value.ToString(format, CultureInfo.InvariantCulture).PadLeft(width), NumberTexts.Format(value, format, width));
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void The_same_reading_again_is_the_same_string_and_another_culture_writes_its_own_digits()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            var first = NumberTexts.Format(42.4f, "0.0");
            Assert.Same(first, NumberTexts.Format(42.44f, "0.0"));
            Assert.Same(NumberTexts.Pad(first, 6), NumberTexts.Pad(NumberTexts.Format(42.4f, "0.0"), 6));
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("42,4", NumberTexts.Format(42.4f, "0.0"));
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }
}
