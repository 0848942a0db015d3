using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Rendering;

namespace Kivo.Engine.Video;

/// <summary>
/// Plays a video clip or a video file into <see cref="Texture"/>, muted, looping by default, at
/// the clip's own frame rate. <see cref="Prepare"/> starts decoding; the player is prepared once
/// the first frame has arrived (it is shown at once). Frames are decoded ahead by the backend;
/// each frame the player takes the ones that are due and swaps the newest into the texture, so
/// the main thread only hands arrays around and the renderer uploads the pixels.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    [RuntimeState] private IVideoDecoder? decoder;
    [RuntimeState] private Texture? texture;
    [RuntimeState] private VideoClip? clip;
    [RuntimeState] private string? url;
    private bool prepared;
    private bool playing;
    private double clock;
    private long framesShown;
    private long framesDropped;
    private bool errorReported;
    [RuntimeState] private bool failureSeen;
    [RuntimeState] private string? failure;
    [RuntimeState] private byte[]? firstFrame;
    [RuntimeState] private Func<bool>? firstFrameReady;
    [RuntimeState] private Func<bool>? failedNow;
    [RuntimeState] private Func<bool>? endedNow;
    [RuntimeState] private bool drainedThisPump;

    /// <summary>Whether the clip starts again at its end (on by default).</summary>
    public bool IsLooping { get; set; } = true;

    /// <summary>The clip to play; setting it stops what plays and clears <see cref="Url"/>.</summary>
    public VideoClip? Clip
    {
        get => clip;
        set
        {
            Stop();
            clip = value;
            if (value is not null) url = null;
        }
    }

    /// <summary>
    /// The video file to play: a path or a "file:" address. Setting it stops what plays and clears
    /// <see cref="Clip"/>. Anything else (a web address, an empty text) is refused with an
    /// <see cref="ArgumentException"/> and changes nothing.
    /// </summary>
    public string? Url
    {
        get => url;
        set
        {
            var path = value is null ? null : LocalPath(value);
            Stop();
            url = path;
            if (path is not null) clip = null;
        }
    }

    /// <summary>The latest frame; made when the first frame arrives, a new one when the picture size changes.</summary>
    public Texture? Texture => texture;

    /// <summary>Size and rate of what is being decoded, once known.</summary>
    public VideoFormat? Format => decoder?.Format;

    /// <summary>The first frame has arrived and is in <see cref="Texture"/>.</summary>
    public bool IsPrepared
    {
        get
        {
            Pump(0.0);
            return prepared;
        }
    }

    /// <summary>Playback was started and has not been stopped, failed or (without looping) ended.</summary>
    public bool IsPlaying => playing;

    /// <summary>Frames put into the texture since the last <see cref="Prepare"/>.</summary>
    public long FramesShown => framesShown;

    /// <summary>Frames skipped because the game's frames were longer than the clip's.</summary>
    public long FramesDropped => framesDropped;

    /// <summary>Whether a failure is logged here (on by default); off for an owner that reports it with more to say.</summary>
    public bool ReportsErrors { get; set; } = true;

    /// <summary>Why the last preparation failed, once the player has seen it fail (the decoder's failure is an outside reading, see <see cref="Pump"/>).</summary>
    public string? Error => failureSeen ? failure : null;

    /// <summary>Starts decoding the clip or file (again from the start). Nothing to play: an <see cref="InvalidOperationException"/>.</summary>
    public void Prepare()
    {
        if (clip is null && url is null) throw new InvalidOperationException($"VideoPlayer on '{Name}' has neither a clip nor a file to prepare");
        CloseDecoder();
        prepared = false;
        errorReported = false;
        failureSeen = false;
        firstFrame = null;
        clock = 0.0;
        framesShown = 0;
        framesDropped = 0;
        decoder = VideoOutput.Backend.Open(clip, url, IsLooping);
    }

    /// <summary>Plays from the current frame; prepares first when that has not been done.</summary>
    public void Play()
    {
        if (playing) return;
        if (decoder is null) Prepare();
        playing = true;
        clock = 0.0;
    }

    /// <summary>Stops playing and ends decoding; the last frame stays in the texture.</summary>
    public void Stop()
    {
        playing = false;
        prepared = false;
        failureSeen = false;
        failure = null;
        CloseDecoder();
    }

    protected internal override void OnFrame() => Pump(World.Clock.UnscaledFrameTime);

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed() => Stop();

    // The decoder works on threads of its own: when its first frame is there, when it fails and
    // when it reaches the end are outside readings, seen in the frame a recording saw them. A
    // replay does not wait for its own decoder (it may not have the file): the picture follows
    // when it comes, the player's state follows the recording.
    private void Pump(double seconds)
    {
        var d = decoder;
        if (d is null) return;
        var outside = World.Outside;
        if (!failureSeen && outside.Arrived("video failed", failedNow ??= () => decoder?.Error is not null, waitForLive: false))
        {
            failureSeen = true;
            failure = outside.Read("video failure", () => decoder?.Error ?? "", OutsideCodecs.Text) is { Length: > 0 } why ? why : "the video could not be decoded";
            Fail(failure);
        }
        if (failureSeen) return;
        if (!prepared)
        {
            firstFrameReady ??= TakeFirstFrame;
            if (!outside.Arrived("video prepared", firstFrameReady, waitForLive: false)) return;
            // A replay's own decoder may or may not be there yet; its frame shows if it is.
            TakeFirstFrame();
            if (firstFrame is { } first) Show(d, first);
            firstFrame = null;
            prepared = true;
            clock = 0.0;
            return;
        }
        if (!playing || seconds <= 0.0) return;
        var period = 1.0 / (d.Format?.FrameRate ?? 30.0);
        clock += seconds;
        byte[]? newest = null;
        while (clock >= period && d.TryTakeFrame(out var next))
        {
            clock -= period;
            if (newest is not null)
            {
                d.Recycle(newest);
                framesDropped++;
            }
            newest = next;
        }
        if (newest is not null) Show(d, newest);
        // Behind because the decoder was late: do not race through the backlog when it catches up.
        if (clock > period) clock = period;
        drainedThisPump = newest is null;
        if (!IsLooping && outside.Arrived("video ended", endedNow ??= () => drainedThisPump && decoder is { Finished: true }, waitForLive: false)) playing = false;
    }

    // The out value of a decoder with nothing ready is not a frame.
    private bool TakeFirstFrame()
    {
        if (firstFrame is null && decoder is { } d && d.TryTakeFrame(out var pixels)) firstFrame = pixels;
        return firstFrame is not null;
    }

    private void Show(IVideoDecoder d, byte[] pixels)
    {
        var format = d.Format!.Value;
        if (texture is null || texture.Width != format.Width || texture.Height != format.Height)
        {
            texture = new Texture($"Video {Name}", format.Width, format.Height, pixels) { Filter = TextureFilter.Bilinear };
        }
        else
        {
            var old = texture.Pixels;
            texture.SetPixels(pixels);
            if (old is not null && old.Length == pixels.Length) d.Recycle(old);
        }
        framesShown++;
    }

    private void Fail(string error)
    {
        playing = false;
        prepared = false;
        if (errorReported) return;
        errorReported = true;
        // Without a decoder at all the backend has said so once already.
        if (ReportsErrors && VideoOutput.Backend.Available) Log.Warning($"VideoPlayer on '{Name}' cannot play {(object?)clip ?? url}: {error}");
    }

    private void CloseDecoder()
    {
        var d = decoder;
        decoder = null;
        d?.Dispose();
    }

    private static string LocalPath(string value)
    {
        if (string.IsNullOrWhiteSpace(value)) throw new ArgumentException("The video address is empty", nameof(value));
        var text = value.Trim();
        if (text.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || !uri.IsFile)
                throw new ArgumentException($"'{value}' is not a usable file address", nameof(value));
            return uri.LocalPath;
        }
        if (Uri.TryCreate(text, UriKind.Absolute, out var other) && !other.IsFile && other.Scheme.Length > 1)
            throw new ArgumentException($"'{value}' uses '{other.Scheme}'; the video player plays local files only", nameof(value));
        return Path.GetFullPath(text);
    }
}
