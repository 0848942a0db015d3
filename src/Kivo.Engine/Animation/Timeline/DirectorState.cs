/*
 * Playback states of TimelineDirector, whose time advances only while Playing.
 */
namespace Kivo.Engine.Animation.Timeline;

public enum DirectorState
{
    Stopped,
    Playing,
    Paused,
}
