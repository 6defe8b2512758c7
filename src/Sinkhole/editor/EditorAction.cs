namespace Sinkhole.Editor;

/// <summary>The kinds of change the editor reports (<c>editorChange</c>'s <c>action</c>).</summary>
public static class EditorAction
{
    public const string Place = "place";
    public const string Move = "move";
    public const string Turn = "turn";
    public const string Scale = "scale";
    public const string Delete = "delete";
    public const string Undo = "undo";
    public const string Redo = "redo";
}
