/*
 * Checks that Objects.Instantiate makes a deep copy of a template's tree. The template has a root
 * and a child, each with a Linker, and their fields point both inside the tree and at an object
 * outside it. The test compares the copy with the template, then edits the copy to show that the
 * template does not change.
 */
using System.Numerics;
using Sinkhole.Platform.Core;

namespace Sinkhole.Tests.Platform.Core;

public sealed class TemplateTests
{
    private sealed class Linker : Behaviour
    {
        public int number;
        public SceneObject? partner;
        public Linker? other;
        public List<int> values = [];
        public int created;

        protected override void OnCreate() => created++;
    }

    [Fact]
    public void A_copy_is_an_independent_tree_with_field_values_and_references_into_itself()
    {
        ProcessState.Reset();
        var template = new Template("T");
        var child = new SceneObject("child", template.Transform);
        child.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        Linker childLinker = child.AddComponent<Linker>();
        var outside = new SceneObject("outside");
        Linker root = template.Root.AddComponent<Linker>(l =>
        {
            l.number = 7;
            l.partner = child;
            l.other = childLinker;
            l.values = [1, 2];
        });
        // This reference leaves the template's tree, so the copy must keep it as it is instead of
        // remapping it.
        childLinker.partner = outside;
        // OnCreate does not run for components inside a template, so the 1 seen on the copy comes
        // from its own creation.
        Assert.Equal(0, root.created);

        var parent = new SceneObject("parent");
        SceneObject copy = Objects.Instantiate(template, parent.Transform);
        Linker copied = copy.GetComponent<Linker>()!;
        Assert.Equal(1, copied.created);
        Assert.Equal(7, copied.number);
        Assert.NotSame(child, copied.partner);
        Assert.Same(copy.Transform.GetChild(0).SceneObject, copied.partner);
        Assert.Same(copied.partner!.GetComponent<Linker>(), copied.other);
        Assert.Same(outside, copied.other!.partner);
        Assert.Equal(new Vector3(1f, 2f, 3f), copied.partner.Transform.LocalPosition);
        Assert.Same(parent.Transform, copy.Transform.Parent);

        // A list shared between copy and template would make root.values read 1, 2, 3 below.
        copied.values.Add(3);
        copied.partner.Transform.LocalPosition = Vector3.Zero;
        Assert.Equal([1, 2], root.values);
        Assert.Equal(new Vector3(1f, 2f, 3f), child.Transform.LocalPosition);
        Assert.False(template.Root.ActiveInHierarchy);
    }
}
