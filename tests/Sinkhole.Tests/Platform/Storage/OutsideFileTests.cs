/*
 * Checks reads of paths the program does not control, using real files, links, pipes and devices
 * made in a temporary folder. A table-driven test asks Make to build one kind of path, reads it
 * with a cap of 1000 bytes, and compares status, message and content. Two further tests cover
 * files whose reported length is zero and the decoding of text. The device and /proc paths tie
 * these tests to a Unix-like system.
 */
using Sinkhole.Platform.Storage;

namespace Sinkhole.Tests.Platform.Storage;

/// <summary>Outside files are read only when regular, and only up to a cap counted while reading.</summary>
public sealed class OutsideFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("small file", OutsideFileStatus.Read, "")]
    [InlineData("file one byte over the cap", OutsideFileStatus.Refused, "larger than 1000 bytes")]
    [InlineData("file exactly at the cap", OutsideFileStatus.Read, "")]
    [InlineData("missing file", OutsideFileStatus.Missing, "does not exist")]
    [InlineData("missing folder", OutsideFileStatus.Missing, "does not exist")]
    [InlineData("folder", OutsideFileStatus.Refused, "a folder")]
    [InlineData("link to /dev/zero", OutsideFileStatus.Refused, "a device")]
    [InlineData("/dev/zero", OutsideFileStatus.Refused, "a device")]
    [InlineData("named pipe", OutsideFileStatus.Refused, "a named pipe")]
    [InlineData("dangling link", OutsideFileStatus.Missing, "does not exist")]
    [InlineData("link to a small file", OutsideFileStatus.Read, "")]
    public async Task Only_regular_files_within_the_cap_are_read(string what, OutsideFileStatus expected, string problemPart)
    {
        string path = Make(what);

        // The read runs on another thread because opening a pipe with no writer can block for good
        // and /dev/zero never ends. Racing it against a 20-second delay turns such a hang into a
        // failed test.
        Task<(OutsideFileStatus, byte[], string)> read = Task.Run(() =>
            (OutsideFile.TryReadBytes(path, 1000, out byte[] bytes, out string problem), bytes, problem));
        Assert.True(await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(20))) == read, $"reading a {what} hung");
        (OutsideFileStatus status, byte[] content, string why) = await read;

        Assert.Equal(expected, status);
        Assert.Contains(problemPart, why, StringComparison.Ordinal);
        // A refused or missing path must hand back an empty array, not the part read before the
        // cap was passed.
        if (status == OutsideFileStatus.Read)
            Assert.Equal(File.ReadAllBytes(path), content);
        else
            Assert.Empty(content);
    }

    [Fact]
    public void A_file_that_reports_no_length_is_read_by_counting()
    {
        // The kernel reports 0 bytes for its status files; the text is there all the same.
        Assert.Equal(0, new FileInfo("/proc/self/status").Length);
        Assert.Equal(OutsideFileStatus.Read, OutsideFile.TryReadText("/proc/self/status", 1 << 20, out string text, out _));
        Assert.Contains("Name:", text, StringComparison.Ordinal);
        // The reported length of 0 would pass any check made against it, so only counting the
        // bytes that arrive can refuse this file at a cap of 10.
        Assert.Equal(OutsideFileStatus.Refused, OutsideFile.TryReadText("/proc/self/status", 10, out _, out string problem));
        Assert.Contains("larger than 10 bytes", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Text_drops_a_byte_order_mark_and_replaces_bad_bytes()
    {
        string path = _folder.File("text.txt");
        // The first three bytes are the UTF-8 byte order mark and 0xFF is never valid in UTF-8.
        // Six bytes therefore become three characters: a, U+FFFD, b.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'a', 0xFF, (byte)'b']);
        Assert.Equal(OutsideFileStatus.Read, OutsideFile.TryReadText(path, 100, out string text, out _));
        Assert.Equal("a\ufffdb", text);
    }

    /// <summary>
    /// Builds the situation and returns the path to read. Most cases use the name "thing"; the
    /// missing folder and /dev/zero swap in another path, and an unknown name throws so that a
    /// misspelt row cannot pass.
    /// </summary>
    private string Make(string what)
    {
        string path = _folder.File("thing");
        switch (what)
        {
            case "small file": File.WriteAllText(path, "x|1-1"); break;
            case "file one byte over the cap": File.WriteAllBytes(path, new byte[1001]); break;
            case "file exactly at the cap": File.WriteAllBytes(path, new byte[1000]); break;
            case "missing file": break;
            case "missing folder": path = _folder.File("nowhere/thing"); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "/dev/zero": path = "/dev/zero"; break;
            case "named pipe":
                // Waiting for mkfifo to exit ensures it has finished before the path is read.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
                    mkfifo.WaitForExit();
                break;
            // The link itself exists but "gone" is never created, so the status has to come from
            // the target.
            case "dangling link": File.CreateSymbolicLink(path, _folder.File("gone")); break;
            case "link to a small file":
                File.WriteAllText(_folder.File("real"), "x|1-1");
                File.CreateSymbolicLink(path, _folder.File("real"));
                break;
            default: throw new ArgumentException(what);
        }
        return path;
    }
}
