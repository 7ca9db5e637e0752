/*
 * Checks which renderers and cameras the engine's graphics world reports while objects are
 * switched, cloned, destroyed and reloaded. Each test registers scene 0 with a build callback on a
 * headless host, loads it, finds the objects by name and changes them. The world's lists are read
 * again after each change, so the expected counts build on the steps before and the order of the
 * statements matters.
 */
using System.Numerics;
using MilkshakeRally.Platform.Graphics;
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.Tests.Graphics;

public class GraphicsWorldTests
{
    [Fact]
    public void Renderers_are_listed_only_while_enabled_on_active_objects_and_clones_list_themselves()
    {
        using var host = new HeadlessHost();
        // Set by the scene callback, so it holds an object only once Load(0) has run.
        SceneObject template = null!;
        host.RegisterScene(0, "Test", scene =>
        {
            for (int i = 0; i < 3; i++) scene.CreateObject($"Box {i}").Add<MeshRenderer>().Mesh = MeshBuilder.Box(1, 1, 1);
            // Made with the constructor and not through the scene, which keeps it out of the
            // world: the count after loading is 3, not 4.
            template = new SceneObject("Template");
            template.Add<MeshRenderer>();
        });
        host.Load(0);
        var world = host.Engine.Graphics;
        var box0 = host.Find("Box 0")!;
        var box1 = host.Find("Box 1")!;
        Assert.Equal(3, world.Renderers.Count);

        box0.SetActive(false);
        box1.Get<MeshRenderer>()!.Enabled = false;
        Assert.Single(world.Renderers);
        Assert.Same(host.Find("Box 2")!.Get<MeshRenderer>(), world.Renderers[0]);

        // Box 0 comes back beside Box 2 and the clone makes three; Box 1 stays disabled.
        box0.SetActive(true);
        var clone = host.Engine.Clone(template, new Vector3(1, 2, 3));
        Assert.Equal(3, world.Renderers.Count);
        Assert.Contains(clone.Get<MeshRenderer>()!, world.Renderers);
        Assert.DoesNotContain(template.Get<MeshRenderer>()!, world.Renderers);

        host.Engine.Destroy(clone);
        host.Engine.Destroy(box0);
        // The list is read after a step that follows the two Destroy calls; only Box 2 is left.
        host.Step();
        Assert.Single(world.Renderers);

        host.Engine.LoadScene(0);
        Assert.Equal(3, world.Renderers.Count); // the old scene's renderers went with it
    }

    [Fact]
    public void The_world_matrix_follows_parents_and_a_shared_material_switches_everywhere()
    {
        using var host = new HeadlessHost();
        // Both renderers hold this one instance, so a keyword switched on it has to show through
        // each of them.
        var lights = new Material(Color4.Red) { EmissionColor = Color4.White };
        host.RegisterScene(0, "Test", scene =>
        {
            var parent = scene.CreateObject("Parent");
            var child = parent.CreateChild("Child");
            child.Anchor.LocalPosition = new Vector3(0, 1, 0);
            child.Add<MeshRenderer>().Material = lights;
            scene.CreateObject("Other").Add<MeshRenderer>().Material = lights;
        });
        host.Load(0);
        var renderer = host.Find("Child")!.Get<MeshRenderer>()!;
        Assert.Equal(new Vector3(0, 1, 0), renderer.WorldMatrix.Translation);
        host.Find("Parent")!.Anchor.LocalPosition = new Vector3(5, 0, 0);
        // The child's (0, 1, 0) plus the parent's (5, 0, 0), read without a step in between.
        Assert.Equal(new Vector3(5, 1, 0), renderer.WorldMatrix.Translation);

        lights.EnableKeyword(Material.EmissionKeyword);
        Assert.All(host.Engine.Graphics.Renderers, r => Assert.True(r.Material!.EmissionEnabled));
        Assert.True(lights.IsKeywordEnabled("_EMISSION"));
        lights.DisableKeyword("_EMISSION");
        Assert.All(host.Engine.Graphics.Renderers, r => Assert.False(r.Material!.EmissionEnabled));
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one()
    {
        using var host = new HeadlessHost();
        host.RegisterScene(0, "Test", scene =>
        {
            scene.CreateObject("A").Add<CameraView>();
            scene.CreateObject("B").Add<CameraView>();
        });
        host.Load(0);
        var a = host.Find("A")!.Get<CameraView>();
        var b = host.Find("B")!.Get<CameraView>();
        Assert.Same(a, host.Engine.Graphics.MainCamera);
        a!.Enabled = false;
        Assert.Same(b, host.Engine.Graphics.MainCamera);
        // This camera drops out through its object while A is still disabled, so no candidate
        // remains.
        b!.Object.SetActive(false);
        Assert.Null(host.Engine.Graphics.MainCamera);
    }
}
