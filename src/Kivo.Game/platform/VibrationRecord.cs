namespace Kivo;

/// <summary>One vibration made on the desktop: its length, strength (0–255), whether it was the device default, and when.</summary>
public readonly record struct VibrationRecord(int Milliseconds, int Amplitude, bool DeviceDefault, double RealTime);
