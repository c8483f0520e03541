/*
 * Pins down which save documents SaveDocument.TryRead accepts and which version it reports for
 * them. Most cases go through both the string and the UTF-8 byte overload, since the two must
 * agree on each document. The cases cover where the version may stand and how it may be written,
 * repeated names, nesting depth, broken Unicode and a document with thousands of names.
 */
namespace CocoaWorks.Server.Tests;

public sealed class SaveDocumentTests
{
    /// <summary>
    /// The version counts only in the root object, as a number or a string of digits: with 9 inside
    /// Int and "8" at the root the result is 8. Without a root version the document is still
    /// accepted and reports -1. The upper limit is 2147483647, the largest 32-bit signed value.
    /// </summary>
    [Theory]
    [InlineData("{\"__version__\":500,\"Int\":{}}", 500)]
    [InlineData("{\"Int\":{},\"__version__\":\"42\"}", 42)]
    [InlineData("{\"__version__\":2147483647}", 2147483647)]
    [InlineData("{\"__version__\":0}", 0)]
    [InlineData("{\"Int\":{\"GameDiam\":3}}", -1)]
    // The same name in different objects, a version below the root, escapes that undo to text.
    [InlineData("{\"a\":{\"x\":1,\"y\":{\"x\":2}},\"b\":{\"x\":3},\"x\":[{\"x\":4},{\"x\":5}],\"__version__\":7}", 7)]
    [InlineData("{\"Int\":{\"__version__\":9},\"__version__\":\"8\"}", 8)]
    [InlineData("{\"Int\":{\"__version__\":\"junk\"}}", -1)]
    [InlineData("{\"\\u005f_version__\":6,\"String\":{\"k\\\"ey\":\"\\ud83d\\ude00 caf\\u00e9\"}}", 6)]
    public void Objects_are_accepted_with_their_version(string text, long version)
    {
        // As text and as the UTF-8 bytes that are stored and served: one verdict.
        Assert.True(SaveDocument.TryRead(text, out var read));
        Assert.True(SaveDocument.TryRead(System.Text.Encoding.UTF8.GetBytes(text), out var fromBytes));
        Assert.Equal((version, version), (read, fromBytes));
    }

    /// <summary>
    /// A version that is present but unusable refuses the whole document instead of counting as
    /// missing: null does not become -1, and 1e3 is refused although it equals 1000. 2147483648 is
    /// one past the limit.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[{\"__version__\":1}]")]
    [InlineData("\"{}\"")]
    [InlineData("{\"__version__\":1")]
    [InlineData("{\"__version__\":1,\"__version__\":900}")]
    // A name twice in one object, however deep and however spelled.
    [InlineData("{\"Int\":{\"a\":1,\"b\":2,\"a\":3}}")]
    [InlineData("{\"x\":[{\"k\":1},{\"k\":2,\"k\":3}]}")]
    [InlineData("{\"Int\":{\"a\":1,\"\\u0061\":2}}")]
    [InlineData("{\"\\u005f_version__\":1,\"__version__\":2}")]
    [InlineData("{} {}")]
    // Versions the game could not read as its 32-bit counter, or would read differently.
    [InlineData("{\"__version__\":2147483648}")]
    [InlineData("{\"__version__\":9007199254740993}")]
    [InlineData("{\"__version__\":\" 7\"}")]
    [InlineData("{\"__version__\":\"-5\"}")]
    [InlineData("{\"__version__\":-3}")]
    [InlineData("{\"__version__\":1.5}")]
    [InlineData("{\"__version__\":1e3}")]
    [InlineData("{\"__version__\":\"12a\"}")]
    [InlineData("{\"__version__\":null}")]
    // Text that is not Unicode, in a value, a key or the version.
    [InlineData("{\"__version__\":3,\"String\":{\"FreeChestDay\":\"\\ud800\"}}")]
    [InlineData("{\"__version__\":3,\"String\":{\"\\udc00x\":\"a\"}}")]
    [InlineData("{\"__version__\":\"\\ud800\"}")]
    [InlineData("{\"list\":[\"ok\",\"\\ud83d\"]}")]
    // A byte-order mark before the object: the byte parser would step over it.
    [InlineData("\uFEFF{\"__version__\":1}")]
    public void Anything_but_one_well_formed_JSON_object_is_refused(string text)
    {
        Assert.False(SaveDocument.TryRead(text, out _));
        // The lone surrogates above are written as JSON escapes, plain ASCII that survives
        // GetBytes unchanged, so the byte overload has to find them while undoing the escapes.
        Assert.False(SaveDocument.TryRead(System.Text.Encoding.UTF8.GetBytes(text), out _));
    }

    [Theory]
    [InlineData(63, true)]
    [InlineData(64, true)]
    [InlineData(65, false)]
    public void Nesting_is_taken_to_64_levels(int depth, bool accepted)
    {
        // Wraps an innermost {} in depth - 1 objects, so depth counts that one too: depth 3 gives
        // {"n":{"n":{}}}.
        var text = string.Concat(Enumerable.Repeat("{\"n\":", depth - 1)) + "{}" + new string('}', depth - 1);
        Assert.Equal(accepted, SaveDocument.TryRead(text, out _));
        Assert.Equal(accepted, SaveDocument.TryRead(System.Text.Encoding.UTF8.GetBytes(text), out _));
    }

    /// <summary>
    /// 0xFF occurs nowhere in UTF-8, 0xC3 opens a two-byte character whose second byte is absent,
    /// and ED A0 80 spells the surrogate U+D800, which UTF-8 does not allow.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xFF })]
    [InlineData(new byte[] { 0xC3 })]
    [InlineData(new byte[] { 0xED, 0xA0, 0x80 })]
    public void Bytes_that_are_not_UTF8_are_refused_in_a_value_and_in_a_name(byte[] junk)
    {
        // Splices the raw bytes between two encoded halves, because a string run through GetBytes
        // could not produce them.
        byte[] Doc(string before, string after) => [.. System.Text.Encoding.UTF8.GetBytes(before), .. junk, .. System.Text.Encoding.UTF8.GetBytes(after)];
        Assert.False(SaveDocument.TryRead(Doc("{\"__version__\":1,\"s\":\"a", "b\"}"), out _, out var inValue));
        Assert.False(SaveDocument.TryRead(Doc("{\"__version__\":1,\"a", "\":1}"), out _, out var inName));
        // Here the bad bytes follow an escape, so the string needs unescaping as well as checking.
        Assert.False(SaveDocument.TryRead(Doc("{\"__version__\":1,\"s\":\"\\u00e9", "\"}"), out _, out var besideEscape));
        // Checking the error text proves that the refusal came from the Unicode check and not from
        // some other rule.
        Assert.All(new[] { inValue, inName, besideEscape }, error => Assert.Contains("not valid Unicode text", error));
    }

    [Fact]
    public void A_large_save_with_thousands_of_names_is_read_with_its_version_and_a_late_repeat_is_found()
    {
        var members = string.Join(",", Enumerable.Range(0, 6000).Select(i => $"\"Sheet{i}_Level\":{i % 500}"));
        var save = "{\"__version__\":4242,\"Int\":{" + members + "},\"String\":{\"FreeChestDay\":\"2025-01-01\"}}";
        Assert.True(SaveDocument.TryRead(System.Text.Encoding.UTF8.GetBytes(save), out var version));
        Assert.Equal(4242, version);
        // The replaced text occurs once, where Int closes, so the second Sheet17_Level comes after
        // all 6000 distinct names. The reader has to remember every name of the object to catch
        // it.
        var repeated = save.Replace("},\"String\"", ",\"Sheet17_Level\":1},\"String\"", StringComparison.Ordinal);
        Assert.False(SaveDocument.TryRead(System.Text.Encoding.UTF8.GetBytes(repeated), out _));
        Assert.False(SaveDocument.TryRead(repeated, out _));
    }
}
