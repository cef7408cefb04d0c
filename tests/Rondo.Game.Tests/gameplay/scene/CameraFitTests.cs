/*
 * The playfield must stay fully in view whatever the shape of the window. CameraManager.FitView is
 * first checked as plain arithmetic, then through running plays that start in portrait or swap the
 * camera's target texture between frames.
 */
using Rondo.Engine.Graphics;
using Rondo.Game.Gameplay.Flow;

namespace Rondo.Game.Tests.Gameplay.Scene;

public sealed class CameraFitTests
{
    /// <summary>
    /// The half height is 4.33 / size, divided by the aspect too when that is below 1: 4.33 / 0.5 =
    /// 8.66. The margin row gives 4.33 × 1.1 = 4.763 and lifts the camera by 0.2 × 4.763 = 0.9526.
    /// </summary>
    [Theory]
    [InlineData(16f / 9, 1f, 0f, 0f, 4.33f, 0f)]
    [InlineData(0.5f, 1f, 0f, 0f, 8.66f, 0f)]
    [InlineData(16f / 9, 0.9f, 0f, 0f, 4.8111f, 0f)]
    [InlineData(0.5f, 1f, 1f, 0f, 8.66f, -4.33f)]
    [InlineData(16f / 9, 1f, 0f, 0.2f, 4.763f, 0.9526f)]
    public void TheFieldFillsTheHeightOfALandscapeViewAndTheWidthOfAPortraitOne(
        float aspect, float size, float offset, float margin, float halfHeight, float cameraY)
    {
        var (h, y) = CameraManager.FitView(aspect, size, offset, margin, 4.33f);
        Assert.Equal(halfHeight, h, 3);
        Assert.Equal(cameraY, y, 3);
    }

    [Fact]
    public void APortraitWindowFitsTheFieldToItsWidth()
    {
        using var play = PlayHarness.Start("(60){4},,1,,,,E", s => s.Gameplay.PlayAreaSize.Set(1f), screen: (1080, 1920));
        Assert.Equal(4.33f / (1080f / 1920), CameraManager.MainCamera!.OrthographicSize, 3);
        Assert.True(CameraManager.Instance!.IsVerticalScreen);
    }

    [Fact]
    public void TheCameraRefitsWhenItsViewChangesShape()
    {
        using var play = PlayHarness.Start("(60){4},,1,,,,E", s => s.Gameplay.PlayAreaSize.Set(1f));
        var camera = CameraManager.MainCamera!;
        Assert.Equal(4.33f, camera.OrthographicSize, 3);

        using var portrait = new RenderTexture(900, 1800);
        camera.TargetTexture = portrait;
        // The new size is read only after a step, since the camera refits during a frame; 900 /
        // 1800 gives aspect 0.5.
        play.Step();
        Assert.Equal(8.66f, camera.OrthographicSize, 3);
        camera.TargetTexture = null;
        play.Step();
        Assert.Equal(4.33f, camera.OrthographicSize, 3);
    }
}
