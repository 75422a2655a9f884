/*
 * Checks that the camera, virtual camera and background adapters react to the screen's aspect
 * ratio, measured against a designed 1920 × 1080. Each case builds a scene of a given screen size,
 * adds the adapters, runs one frame and reads the results.
 */
using System.Numerics;
using Zund.Engine;
using Zund.Engine.UI;
using ZUND;

namespace Client.Tests.UI;

public class ScreenAdaptationTests
{
    [Theory]
    // screen: field of view for a designed 60, field-of-view scale, background designed 1920 × 1080
    [InlineData(2340, 1080, 73.125f, 0.8205f, 2340f, 1316.25f)]
    [InlineData(1920, 1080, 60f, 1f, 1920f, 1080f)]
    [InlineData(2048, 1536, 60f, 1.3333f, 2560f, 1440f)]
    [InlineData(4321, 2160, 67.5f, 0.8889f, 2160.5f, 1215.2812f)] // 2160.5 rounds to 2160
    [InlineData(4323, 2160, 67.5625f, 0.8881f, 2161.5f, 1215.8438f)] // 2161.5 rounds to 2162
    public void Adapters_follow_the_screens_aspect(int width, int height, float fov, float fovScale, float bgWidth, float bgHeight)
    {
        // At 2340 × 1080 the screen is 1.21875 times wider than designed, so the field of view
        // grows from 60 to 73.125, the scale is 1 / 1.21875 and the background becomes 1316.25
        // high. On a narrower screen the field of view stays at 60. Halves round to the even
        // number for the cameras, but the background keeps the unrounded width.
        using var scene = new UiScene(width, height);
        var cameraObject = new SceneObject("Camera", scene.World);
        cameraObject.AddComponent<Camera>().FieldOfView = 60;
        var camera = cameraObject.AddComponent<CameraAdapter>();
        var follow = new SceneObject("Follow", scene.World).AddComponent<VirtualCameraAdapter>();
        var background = scene.Add("Background", null, 0, 0, 1920, 1080);
        background.AddComponent<Image>();
        background.AddComponent<UiBgImageAdapter>();
        scene.Step();

        Assert.Equal(fov, camera.m_Camera!.FieldOfView, 3);
        Assert.Equal(fovScale, follow.FovScale, 4);
        Assert.Equal(bgWidth, background.GetComponent<UiRect>()!.Size.X, 2);
        Assert.Equal(bgHeight, background.GetComponent<UiRect>()!.Size.Y, 2);
    }

    [Fact]
    public void A_screen_without_height_is_not_adapted()
    {
        using var scene = new UiScene(1920, 0);
        var follow = new SceneObject("Follow", scene.World).AddComponent<VirtualCameraAdapter>();
        // With a height of zero there is no ratio to compute, so the values must keep their
        // starting state after the frame.
        scene.Step();
        Assert.Equal(1f, follow.FovScale);
        Assert.Equal(0f, follow.OldScreenRatio);
    }
}
