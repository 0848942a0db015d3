/*
 * Runs the real ffmpeg backend on built-in clips, so ffmpeg and ffprobe must be installed. The
 * first test goes through VideoPlayer in a headless host and checks preparation, format, frame
 * rate and picture content. The second opens decoders directly to check that disposal ends the
 * worker and that a bad file sets Error. Waiting loops have a deadline of 20 seconds, so a stuck
 * decoder fails the test instead of hanging it.
 */
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Raylib.Video;
using Kivo.Engine.Video;

namespace Kivo.Desktop.Tests.Video;

/// <summary>The built-in promotion clips decoded by the system's ffmpeg, as the game plays them.</summary>
public sealed class FfmpegDecodingTests
{
    [Theory]
    [InlineData("XPromo/Mini/meteor-mayhem.mp4")]
    [InlineData("XPromo/Mini/pocket-parade.mp4")]
    public void ABuiltInClipIsPreparedAndShowsMovingFramesAtAboutItsOwnRate(string path)
    {
        using var host = new HeadlessHost(0.02f);
        var backend = FfmpegVideoBackend.ForThisMachine();
        Assert.True(backend.Available, "ffmpeg and ffprobe are needed on PATH (apt-get install ffmpeg)");
        VideoOutput.Backend = backend;
        var clip = VideoClip.FromResources(GameResources.Resources, path);
        Assert.NotNull(clip);
        var player = new SceneObject(host.World, "Screen").AddComponent<VideoPlayer>();
        player.Clip = clip;
        player.Play();

        // Preparation goes on outside the game loop: the host is not stepped while this waits.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!player.IsPrepared && DateTime.UtcNow < deadline) Thread.Sleep(5);
        Assert.True(player.IsPrepared, player.Error ?? "not prepared in time");
        Assert.Equal(new VideoFormat(320, 256, 24.0), player.Format);
        // Cloned so that later frames written into the same array could not change the picture
        // kept for comparison.
        var first = (byte[])player.Texture!.Pixels!.Clone();

        // One and a half seconds of game frames, each given its real time so decoding keeps up.
        for (var i = 0; i < 75; i++)
        {
            host.Step();
            Thread.Sleep(20);
        }

        // 75 steps of 0.02 s make 1.5 s, or 36 frames at 24 a second; the range leaves room for
        // slow decoding.
        Assert.InRange(player.FramesShown, 30, 38); // 24 a second, plus the first
        Assert.NotEqual(first, player.Texture!.Pixels);
        Assert.Contains(player.Texture.Pixels!, b => b > 40); // a picture, not black
        player.Stop();
    }

    [Fact]
    public async Task StoppingEndsTheFfmpegProcessAndAFileThatIsNotAVideoReportsWhy()
    {
        var backend = (FfmpegVideoBackend)FfmpegVideoBackend.ForThisMachine();
        var clip = VideoClip.FromResources(GameResources.Resources, "XPromo/Mini/crowd-control.mp4")!;
        var decoder = (FfmpegVideoDecoder)backend.Open(clip, null, loop: true);
        var deadline = DateTime.UtcNow.AddSeconds(20);
        byte[] frame = [];
        while (!decoder.TryTakeFrame(out frame) && DateTime.UtcNow < deadline) Thread.Sleep(5);
        // Four bytes for each pixel of 320 by 256, 327,680 in all.
        Assert.Equal(320 * 256 * 4, frame.Length);
        decoder.Dispose();
        await decoder.Worker.WaitAsync(TimeSpan.FromSeconds(20)); // throws when the decoder does not end

        var notVideo = Path.GetTempFileName();
        try
        {
            File.WriteAllText(notVideo, "plain text, not a film");
            // Opening the text file does not throw; the failure arrives later through Error, which
            // is why it is polled.
            using var broken = backend.Open(null, notVideo, loop: true);
            deadline = DateTime.UtcNow.AddSeconds(20);
            while (broken.Error is null && DateTime.UtcNow < deadline) Thread.Sleep(5);
            Assert.NotNull(broken.Error);
            Assert.False(broken.TryTakeFrame(out _));
        }
        finally
        {
            File.Delete(notVideo);
        }
    }
}
