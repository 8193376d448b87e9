/*
 * Guards two properties of the per-frame camera walk: drawing moving sprites under two cameras
 * allocates no managed memory once warmed up, and the drawing order stays right as cameras change.
 * The first test compares the thread's allocation counter around 100 frames; the second changes
 * one camera at a time and reads Camera.allCameras after each change.
 */
namespace Orix.Engine.Tests.Render;

[Collection("MediaGlobals")]
public sealed class SpriteFrameAllocationTests : RenderFixture
{
    [Fact]
    public void A_frame_of_moving_sprite_renderers_under_two_cameras_allocates_nothing()
    {
        // a second camera drawn first: the cameras' drawing order is walked every frame
        var back = new SceneObject("back").AddComponent<Camera>();
        back.orthographic = true;
        // The fixture's camera keeps the default depth, so -1 puts this one ahead of it.
        back.depth = -1;
        back.transform.position = new Vector3(0f, 0f, -10f);
        var sprites = new List<SpriteRenderer>();
        // Lays out ten columns by five rows; i / 10 is a whole-number division, so sprite 37 sits
        // at x = 7 × 0.2 - 1 = 0.4 and y = 3 × 0.2 - 0.5 = 0.1.
        for (int i = 0; i < 50; i++) sprites.Add(AddSprite("s" + i, new Vector3(i % 10 * 0.2f - 1f, i / 10 * 0.2f - 0.5f, 0f)));
        void Frame(int f)
        {
            // every renderer moves, so each frame projects them all again
            foreach (var s in sprites) s.transform.position += new Vector3(f % 2 == 0 ? 0.01f : -0.01f, 0f, 0f);
            Engine.Step(1f / 60f);
        }
        // These frames let buffers grow and code paths run once, so that one-time allocations fall
        // before the measurement. An even count also brings the sprites back to their start.
        for (int f = 0; f < 10; f++) Frame(f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 100; f++) Frame(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 50 sprites under 2 cameras give 100 items. The cameras are read only after measuring,
        // because allCameras hands out an array of the caller's own.
        Assert.Equal(100, _backend.lastFrameItems.Count);
        Assert.Equal(new[] { back, _camera }, Camera.allCameras);
    }

    [Fact]
    public void The_cameras_drawing_order_follows_depth_changes_enables_and_destruction()
    {
        var second = new SceneObject("second").AddComponent<Camera>();
        // At equal depth the camera made first comes first.
        Assert.Equal(new[] { _camera, second }, Camera.allCameras);
        _camera.depth = 5;
        Assert.Equal(new[] { second, _camera }, Camera.allCameras);
        second.enabled = false;
        Assert.Equal(new[] { _camera }, Camera.allCameras);
        second.enabled = true;
        second.sceneObject.SetActive(false);
        Assert.Equal(new[] { _camera }, Camera.allCameras);
        second.sceneObject.SetActive(true);
        Assert.Equal(new[] { second, _camera }, Camera.allCameras);
        // No step runs before the next check, so the camera must leave the order at once.
        EngineObject.DestroyImmediate(second.sceneObject);
        Assert.Equal(new[] { _camera }, Camera.allCameras);
        // the answer is the caller's own: changing it changes no frame
        Camera.allCameras[0] = null!;
        Assert.Equal(1, Camera.allCamerasCount);
        Assert.Same(_camera, Camera.allCameras[0]);
    }
}
