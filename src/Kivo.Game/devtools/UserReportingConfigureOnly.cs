using Kivo;
using Kivo.Engine.Core;

/// <summary>Sets up user reporting for the scene: the default configuration, unless a client is already current.</summary>
public sealed class UserReportingConfigureOnly : Behaviour
{
    protected override void OnFirstFrame() => UserReporting.EnsureConfigured();
}
