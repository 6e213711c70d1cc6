/*
 * Checks how a Camera converts between world, screen and viewport space, how its frustum culls
 * boxes and how Camera.Main is chosen. The constructor fixes the screen at 1280 by 720 and places
 * one tagged camera, and each test changes only the settings it needs. The expected pixels and
 * extents follow from that size, so altering it breaks the numbers further down. The engine is
 * started fresh by a field initialiser, before any GameObject is created.
 */
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Rendering;

[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class CameraConversionTests
{
    private readonly Engine _engine = Engine.StartFresh();
    private readonly Camera _camera;

    public CameraConversionTests()
    {
        Screen.SetHeadlessSize(1280, 720);
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        _camera = go.AddComponent<Camera>();
        go.Transform.Position = new Vector3(2f, 3f, -10f);
        // Pitch and yaw together keep the view off the world axes, so a swapped or mirrored axis
        // cannot pass unnoticed.
        go.Transform.EulerAngles = new Vector3(10f, 30f, 0f);
    }

    /// <summary>
    /// Full and partial viewports under both projections; the off-centre ones catch a conversion
    /// that forgets the viewport's origin or size.
    /// </summary>
    public static TheoryData<bool, float, float, float, float> Setups => new()
    {
        // orthographic, viewport x, y, width, height
        { false, 0f, 0f, 1f, 1f },
        { false, 0.5f, 0.25f, 0.5f, 0.5f },
        { true, 0f, 0f, 1f, 1f },
        { true, 0.1f, 0f, 0.4f, 1f },
    };

    [Theory]
    [MemberData(nameof(Setups))]
    public void ScreenAndWorldPointsRoundTrip(bool orthographic, float x, float y, float w, float h)
    {
        _camera.Orthographic = orthographic;
        _camera.Rect = new ViewportRect(x, y, w, h);
        foreach (var world in new[] { new Vector3(0f, 0f, 0f), new Vector3(5f, 1f, 12f), new Vector3(-3f, 6f, 30f) })
        {
            var screen = _camera.WorldToScreenPoint(world);
            var back = _camera.ScreenToWorldPoint(screen);
            Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back} through {screen}");
            var ray = _camera.ScreenPointToRay(screen);
            // Projects the point onto the ray, which gives the distance of the ray's closest
            // approach; GetPoint must then land on the point itself.
            var along = Vector3.Dot(world - ray.Origin, ray.Direction);
            Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f, $"the ray through {screen} misses {world}");
        }
    }

    [Fact]
    public void ScreenPixelsRunRightAndUpFromTheBottomLeft()
    {
        var t = _camera.Transform;
        var ahead = t.Position + t.Forward * 10f;
        var centre = _camera.WorldToScreenPoint(ahead);
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        // The third component is depth along the view in world units, not a normalised value.
        // ScreenToWorldPoint needs it to get back to the point.
        Assert.Equal(10f, centre.Z, 3);

        var right = _camera.WorldToScreenPoint(ahead + t.Right * 2f);
        var above = _camera.WorldToScreenPoint(ahead + t.Up * 2f);
        Assert.True(right.X > 700f && MathF.Abs(right.Y - 360f) < 0.01f, $"right of the view went to {right}");
        Assert.True(above.Y > 420f && MathF.Abs(above.X - 640f) < 0.01f, $"above the view went to {above}");
        Assert.True(_camera.WorldToScreenPoint(t.Position - t.Forward * 5f).Z < 0f, "a point behind the camera has negative depth");
    }

    [Fact]
    public void TheCentreRayLooksAlongTheCameraAndStartsOnTheNearPlane()
    {
        var ray = _camera.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        Assert.True(Vector3.Dot(ray.Direction, _camera.Transform.Forward) > 0.99999f);
        // Holds only for the centre ray: towards the edges of a perspective view the near plane is
        // farther from the camera than NearClip.
        Assert.Equal(_camera.NearClip, Vector3.Distance(ray.Origin, _camera.Transform.Position), 4);
    }

    [Fact]
    public void AnOrthographicViewSpansItsSizeAndAspect()
    {
        _camera.Orthographic = true;
        _camera.OrthographicSize = 5f;
        _camera.Transform.Rotation = Quaternion.Identity;
        _camera.Transform.Position = Vector3.Zero;
        var bottomLeft = _camera.ViewportToWorldPoint(new Vector3(0f, 0f, 10f));
        var topRight = _camera.ViewportToWorldPoint(new Vector3(1f, 1f, 10f));
        // OrthographicSize is half the height, so the view reaches 5 up and down and 5 * 16 / 9,
        // about 8.89, to each side. With the camera unturned at the origin, the depth of 10 is
        // also the world z.
        Assert.Equal(new Vector3(-5f * 16f / 9f, -5f, 10f), bottomLeft);
        Assert.Equal(new Vector3(5f * 16f / 9f, 5f, 10f), topRight);
    }

    [Fact]
    public void ATargetTextureSetsThePixelSize()
    {
        _camera.TargetTexture = new RenderTexture(256, 128);
        // The texture's size replaces that of the screen: 256 / 128 gives an aspect of 2 and puts
        // the centre at (128, 64).
        Assert.Equal((256, 128), (_camera.PixelWidth, _camera.PixelHeight));
        Assert.Equal(2f, _camera.Aspect);
        var p = _camera.WorldToScreenPoint(_camera.Transform.Position + _camera.Transform.Forward * 3f);
        Assert.Equal(128f, p.X, 2);
        Assert.Equal(64f, p.Y, 2);
    }

    [Fact]
    public void TheFrustumHoldsWhatTheCameraSeesAndNothingBehindIt()
    {
        _camera.FarClip = 100f;
        // Built after FarClip is set, since the planes are taken from the matrix as it is at this
        // moment.
        var f = Frustum.FromViewProjection(_camera.ViewProjectionMatrix);
        var t = _camera.Transform;
        Assert.True(f.Intersects(new Bounds(t.Position + t.Forward * 20f, Vector3.One)));
        Assert.False(f.Intersects(new Bounds(t.Position - t.Forward * 20f, Vector3.One)));
        Assert.False(f.Intersects(new Bounds(t.Position + t.Forward * 150f, Vector3.One)), "beyond the far clip");
        Assert.False(f.Intersects(new Bounds(t.Position + t.Forward * 20f + t.Right * 40f, Vector3.One)), "far off to the side");
        // Same centre as the box rejected above and only larger, so the test must weigh a box's
        // extent and not just its middle.
        Assert.True(f.Intersects(new Bounds(t.Position + t.Forward * 20f + t.Right * 40f, new Vector3(25f))), "a box reaching into view");
    }

    [Fact]
    public void MainIsTheLiveCameraTaggedMainCamera()
    {
        // Carries no MainCamera tag, so it may become Main only while the tagged camera is
        // disabled or its object inactive.
        var other = new GameObject("Other").AddComponent<Camera>();
        Assert.Same(_camera, Camera.Main);
        _camera.Enabled = false;
        Assert.Same(other, Camera.Main);
        _camera.Enabled = true;
        _camera.GameObject.SetActive(false);
        Assert.Same(other, Camera.Main);
        // A frame must also run through without an exception while the tagged camera's object is
        // inactive.
        _engine.Step(0.1);
    }
}
