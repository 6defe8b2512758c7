namespace Sinkhole.Service.Store;

/// <summary>What an operator may do: an editor changes values, a viewer only looks.</summary>
public enum OperatorRole
{
    Viewer,
    Editor,
}
