using System.Runtime.CompilerServices;

namespace Kivo.Engine.Core;

/// <summary>
/// A value the engine keeps per host instead of per process (see <see cref="HostScope"/>): each
/// scope starts from <c>initial()</c> the first time the value is read there. Kept in a static
/// field of the owning type, read and written through <see cref="Value"/>; reading allocates nothing.
/// </summary>
public sealed class HostLocal<T> : IHostLocalSlot
{
    private readonly int index = HostScope.NewSlot();
    private readonly Func<T> initial;

    public HostLocal(Func<T> initial) => this.initial = initial ?? throw new ArgumentNullException(nameof(initial));

    public T Value
    {
        get => Holder().Value!;
        set => Holder().Value = value;
    }

    private StrongBox<T> Holder() => (StrongBox<T>)HostScope.Current.Slot(index, this);

    object IHostLocalSlot.Create() => new StrongBox<T>(initial());
}
