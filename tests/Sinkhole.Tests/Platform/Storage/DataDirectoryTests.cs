/*
 * Checks which data folder is picked from the option, the XDG value and the home folder, and how
 * creating it succeeds or fails. Choose is tested on paths alone, while Resolve and TryResolve
 * work on real folders under a TempFolder.
 */
using Sinkhole.Platform.Storage;

namespace Sinkhole.Tests.Platform.Storage;

public sealed class DataDirectoryTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// A blank option counts as unset, and so does an empty or relative XDG value. The option is
    /// used as given, trailing slash included, while "sinkhole" is appended to the other two.
    /// </summary>
    [Theory]
    [InlineData("/games/mine", "/xdg", "/home/p", "/games/mine")]
    [InlineData("/games/mine/", null, "/home/p", "/games/mine/")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/sinkhole")]
    [InlineData("", "/xdg", "/home/p", "/xdg/sinkhole")]
    [InlineData("  ", "/xdg", "/home/p", "/xdg/sinkhole")]
    [InlineData(null, "", "/home/p", "/home/p/.local/share/sinkhole")]
    [InlineData(null, null, "/home/p", "/home/p/.local/share/sinkhole")]
    [InlineData(null, "relative/xdg", "/home/p", "/home/p/.local/share/sinkhole")]
    public void Choose_PrefersTheOption_ThenXdgDataHome_ThenTheHomeFolder(string? option, string? xdg, string home, string expected)
    {
        Assert.Equal(expected, DataDirectory.Choose(option, xdg, home));
    }

    [Fact]
    public void Choose_MakesARelativeOptionAbsolute()
    {
        Assert.Equal(Path.GetFullPath("saves"), DataDirectory.Choose("saves", "/xdg", "/home/p"));
    }

    [Fact]
    public void Resolve_CreatesTheFolder()
    {
        string wanted = Path.Combine(_folder.Path, "a", "b");

        Assert.Equal(wanted, DataDirectory.Resolve(wanted));
        Assert.True(Directory.Exists(wanted));
    }

    [Fact]
    public void FolderThatCannotBeMade_IsReportedInAMessage()
    {
        // A regular file stands where a parent folder is needed, so creation fails whatever the
        // user's permissions, root included.
        File.WriteAllText(_folder.File("file"), "");
        string wanted = Path.Combine(_folder.File("file"), "data");

        Assert.False(DataDirectory.TryResolve(wanted, out string path, out string message));
        Assert.Equal(wanted, path);
        Assert.Contains(wanted, message, StringComparison.Ordinal);
        Assert.Throws<IOException>(() => DataDirectory.Resolve(wanted));
    }
}
