using System.Runtime.InteropServices;

namespace Kivo.Engine.Hosting;

/// <summary>
/// What <see cref="HostCore.StopOnSignals"/> listens with. Turns the stop signals — SIGTERM (a service manager, <c>kill</c>), SIGINT (Ctrl+C) and SIGHUP
/// (the terminal went away) — into <see cref="HostCore.RequestStop"/>, so the run ends after the
/// frame under way and goes through the host's one shutdown (quit callbacks, saves written)
/// instead of dying mid-frame. While that stop is under way a further signal is left to its
/// default action, so a run stuck in shutdown can still be ended. A run whose frame (or start)
/// is stuck and never reaches the end of it is ended by the process <see cref="StopGrace"/> after
/// the signal, with the signal's usual exit code: saves are atomic, so nothing is left half-written.
/// </summary>
internal static class HostSignals
{
    private static readonly PosixSignal[] StopSignals = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    /// <summary>How long after a stop signal the run may take to reach the end of the frame (or start) under way.</summary>
    public static readonly TimeSpan StopGrace = TimeSpan.FromSeconds(2);

    // Kept so the timer is not collected while it waits.
    private static Timer? watchdog;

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
        Watch(host, context.Signal, StopGrace, Environment.Exit);
    }

    /// <summary>
    /// Ends the process through <paramref name="exit"/> (with 128 + the signal's number) when,
    /// <paramref name="grace"/> after the stop was asked for, the run has still not reached the
    /// end of a frame to see it: something it waits on never answers. Once the loop has seen the
    /// stop (the shutdown is under way) nothing is done.
    /// </summary>
    internal static void Watch(HostCore host, PosixSignal signal, TimeSpan grace, Action<int> exit)
    {
        var timer = new Timer(_ =>
        {
            if (host.StopReason is not null) return;
            Console.Error.WriteLine($"Kivo: stopping on {signal}: the run did not reach the end of its frame within {grace.TotalSeconds:0.#} s; ending the process now.");
            exit(128 + Number(signal));
        });
        Interlocked.Exchange(ref watchdog, timer)?.Dispose();
        timer.Change(grace, Timeout.InfiniteTimeSpan);
    }

    private static int Number(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGQUIT => 3,
        _ => 15,
    };

    private sealed class Registrations(List<PosixSignalRegistration> registrations) : IDisposable
    {
        public void Dispose()
        {
            foreach (var registration in registrations) registration.Dispose();
            registrations.Clear();
        }
    }
}
