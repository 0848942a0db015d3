/// <summary>A recording of commands over time: entry i of <see cref="commands"/> happened at <see cref="times"/>[i].</summary>
[Serializable]
public sealed class GameRecord
{
    public List<Command> defineCommands = new();
    public List<Command> commands = new();
    public List<float> times = new();

    /// <summary>Starts a new recording; the defined commands stay.</summary>
    public void Init()
    {
        commands.Clear();
        times.Clear();
    }

    public void Add(Command command, float time)
    {
        commands.Add(command);
        times.Add(time);
    }
}
