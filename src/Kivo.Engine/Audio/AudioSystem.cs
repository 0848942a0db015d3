using Kivo.Engine.Core;

namespace Kivo.Engine.Audio;

/// <summary>Advances the audio backend once per frame, after everything else of the frame.</summary>
public sealed class AudioSystem : WorldSystem
{
    public override IReadOnlyList<FramePhase> Phases { get; } = [FramePhase.FrameEnd];

    protected internal override void Run(FramePhase phase) => AudioOutput.Backend.Update(World.Clock.UnscaledFrameTime);
}
