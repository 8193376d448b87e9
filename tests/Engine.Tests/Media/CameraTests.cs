/*
 * Checks how Camera maps between world, screen and viewport points, and how Camera.main picks a
 * camera. Each test runs on a fresh headless engine of 800 by 600 pixels, set up in the
 * constructor and reset in Dispose. MakeCamera builds the cameras, and the conversions are tested
 * both as round trips and against known screen positions.
 */
namespace Orix.Engine.Tests.Media;

/// <summary>
/// The camera list and the engine are static, so test classes sharing this collection name must not
/// run in parallel; xUnit runs them one after another.
/// </summary>
[Collection("MediaGlobals")]
public sealed class CameraTests : IDisposable
{
    public CameraTests() => Engine.Reset(new HeadlessPlatform(800, 600));

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// Both view sizes are set whatever the mode, so a test can switch projection with the one
    /// flag.
    /// </summary>
    static Camera MakeCamera(bool ortho, Vector3 position, Quaternion rotation)
    {
        var go = new SceneObject("cam");
        go.transform.position = position;
        go.transform.rotation = rotation;
        var cam = go.AddComponent<Camera>();
        cam.orthographic = ortho;
        cam.orthographicSize = 3f;
        cam.fieldOfView = 50f;
        return cam;
    }

    public static TheoryData<bool, float, float, float> Points() => new()
    {
        { true, 1.5f, -2f, 10f },
        { true, -4f, 2.9f, 3f },
        { false, 1.5f, -2f, 10f },
        { false, -0.3f, 0.7f, 2.5f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void World_screen_world_round_trip(bool ortho, float x, float y, float z)
    {
        var cam = MakeCamera(ortho, new Vector3(2f, 1f, -5f), Quaternion.Euler(10f, 20f, 5f));
        // The offset is added to the camera position, so the z values of 2.5 and up keep the
        // points in front of the slightly turned camera.
        var world = new Vector3(x, y, z) + new Vector3(2f, 1f, -5f);
        var screen = cam.WorldToScreenPoint(world);
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True((back - world).magnitude < 1e-3f, $"{world} -> {screen} -> {back}");
        var viewport = cam.ScreenToViewportPoint(screen);
        Assert.True((cam.ViewportToScreenPoint(viewport) - screen).magnitude < 1e-3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Screen_y_grows_upward_from_the_bottom_left(bool ortho)
    {
        var cam = MakeCamera(ortho, Vector3.zero, Quaternion.identity);
        var centre = cam.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        Assert.Equal(400f, centre.x, 2);
        Assert.Equal(300f, centre.y, 2);
        // Screen z is the distance from the camera in world units, which ScreenToWorldPoint needs
        // to find the way back.
        Assert.Equal(10f, centre.z, 3);
        var above = cam.WorldToScreenPoint(new Vector3(0f, 1f, 10f));
        var right = cam.WorldToScreenPoint(new Vector3(1f, 0f, 10f));
        Assert.True(above.y > centre.y);
        Assert.True(right.x > centre.x);
        // The bottom-left screen corner is the view's lower left.
        var corner = cam.ScreenToWorldPoint(new Vector3(0f, 0f, 10f));
        Assert.True(corner.x < 0f && corner.y < 0f);
        // orthographicSize is half the view height, so the bottom edge lies at y = -3.
        if (ortho) Assert.Equal(-3f, corner.y, 3);
    }

    [Fact]
    public void Ray_through_the_screen_centre_runs_along_forward()
    {
        var cam = MakeCamera(false, new Vector3(0f, 0f, -10f), Quaternion.identity);
        var ray = cam.ScreenPointToRay(new Vector3(400f, 300f, 0f));
        Assert.True((ray.direction - Vector3.forward).magnitude < 1e-4f);
        // The ray starts on the near plane and not at the camera itself.
        Assert.Equal(-10f + cam.nearClipPlane, ray.origin.z, 3);
    }

    [Fact]
    public void Main_prefers_the_tagged_camera_and_skips_disabled_ones()
    {
        var a = MakeCamera(true, Vector3.zero, Quaternion.identity);
        var b = MakeCamera(true, Vector3.zero, Quaternion.identity);
        // With no tagged camera, the first enabled one is main.
        Assert.Same(a, Camera.main);
        b.sceneObject.tag = Camera.MainCameraTag;
        Assert.Same(b, Camera.main);
        // The tag alone is not enough: once b is disabled, main falls back to a and allCameras
        // holds just that one.
        b.enabled = false;
        Assert.Same(a, Camera.main);
        Assert.Single(Camera.allCameras);
    }
}
