using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.Filters;
using Sinkhole.Service.Store;

namespace Sinkhole.Service.OperatorConsole;

/// <summary>
/// Runs before every console page: an operator with a one-time password sets a new one before anything else, and
/// only editors may send a change, only admins a change of the accounts (any other post gets 403, whatever the page shows).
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
        bool accounts = context.ActionDescriptor.ModelTypeInfo?.IsDefined(typeof(ForAdminsAttribute), inherit: false) ?? false;
        if (changes && !anyOperator && (accounts ? !http.User.IsAdmin() : !http.User.IsEditor()))
        {
            context.Result = new StatusCodeResult(StatusCodes.Status403Forbidden);
            return Task.CompletedTask;
        }
        return next();
    }
}

/// <summary>A page whose changes (the accounts and their roles) only an admin may post.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ForAdminsAttribute : Attribute;

/// <summary>A page every operator may post to, and may reach before setting a new password (signing in and out, the password page).</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ForAnyOperatorAttribute : Attribute;
