using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.Filters;
using Sinkhole.Service.Store;

namespace Sinkhole.Service.OperatorConsole;

/// <summary>
/// Runs before every console page: an operator with a one-time password sets a new one before anything else, and
/// only editors may send a change (a viewer's form post gets 403, whatever the page shows them).
/// </summary>
public sealed class ConsoleGate : IAsyncPageFilter
{
    public Task OnPageHandlerSelectionAsync(PageHandlerSelectedContext context) => Task.CompletedTask;

    public Task OnPageHandlerExecutionAsync(PageHandlerExecutingContext context, PageHandlerExecutionDelegate next)
    {
        HttpContext http = context.HttpContext;
        bool anyOperator = context.ActionDescriptor.ModelTypeInfo?.IsDefined(typeof(ForAnyOperatorAttribute), inherit: false) ?? false;
        if (http.Items[ConsoleSetup.AccountItem] is OperatorAccount { MustChangePassword: true } && !anyOperator)
        {
            context.Result = new RedirectResult(ConsoleSetup.Root + "/password");
            return Task.CompletedTask;
        }
        bool changes = !(HttpMethods.IsGet(http.Request.Method) || HttpMethods.IsHead(http.Request.Method));
        if (changes && !anyOperator && !http.User.IsEditor())
        {
            context.Result = new StatusCodeResult(StatusCodes.Status403Forbidden);
            return Task.CompletedTask;
        }
        return next();
    }
}

/// <summary>A page every operator may post to, and may reach before setting a new password (signing in and out, the password page).</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ForAnyOperatorAttribute : Attribute;
