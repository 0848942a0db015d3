namespace Kivo.Engine.Hosting.Recording;

/// <summary>One frame of a recording: its times, a pause or resume before it, its input change, and where its arrivals and state check are.</summary>
internal readonly record struct RecordedFrame(float DeltaTime, double RealDeltaTime, bool? Paused, InputChange? Input, int FirstArrival, int Arrivals, int Check);
