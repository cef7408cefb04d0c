/*
 * Checks how ffmpeg is located, how probe output is parsed and how pictures are scaled, and then
 * plays a real clip. The playback tests are marked FfmpegFact and are skipped where the tools are
 * missing. Playback has no clock of its own here: the test passes seconds to Update and then
 * polls, because the matching picture may arrive later than the call that asked for it.
 */
using System.Diagnostics;
using Rondo.Engine.Video;

namespace Rondo.Engine.Tests.Video;

public class VideoTextureTests
{
    [Fact]
    public void WithoutFfmpegOnThePathVideoIsUnavailable()
    {
        var empty = Directory.CreateTempSubdirectory("rondo-nopath").FullName;
        Assert.Null(FfmpegLocator.Find(empty));
        Assert.Null(FfmpegLocator.Find(""));
    }

    /// <summary>
    /// 30000/1001 is 29.97. In the second case the average rate of 0/0 is unusable, so the rate
    /// comes from r_frame_rate, and a duration of N/A reads as 0.
    /// </summary>
    [Theory]
    [InlineData("width=1920\nheight=1080\navg_frame_rate=30000/1001\nr_frame_rate=30000/1001\nduration=12.5\n", 1920, 1080, 29.97, 12.5)]
    [InlineData("width=640\nheight=360\navg_frame_rate=0/0\nr_frame_rate=25/1\nduration=N/A\n", 640, 360, 25, 0)]
    public void ProbeOutputIsRead(string output, int w, int h, double fps, double duration)
    {
        Assert.True(VideoInfo.TryParse(output, out var info, out _));
        Assert.Equal((w, h), (info.Width, info.Height));
        Assert.Equal(fps, info.FrameRate, 2);
        Assert.Equal(duration, info.Duration, 3);
    }

    /// <summary>
    /// The tighter side sets the scale: 1024/1920 brings 1080 down to 576, and a portrait picture
    /// is bound by its height instead.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1024, 1024, 1024, 576)]
    [InlineData(720, 1280, 1024, 1024, 576, 1024)]
    [InlineData(320, 240, 1024, 1024, 320, 240)] // never scaled up
    public void PicturesFitInsideKeepingTheirAspect(int w, int h, int maxW, int maxH, int ew, int eh)
    {
        Assert.Equal((ew, eh), new VideoInfo(w, h, 30, 1).FitInside(maxW, maxH));
    }

    /// <summary>One second of red, then one of blue, at 10 frames per second.</summary>
    private static string MakeClip()
    {
        var (ffmpeg, _) = FfmpegLocator.Find() ?? throw new InvalidOperationException("ffmpeg is not on the search path");
        var path = Path.Combine(Directory.CreateTempSubdirectory("rondo-video").FullName, "clip.mp4");
        var start = new ProcessStartInfo(ffmpeg) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["-v", "error", "-f", "lavfi", "-i", "color=c=red:s=64x48:r=10:d=1", "-f", "lavfi", "-i",
                     "color=c=blue:s=64x48:r=10:d=1", "-filter_complex", "[0:v][1:v]concat=n=2:v=1[v]", "-map", "[v]",
                     "-pix_fmt", "yuv420p", path])
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // The error output is read before waiting, since ffmpeg would block on a full pipe that
        // nobody drains and never exit.
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit(30_000);
        Assert.True(p.ExitCode == 0, $"ffmpeg could not make the test clip: {error}");
        return path;
    }

    /// <summary>
    /// Pixels are four bytes each in rows of Width, so at 32×24 the centre starts at byte (12 * 32
    /// + 16) * 4 = 1600, with red first and blue two bytes on.
    /// </summary>
    private static (byte R, byte B) Centre(VideoTexture v)
    {
        var px = v.Texture.GetPixels()!;
        var i = ((v.Height / 2) * v.Width + v.Width / 2) * 4;
        return (px[i], px[i + 2]);
    }

    /// <summary>
    /// Update(0) takes in a picture that has become ready without moving the video's time. After 10
    /// seconds the loop gives up and the assertion reports the frame reached.
    /// </summary>
    private static void WaitForFrame(VideoTexture v, Func<long, bool> done)
    {
        var sw = Stopwatch.StartNew();
        while (!done(v.FrameIndex) && sw.ElapsedMilliseconds < 10_000)
        {
            v.Update(0);
            Thread.Sleep(5);
        }
        Assert.True(done(v.FrameIndex), $"frame {v.FrameIndex} after {sw.ElapsedMilliseconds} ms");
    }

    [FfmpegFact]
    public void PlaysPausesAndSeeks()
    {
        var clip = MakeClip();
        Assert.True(VideoTexture.TryOpen(clip, 32, 32, out var video, out var error), error);
        using var v = video!;
        // The 64×48 clip is halved to fit 32×32, keeping its 4:3 shape.
        Assert.Equal((32, 24), (v.Width, v.Height));
        Assert.Equal(2.0, v.Duration, 1);

        WaitForFrame(v, f => f == 0);          // paused at the start, first frame shown
        Assert.True(Centre(v).R > 200);

        v.Play();
        // At 10 frames per second 0.55 s lies in the middle of frame 5, away from the rounding at
        // a frame's edge.
        v.Update(0.55f);
        WaitForFrame(v, f => f == 5);
        v.Pause();
        v.Update(1f);                          // paused: time holds
        Assert.Equal(0.55, v.Time, 3);

        // Seeking works while paused: 1.5 s is frame 15, and blue starts at frame 10.
        v.Seek(1.5);
        WaitForFrame(v, f => f == 15);
        Assert.True(Centre(v).B > 200 && Centre(v).R < 60, "blue half");

        v.Play();
        // From 1.5 s, half a second at double speed would reach 2.5 s, past the clip's 2 s.
        v.Speed = 2f;
        v.Update(0.5f);                        // 1 s of video: the end
        Assert.True(v.IsFinished);
        Assert.False(v.IsPlaying);
    }

    [FfmpegFact]
    public void AFileThatIsNotAVideoIsRefusedWithAReason()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("rondo-video").FullName, "notes.mp4");
        // The name promises a video but the content is plain text, so the refusal has to come from
        // reading the file; it is a false result with a reason, not an exception.
        File.WriteAllText(path, "not a video");
        Assert.False(VideoTexture.TryOpen(path, 64, 64, out var video, out var error));
        Assert.Null(video);
        Assert.NotEmpty(error);
    }
}
