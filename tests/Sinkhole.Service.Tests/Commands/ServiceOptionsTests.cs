/*
 * Checks how the service's command line becomes options: which address and port result, which
 * message a wrong option gives, and where data goes by default. The parser is called directly, so
 * no service is started.
 */
namespace Sinkhole.Service.Tests.Commands;

public sealed class ServiceOptionsTests
{
    /// <summary>
    /// IPv6 addresses are written in brackets and come out without them. Port 0 is accepted, and
    /// --port alone changes the port but leaves the address on loopback.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--listen", "0.0.0.0:8080" }, "0.0.0.0", 8080)]
    [InlineData(new[] { "--listen", "[::]:5080" }, "::", 5080)]
    [InlineData(new[] { "--listen", "[::1]:0" }, "::1", 0)]
    [InlineData(new[] { "--port", "5090" }, "127.0.0.1", 5090)]
    [InlineData(new string[0], "127.0.0.1", 5080)]
    public void TheAddress_IsLoopbackUnlessGiven(string[] args, string address, int port)
    {
        Assert.True(ServiceOptions.TryParse(args, out ServiceOptions options, out string error), error);
        Assert.Equal((address, port), (options.Address.ToString(), options.Port));
    }

    /// <summary>
    /// A host name such as localhost is refused because an IP address is required, and 65536 is one
    /// above the highest port.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--listen", "8080" }, "--listen needs ADDRESS:PORT")]
    [InlineData(new[] { "--listen", "localhost:8080" }, "--listen needs ADDRESS:PORT")]
    [InlineData(new[] { "--listen", "127.0.0.1:65536" }, "--listen needs ADDRESS:PORT")]
    [InlineData(new[] { "--port", "-1" }, "--port needs a port number")]
    [InlineData(new[] { "--data" }, "--data needs a folder")]
    [InlineData(new[] { "--database", " " }, "--database needs a PostgreSQL connection string")]
    [InlineData(new[] { "--content", "/no/such/folder" }, "--content needs an existing folder")]
    [InlineData(new[] { "--verbose" }, "unknown option '--verbose'")]
    public void AWrongOption_IsRefused(string[] args, string message)
    {
        Assert.False(ServiceOptions.TryParse(args, out _, out string error));
        Assert.StartsWith(message, error);
    }

    [Fact]
    public void TheDataFolder_FollowsTheXdgDataHome()
    {
        // The variable belongs to the whole process, so its old value is put back in the finally
        // block; a null there removes it again.
        string? before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data");
            Assert.Equal("/srv/data/sinkhole-service", ServiceOptions.DefaultDataFolder());
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/is/ignored");
            // A relative value falls back to the home folder, which differs between machines, so
            // only the end of the path is compared.
            Assert.EndsWith("/.local/share/sinkhole-service", ServiceOptions.DefaultDataFolder());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", before);
        }
    }
}
