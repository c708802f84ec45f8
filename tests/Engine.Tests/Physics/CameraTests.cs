/*
 * Checks the camera's screen-to-world maths, its aspect and main-camera choice, and the plane and
 * ray formulas that picking rests on. MakeCamera builds a camera under the TestHost that the test
 * has just created, so the host has to come first. The picking tests go from pixel to ray to board
 * point and back again, and so need no hand-computed world positions. The last test instead
 * follows the lifetime of a host through a weak reference.
 */
using System.Numerics;
using EnginePlane = BlobMerge.Engine.Plane;

namespace BlobMerge.Engine.Tests.Physics;

public class CameraTests
{
    /// <summary>
    /// The tilt is in degrees about the X axis. OrthographicSize 8 is half the visible height in
    /// world units, which The_aspect_follows_the_render_size counts on.
    /// </summary>
    static Camera MakeCamera(bool orthographic, Vector3 position, float tiltDegrees = 0)
    {
        var go = new GameObject("Main Camera");
        go.Transform.Position = position;
        go.Transform.Rotate(Vector3.UnitX, tiltDegrees);
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.FieldOfView = 50;
        camera.OrthographicSize = 8;
        return camera;
    }

    public static TheoryData<bool, float, float, float> Picks => new()
    {
        { false, 270, 480, 0 },
        { false, 10, 950, 0 },
        { false, 539, 3, 12 },
        { true, 270, 480, 0 },
        { true, 100, 700, 0 },
        { true, 400, 60, 12 },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void A_screen_point_cast_onto_the_board_plane_projects_back_to_the_same_pixel(bool orthographic, float x, float y, float tilt)
    {
        using var t = new TestHost();
        var camera = MakeCamera(orthographic, new Vector3(0.5f, 1f, -12f), tilt);
        Assert.Same(camera, Camera.Main);
        var board = new EnginePlane(new Vector3(0, 0, -1), new Vector3(0, 0, 0.25f));

        var ray = camera.ScreenPointToRay(new Vector3(x, y, 0));
        var point = board.Intersect(ray);
        Assert.Equal(0f, board.GetDistanceToPoint(point), 4);
        var back = camera.WorldToScreenPoint(point);

        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.True(back.Z > 0);
        // back.Z holds the depth along with the pixel, which is what lets ScreenToWorldPoint
        // recover the point without the plane.
        var again = camera.ScreenToWorldPoint(back);
        Assert.True(Vector3.Distance(point, again) < 1e-3f, $"{point} vs {again}");

        // The renderer's matrices agree with the picking maths.
        var clip = Vector4.Transform(new Vector4(point, 1), camera.ViewMatrix * camera.ProjectionMatrix);
        // Dividing by W gives -1 to 1, which is then mapped to 0 to PixelWidth: a clip ratio of 0
        // lands on half the width.
        Assert.Equal(x, (clip.X / clip.W + 1) / 2 * camera.PixelWidth, 1);
        Assert.Equal(y, (clip.Y / clip.W + 1) / 2 * camera.PixelHeight, 1);
    }

    [Fact]
    public void The_screen_centre_of_a_straight_camera_gives_a_zero_board_direction_and_edges_point_outwards()
    {
        using var t = new TestHost();
        var camera = MakeCamera(orthographic: false, new Vector3(0, 0, -10));
        var centre = camera.ScreenPointToRay(new Vector3(camera.PixelWidth / 2f, camera.PixelHeight / 2f, 0));
        Assert.Equal(0f, centre.Direction.X, 5);
        Assert.Equal(0f, centre.Direction.Y, 5);

        // Pixel y grows upwards, so (PixelWidth, 0) is the lower right corner and its ray must
        // lean to +X and -Y.
        var corner = camera.ScreenPointToRay(new Vector3(camera.PixelWidth, 0, 0)).Direction;
        Assert.True(corner.X > 0 && corner.Y < 0 && corner.Z > 0);

        var ortho = MakeCamera(orthographic: true, new Vector3(0, 0, -10));
        Assert.Equal(Vector3.UnitZ, ortho.ScreenPointToRay(new Vector3(3, 4, 0)).Direction);
    }

    [Fact]
    public void The_aspect_follows_the_render_size()
    {
        using var t = new TestHost();
        var camera = MakeCamera(orthographic: true, new Vector3(0, 0, -10));
        t.Host.Device.SetResolution(400, 800, fullScreen: false);
        Assert.Equal(0.5f, camera.Aspect);
        // Half height 8 times aspect 400 / 800 gives half width 4, and depth 10 from z = -10 lands
        // on z = 0.
        var topRight = camera.ScreenToWorldPoint(new Vector3(400, 800, 10));
        Assert.Equal(new Vector3(4, 8, 0), topRight);
    }

    [Fact]
    public void Main_is_the_first_enabled_main_camera()
    {
        using var t = new TestHost();
        Assert.Null(Camera.Main);
        var ui = MakeCamera(true, Vector3.Zero);
        ui.IsMainCamera = false;
        var board = MakeCamera(false, Vector3.Zero);
        var town = MakeCamera(false, Vector3.Zero);
        Assert.Same(board, Camera.Main);
        board.GameObject.SetActive(false);
        Assert.Same(town, Camera.Main);
    }

    /// <summary>
    /// The last row shows that distances count along a normalised direction: (0, 3, 4) becomes (0,
    /// 0.6, 0.8), and 4 / 0.8 = 5. A parallel ray yields 0, so Intersect gives back its origin.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> PlaneRays => new()
    {
        // origin, direction, expected t
        { new Vector3(0, 0, -10), new Vector3(0, 0, 1), 10f },
        { new Vector3(0, 0, 5), new Vector3(0, 0, 1), -5f },   // behind the origin: t is used whatever its sign
        { new Vector3(1, 2, -3), new Vector3(1, 0, 0), 0f },   // parallel
        { new Vector3(0, 0, -4), new Vector3(0, 3, 4), 5f },
    };

    [Theory]
    [MemberData(nameof(PlaneRays))]
    public void A_plane_meets_a_ray_by_the_signed_formula(Vector3 origin, Vector3 direction, float expected)
    {
        var plane = new EnginePlane(new Vector3(0, 0, -1), Vector3.Zero);
        Assert.Equal(0f, plane.Distance);
        var ray = new Ray(origin, direction);
        Assert.Equal(expected, plane.RayDistance(ray), 4);
        Assert.Equal(ray.GetPoint(expected), plane.Intersect(ray));
        Assert.Equal(-origin.Z, plane.GetDistanceToPoint(origin), 4);
    }

    /// <summary>
    /// Inlining could let the caller's frame hold the host in a local during the collection. Here
    /// the locals end with the call, and just the weak reference gets out.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference HostWithACameraThatShutsDown()
    {
        var test = new TestHost();
        MakeCamera(orthographic: true, Vector3.Zero);
        test.Step();
        var host = new WeakReference(test.Host);
        test.Dispose();
        return host;
    }

    [Fact]
    public void A_host_that_shut_down_is_not_kept_alive_by_its_cameras()
    {
        var old = HostWithACameraThatShutsDown();
        using var next = new TestHost();
        MakeCamera(orthographic: true, Vector3.Zero);
        next.Step();

        // The first collection queues finalizable objects, the wait lets their finalizers run, and
        // the second reclaims what those finalizers released.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(old.IsAlive);
    }
}
