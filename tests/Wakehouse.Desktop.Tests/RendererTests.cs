/*
 * Runs the real renderer in a window on the shared virtual display and reads its own counters to
 * see how much work a frame causes. Each test follows one pattern: set up or change the scene,
 * step some frames, then read, because the renderer takes up a change only when a frame is drawn.
 * The tests cover the merging of static and moving meshes, the reuse of textures and painted
 * texts, culling with lamp choice, and allocation. Each opens its own window, so no counts carry
 * over between them.
 */
using System.Numerics;
using Wakehouse.Desktop.Input;
using Wakehouse.Engine;
using Wakehouse.Engine.Rendering;

namespace Wakehouse.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class RendererTests(VirtualDisplay display)
{
    [Fact]
    public void StaticMeshesAreMergedOnceAndRebuiltOnlyWhenAStaticOneComesOrGoes()
    {
        using var window = new GameWindow(display);
        window.Step(3);
        var statics = window.Renderer.Scene.Statics;
        var renderers = window.Host.Rendering.Renderers;
        // The expected counts come from the scene itself, so furnishing the room differently does
        // not break the checks that use them.
        int staticCount = renderers.Count(r => r.IsStatic);
        int materials = renderers.Where(r => r.IsStatic).Select(r => r.SharedMaterial).Distinct().Count();

        // Three frames have been drawn by now, so a single build shows that later frames reuse the
        // merge.
        Assert.Equal(1, statics.Builds);
        Assert.Equal(materials, statics.Batches.Count);
        Assert.Equal(staticCount, statics.Batches.Sum(b => b.RendererCount));
        Assert.All(renderers.Where(r => !r.IsStatic), r => Assert.False(statics.Contains(r)));

        // A door switching off and on is not a reason to merge the walls again...
        var door = window.Host.Find("Door")!;
        // A frame is drawn in each state; without the step between, the renderer would never see
        // the door switched off.
        door.SetActive(false);
        window.Step(1);
        door.SetActive(true);
        window.Step(1);
        Assert.Equal(1, statics.Builds);

        // ...but a piece of the room going away is,
        window.Host.Find("Cot")!.SetActive(false);
        window.Step(1);
        Assert.Equal(2, statics.Builds);
        // The cot takes two static renderers with it, so this number depends on how the cot is
        // made.
        Assert.Equal(staticCount - 2, statics.Batches.Sum(b => b.RendererCount));

        // and so is a static piece taking a material of its own.
        var pillow = window.Host.Find("Pillow")!.GetComponent<MeshRenderer>()!;
        // Going through Material instead of SharedMaterial gives the pillow its own copy, which is
        // why it ends up alone in a batch.
        pillow.Material.Color = Color.Red;
        window.Step(1);
        Assert.Equal(3, statics.Builds);
        Assert.Contains(statics.Batches, b => b.Material == pillow.SharedMaterial && b.Renderers.Single() == pillow);
    }

    [Fact]
    public void A_scene_loaded_again_finds_its_textures_and_painted_letters_already_there()
    {
        using var window = new GameWindow(display);
        window.Step(3);
        int textures = window.Renderer.Textures.Count;
        var letters = window.Renderer.Scene.WorldTexts;
        int cards = letters.CardCount, paints = letters.Paints;
        // Guards against an empty pass: with no textures or texts, the equalities below would hold
        // whatever the renderer did.
        Assert.True(textures > 1 && cards > 0, $"the room has {textures} textures and {cards} painted texts");

        // Repeating the reload makes anything kept from an earlier scene add up.
        for (int i = 0; i < 3; i++)
        {
            window.Host.ReloadScene();
            window.Step(2);
        }

        // new texture objects of the same looks, and texts reading the same: nothing painted twice, nothing kept twice
        Assert.Equal(textures, window.Renderer.Textures.Count);
        Assert.Equal(cards, letters.CardCount);
        // The card count alone would miss a text dropped and painted afresh; the running count of
        // paints shows it.
        Assert.Equal(paints, letters.Paints);
    }

    [Fact]
    public void Parts_that_move_together_are_drawn_as_one_until_one_of_them_moves_on_its_own()
    {
        using var window = new GameWindow(display);
        window.Host.RegisterScene("leaf", host =>
        {
            var wood = new Material("Wood", Color.White);
            var brass = new Material("Brass", Color.Red);
            var leaf = host.CreateObject("Leaf");
            leaf.Transform.Position = new Vector3(0, 1, -3);
            // Three boards with the same parent, mesh and material, and none marked static, are
            // what the renderer can merge as moving parts. The knob shares the parent but not the
            // material or mesh.
            for (int i = 0; i < 3; i++)
            {
                var board = host.CreateObject("Board" + i, leaf);
                board.Transform.LocalPosition = new Vector3(i * 0.3f - 0.3f, 0, 0);
                board.Transform.LocalScale = new Vector3(0.28f, 2f, 0.05f);
                board.AddComponent<MeshRenderer>().SharedMaterial = wood;
            }
            var knob = host.CreateObject("Knob", leaf);
            knob.Transform.LocalPosition = new Vector3(0.3f, 0, 0.05f);
            knob.Transform.LocalScale = new Vector3(0.08f, 0.08f, 0.08f);
            var sphere = knob.AddComponent<MeshRenderer>();
            sphere.Mesh = PrimitiveMesh.Sphere;
            sphere.SharedMaterial = brass;
            var eye = host.CreateObject("Eye");
            eye.Transform.Position = new Vector3(0, 1, 0);
            eye.AddComponent<Camera>();
        });
        window.Host.LoadScene("leaf");
        window.Step(2);
        var moving = window.Renderer.Scene.Moving;
        MeshRenderer Part(string name) => window.Host.Find(name)!.GetComponent<MeshRenderer>()!;

        var batch = Assert.Single(moving.Batches);
        Assert.Equal(["Board0", "Board1", "Board2"], batch.Members.Select(m => m.SceneObject.Name));
        Assert.False(moving.Contains(Part("Knob")));
        // The knob is drawn by itself and does not count here; only the merged boards do.
        Assert.Equal(1, window.Renderer.Scene.MovingDraws);
        // Kept as a starting point, since what matters is that the swing adds no build, not how
        // many came before.
        int builds = moving.Builds;

        // the door swings: the boards go with it, still one draw
        window.Host.Find("Leaf")!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
        window.Step(3);
        Assert.Equal(builds, moving.Builds);
        Assert.Equal(1, window.Renderer.Scene.MovingDraws);

        // a board slides out on its own: the next frame draws the boards one by one, and in time the other two merge again
        Part("Board2").Transform.LocalPosition += new Vector3(0, 0, 0.2f);
        window.Step(1);
        Assert.Empty(moving.Batches);
        Assert.False(moving.Contains(Part("Board0")));
        // Forty frames leave time for the two remaining boards to merge again. Board2 has stood
        // still just as long by then, yet must stay out.
        window.Step(40);
        batch = Assert.Single(moving.Batches);
        Assert.Equal(["Board0", "Board1"], batch.Members.Select(m => m.SceneObject.Name));
        Assert.False(moving.Contains(Part("Board2")));
    }

    [Fact]
    public void The_house_is_cut_into_parts_so_a_frame_draws_those_in_view_lit_by_their_own_lamps()
    {
        using var window = new GameWindow(display);
        window.Host.RegisterScene("two rooms", host =>
        {
            var plaster = new Material("Plaster", Color.White);
            // The walls stand 12 apart and each lamp reaches 3. The west lamp is 0.9 from its own
            // wall's face but over 10 from the east wall, so a correct choice gives each wall
            // exactly one lamp.
            foreach (var (name, x) in new[] { ("West", -6f), ("East", 6f) })
            {
                var wall = host.CreateObject(name + "Wall");
                wall.Transform.Position = new Vector3(x, 1, -8);
                wall.Transform.LocalScale = new Vector3(3, 2, 0.2f);
                var r = wall.AddComponent<MeshRenderer>();
                r.SharedMaterial = plaster;
                // Sends the walls to the static merge, whose parts are counted below.
                r.IsStatic = true;
                var lamp = host.CreateObject(name + "Lamp");
                lamp.Transform.Position = new Vector3(x, 1.5f, -7);
                lamp.AddComponent<Light>().Range = 3f;
            }
            var eye = host.CreateObject("Eye");
            eye.Transform.Position = new Vector3(0, 1, 0);
            eye.AddComponent<Camera>();
        });
        window.Host.LoadScene("two rooms");
        window.Step(2);
        var scene = window.Renderer.Scene;

        // one material, two parts of the house, both in view
        var batch = Assert.Single(scene.Statics.Batches);
        Assert.Equal(2, batch.Meshes.Count);
        Assert.Equal(2, scene.MergedDraws);
        // each wall gets the lamp beside it, not the one across the house
        var lit = batch.Bounds.Select(b => scene.Shader.LightsOn(b)).ToArray();
        Assert.All(lit, mask => Assert.Equal(1, System.Numerics.BitOperations.PopCount((uint)mask)));
        Assert.NotEqual(lit[0], lit[1]);

        // turned about, the eye sees neither wall, and neither is drawn
        window.Host.Find("Eye")!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        window.Step(1);
        Assert.Equal(0, scene.MergedDraws);
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        using var window = new GameWindow(display);
        // The real input source is used so that its polling each frame is measured too.
        var input = new RaylibInput();
        window.Host.Input.Source = input;
        // Warms up first, so that one-time costs such as merging meshes and filling caches fall
        // outside the measured frames.
        window.Step(60);

        Assert.Equal(0, Allocations.Of(() => window.Step(60)));
    }
}
