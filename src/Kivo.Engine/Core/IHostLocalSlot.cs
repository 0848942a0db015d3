namespace Kivo.Engine.Core;

/// <summary>What makes a <see cref="HostLocal{T}"/>'s value holder in a scope that has none yet.</summary>
internal interface IHostLocalSlot
{
    object Create();
}
