using Kivo.Engine.Animation.Timeline;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;

/// <summary>The timeline skill: plays its prepared sequence from the start and switches itself off 11 seconds later.</summary>
public class Skill01 : Behaviour
{
    public const float ActiveSeconds = 11f;

    [Wired]
    public TimelineDirector? playable;

    /// <summary>Plays the sequence from time 0 (its first frame applied at once); each call schedules its own end.</summary>
    public void Acitve()
    {
        if (playable is not null)
        {
            playable.SceneObject.SetActive(true);
            playable.Time = 0f;
            playable.Stop();
            playable.Evaluate();
            playable.Play();
        }
        Invoke(nameof(DeAcitve), ActiveSeconds);
    }

    /// <summary>Ends the skill: its object is switched off.</summary>
    public void DeAcitve() => SceneObject.SetActive(false);
}
