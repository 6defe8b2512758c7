/*
 * Tests how the theme controller picks, keeps and changes themes across scene loads. ThemeScene
 * resets the process once, and each Load replaces the controller while the static ThemeIndex and
 * NeedRefresh live on, which is how a retry or a won run is imitated. The last tests add themed
 * objects and check that they use the shared slot materials, with a controller and without one.
 */
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Rendering;
using Sinkhole.Tests.Support;
using Sinkhole.UI;

namespace Sinkhole.Tests.Game.Look;

public sealed class ThemeControllerTests
{
    [Fact]
    public void A_new_theme_never_repeats_the_one_just_shown_and_reaches_all_others()
    {
        var scene = new ThemeScene();
        // A fixed seed makes the 4000 draws repeatable. They cover 5 × 4 = 20 possible changes,
        // about 200 draws for each if they are evenly spread, so a missing follower points to the
        // picking and not to chance.
        Rng.SetSeed(11);
        ThemeController controller = scene.Load();
        var followers = new Dictionary<int, HashSet<int>>();

        for (int i = 0; i < 4000; i++)
        {
            int before = ThemeController.ThemeIndex;
            controller.randomTheme();
            int after = ThemeController.ThemeIndex;
            Assert.NotEqual(before, after);
            Assert.InRange(after, 0, 4);
            if (!followers.TryGetValue(before, out HashSet<int>? set))
                followers[before] = set = [];
            set.Add(after);
        }

        Assert.Equal(5, followers.Count);
        Assert.All(followers.Values, set => Assert.Equal(4, set.Count));
    }

    [Fact]
    public void The_first_theme_of_the_process_can_be_any_of_the_five()
    {
        var firsts = new HashSet<int>();
        for (int seed = 0; seed < 100; seed++)
        {
            // Each pass resets the process, so each Load picks a first theme again and is not
            // bound by the theme of the pass before.
            var scene = new ThemeScene();
            Rng.SetSeed(seed);
            scene.Load();
            firsts.Add(ThemeController.ThemeIndex);
        }

        // A set has no order of its own, so the indices are sorted before the sequences are
        // compared.
        Assert.Equal([0, 1, 2, 3, 4], firsts.Order());
    }

    [Fact]
    public void A_won_run_changes_the_theme_at_the_next_load_and_a_retry_keeps_it()
    {
        var scene = new ThemeScene();
        ThemeController first = scene.Load();
        int shown = ThemeController.ThemeIndex;
        Color save = scene.Slot(ObjectColor.SaveColor);
        Assert.NotNull(first.CurrentTheme);
        Assert.False(ThemeController.NeedRefresh);

        // No win came before this load, so the controller leaves index and materials alone and its
        // CurrentTheme stays null.
        ThemeController retry = scene.Load();
        Assert.Equal(shown, ThemeController.ThemeIndex);
        Assert.Null(retry.CurrentTheme);
        Assert.Equal(save, scene.Slot(ObjectColor.SaveColor));

        retry.handleGameWin();
        Assert.Equal(shown, ThemeController.ThemeIndex); // nothing changes on the win screen
        ThemeController next = scene.Load();

        Assert.NotEqual(shown, ThemeController.ThemeIndex);
        Assert.NotNull(next.CurrentTheme);
    }

    [Fact]
    public void A_bad_colour_text_in_a_palette_abandons_the_change_with_an_error_naming_it()
    {
        var scene = new ThemeScene();
        // Id "02" has index 1, which the check after the failed load relies on.
        ThemeController.ForceFirstTheme("02");
        scene.Load();
        // Copied into an array at once; a lazy query would read the materials only after the
        // failed load and compare them with themselves.
        Color[] before = [.. scene.Materials.Select(m => m.Color)];
        Color water = scene.Water.Color;

        using var log = new LogCapture();
        ThemeController.Instance!.handleGameWin();
        // The function ignores the id, so whichever theme is drawn gets the bad third entry. The
        // first two entries are valid, so the unchanged materials show that nothing is written
        // before the whole palette has parsed.
        ThemeController broken = scene.Load(_ => "#ffffff,#ff1c7d,#ffc3zz,#fff310,#7cc8ff");
        LookScene.Step(3, 1f / 60f); // the frame loop goes on

        Assert.NotEqual(1, ThemeController.ThemeIndex);          // the new index is kept
        Assert.Null(broken.CurrentTheme);
        Assert.Equal(before, scene.Materials.Select(m => m.Color));
        Assert.Equal(water, scene.Water.Color);
        Assert.Contains(log.Problems, line => line.Contains("'#ffc3zz'", StringComparison.Ordinal));
        // The request is used up even though the change failed, so a following load does not try
        // again by itself.
        Assert.False(ThemeController.NeedRefresh);
    }

    [Fact]
    public void Themed_objects_share_the_slot_material_so_old_and_new_objects_change_together()
    {
        var scene = new ThemeScene();
        ThemeController.ForceFirstTheme("01");
        ThemeController controller = scene.Load();
        MeshRenderer early = Themed("Early", ObjectColor.SaveColor);
        // A frame has to run after an object is made, before its material is checked.
        LookScene.Step(1f / 60f);

        controller.randomTheme();
        MeshRenderer late = Themed("Late", ObjectColor.SaveColor);
        LookScene.Step(1f / 60f);

        Assert.Same(scene.Materials[(int)ObjectColor.SaveColor], early.Material);
        Assert.Same(early.Material, late.Material);
        // The SaveColor slot shows the theme's killColor, as the two are crossed.
        Assert.Equal(controller.CurrentTheme!.killColor, late.Material!.Color);
    }

    [Fact]
    public void Without_a_theme_controller_a_themed_object_gets_the_process_slot_material()
    {
        // Built only for its reset of the process; Load is not called, so no controller exists.
        _ = new ThemeScene();
        MeshRenderer renderer = Themed("Block", ObjectColor.KillColor);

        LookScene.Step(1f / 60f);

        Assert.Same(SlotMaterials.Get(ObjectColor.KillColor), renderer.Material);
    }

    /// <summary>
    /// Makes a box that takes its material from the given slot. Callers step a frame before they
    /// read the renderer's material.
    /// </summary>
    private static MeshRenderer Themed(string name, ObjectColor slot)
    {
        var obj = new SceneObject(name);
        MeshRenderer renderer = obj.AddComponent<MeshRenderer>(r => r.Mesh = MeshKind.Box);
        obj.AddComponent<ThemedObject>(t => t.color = slot);
        return renderer;
    }
}
