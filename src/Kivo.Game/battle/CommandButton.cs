using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.UI;

/// <summary>Runs one <see cref="Command"/> each time the button on the same object is clicked.</summary>
public sealed class CommandButton : Behaviour
{
    [Wired]
    public Command? command;

    protected override void OnCreated() => GetComponent<Button>()?.OnClick.AddListener(Run);

    private void Run() => command?.Excute();
}
