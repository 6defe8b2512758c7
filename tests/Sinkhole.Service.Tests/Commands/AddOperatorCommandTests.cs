/*
 * Runs the add-operator command in process, with its standard input, output and error replaced by
 * in-memory readers and writers, and checks the exit code and the text it leaves. Each test works
 * on its own data folder under the temp path, which Dispose removes afterwards. Where the stored
 * result matters, a service is started on that same folder and asked through its store, so the
 * command and the service must agree on what was written.
 */
using Sinkhole.Service.Store;
using Sinkhole.Service.Tests.Endpoints;

namespace Sinkhole.Service.Tests.Commands;

public sealed class AddOperatorCommandTests : IDisposable
{
    /// <summary>
    /// Only a path: nothing here creates the folder. xUnit builds a new instance for each test
    /// case, so every row of a theory gets a fresh name too.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "sinkhole-addop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A run may end without having made the folder, and deleting a missing one would throw.
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    private async Task<(int Code, string Out, string Error)> Run(string stdin, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = await AddOperatorCommand.Run([.. args, "--data", _data], new StringReader(stdin), output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public async Task AnAccountAddedFromTheCommandLine_SignsIn_AndTheFirstStartThenShowsNoPassword()
    {
        (int code, string output, _) = await Run("a long enough password\n", "anna", "--role", "editor");
        Assert.Equal(0, code);
        Assert.StartsWith("operator anna added (editor)", output);
        // The first password ends in a bare line feed and this one in CR LF; the sign-in check on
        // ben below passes only if neither character was kept.
        Assert.Equal(0, (await Run("another long password\r\n", "ben", "--role", "viewer")).Code);

        await using RunningService service = await RunningService.Start(o => o.DataFolder = _data);
        Assert.Empty(service.Shown);
        Assert.Equal(OperatorRole.Editor, (await service.Store.VerifyPassword("anna", "a long enough password"))?.Role);
        Assert.Equal(OperatorRole.Viewer, (await service.Store.VerifyPassword("ben", "another long password"))?.Role);
        // The command made the store, so it imported the content as a first start of the service would have.
        Assert.Equal(3, (await service.Store.CatalogueFor("")).Count);
    }

    /// <summary>
    /// Exit code 2 goes with arguments that don't parse, 1 with a well-formed call whose password
    /// or name is refused.
    /// </summary>
    [Theory]
    [InlineData("a long enough password\n", new[] { "anna" }, 2, "Usage: add-operator")]
    [InlineData("a long enough password\n", new[] { "anna", "--role", "root" }, 2, "--role needs admin, editor or viewer")]
    [InlineData("short\n", new[] { "anna", "--role", "viewer" }, 1, "a password is at least 12 characters")]
    [InlineData("", new[] { "anna", "--role", "viewer" }, 1, "a password is at least 12 characters")]
    [InlineData("a long enough password\n", new[] { "anna smith", "--role", "viewer" }, 1, "an operator name is")]
    [InlineData("a long enough password\n", new[] { "anna", "ben", "--role", "viewer" }, 2, "unexpected 'ben'")]
    public async Task WhatIsNotAnAccount_IsRefused_WithAReason(string stdin, string[] args, int expected, string message)
    {
        (int code, _, string error) = await Run(stdin, args);
        Assert.Equal(expected, code);
        Assert.Contains(message, error);
    }

    [Fact]
    public async Task AnEndlessPassword_IsRefused_AfterReadingNoMoreThanTheLongestThereCanBe()
    {
        var endless = new CountingReader();
        var error = new StringWriter();
        Assert.Equal(1, await AddOperatorCommand.Run(["anna", "--role", "viewer", "--data", _data], endless, new StringWriter(), error));
        Assert.Contains("a password is at most 1024 characters", error.ToString());
        // The longest password, 1024, plus two characters for a CR LF ending gives 1026.
        Assert.InRange(endless.Taken, 1024, 1026);
        Assert.Equal(0, (await Run(new string('x', 1024) + "\r\n", "ben", "--role", "viewer")).Code);
    }

    /// <summary>Standard input that never ends (as `yes | add-operator ...`), counting what was taken from it.</summary>
    private sealed class CountingReader : TextReader
    {
        /// <summary>
        /// Counts characters handed out by the overrides below. Single-character reads are not
        /// overridden, and the base class answers those with end of input.
        /// </summary>
        public long Taken { get; private set; }

        public override int Read(char[] buffer, int index, int count)
        {
            Array.Fill(buffer, 'y', index, count);
            Taken += count;
            return count;
        }

        public override int Read(Span<char> buffer)
        {
            buffer.Fill('y');
            Taken += buffer.Length;
            return buffer.Length;
        }

        public override ValueTask<int> ReadAsync(Memory<char> buffer, CancellationToken cancellationToken = default) => new(Read(buffer.Span));
    }

    [Fact]
    public async Task ATakenName_IsRefused()
    {
        Assert.Equal(0, (await Run("a long enough password\n", "anna", "--role", "editor")).Code);
        (int code, _, string error) = await Run("a different password\n", "anna", "--role", "viewer");
        // The second password is long enough and the role is valid, so only the name can cause the
        // refusal.
        Assert.Equal((1, "sinkhole-service: there is already an operator anna"), (code, error.Trim()));
    }
}
