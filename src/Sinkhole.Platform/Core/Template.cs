namespace Sinkhole.Platform.Core;

/// <summary>
/// An object tree kept out of the scene (never active, no hooks run) that serves as the pattern for copies.
/// Build it under <see cref="Root"/> like any tree, then call <see cref="Objects.Instantiate(Template, Transform?)"/>.
/// </summary>
public sealed class Template
{
    public Template(string name) => Root = SceneObject.CreateInert(name, templatePart: true);

    /// <summary>Turns an existing scene object (and its tree) into a template: it leaves the scene.</summary>
    public Template(SceneObject root)
    {
        if (root.Transform.Parent is not null)
            root.Transform.SetParent(null);
        EngineCore.Graph.RemoveRoot(root);
        root.MarkTemplatePart();
        Root = root;
    }

    public SceneObject Root { get; }
    public string Name => Root.Name;
    public Transform Transform => Root.Transform;

    public T? GetComponent<T>() where T : class => Root.GetComponent<T>();
}
