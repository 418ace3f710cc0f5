/*
 * Checks the state renderers and cameras keep: material ownership, world bounds, the order of the
 * renderer list, the choice of main camera, projection, and visibility. Visibility is worked out
 * while the scene steps, so those tests change something, step, and then read IsVisible or the
 * calls a hook component recorded. Bounds, frustum and viewport results are read directly without
 * a step. Most scenes are filled through one helper that makes a cube with a given material.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Render;

namespace Arvo.Tests.Platform.Render;

public class RendererTests
{
    /// <summary>
    /// Puts the given material in the list as it is, without a copy, so several shapes can share
    /// one instance and the tests can compare by reference.
    /// </summary>
    private static MeshRenderer Shape(Scene scene, string name, Material material)
    {
        var renderer = scene.CreateObject(name).AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Cube;
        renderer.Materials = [material];
        return renderer;
    }

    [Fact]
    public void Reading_Material_gives_the_renderer_its_own_copy_and_leaves_the_shared_one_alone()
    {
        var scene = new Scene();
        var red = new Material(Color.Red) { Name = "Red" };
        var a = Shape(scene, "A", red);
        var b = Shape(scene, "B", red);

        // The first read of Material replaces the shared material in this renderer with a copy;
        // later reads, and SharedMaterial too, return that same copy. Code that only wants to look
        // at a material should read SharedMaterial, or it creates a copy.
        var own = a.Material!;
        own.Color = Color.Blue;

        Assert.NotSame(red, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal("Red (Instance)", own.Name);
        Assert.Equal(Color.Red, red.Color);
        Assert.Same(red, b.SharedMaterial);
    }

    [Fact]
    public void A_copy_of_an_object_shares_the_mesh_and_copies_the_materials()
    {
        var scene = new Scene();
        var red = new Material(Color.Red);
        var original = Shape(scene, "A", red);
        var copy = scene.Instantiate(original.SceneObject).GetComponent<MeshRenderer>()!;

        Assert.Same(PrimitiveMeshes.Cube, copy.Mesh);
        // Instantiate already copies the material, before anything reads Material on the copy,
        // while the mesh stays one shared object.
        Assert.NotSame(red, copy.SharedMaterial);
        Assert.Equal(Color.Red, copy.SharedMaterial!.Color);
        copy.Material!.Color = Color.Green;
        // Reading Material here may give the original its own copy as well, so the colour is what
        // shows that green did not leak across.
        Assert.Equal(Color.Red, original.Material!.Color);
        Assert.NotSame(original.Material, copy.Material);
    }

    [Fact]
    public void Lists_left_null_by_a_scene_file_count_as_empty()
    {
        var scene = new Scene();
        var mesh = Shape(scene, "A", new Material());
        mesh.Materials = null!;
        var line = scene.CreateObject("Line").AddComponent<LineRenderer>();
        line.Positions = null!;
        var effect = scene.CreateObject("Effect").AddComponent<ParticleEffect>();
        effect.Bursts = null!;
        // Stepping runs the systems over the emptied lists; the check of the log below would show
        // an error raised on the way.
        scene.Step(0.02f);

        Assert.Null(mesh.SharedMaterial);
        Assert.Null(mesh.Material);
        Assert.Equal(0, line.PositionCount);
        // With no points the box has nothing to enclose and centres on the object's own position.
        Assert.Equal(line.Transform.Position, line.WorldBounds.Center);
        Assert.DoesNotContain(scene.LogBook.Entries, e => e.Level == LogLevel.Error);
        // Setting the shared material on an empty list has to add the first entry instead of
        // writing to a slot that does not exist.
        mesh.SharedMaterial = new Material(Color.Red);
        Assert.Single(mesh.Materials);
    }

    [Fact]
    public void World_bounds_follow_the_transform()
    {
        var scene = new Scene();
        var r = Shape(scene, "A", new Material());
        r.Transform.Position = new Vector3(1f, 2f, 3f);
        r.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        r.Transform.EulerAngles = new Vector3(0f, 90f, 0f);

        var box = r.WorldBounds;
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), box.Center) < 1e-5f);
        // Scale makes the cube 2 long in X, and the 90 degree yaw turns that length into Z.
        Assert.True(Vector3.Distance(new Vector3(1f, 1f, 2f), box.Size) < 1e-5f, $"size {box.Size}");

        // The box is kept between reads; a parent's move and another mesh are seen at once.
        var parent = scene.CreateObject("Parent");
        r.Transform.SetParent(parent.Transform);
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        Assert.True(Vector3.Distance(new Vector3(11f, 2f, 3f), r.WorldBounds.Center) < 1e-5f);
        r.Mesh = PrimitiveMeshes.Capsule; // 1 x 2 x 1
        // The capsule's 1 x 2 x 1 scaled by (2, 1, 1) is 2 x 2 x 1, and the yaw swaps X and Z to
        // give 1 x 2 x 2.
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 2f), r.WorldBounds.Size) < 1e-5f, $"size {r.WorldBounds.Size}");
    }

    [Fact]
    public void A_still_camera_still_sees_what_moves_into_and_out_of_its_view()
    {
        // With the view unchanged, unchanged boxes keep their answer untested; every change must still be tested.
        var scene = new Scene();
        scene.CreateObject("Camera").AddComponent<Camera>();
        var holder = scene.CreateObject("Holder");
        var cube = Shape(scene, "Cube", new Material());
        cube.Transform.SetParent(holder.Transform);
        cube.Transform.Position = new Vector3(0f, 0f, 5f);
        var seen = new List<bool>();
        // One entry per step, so the list compared at the end reads as a timeline of eight frames.
        void Frame()
        {
            scene.Step(0.02f);
            seen.Add(cube.IsVisible);
        }

        Frame();
        Frame();
        cube.Transform.Position = new Vector3(0f, 0f, -5f);
        Frame();
        cube.Transform.Position = new Vector3(0f, 0f, 5f);
        Frame();
        // Moves only the parent, so the cube's own local values stay the same while its world box
        // leaves the view.
        holder.Transform.Position = new Vector3(50f, 0f, 0f);
        Frame();
        holder.Transform.Position = Vector3.Zero;
        Frame();
        cube.Enabled = false;
        Frame();
        cube.Enabled = true;
        Frame();

        // In order: two unchanged frames, behind the camera, back in front, parent moved aside,
        // parent returned, renderer disabled, renderer enabled.
        Assert.Equal([true, true, false, true, false, true, false, true], seen);
    }

    [Fact]
    public void Renderers_stay_in_the_order_they_were_enabled_as_others_come_and_go()
    {
        var scene = new Scene();
        scene.CreateObject("Camera").AddComponent<Camera>();
        var shapes = new List<MeshRenderer>();
        for (int i = 0; i < 5; i++)
        {
            shapes.Add(Shape(scene, $"S{i}", new Material()));
            shapes[i].Transform.Position = new Vector3(0f, 0f, 5f);
        }
        var world = scene.GetSystem<RenderWorld>();
        scene.Step(0.02f);

        shapes[1].Enabled = false;
        shapes[3].SceneObject.SetActive(false);
        // Removal has to close the gap and keep the order; moving the last entry into the free
        // slot would put S4 before S2.
        Assert.Equal(["S0", "S2", "S4"], world.Renderers.Select(r => r.SceneObject.Name));
        shapes[1].Enabled = true;
        shapes[4].Enabled = false;
        scene.Step(0.02f);

        // S1 comes back at the end, because its place counts from when it was last enabled, not
        // from when it was created.
        Assert.Equal(["S0", "S2", "S1"], world.Renderers.Select(r => r.SceneObject.Name));
        // S3 and S4 were in view during the first step, so their flags have to be dropped when
        // they leave the list.
        Assert.Equal([true, true, true, false, false], shapes.Select(r => r.IsVisible));
    }

    [Fact]
    public void Main_camera_is_the_enabled_camera_tagged_MainCamera()
    {
        var scene = new Scene();
        scene.CreateObject("Other").AddComponent<Camera>();
        var main = scene.CreateObject("Head");
        main.Tag = Camera.MainCameraTag;
        var camera = main.AddComponent<Camera>();

        Assert.Same(camera, Camera.Main);
        camera.Enabled = false;
        // The other camera is still enabled but lacks the tag, and it is not used as a fallback.
        Assert.Null(Camera.Main);
        Assert.Equal(60f, camera.FieldOfView);
        Assert.Equal(0.01f, camera.NearClip);
        Assert.Equal(1000f, camera.FarClip);
    }

    [Theory]
    [InlineData(CameraTargetEye.Both, true)]
    [InlineData(CameraTargetEye.Left, true)]
    [InlineData(CameraTargetEye.Right, true)]
    [InlineData(CameraTargetEye.None, false)]
    public void A_camera_for_no_eye_is_never_main_and_sees_nothing(CameraTargetEye eye, bool drawn)
    {
        var scene = new Scene();
        var cube = Shape(scene, "Cube", new Material());
        cube.Transform.Position = new Vector3(0f, 0f, 5f);
        var head = scene.CreateObject("Head");
        head.Tag = Camera.MainCameraTag;
        var camera = head.AddComponent<Camera>();
        camera.TargetEye = eye;
        scene.Step(0.02f);

        // With TargetEye None, Camera.Main is null in spite of the tag and the enabled state, and
        // the cube straight ahead is not seen.
        Assert.Equal(drawn ? camera : null, Camera.Main);
        Assert.Equal(drawn, cube.IsVisible);
    }

    [Fact]
    public void A_scene_file_sets_clear_flags_and_target_eye_by_name()
    {
        var scene = new Scene();
        Arvo.Platform.Content.SceneFile.LoadText(scene, """
        { "objects": [ { "id": "cam", "components": [ { "type": "Camera", "ClearFlags": "Depth", "TargetEye": "Left" } ] },
                       { "id": "plain", "components": [ { "type": "Camera" } ] } ] }
        """, "cameras.json");

        var camera = scene.FindByName("cam")!.GetComponent<Camera>()!;
        Assert.Equal(CameraClearFlags.Depth, camera.ClearFlags);
        Assert.Equal(CameraTargetEye.Left, camera.TargetEye);
        var plain = scene.FindByName("plain")!.GetComponent<Camera>()!;
        // The second camera names neither property, so it shows that the defaults survive loading
        // and that nothing carries over from the first.
        Assert.Equal(CameraClearFlags.SolidColor, plain.ClearFlags);
        Assert.Equal(CameraTargetEye.Both, plain.TargetEye);
    }

    [Theory]
    [InlineData(0f, 0f, 5f, true)]      // straight ahead
    [InlineData(0f, 0f, -5f, false)]    // behind
    [InlineData(20f, 0f, 5f, false)]    // far to the right
    [InlineData(4f, 0f, 5f, true)]      // right, inside a wide 16:9 view
    [InlineData(0f, 4f, 5f, false)]     // as far up is outside the 60 degree vertical view
    [InlineData(0f, 0f, 1200f, false)]  // beyond the far plane
    public void Frustum_test_in_the_left_handed_frame(float x, float y, float z, bool seen)
    {
        var scene = new Scene();
        var camera = scene.CreateObject("Camera").AddComponent<Camera>();
        // At depth 5 the view reaches 5 x tan 30 = 2.9 up and, at 16:9, 5.1 sideways; so 4 is
        // inside to the right but outside upwards.
        Assert.Equal(seen, camera.Frustum.Contains(new Vector3(x, y, z)));
        var viewport = camera.WorldToViewportPoint(new Vector3(x, y, z));
        // Only points in view are checked. Those in the table lie at the centre, 0.5, or to the
        // right, where x = 4 gives about 0.89.
        if (seen)
            Assert.InRange(viewport.X, 0.5f, 1f);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(0.9f, 0.25f)]
    public void A_viewport_ray_passes_back_through_its_viewport_point(float u, float v)
    {
        var scene = new Scene();
        var camera = scene.CreateObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(1f, 2f, 3f);
        camera.Transform.EulerAngles = new Vector3(20f, 130f, 0f);

        var (origin, direction) = camera.ViewportPointToRay(new Vector2(u, v));
        // Goes out along the ray and projects back, so the two conversions check each other under
        // a camera that is both moved and turned.
        var back = camera.WorldToViewportPoint(origin + direction * 10f);

        Assert.Equal(1f, direction.Length(), 4);
        Assert.Equal(u, back.X, 3);
        Assert.Equal(v, back.Y, 3);
        // Depth is less than the 10 units travelled when the ray is off centre: about 6.5 for the
        // corner (0, 0).
        Assert.True(back.Z > 5f, $"depth {back.Z}");
        if (u == 0.5f && v == 0.5f)
            Assert.True(Vector3.Distance(camera.Transform.Forward, direction) < 1e-5f);
    }

    /// <summary>
    /// Records each hook call with the frame it came in, so that a repeated or late call shows up
    /// as well as a missing one.
    /// </summary>
    private sealed class VisibilityLog : Component
    {
        public readonly List<string> Calls = new();
        public override void OnBecameVisible() => Calls.Add($"visible@{Scene.Time.FrameCount}");
        public override void OnBecameInvisible() => Calls.Add($"invisible@{Scene.Time.FrameCount}");
    }

    [Fact]
    public void Visibility_hooks_follow_the_cameras_view_headless()
    {
        var scene = new Scene();
        var camera = scene.CreateObject("Camera").AddComponent<Camera>();
        var cube = Shape(scene, "Cube", new Material());
        var log = cube.SceneObject.AddComponent<VisibilityLog>();
        cube.Transform.Position = new Vector3(0f, 0f, 5f);

        scene.Step(0.02f);                                    // 0: in view
        scene.Step(0.02f);                                    // 1: no change
        camera.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        scene.Step(0.02f);                                    // 2: turned away
        camera.Transform.EulerAngles = Vector3.Zero;
        scene.Step(0.02f);                                    // 3: back in view
        cube.Enabled = false;                                 // a disabled renderer is seen by nobody
        camera.Enabled = false;
        cube.Enabled = true;
        scene.Step(0.02f);                                    // 4: no enabled camera

        // Frame 1 adds nothing because hooks report changes only. Disabling the cube, switching
        // the camera off and enabling the cube again leave a single invisible entry.
        Assert.Equal(["visible@0", "invisible@2", "visible@3", "invisible@4"], log.Calls);
        Assert.False(cube.IsVisible);
    }

    [Fact]
    public void Steady_state_visibility_frames_allocate_nothing()
    {
        var scene = new Scene();
        scene.CreateObject("Camera").AddComponent<Camera>();
        for (int i = 0; i < 200; i++)
        {
            var r = Shape(scene, $"Cube {i}", new Material());
            // Integer division makes rows of 20: x runs from -10 to 9 and z from -10 to 17 in
            // steps of 3, so the grid surrounds the camera.
            r.Transform.Position = new Vector3(i % 20 - 10f, 0f, i / 20 * 3f - 10f);
            r.SceneObject.AddComponent<VisibilityCounter>();
        }
        scene.FindByName("Camera")!.AddComponent<Turner>();
        // Lets the turning camera sweep the grid first, so that one-time allocations fall outside
        // the measured part.
        for (int i = 0; i < 200; i++)
            scene.Step(0.02f);

        long allocated = SteadyState.AllocatedBytes(() =>
        {
            for (int i = 0; i < 1000; i++)
                scene.Step(0.02f);
        });

        // Proves that hooks really fired in bulk; without changes in visibility the zero
        // allocation would say little.
        Assert.True(VisibilityCounter.Changes > 1000, $"only {VisibilityCounter.Changes} visibility changes");
        Assert.Equal(0, allocated);
    }

    private sealed class VisibilityCounter : Component
    {
        /// <summary>
        /// Static, so one total covers the counters on all 200 cubes. It includes the changes made
        /// during warm-up.
        /// </summary>
        public static int Changes;
        public override void OnBecameVisible() => Changes++;
        public override void OnBecameInvisible() => Changes++;
    }

    private sealed class Turner : Component
    {
        public override void Update() => Transform.Rotate(Vector3.UnitY, 7f);
    }
}
