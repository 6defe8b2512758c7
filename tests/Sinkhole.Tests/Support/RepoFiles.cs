namespace Sinkhole.Tests.Support;

/// <summary>The repository the tests were built from (the folder that holds Sinkhole.sln above the test binaries).</summary>
internal static class RepoFiles
{
    public static string Root()
    {
        string? root = AppContext.BaseDirectory;
        while (root is not null && !File.Exists(Path.Combine(root, "Sinkhole.sln")))
            root = Path.GetDirectoryName(root);
        Assert.NotNull(root);
        return root;
    }
}
