/*
 * Lists the shared stages and lets an editor approve or remove one. A removal takes two steps: a
 * GET with the remove id fills Removing, and only the post that follows changes the store. Both
 * posts go through Act, which checks the role, runs the change and redirects with the stage's id,
 * from which OnGetAsync writes the notice. The static methods give the page each stage's word,
 * style class and picture.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Sinkhole.Service.Stages;
using Sinkhole.Service.Store;

namespace Sinkhole.Service.OperatorConsole.Pages;

/// <summary>
/// The stages players shared: waiting for their proof, proven, refused and approved, each with its picture. An editor
/// approves a proven stage (every game then lists it) or removes one, after a page that asks to be sure.
/// </summary>
public sealed class StagesModel(IServiceStore store) : PageModel
{
    public IReadOnlyList<SharedStage> Stages { get; private set; } = [];

    /// <summary>The stage a removal waits to be confirmed for.</summary>
    public SharedStage? Removing { get; private set; }

    public string? Notice { get; private set; }

    public string? Error { get; private set; }

    public async Task<IActionResult> OnGetAsync(long? remove, long? approved, long? removed)
    {
        Stages = await store.SharedStages();
        if (remove is long id)
        {
            // Looked up in the list just read, so a stage that has gone in the meantime gives a
            // 404 instead of a question about nothing.
            Removing = Stages.FirstOrDefault(s => s.Id == id);
            if (Removing is null)
                return NotFound();
        }
        if (approved is long a)
            Notice = $"Stage {a} is approved: every game lists it now.";
        if (removed is long r)
            Notice = $"Stage {r} is removed. The history can bring it back.";
        return Page();
    }

    /// <summary>
    /// The store call is wrapped in a lambda so that it does not start until Act has checked the
    /// role.
    /// </summary>
    public Task<IActionResult> OnPostApproveAsync(long id) =>
        Act(() => store.ApproveStage(id, User.OperatorName()), new { approved = id });

    public Task<IActionResult> OnPostRemoveAsync(long id) =>
        Act(() => store.RemoveStage(id, User.OperatorName()), new { removed = id });

    private async Task<IActionResult> Act(Func<Task> change, object done)
    {
        // This check guards both posts; a user who is not an editor is turned away before the
        // change runs.
        if (!User.IsEditor())
            return Forbid();
        try
        {
            await change();
            // The property name in done becomes the query parameter OnGetAsync reads: approving
            // stage 7 redirects with approved=7.
            return RedirectToPage(done);
        }
        catch (StoreRefusedException e)
        {
            // OnGetAsync does not run for a post, so the list must be read here or the refused
            // page would show no stages.
            Stages = await store.SharedStages();
            Error = FieldErrors.Sentence(e.Message);
            Response.StatusCode = StatusCodes.Status422UnprocessableEntity;
            return Page();
        }
    }

    /// <summary>
    /// The last arm takes Approved and also any state not named above, so a new state needs an arm
    /// of its own here.
    /// </summary>
    public static string StateWord(SharedStage s) => s.State switch
    {
        SharedStageState.Pending => "not proven",
        SharedStageState.Proving => "being proven",
        SharedStageState.Proven => "proven",
        SharedStageState.Refused => "refused",
        _ => "approved",
    };

    /// <summary>
    /// Unlike StateWord, the last arm here is the neutral look, which Pending and Proving get.
    /// </summary>
    public static string StateClass(SharedStage s) => s.State switch
    {
        SharedStageState.Proven or SharedStageState.Approved => "pill ok",
        SharedStageState.Refused => "pill bad",
        _ => "pill",
    };

    public static string Picture(SharedStage s) => StagePicture.Svg(s.Text, $"Stage {s.Id}, {s.Name}, seen from above", s.Id);
}
