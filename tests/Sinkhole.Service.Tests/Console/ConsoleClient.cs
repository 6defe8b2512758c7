using System.Net;
using System.Text.RegularExpressions;

namespace Sinkhole.Service.Tests.Console;

/// <summary>
/// A browser without a page engine: cookies kept, redirects not followed, forms posted with the token the page
/// carried. Good for what a script or an attacker would send.
/// </summary>
public sealed partial class ConsoleClient : IDisposable
{
    public ConsoleClient()
    {
        Http = new HttpClient(new SocketsHttpHandler { CookieContainer = Cookies, AllowAutoRedirect = false });
    }

    public CookieContainer Cookies { get; } = new();

    public HttpClient Http { get; }

    /// <summary>The antiforgery token of the first form on a page.</summary>
    public async Task<string> Token(string page)
    {
        return TokenIn(await Http.GetStringAsync(page));
    }

    /// <summary>The antiforgery token of the first form in <paramref name="html"/>; empty when it has none.</summary>
    public static string TokenIn(string html) => TokenField().Match(html).Groups[1].Value;

    /// <summary>Posts a form with the token of <paramref name="formPage"/> (the page itself when not given).</summary>
    public async Task<HttpResponseMessage> Post(string url, string? formPage = null, params (string Name, string Value)[] fields)
    {
        var form = fields.ToDictionary(f => f.Name, f => f.Value);
        form["__RequestVerificationToken"] = await Token(formPage ?? url);
        return await Http.PostAsync(url, new FormUrlEncodedContent(form));
    }

    public Task<HttpResponseMessage> SignIn(string baseAddress, string name, string password, string path = "console/signin") =>
        Post(baseAddress + path, baseAddress + "console/signin", ("name", name), ("password", password));

    public void Dispose() => Http.Dispose();

    [GeneratedRegex("name=\"__RequestVerificationToken\" type=\"hidden\" value=\"([^\"]+)\"")]
    private static partial Regex TokenField();
}
