namespace Sinkhole.Service.OperatorConsole;

/// <summary>
/// Every fault of one form at once, each for its field: the page shows each message beside its field (the field
/// marked aria-invalid and described by the message) and puts the focus, and so the view, on the first one.
/// </summary>
public sealed class FieldErrors
{
    private readonly List<(string Field, string Message)> _errors = [];

    public bool Any => _errors.Count > 0;

    public int Count => _errors.Count;

    /// <summary>Adds the message (a store check's answer, made a sentence) when there is one.</summary>
    public void Add(string field, string? message)
    {
        if (message is not null && For(field) is null)
            _errors.Add((field, Sentence(message)));
    }

    public string? For(string field) => _errors.FirstOrDefault(e => e.Field == field).Message;

    public bool IsFirst(string field) => _errors.Count > 0 && _errors[0].Field == field;

    /// <summary>The id of the message beside <paramref name="id"/>'s field.</summary>
    public static string ErrorId(string id) => id + "-error";

    /// <summary>aria-describedby for a field: its message when it has one, then its hint.</summary>
    public string DescribedBy(string field, string id, string? hintId = null) =>
        string.Join(' ', new[] { For(field) is null ? null : ErrorId(id), hintId }.Where(x => x is not null));

    /// <summary>A store message ("adspriority must be ...") as a sentence beside its field.</summary>
    public static string Sentence(string? message)
    {
        string m = string.IsNullOrEmpty(message) ? "The change was refused" : message;
        // The three members keep their own spelling, as the page and the game write them.
        if (!Pages.GamesModel.Members.Any(member => m.StartsWith(member + " ", StringComparison.Ordinal)))
            m = char.ToUpperInvariant(m[0]) + m[1..];
        return m.EndsWith('.') ? m : m + ".";
    }
}
