namespace Kivo;

/// <summary>State of the current interstitial load cycle.</summary>
public enum InterstitialState
{
    NotReady = 0,
    LoadFailed = 1,
    Available = 2,
}
