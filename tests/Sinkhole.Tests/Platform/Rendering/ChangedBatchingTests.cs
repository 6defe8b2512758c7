/*
 * Drives the renderer's incremental batching with seeded random changes and compares it after
 * every Collect with a list worked out from scratch. Expected reads the registry and Batched reads
 * the renderer's private batches; both turn each instance into text and sort it, so the batch or
 * slot an instance sits in does not matter, while a missing, stale or doubled one does. A second
 * test watches the registry's list of changes directly. State is reset before and after each test
 * because the registry is static.
 */
using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Rendering;

namespace Sinkhole.Tests.Platform.Rendering;

/// <summary>
/// The renderer's batching places again only what changed since the last frame; after any mix of changes its
/// batches hold exactly one instance per drawn renderer, as it is now.
/// </summary>
public sealed class ChangedBatchingTests : IDisposable
{
    // A renderer without a material draws in this grey, so a missing material shows.
    private static readonly Color MissingMaterial = new(0.8f, 0.8f, 0.8f);

    public ChangedBatchingTests() => ProcessState.Reset();

    public void Dispose() => ProcessState.Reset();

    /// <summary>
    /// Renderers that are hidden or whose colour has alpha 0 are left out, as the batches must
    /// leave them out too. Inactive ones are already absent from the registry.
    /// </summary>
    private static List<string> Expected() =>
    [
        .. RenderRegistry.Renderers
            .Where(r => r.Visible && (r.Material?.Color ?? MissingMaterial).A > 0f)
            .Select(r =>
            {
                // The mesh scale comes first in the product, so it acts in the mesh's own space
                // before the transform. The texts are compared exactly, so this arithmetic has to
                // give the same floats as the renderer's.
                Matrix4x4 world = r.MeshScale == Vector3.One ? r.Transform.LocalToWorldMatrix : Matrix4x4.CreateScale(r.MeshScale) * r.Transform.LocalToWorldMatrix;
                return Text(r.Mesh, RaylibConversion.ToInstance(world, r.Material?.Color ?? MissingMaterial));
            })
            .Order(StringComparer.Ordinal),
    ];

    private static List<string> Batched(RaylibRenderer renderer)
    {
        // The field is found by name at run time: renaming _batches still compiles, but makes
        // GetField return null and this line throw.
        var batches = (List<InstanceBatch>)typeof(RaylibRenderer).GetField("_batches", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(renderer)!;
        // Matrices can be longer than Count, so only the first Count entries belong to the batch.
        return [.. batches.SelectMany(b => b.Matrices.Take(b.Count).Select(m => Text(b.Key.Mesh, m))).Order(StringComparer.Ordinal)];
    }

    private static string Text(MeshKind mesh, Matrix4x4 m) => FormattableString.Invariant($"{mesh} {m}");

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void After_any_mix_of_changes_the_batches_hold_each_drawn_renderer_once_as_it_is_now(int seed)
    {
        // A fixed seed makes a failing sequence repeatable, but adding or reordering calls to
        // random changes every sequence after it.
        var random = new Random(seed);
        Material[] materials = [new("a", new Color(1f, 0f, 0f)), new("b", new Color(0f, 1f, 0f, 0.5f)), new("c", Color.White)];
        var parent = new SceneObject("parent");
        var renderers = new List<MeshRenderer>();
        MeshRenderer Make()
        {
            // About a third hang under the shared parent, so turning it in case 1 must mark many
            // renderers as changed at once.
            var obj = new SceneObject("r" + renderers.Count, random.Next(3) == 0 ? parent.Transform : null);
            obj.Transform.Position = new Vector3(random.Next(-5, 5), random.Next(0, 3), random.Next(-5, 5));
            MeshRenderer r = obj.AddComponent<MeshRenderer>(m => m.Material = materials[random.Next(materials.Length)]);
            renderers.Add(r);
            return r;
        }
        for (int i = 0; i < 30; i++)
            Make();
        using var renderer = new RaylibRenderer();

        for (int step = 0; step < 150; step++)
        {
            // Between 0 and 3 changes happen per step, so frames without any change are covered as
            // well.
            for (int change = random.Next(4); change > 0; change--)
            {
                MeshRenderer r = renderers[random.Next(renderers.Count)];
                bool alive = r.IsAlive;
                // A destroyed renderer stays in the list and may be picked again; the guards then
                // fail and the pick falls to default, which adds a renderer with a mesh scale
                // instead. As Next(10) gives only 0 to 9, default is reached in no other way.
                switch (random.Next(10))
                {
                    case 0 when alive: r.Transform.Position += Vector3.UnitX; break;
                    case 1: parent.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f); break;
                    case 2 when alive: r.SceneObject.SetActive(!r.SceneObject.ActiveSelf); break;
                    case 3 when alive: r.Visible = !r.Visible; break;
                    case 4 when alive: r.Mesh = (MeshKind)random.Next(3); break;
                    case 5 when alive: r.Order = random.Next(-2, 3); break;
                    case 6 when alive: r.Material = random.Next(4) == 0 ? null : materials[random.Next(materials.Length)]; break;
                    // Changing a shared material must reach all its users, and alpha 0, chosen a
                    // third of the time, must take them out of the batches.
                    case 7: materials[random.Next(materials.Length)].Color = new Color(random.NextSingle(), 0.5f, 0.5f, random.Next(3) == 0 ? 0f : 1f); break;
                    case 8 when alive: Objects.DestroyImmediate(r.SceneObject); break;
                    case 9: Make(); break;
                    default: r = Make(); r.MeshScale = new Vector3(2f, 1f, 1f); break;
                }
            }
            renderer.Collect();
            Assert.Equal(Expected(), Batched(renderer));
        }
    }

    [Fact]
    public void A_frame_in_which_nothing_changed_places_nothing_again_and_a_reset_starts_afresh()
    {
        var material = new Material("m", Color.White);
        for (int i = 0; i < 5; i++)
            new SceneObject("r" + i).AddComponent<MeshRenderer>(m => m.Material = material);
        using var renderer = new RaylibRenderer();
        renderer.Collect();
        // Collect must use up the list of changes; otherwise the next frame would place the same
        // renderers again.
        Assert.Empty(RenderRegistry.Changed);
        RenderRegistry.Renderers[0].Transform.Position = Vector3.One;
        Assert.Single(RenderRegistry.Changed);
        renderer.Collect();
        Assert.Empty(RenderRegistry.Changed);
        Assert.Equal(5, Batched(renderer).Count);

        ProcessState.Reset();
        new SceneObject("after").AddComponent<MeshRenderer>(m => m.Material = material);
        // The same renderer object lives on across the reset, so it must drop its five old
        // instances and hold just the new one.
        renderer.Collect();
        Assert.Single(Batched(renderer));
    }
}
