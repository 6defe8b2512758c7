using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Sinkhole.Service.Store;

namespace Sinkhole.Service.OperatorConsole.Pages;

/// <summary>Every change, latest first, with who made it, when, and the value before and after; undo is a new change.</summary>
public sealed class HistoryModel(IServiceStore store) : PageModel
{
    public const int PageSize = 50;

    public IReadOnlyList<Change> Changes { get; private set; } = [];

    /// <summary>The id to ask for the next page of older changes with, or null at the end.</summary>
    public long? Older { get; private set; }

    public string? Notice { get; private set; }

    public string? Error { get; private set; }

    public async Task OnGetAsync(long? before, long? undone)
    {
        await Load(before);
        if (undone is long id && Changes.FirstOrDefault(c => c.Id == id) is Change c)
            Notice = $"Undid change #{c.UndoOf} with change #{c.Id}.";
    }

    public async Task<IActionResult> OnPostUndoAsync(long id)
    {
        try
        {
            Change undo = await store.Undo(id, User.OperatorName());
            return RedirectToPage(new { undone = undo.Id });
        }
        catch (StoreRefusedException e)
        {
            await Load(null);
            Error = FieldErrors.Sentence(e.Message);
            Response.StatusCode = StatusCodes.Status422UnprocessableEntity;
            return Page();
        }
    }

    private async Task Load(long? before)
    {
        IReadOnlyList<Change> changes = await store.History(PageSize + 1, before);
        Changes = changes.Take(PageSize).ToList();
        Older = changes.Count > PageSize ? Changes[^1].Id : null;
    }

}
