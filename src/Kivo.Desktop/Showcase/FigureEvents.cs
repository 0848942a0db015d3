using Kivo.Engine.Animation.Particles;
using Kivo.Engine.Core;

namespace Kivo.Desktop.Showcase;

/// <summary>Receives the figure's animation events by name: the strike of the attack sprays sparks.</summary>
internal sealed class FigureEvents : Behaviour
{
    public ParticleSystem? Sparks { get; set; }

    public int Strikes { get; private set; }

    public Action? Struck { get; set; }

    public void Strike()
    {
        Strikes++;
        Sparks?.Emit(40);
        Struck?.Invoke();
    }
}
