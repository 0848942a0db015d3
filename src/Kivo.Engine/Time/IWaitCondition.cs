namespace Kivo.Engine.Time;

/// <summary>Something a timed sequence can yield to wait on: it resumes once <see cref="KeepWaiting"/> is false.</summary>
public interface IWaitCondition
{
    bool KeepWaiting { get; }
}
