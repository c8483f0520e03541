/*
 * Checks that SimulationJson.Serialize produces, character for character, the text
 * System.Text.Json's JsonSerializer gives for the same value. Values supplies labelled inputs:
 * numbers, strings that need escaping, nested maps, lists, types such as tuples, enums and
 * records, and null. The one theory serialises an input both ways and compares the results, so the
 * library's default output is the specification and no expected JSON is written here.
 */
using System.Text.Json;
using CocoaWorks.Game.Foundation;

namespace CocoaWorks.Game.Tests.Foundation;

public sealed class SimulationJsonTests
{
    /// <summary>
    /// The inheritance matters: a Square held in a Dictionary of Shape is written by its declared
    /// type, so the serializer gives {"Sides":3} and leaves Edge out.
    /// </summary>
    public class Shape
    {
        public int Sides { get; set; } = 3;
    }

    public sealed class Square : Shape
    {
        public double Edge { get; set; } = 1.5;
    }

    /// <summary>
    /// Written as the number 2 under default options, not as its name.
    /// </summary>
    public enum Tint { Dark = 2 }

    /// <summary>
    /// A row pairs a label, used only in the failure message, with a value. Widening is one trap
    /// here: 0.1f must come out as 0.1, whereas the same number turned into a double would print
    /// 0.10000000149011612.
    /// </summary>
    public static TheoryData<string, object?> Values() => new()
    {
        { "numbers", new Dictionary<string, object?>
            {
                ["tenth"] = 0.1, ["third"] = 1.0 / 3, ["big"] = 1e20, ["tiny"] = 5e-324, ["negativeZero"] = -0.0,
                ["whole"] = 60.0, ["int"] = int.MinValue, ["long"] = long.MaxValue, ["float"] = 0.1f, ["yes"] = true, ["none"] = null,
            } },
        { "texts that need escaping", new Dictionary<string, object?>
            {
                ["quote \" and \\ slash"] = "line\nbreak\ttab", ["Grüße"] = "<b>&'+ ☃ 巧克力", ["control"] = "\u0001\u001f",
            } },
        { "sorted, typed and nested", new SortedDictionary<string, object>(StringComparer.Ordinal)
            {
                ["b"] = new SortedDictionary<string, int>(StringComparer.Ordinal) { ["z"] = 1, ["a"] = 2 },
                ["a"] = new SortedDictionary<string, double>(StringComparer.Ordinal) { ["x"] = 2.5 },
                ["c"] = new Dictionary<string, object?>(),
                ["d"] = new List<double> { 1.5, 100.0, -3 },
                ["e"] = new[] { 1, 2 },
                ["f"] = new List<Dictionary<string, object?>> { new() { ["k"] = "v" }, new() },
                ["g"] = new List<int>(),
            } },
        { "what the serializer writes itself", new Dictionary<string, object?>
            {
                ["anonymous"] = new { gained = 1.25, spent = new Dictionary<string, double> { ["upgrade"] = 3 } },
                ["base-typed"] = new Dictionary<string, Shape> { ["sq"] = new Square() },
                ["base-typed list"] = new List<Shape> { new Square(), new Shape() },
                ["int keys"] = new Dictionary<int, string> { [2] = "two" },
                ["nullable"] = new Dictionary<string, int?> { ["n"] = null, ["v"] = 4 },
                ["enum"] = Tint.Dark,
                ["tuple"] = (1, "x"),
                ["record"] = new SimulationRun(0, 1.5, 1.5),
                ["hash set"] = new HashSet<string> { "one" },
                ["jagged"] = new[] { new[] { 1 }, Array.Empty<int>() },
            } },
        { "a bare list", new List<object?> { 1, "two", null, 3.5 } },
        { "a bare number", 42.0 },
        { "null", null },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Writes_the_same_text_as_the_serializer(string what, object? value)
    {
        var expected = JsonSerializer.Serialize(value);
        var written = SimulationJson.Serialize(value);
        Assert.True(expected == written, $"{what}:\n  serializer {expected}\n  written    {written}");
    }
}
