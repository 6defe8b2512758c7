namespace Sinkhole.Service.Store;

/// <summary>
/// One entry of the change history: who changed what, when, from which value to which. <see cref="Subject"/> names
/// what changed in a form the store reads back ("defaults", "game:PACKAGE", "catalogue:", "catalogue:PACKAGE",
/// "video:NAME", "operator:NAME"); <see cref="What"/> says it in words for a page. <see cref="OldValue"/> and
/// <see cref="NewValue"/> are JSON texts, null where the thing did not exist before or does not exist after.
/// <see cref="UndoOf"/> is the id of the change this one undid, if it is an undo.
/// </summary>
public sealed record Change(long Id, string Who, DateTimeOffset When, string Subject, string? OldValue, string? NewValue, long? UndoOf)
{
    /// <summary>The change in words: "priorities of io.sinkhole.game", "studio-wide house adverts", ...</summary>
    public string What => ChangeSubject.Describe(Subject);

    /// <summary>Whether <see cref="IServiceStore.Undo"/> can undo it (account changes cannot: the old password is gone).</summary>
    public bool CanUndo => ChangeSubject.CanUndo(Subject);
}
