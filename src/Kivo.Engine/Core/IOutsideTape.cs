using Kivo.Engine.Input;

namespace Kivo.Engine.Core;

/// <summary>
/// Where <see cref="Outside"/> writes the readings of a recorded run, or takes them from in a
/// replay. The host's recorder and player implement it; names are declared once and then used
/// by number, and each reading of a name is told apart by its occurrence (the n-th reading of
/// that name in the run), which the simulation makes in the same order every time.
/// </summary>
public interface IOutsideTape
{
    /// <summary>Readings come from the tape, not from outside.</summary>
    bool Replaying { get; }

    /// <summary>
    /// The frame about to run: recording, its times are written (and a pause the device asked
    /// for before it); replaying, they are replaced by the recorded ones and a recorded pause is
    /// applied.
    /// </summary>
    void BeginFrame(World world, ref float deltaTime, ref double realDeltaTime);

    /// <summary>After the frame's callbacks, before it is shown.</summary>
    void EndFrame(World world);

    /// <summary>Recording: the device paused or resumed the application before the coming frame.</summary>
    void DevicePaused(bool paused);

    /// <summary>Recording: the frame's input was polled from <paramref name="source"/>; replaying: fills it from the tape instead.</summary>
    void Input(IInputSource? source, InputState state);

    /// <summary>The number of a reading's name, declared on first use. Main thread.</summary>
    int Name(string what);

    /// <summary>Recording: a value read or a result arrived. Any thread.</summary>
    void Put(int name, int occurrence, OutsidePayload payload);

    /// <summary>Replaying: the recorded value of that reading, if the recording has it.</summary>
    bool TryGet(int name, int occurrence, out OutsidePayload payload);

    /// <summary>Recording: the game saw the awaited thing arrive in this frame.</summary>
    void Arrived(int name);

    /// <summary>Replaying: whether the recording saw it arrive in this frame (each arrival is given once).</summary>
    bool ArrivesNow(int name);

    /// <summary>Replaying: the run no longer follows the recording; the first such note is the one reported.</summary>
    void Diverged(string what);

    /// <summary>
    /// Asks for the recording so far, complete up to the end of the current frame: the callback
    /// runs then on the main thread with a function that makes the file (run it on a worker
    /// thread), or with null when there is nothing to give.
    /// </summary>
    void RequestRecording(Action<Func<byte[]>?> ready);
}
