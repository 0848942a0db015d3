namespace Kivo.Engine.Hosting.Recording;

/// <summary>How a recording ends.</summary>
public enum RecordingEnd : byte
{
    /// <summary>The run ended; the summary line is the one the run printed.</summary>
    Complete = 0,

    /// <summary>Taken while the run went on (a problem report); the summary is of that frame, before the run's last save.</summary>
    Snapshot = 1,

    /// <summary>The recorder reached its size limit and stopped there; the summary is of that frame.</summary>
    Cut = 2,
}
