namespace Sinkhole.Service.Store;

/// <summary>What an operator may do: a viewer only looks, an editor changes values, an admin also manages the accounts.</summary>
public enum OperatorRole
{
    Viewer,
    Editor,
    Admin,
}
