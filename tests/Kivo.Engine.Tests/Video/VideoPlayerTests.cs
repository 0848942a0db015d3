/*
 * Drives VideoPlayer against a fake backend whose decoder hands out numbered 2x2 pictures, so a
 * test can tell which picture is on screen. The constructor places the backend in the static
 * VideoOutput.Backend and then adds the player to a headless host. Tests feed pictures by hand and
 * step the host in frames of 0.02 s; at a clip rate of 10 a second, one picture lasts five host
 * frames. A decoder exists only once the player has opened one, so Prepare or Play comes before
 * any use of Decoder.
 */
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;
using Kivo.Engine.Video;

namespace Kivo.Engine.Tests.Video;

public sealed class VideoPlayerTests : IDisposable
{
    /// <summary>A decoder the test feeds: frames of 2x2 pixels whose first byte numbers them.</summary>
    private sealed class FedDecoder(double rate) : IVideoDecoder
    {
        public readonly Queue<byte[]> Ready = new();
        public readonly List<byte[]> Recycled = new();
        /// <summary>
        /// Runs on across calls to Feed and is raised before use, so the first picture is 1 and a
        /// number is not reused when the queue is cleared.
        /// </summary>
        private byte next;
        public bool Disposed;
        public string? Failure;

        public VideoFormat? Format { get; } = new VideoFormat(2, 2, rate);
        public string? Error => Failure;
        public bool Finished { get; set; }

        public void Feed(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                var px = new byte[16];
                px[0] = ++next;
                Ready.Enqueue(px);
            }
        }

        /// <summary>
        /// On an empty queue this returns false and leaves pixels null; the null-forgiving mark
        /// only quiets the compiler, so a caller has to look at the result first.
        /// </summary>
        public bool TryTakeFrame(out byte[] pixels) => Ready.TryDequeue(out pixels!);
        public void Recycle(byte[] pixels) => Recycled.Add(pixels);
        public void Dispose() => Disposed = true;
    }

    private sealed class FedBackend(double rate) : IVideoBackend
    {
        public readonly List<FedDecoder> Decoders = new();
        public bool Available => true;

        /// <summary>
        /// Ignores what it is asked to open, so the three bytes given as a clip below are never
        /// decoded. Each call makes a new decoder and records it.
        /// </summary>
        public IVideoDecoder Open(VideoClip? clip, string? filePath, bool loop)
        {
            var d = new FedDecoder(rate);
            Decoders.Add(d);
            return d;
        }
    }

    private readonly HeadlessHost host = new(0.02f);
    private readonly FedBackend backend = new(10.0);
    private readonly VideoPlayer player;

    public VideoPlayerTests()
    {
        VideoOutput.Backend = backend;
        player = new SceneObject(host.World, "Screen").AddComponent<VideoPlayer>();
        player.Clip = VideoClip.FromBytes("clip", [1, 2, 3]);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looks up the newest decoder at each use, so after the player opens another one the tests
    /// feed that one. Throws while none has been opened.
    /// </summary>
    private FedDecoder Decoder => backend.Decoders[^1];

    private int ShownFrame => player.Texture!.Pixels![0];

    [Fact]
    public void ItIsPreparedWhenTheFirstFrameArrivesAndThenShowsFramesAtTheClipsRate()
    {
        player.Prepare();
        host.Step(3);
        Assert.False(player.IsPrepared);
        Assert.Null(player.Texture);

        Decoder.Feed(20);
        Assert.True(player.IsPrepared);
        Assert.Equal(1, ShownFrame);
        host.Step(10); // prepared but not playing: the picture holds
        Assert.Equal(1, ShownFrame);

        player.Play();
        // 26 frames are 0.52 s, which holds five full periods of 0.1 s: picture 1 plus five gives
        // 6. The odd frame keeps the result off the exact 0.5 s boundary.
        host.Step(26); // just over half a second of 50 frames a second at a clip of 10
        Assert.True(player.IsPlaying);
        Assert.Equal(6, ShownFrame);
        Assert.Equal(6, player.FramesShown);
        Assert.Equal(5, Decoder.Recycled.Count); // every picture swapped out went back
    }

    [Fact]
    public void ALongFrameSkipsToTheNewestDuePictureAndALateDecoderDoesNotCauseARush()
    {
        player.Play();
        Decoder.Feed(10);
        host.Step(); // the first frame: prepared and shown
        host.FrameTime = 0.3f;
        host.Step();
        Assert.Equal(4, ShownFrame); // three periods were due: the newest is shown, two dropped
        Assert.Equal(2, player.FramesDropped);

        host.FrameTime = 0.02f;
        // Throws away what is left of the first ten pictures without resetting their numbering, so
        // the next one fed is 11.
        Decoder.Ready.Clear();
        host.Step(50); // a second with nothing decoded
        Decoder.Feed(10);
        host.Step();
        Assert.Equal(11, ShownFrame); // the first of the new pictures, not a run through them
        // Picture 11 gets a full period from the moment it appears: four frames are 0.08 s and
        // still hold it, the fifth reaches 0.1 s and brings 12.
        host.Step(4);
        Assert.Equal(11, ShownFrame);
        host.Step();
        Assert.Equal(12, ShownFrame);
    }

    [Fact]
    public void StopEndsDecodingAndADecoderFailureStopsPlaybackWithOneWarning()
    {
        using var log = new CapturingLogSink();
        player.Play();
        Decoder.Feed(1);
        host.Step();
        player.Stop();
        Assert.True(Decoder.Disposed);
        Assert.False(player.IsPlaying || player.IsPrepared);
        Assert.NotNull(player.Texture); // the last picture stays

        player.Play();
        // Set after Play, so the player meets the failure while it is being stepped. It stays set
        // for all five frames, yet only one warning may be logged.
        Decoder.Failure = "broken file";
        host.Step(5);
        Assert.False(player.IsPlaying || player.IsPrepared);
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("broken file"));
    }

    [Theory]
    [InlineData("https://cdn.test/a.mp4", false)]
    [InlineData("", false)]
    [InlineData("file:///tmp/a.mp4", true)]
    [InlineData("/tmp/a.mp4", true)]
    public void OnlyLocalFilesAreAcceptedAsItsAddress(string address, bool accepted)
    {
        var clip = player.Clip;
        if (accepted)
        {
            // Both accepted rows end as the same plain path, so the file scheme is stripped.
            // Setting an address also clears the clip: the player has one source at a time.
            player.Url = address;
            Assert.Equal("/tmp/a.mp4", player.Url);
            Assert.Null(player.Clip);
        }
        else
        {
            Assert.Throws<ArgumentException>(() => player.Url = address);
            Assert.Same(clip, player.Clip); // nothing changed
        }
    }

    [Fact]
    public void WithoutADecoderInTheHostNothingIsEverPrepared()
    {
        using var log = new CapturingLogSink();
        // Swapped in before the player first asks for a decoder. Preparing three times shows that
        // the warning is not repeated with each attempt.
        VideoOutput.Backend = new UnavailableVideoBackend("no decoder");
        for (var i = 0; i < 3; i++)
        {
            player.Prepare();
            host.Step(5);
        }
        Assert.False(player.IsPrepared);
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("no decoder"));
    }

    [Fact]
    public void AResourceClipIsLoadedOnceFromEmbeddedBytesAndShared()
    {
        var resources = new ResourceLibrary();
        resources.Register("Clips/a.mp4", new byte[] { 9, 9 });
        var first = VideoClip.FromResources(resources, "Clips/a.mp4");
        Assert.NotNull(first);
        Assert.Equal((".mp4", 2), (first.Extension, first.Bytes!.Length));
        Assert.Same(first, VideoClip.FromResources(resources, "Clips/a.mp4"));
        // An unknown path gives null rather than an exception.
        Assert.Null(VideoClip.FromResources(resources, "Clips/none.mp4"));
    }
}
