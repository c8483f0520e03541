/*
 * Pins how TextFormat turns templates with numbered placeholders into text. Fill puts ready-made
 * strings in, Format takes raw values such as numbers, and Placeholders lists the indexes a
 * template uses. The cases share no state but the thread's current culture, which one test changes
 * and puts back.
 */
using CocoaWorks.Game.Localization;

namespace CocoaWorks.Game.Tests.Localization;

public sealed class TextFormatTests
{
    /// <summary>
    /// Arguments are matched by index, and an index with no argument stays as written: "{0} of {1}"
    /// with only "3" gives "3 of {1}", where string.Format would throw.
    /// </summary>
    [Theory]
    [InlineData("{0}h {1}m", new[] { "2", "5" }, "2h 5m")]
    [InlineData("{1} before {0}", new[] { "a", "b" }, "b before a")]
    [InlineData("{0} and {0}", new[] { "x" }, "x and x")]
    [InlineData("{0} of {1}", new[] { "3" }, "3 of {1}")]
    [InlineData("no placeholders", new[] { "x" }, "no placeholders")]
    [InlineData("stray { brace } and {x}", new[] { "x" }, "stray { brace } and {x}")]
    [InlineData("{", new[] { "x" }, "{")]
    [InlineData("{0", new[] { "x" }, "{0")]
    [InlineData("<color=#45b713>{0}</color>", new[] { "+5" }, "<color=#45b713>+5</color>")]
    [InlineData("{10}", new[] { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "ten" }, "ten")]
    public void Placeholders_are_filled_without_ever_throwing(string text, string[] args, string expected)
    {
        Assert.Equal(expected, TextFormat.Fill(text, args));
    }

    [Fact]
    public void Missing_text_or_arguments_are_neutral()
    {
        Assert.Equal("", TextFormat.Fill(null, new[] { "x" }));
        // A null list leaves the placeholder standing, while a null element inside a list counts
        // as empty text, hence the two spaces in "a  b".
        Assert.Equal("{0}", TextFormat.Fill("{0}", (IReadOnlyList<string?>?)null));
        Assert.Equal("a  b", TextFormat.Fill("a {0} b", new string?[] { null }));
    }

    [Fact]
    public void Format_writes_numbers_in_the_invariant_culture()
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German writes 1.5 as "1,5", so the expected point proves that the current culture is
            // ignored.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("1.5 / 3", TextFormat.Format("{0} / {1}", 1.5, 3));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// The order is that of first appearance, not numeric: "{1} then {0} then {1}" gives 1, 0.
    /// </summary>
    [Theory]
    [InlineData("{0}h {1}m", new[] { 0, 1 })]
    [InlineData("{1} then {0} then {1}", new[] { 1, 0 })]
    [InlineData("none {x}", new int[0])]
    public void Placeholders_are_listed_once_in_order(string text, int[] expected)
    {
        Assert.Equal(expected, TextFormat.Placeholders(text));
    }
}
