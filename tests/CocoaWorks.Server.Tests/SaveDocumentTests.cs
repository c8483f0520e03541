namespace CocoaWorks.Server.Tests;

public sealed class SaveDocumentTests
{
    [Theory]
    [InlineData("{\"__version__\":500,\"Int\":{}}", 500)]
    [InlineData("{\"Int\":{},\"__version__\":\"42\"}", 42)]
    [InlineData("{\"__version__\":9007199254740993}", 9007199254740993)]
    [InlineData("{\"Int\":{\"GameDiam\":3}}", -1)]
    [InlineData("{\"__version__\":1.5}", -1)]
    [InlineData("{\"__version__\":-3}", -1)]
    [InlineData("{\"__version__\":\"12a\"}", -1)]
    [InlineData("{\"__version__\":null}", -1)]
    public void Objects_are_accepted_with_their_version(string text, long version)
    {
        Assert.True(SaveDocument.TryRead(text, out var read));
        Assert.Equal(version, read);
    }

    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[{\"__version__\":1}]")]
    [InlineData("\"{}\"")]
    [InlineData("{\"__version__\":1")]
    [InlineData("{\"__version__\":1,\"__version__\":900}")]
    [InlineData("{} {}")]
    public void Anything_but_one_JSON_object_is_refused(string text) => Assert.False(SaveDocument.TryRead(text, out _));
}
