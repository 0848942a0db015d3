/// <summary>The steps of the demo's advert story (<see cref="DemoAdScript"/>), in order.</summary>
public enum DemoAdStep
{
    /// <summary>Videos fill; the player watches the first offer.</summary>
    FirstVideo = 0,

    /// <summary>No video fills and no interstitial may stand in; the first interstitial load cycle goes unfilled.</summary>
    NoVideos = 1,

    /// <summary>The server lets an interstitial stand in for a video; the first stand-in fails to show, the next is watched.</summary>
    StandIn = 2,

    /// <summary>Back to normal: everything fills; the first video after the stand-ins fails to show once.</summary>
    Normal = 3,
}
