using CocoaWorks.Server.Storage;

namespace CocoaWorks.Server.Tests;

public sealed class FileIdentityTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cocoaworks-identity-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // What happens to the path between two looks, and whether it then names the same file.
    [Theory]
    [InlineData("written to", true)]
    [InlineData("replaced by a rename", false)]
    [InlineData("deleted and created again", false)]
    public void A_path_names_the_same_file_only_until_the_file_is_replaced(string change, bool same)
    {
        if (!OperatingSystem.IsLinux()) return; // elsewhere the identity is unknown and every write reopens the path
        var path = Path.Combine(_folder, "saves.sqlite");
        File.WriteAllText(path, "first");
        var before = FileIdentity.Of(path);
        Assert.True(before.Known);
        // Keep the old inode alive, so the file system cannot hand its number to the new file.
        using var holder = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        switch (change)
        {
            case "written to":
                File.AppendAllText(path, " and more");
                break;
            case "replaced by a rename":
                File.WriteAllText(path + ".new", "other");
                File.Move(path + ".new", path, overwrite: true);
                break;
            default:
                File.Delete(path);
                File.WriteAllText(path, "other");
                break;
        }
        var after = FileIdentity.Of(path);
        Assert.True(after.Known);
        Assert.Equal(same, before == after);
    }

    [Fact]
    public void A_missing_path_has_no_known_identity()
    {
        Assert.False(FileIdentity.Of(Path.Combine(_folder, "missing.sqlite")).Known);
    }
}
