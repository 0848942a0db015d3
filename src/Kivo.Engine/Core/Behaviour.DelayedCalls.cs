
namespace Kivo.Engine.Core;

public abstract partial class Behaviour
{
    /// <summary>
    /// Calls this behaviour's parameterless method <paramref name="methodName"/> (any visibility)
    /// after <paramref name="delay"/> seconds of scaled time, after the frame callbacks and timed
    /// sequences. The call still happens if the behaviour is disabled or its object inactive; it is
    /// dropped if the behaviour is destroyed. An unknown name is logged as an error naming the type
    /// and method, and nothing is scheduled.
    /// </summary>
    public void Invoke(string methodName, float delay) => ScheduleByName(methodName, delay, 0f, nameof(Invoke));

    /// <summary>As <see cref="Invoke"/>, then again every <paramref name="rate"/> seconds until cancelled.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="rate"/> is not a positive finite number.</exception>
    public void InvokeRepeating(string methodName, float delay, float rate)
    {
        if (!(rate > 0f) || float.IsInfinity(rate))
            throw new ArgumentOutOfRangeException(nameof(rate), $"Repeat rate of '{methodName}' on {GetType().Name} of '{Name}' must be a positive number of seconds, got {rate}");
        ScheduleByName(methodName, delay, rate, nameof(InvokeRepeating));
    }

    /// <summary>Cancels every pending call by name of this behaviour.</summary>
    public void CancelInvoke()
    {
        if (owner is not null) owner.World.DelayedCalls.Cancel(this, null);
    }

    /// <summary>Cancels the pending calls of <paramref name="methodName"/>.</summary>
    public void CancelInvoke(string methodName)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        if (owner is not null) owner.World.DelayedCalls.Cancel(this, methodName);
    }

    /// <summary>True while a call by name of this behaviour is pending.</summary>
    public bool IsInvoking() => owner is not null && owner.World.DelayedCalls.IsPending(this, null);

    /// <summary>True while a call of <paramref name="methodName"/> is pending.</summary>
    public bool IsInvoking(string methodName)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        return owner is not null && owner.World.DelayedCalls.IsPending(this, methodName);
    }

    private void ScheduleByName(string methodName, float delay, float rate, string caller)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        if (float.IsNaN(delay) || float.IsInfinity(delay))
            throw new ArgumentOutOfRangeException(nameof(delay), $"Delay of '{methodName}' on {GetType().Name} of '{Name}' must be a finite number of seconds, got {delay}");
        if (!IsAlive)
        {
            Log.Error($"{caller}('{methodName}') on {GetType().Name} of '{Name}': the behaviour is destroyed; nothing is scheduled");
            return;
        }
        var method = OperationCache.Of(GetType(), methodName).WithoutArgument;
        if (method is null)
        {
            Log.Error($"{caller}: {GetType().Name} has no parameterless method '{methodName}' (on '{Name}'); nothing is scheduled");
            return;
        }
        owner!.World.DelayedCalls.Schedule(this, methodName, method, delay, rate);
    }
}
