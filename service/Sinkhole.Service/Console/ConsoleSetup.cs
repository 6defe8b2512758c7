using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.DataProtection.KeyManagement;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.Options;
using Sinkhole.Service.Store;

namespace Sinkhole.Service.OperatorConsole;

/// <summary>
/// The operator console under <c>/console/</c>: server-rendered pages behind a cookie sign-in. Only requests under
/// that path go through its sign-in, antiforgery, rate limiting and security headers; the game's read endpoints
/// stay as they are, public and read-only.
/// </summary>
public static class ConsoleSetup
{
    public const string Root = "/console";
    public const string SignInPath = Root + "/signin";
    public const string CookieName = "sinkhole-console";

    private static readonly FileExtensionContentTypeProvider ContentTypes = new();

    /// <summary>The console's uploads wait in the data folder under names like this while they are checked.</summary>
    public const string UploadWaitingPattern = UploadWaitingPrefix + "*";

    internal const string UploadWaitingPrefix = ".console-upload-";

    /// <summary>Where the store's answer about the signed-in operator is kept for the rest of the request.</summary>
    internal const string AccountItem = "sinkhole-console-account";

    public static IServiceCollection AddOperatorConsole(this IServiceCollection services, ConsoleOptions options)
    {
        services.AddSingleton(options);
        services.AddSingleton(new VideoCheck(options.FfprobeProgram));
        services.AddSingleton<OwnEndpoints>();
        services.AddRazorPages(pages =>
        {
            pages.RootDirectory = "/Console/Pages";
            pages.Conventions.AuthorizeFolder("/");
            pages.Conventions.AllowAnonymousToPage("/SignIn");
        })
        .AddApplicationPart(typeof(ConsoleSetup).Assembly)
        .AddMvcOptions(mvc => mvc.Filters.Add(new ConsoleGate()));

        services.AddAuthentication(OperatorClaims.Scheme).AddCookie(OperatorClaims.Scheme, cookie =>
        {
            cookie.Cookie.Name = CookieName;
            cookie.Cookie.Path = Root;
            cookie.Cookie.HttpOnly = true;
            cookie.Cookie.SameSite = SameSiteMode.Strict;
            // Secure whenever the console is reached over https (a proxy that ends TLS must say so; see the README).
            cookie.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            cookie.ExpireTimeSpan = options.IdleTimeout;
            cookie.SlidingExpiration = true;
            cookie.LoginPath = SignInPath;
            cookie.LogoutPath = Root + "/signout";
            cookie.ReturnUrlParameter = "returnUrl";
            cookie.TimeProvider = options.Clock;
            cookie.Events.OnValidatePrincipal = ValidateSession;
            cookie.Events.OnRedirectToLogin = context =>
            {
                // A browser that still sends the cookie had a session that ended; the sign-in page says so.
                string target = context.RedirectUri;
                if (context.Request.Cookies.ContainsKey(CookieName))
                    target += (target.Contains('?', StringComparison.Ordinal) ? "&" : "?") + "ended=1";
                context.Response.Redirect(target);
                return Task.CompletedTask;
            };
            cookie.Events.OnRedirectToAccessDenied = context =>
            {
                context.Response.StatusCode = StatusCodes.Status403Forbidden;
                return Task.CompletedTask;
            };
        });
        services.AddAuthorization();

        // The cookies are signed with keys kept in the store: good at every instance, and after a restart.
        services.AddDataProtection().SetApplicationName("sinkhole-console");
        services.AddSingleton<IConfigureOptions<KeyManagementOptions>>(provider =>
            new ConfigureOptions<KeyManagementOptions>(keys => keys.XmlRepository = new StoreKeyRing(provider.GetRequiredService<IServiceStore>())));

        services.AddAntiforgery(antiforgery =>
        {
            antiforgery.Cookie.Name = CookieName + "-form";
            antiforgery.Cookie.Path = Root;
            antiforgery.Cookie.HttpOnly = true;
            antiforgery.Cookie.SameSite = SameSiteMode.Strict;
            antiforgery.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
        });

        services.AddRateLimiter(limits =>
        {
            limits.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // Only sign-in attempts are limited, per client address, on the sign-in page's endpoint: a guessed password costs a wait.
            limits.AddPolicy<string, SignInLimit>(SignInLimit.Policy);
        });
        return services;
    }

    /// <summary>Puts the console's middleware on requests under /console and maps its pages.</summary>
    public static WebApplication MapOperatorConsole(this WebApplication app)
    {
        app.UseWhen(context => context.Request.Path.StartsWithSegments(Root, StringComparison.OrdinalIgnoreCase), console =>
        {
            // A reverse proxy on this machine (nginx ending TLS) says which scheme and client it served; the
            // cookies are then marked Secure and the sign-in limit counts the real client. Others are not believed.
            console.UseForwardedHeaders(new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto });
            console.Use(SecurityHeaders);
            console.UseStatusCodePages(RefusalPage.Write);
            console.Use(StoreFailurePage.Catch);
            console.UseRateLimiter();
            console.UseAuthentication();
            console.Use(BodyLimit);
            console.UseAuthorization();
        });
        // GET and HEAD alike, as the pages answer both (a monitor or a link checker sends HEAD).
        string[] reads = [HttpMethods.Get, HttpMethods.Head];
        app.MapMethods(Root, reads, () => Results.Redirect(Root + "/games"));
        app.MapMethods(Root + "/console.css", reads, ConsoleStyle.Serve).AllowAnonymous();
        app.MapMethods(Root + "/video/{name}", reads, PreviewVideo).RequireAuthorization();
        app.MapRazorPages();
        return app;
    }

    /// <summary>
    /// Ends a session that has run past its longest length, whose operator is gone or whose password has changed
    /// since it signed in, and follows a changed role at once (the store is asked at every request).
    /// </summary>
    private static async Task ValidateSession(CookieValidatePrincipalContext context)
    {
        try
        {
            await CheckSession(context);
        }
        catch (Exception e) when (StoreFailure.Is(e))
        {
            // The host runs sign-in and authorization before the console's own middleware, which then answers 503
            // for this request whatever the principal (the session could not be checked, so nothing is served).
            context.HttpContext.Items[StoreFailurePage.FailureItem] = e;
        }
    }

    private static async Task CheckSession(CookieValidatePrincipalContext context)
    {
        ConsoleOptions options = context.HttpContext.RequestServices.GetRequiredService<ConsoleOptions>();
        IServiceStore store = context.HttpContext.RequestServices.GetRequiredService<IServiceStore>();
        DateTimeOffset now = options.Clock.GetUtcNow();
        DateTimeOffset? start = context.Principal?.SessionStart();
        OperatorAccount? account = context.Principal?.Identity?.Name is string name ? await store.FindOperator(name) : null;
        string? session = context.Principal?.SessionId();
        if (account is null || start is null || session is null || now - start.Value > options.MaxSessionLength
            || context.Principal!.FindFirst(OperatorClaims.PasswordStamp)?.Value != OperatorClaims.Stamp(account)
            || !await store.SessionAlive(session, account.Name))
        {
            context.RejectPrincipal();
            await context.HttpContext.SignOutAsync(OperatorClaims.Scheme);
            return;
        }
        if (!context.Principal!.IsInRole(OperatorClaims.RoleName(account.Role)))
        {
            context.ReplacePrincipal(OperatorClaims.For(account, start.Value, session));
            context.ShouldRenew = true;
        }
        context.HttpContext.Items[AccountItem] = account;
    }

    /// <summary>
    /// The console's forms are small: a body of at most 1 MB, except an editor's video upload, which may send up
    /// to twice the cap (so a file just over it gets its message on the form) before the server stops reading.
    /// </summary>
    private static Task BodyLimit(HttpContext context, Func<Task> next)
    {
        const long FormLimit = 1024 * 1024;
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is not { IsReadOnly: false } body)
            return next();
        ConsoleOptions options = context.RequestServices.GetRequiredService<ConsoleOptions>();
        bool upload = HttpMethods.IsPost(context.Request.Method) && context.User.IsEditor()
            && context.Request.Path.Equals(Root + "/houseads", StringComparison.OrdinalIgnoreCase)
            && string.Equals(context.Request.Query["handler"], "Upload", StringComparison.OrdinalIgnoreCase);
        long limit = upload ? 2 * options.UploadCap + FormLimit : FormLimit;
        body.MaxRequestBodySize = limit;
        if (context.Request.ContentLength > limit)
        {
            context.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
            return Task.CompletedTask;
        }
        return next();
    }

    private static Task SecurityHeaders(HttpContext context, Func<Task> next)
    {
        IHeaderDictionary headers = context.Response.Headers;
        headers.ContentSecurityPolicy = "default-src 'none'; style-src 'self'; img-src 'self'; media-src 'self'; "
            + "form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
        headers.XContentTypeOptions = "nosniff";
        headers.XFrameOptions = "DENY";
        headers["Referrer-Policy"] = "same-origin";
        // Pages with a form get their no-cache from the antiforgery layer; the rest are not kept either.
        context.Response.OnStarting(() =>
        {
            if (string.IsNullOrEmpty(context.Response.Headers.CacheControl))
                context.Response.Headers.CacheControl = "no-store";
            return Task.CompletedTask;
        });
        return next();
    }

    /// <summary>
    /// A stored video for the page's player, listed or not, to signed-in operators only (and not before a one-time
    /// password is replaced, as every page).
    /// </summary>
    private static async Task<IResult> PreviewVideo(string name, IServiceStore store, HttpContext context)
    {
        if (context.Items[AccountItem] is not OperatorAccount { MustChangePassword: false })
            return Results.StatusCode(StatusCodes.Status403Forbidden);
        if (!StoreRules.IsVideoName(name) || await store.VideoFile(name) is not string path)
            return Results.NotFound();
        if (!ContentTypes.TryGetContentType(name, out string? type))
            type = "application/octet-stream";
        return Results.File(path, type, enableRangeProcessing: true);
    }
}
