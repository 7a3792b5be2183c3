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
        int staticCount = renderers.Count(r => r.IsStatic);
        int materials = renderers.Where(r => r.IsStatic).Select(r => r.SharedMaterial).Distinct().Count();

        Assert.Equal(1, statics.Builds);
        Assert.Equal(materials, statics.Batches.Count);
        Assert.Equal(staticCount, statics.Batches.Sum(b => b.RendererCount));
        Assert.All(renderers.Where(r => !r.IsStatic), r => Assert.False(statics.Contains(r)));

        // A door switching off and on is not a reason to merge the walls again...
        var door = window.Host.Find("Door")!;
        door.SetActive(false);
        window.Step(1);
        door.SetActive(true);
        window.Step(1);
        Assert.Equal(1, statics.Builds);

        // ...but a piece of the room going away is,
        window.Host.Find("Cot")!.SetActive(false);
        window.Step(1);
        Assert.Equal(2, statics.Builds);
        Assert.Equal(staticCount - 2, statics.Batches.Sum(b => b.RendererCount));

        // and so is a static piece taking a material of its own.
        var pillow = window.Host.Find("Pillow")!.GetComponent<MeshRenderer>()!;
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
        Assert.True(textures > 1 && cards > 0, $"the room has {textures} textures and {cards} painted texts");

        for (int i = 0; i < 3; i++)
        {
            window.Host.ReloadScene();
            window.Step(2);
        }

        // new texture objects of the same looks, and texts reading the same: nothing painted twice, nothing kept twice
        Assert.Equal(textures, window.Renderer.Textures.Count);
        Assert.Equal(cards, letters.CardCount);
        Assert.Equal(paints, letters.Paints);
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        using var window = new GameWindow(display);
        var input = new RaylibInput();
        window.Host.Input.Source = input;
        window.Step(60);

        long before = GC.GetAllocatedBytesForCurrentThread();
        window.Step(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
