using Kivo.Engine.Core;

/// <summary>A sound an animation or a widget can ask for by calling <see cref="Play"/> (through a relayed event, say).</summary>
public sealed class SoundCue : Behaviour
{
    /// <summary>The sound's key under "Audio/".</summary>
    public string key = "";

    /// <summary>Played on a source of its own at the next pitch of the walk, for sounds that overlap.</summary>
    public bool pitched;

    public void Play()
    {
        if (key.Length == 0) return;
        if (pitched) GameSounds.PlayPitched(key);
        else GameSounds.Play(key);
    }
}
