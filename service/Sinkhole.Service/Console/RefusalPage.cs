/*
 * Writes a small HTML page for a console request that ended in an error status. Write takes the
 * context that ASP.NET Core's status code pages supply, lets Describe choose the texts and link
 * for the status, and passes them to WritePage. WritePage depends on nothing but its arguments, so
 * it can also be called directly with other texts. The HTML is built here as a string, without a
 * Razor page or a store.
 */
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Diagnostics;

namespace Sinkhole.Service.OperatorConsole;

/// <summary>
/// The page a refused console request gets, with the refusal's own status code: a viewer's change, a form without
/// its security token, too many sign-in attempts, a page that is not there. Written once, with fixed texts.
/// </summary>
public static class RefusalPage
{
    /// <summary>
    /// The texts are chosen by the status alone, not by what caused it: each 400 that arrives here
    /// is explained as a form's security token, and each 403 as a viewer's account. A new cause for
    /// one of these codes would get the same words. A status without an arm, such as 500, gets the
    /// general text.
    /// </summary>
    public static (string Heading, string Explanation, string Next, string NextText) Describe(int status) => status switch
    {
        StatusCodes.Status400BadRequest => ("The form could not be sent",
            "Its security token was missing or out of date, so nothing was changed. Reload the page and try again.", "/console/games", "Back to the console"),
        StatusCodes.Status403Forbidden => ("Not allowed",
            "Your account can look at the console but not change it (viewer), so nothing was changed. An editor can make this change.", "/console/games", "Back to the console"),
        StatusCodes.Status404NotFound => ("Not found", "There is no such page in the console.", "/console/games", "Back to the console"),
        StatusCodes.Status413PayloadTooLarge => ("Too large", "What was sent is larger than the console takes, so nothing was stored.", "/console/houseads", "Back to the house adverts"),
        StatusCodes.Status429TooManyRequests => ("Too many sign-in attempts",
            "There were too many sign-in attempts from your address. Wait a few minutes, then sign in again.", ConsoleSetup.SignInPath, "Back to sign-in"),
        _ => ("Something went wrong", "The console could not answer this request.", "/console/games", "Back to the console"),
    };

    public static Task Write(StatusCodeContext context)
    {
        // The status is only read, so the browser still receives the code the request was refused
        // with.
        HttpResponse response = context.HttpContext.Response;
        (string heading, string explanation, string next, string nextText) = Describe(response.StatusCode);
        return WritePage(response, heading, explanation, next, nextText);
    }

    /// <summary>A page of one card: a heading, one paragraph and a link on.</summary>
    public static Task WritePage(HttpResponse response, string heading, string explanation, string next, string nextText)
    {
        // Each inserted value goes through this encoder, in the text and in the quoted href alike:
        // "a<b" is written as "a&lt;b", and a quote mark cannot end the attribute.
        HtmlEncoder html = HtmlEncoder.Default;
        // Must be set before the write below, since headers can no longer change once the body has
        // started. The charset matters because the title holds a character outside ASCII.
        response.ContentType = "text/html; charset=utf-8";
        // The raw string needs no escapes for the quotes in the markup, and the indentation of its
        // closing line is stripped from each line. A literal brace added here, as in inline CSS,
        // would be read as the start of an inserted value.
        return response.WriteAsync($"""
            <!DOCTYPE html>
            <html lang="en">
            <head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
            <title>{html.Encode(heading)} · Sinkhole console</title><link rel="stylesheet" href="/console/console.css"></head>
            <body>
            <header class="top"><div class="bar"><a class="brand" href="/console/games">Sinkhole <span>console</span></a></div></header>
            <main><div class="signin"><div class="card">
            <h1>{html.Encode(heading)}</h1>
            <p role="alert">{html.Encode(explanation)}</p>
            <p><a href="{html.Encode(next)}">{html.Encode(nextText)}</a></p>
            </div></div></main>
            </body>
            </html>
            """);
    }
}
