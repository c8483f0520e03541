namespace CocoaWorks.Server.Tests;

public sealed class SaveDocumentTests
{
    [Theory]
    [InlineData("{\"__version__\":500,\"Int\":{}}", 500)]
    [InlineData("{\"Int\":{},\"__version__\":\"42\"}", 42)]
    [InlineData("{\"__version__\":2147483647}", 2147483647)]
    [InlineData("{\"__version__\":0}", 0)]
    [InlineData("{\"Int\":{\"GameDiam\":3}}", -1)]
    public void Objects_are_accepted_with_their_version(string text, long version)
    {
        // As text and as the UTF-8 bytes that are stored and served: one verdict.
        Assert.True(SaveDocument.TryRead(text, out var read));
        Assert.True(SaveDocument.TryRead(System.Text.Encoding.UTF8.GetBytes(text), out var fromBytes));
        Assert.Equal((version, version), (read, fromBytes));
    }

    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[{\"__version__\":1}]")]
    [InlineData("\"{}\"")]
    [InlineData("{\"__version__\":1")]
    [InlineData("{\"__version__\":1,\"__version__\":900}")]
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
        Assert.False(SaveDocument.TryRead(System.Text.Encoding.UTF8.GetBytes(text), out _));
    }
}
