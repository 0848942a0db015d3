namespace Kivo;

/// <summary>
/// The second analytics SDK: design events by name. It takes events at any time, before or
/// after <see cref="Initialize"/>.
/// </summary>
public interface IDesignAnalytics
{
    void Initialize();

    void LogDesignEvent(string name);
}
