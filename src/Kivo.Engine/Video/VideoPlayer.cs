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

    /// <summary>Why the last preparation failed, if it did.</summary>
    public string? Error => decoder?.Error;

    /// <summary>Starts decoding the clip or file (again from the start). Nothing to play: an <see cref="InvalidOperationException"/>.</summary>
    public void Prepare()
    {
        if (clip is null && url is null) throw new InvalidOperationException($"VideoPlayer on '{Name}' has neither a clip nor a file to prepare");
        CloseDecoder();
        prepared = false;
        errorReported = false;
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
        CloseDecoder();
    }

    protected internal override void OnFrame() => Pump(World.Clock.UnscaledFrameTime);

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed() => Stop();

    private void Pump(double seconds)
    {
        var d = decoder;
        if (d is null) return;
        if (d.Error is { } error)
        {
            Fail(error);
            return;
        }
        if (!prepared)
        {
            if (!d.TryTakeFrame(out var first)) return;
            Show(d, first);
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
        if (d.Finished && newest is null && !IsLooping) playing = false;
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
