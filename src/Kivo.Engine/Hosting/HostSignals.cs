using System.Runtime.InteropServices;

namespace Kivo.Engine.Hosting;

/// <summary>
/// What <see cref="HostCore.StopOnSignals"/> listens with. Turns the stop signals — SIGTERM (a service manager, <c>kill</c>), SIGINT (Ctrl+C) and SIGHUP
/// (the terminal went away) — into <see cref="HostCore.RequestStop"/>, so the run ends after the
/// frame under way and goes through the host's one shutdown (quit callbacks, saves written)
/// instead of dying mid-frame. While that stop is under way a further signal is left to its
/// default action, so a run stuck in shutdown can still be ended.
/// </summary>
internal static class HostSignals
{
    private static readonly PosixSignal[] StopSignals = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    /// <summary>Listens until disposed; the host's stop reason is the signal's name ("SIGTERM").</summary>
    public static IDisposable Listen(HostCore host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var registrations = new List<PosixSignalRegistration>();
        foreach (var signal in StopSignals)
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context => OnSignal(host, context)));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every platform has every signal (no SIGHUP on some); the others still work.
            }
        }
        return new Registrations(registrations);
    }

    /// <summary>The first stop signal asks for the stop and cancels the termination; later ones terminate.</summary>
    internal static void OnSignal(HostCore host, PosixSignalContext context)
    {
        if (host.StopRequested) return;
        host.RequestStop(context.Signal.ToString());
        context.Cancel = true;
    }

    private sealed class Registrations(List<PosixSignalRegistration> registrations) : IDisposable
    {
        public void Dispose()
        {
            foreach (var registration in registrations) registration.Dispose();
            registrations.Clear();
        }
    }
}
